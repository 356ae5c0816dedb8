namespace OutbreakCity.Game.Interface;

public sealed partial class MessagesUI
{
    private static readonly Color Backing = new(0.05f, 0.05f, 0.07f, 0.82f);
    private static readonly Lazy<AudioClip> MessageClip = new(SoundRecipes.Click);

    /// <summary>Builds the banner, the centre text and the black panel on their own canvas above the HUD.</summary>
    public static MessagesUI Build(Transform? parent)
    {
        var root = new GameObject("Messages", parent);
        root.AddComponent<Canvas>(c => { c.sortOrder = 50; c.matchWidthOrHeight = 1f; });

        // The banner hangs under the top edge; "Down" parks it just above the screen.
        var banner = RectTransform.Create("Message", root.transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, 90f), new Vector2(640f, 64f), new Vector2(0.5f, 0f));
        banner.gameObject.AddComponent<Image>(i => { i.color = Backing; i.raycastTarget = false; });
        var bannerText = Label(banner.transform, 30);
        var bannerAnim = banner.gameObject.AddComponent<PanelAnimator>();
        bannerAnim.AddState("Up", anchoredPosition: new Vector2(0f, -100f), duration: 0.3f);
        bannerAnim.AddState("Down", anchoredPosition: new Vector2(0f, 90f), duration: 0.4f);
        banner.gameObject.SetActive(false);

        // The centre text; a dark copy behind it keeps it readable on snow or fire.
        var massive = RectTransform.Create("Massive Text", root.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(900f, 240f));
        var shadow = Label(massive.transform, 84);
        shadow.color = new Color(0f, 0f, 0f, 0.85f);
        shadow.rectTransform.anchoredPosition = new Vector2(4f, -4f);
        var massiveText = Label(massive.transform, 84);
        var massiveAnim = massive.gameObject.AddComponent<PanelAnimator>();
        massiveAnim.AddState("Up", scale: Vector3.One, duration: 0.2f);
        massive.gameObject.SetActive(false);

        var black = RectTransform.Create("Black Panel", root.transform).Stretch();
        // A fade, not a wall: a panel opened while the screen is dark (the game stopped mid-fade) still takes clicks.
        var panel = black.gameObject.AddComponent<Image>(i => { i.color = Color.black.WithAlpha(0f); i.raycastTarget = false; });
        black.gameObject.SetActive(false);

        var ui = root.AddComponent<MessagesUI>(m =>
        {
            m.message = banner.gameObject;
            m.messageText = bannerText;
            m.messageAnimator = bannerAnim;
            m.clipMessage = MessageClip.Value;
            m.massiveText = massive.gameObject;
            m.massiveLabel = massiveText;
            m.massiveShadow = shadow;
            m.massiveAnimator = massiveAnim;
            m.blackPanel = panel;
        });
        root.AddComponent<NoticeBanner>();
        return ui;
    }

    private static Text Label(Transform parent, int size)
    {
        var rt = RectTransform.Create("Text", parent).Stretch(12f, 4f, 12f, 4f);
        var t = rt.gameObject.AddComponent<Text>(x =>
        {
            x.fontSize = size;
            x.alignment = TextAnchor.MiddleCenter;
            x.color = Color.white;
            x.bestFit = true;
            x.minSize = 14;
            x.maxSize = size;
        });
        return t;
    }
}

namespace OutbreakCity.Game.Interface;

public sealed partial class IntroCinema
{
    /// <summary>Height of each of the black bars across the top and the bottom of the picture.</summary>
    public const float BarHeight = 84f;

    /// <summary>
    /// The cinema: its own camera following the car, black bars with the skip hint, and a full black
    /// cover that the "Black" state fades in. It waits switched off until the intro plays.
    /// </summary>
    public static IntroCinema Build(GameObject? groupUI, GameObject? mainCamera, GameObject? baseMarker, params GameObject?[] otherUI)
    {
        var root = new GameObject("Intro Cinema");
        var view = new GameObject("Cinema View", root.transform);
        var camGo = GameObject.Create("Cinema Camera", view.transform, Vector3.Zero);
        camGo.tag = "MainCamera";
        camGo.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 50f;
            c.nearClipPlane = 0.2f;
            c.farClipPlane = 1500f;
            c.backgroundColor = RenderSettings.skyHorizon;
        });
        camGo.AddComponent<AudioListener>();
        camGo.AddComponent<CinemaCamera>();

        var canvas = new GameObject("Cinema Bars", view.transform);
        canvas.AddComponent<Canvas>(c => { c.sortOrder = 45; c.matchWidthOrHeight = 1f; });
        Bar(canvas.transform, "Top", 1f);
        var bottom = Bar(canvas.transform, "Bottom", 0f);
        var hint = HudWidgets.Label(bottom.transform, "Skip", 20, TextAnchor.MiddleRight, new Color(0.85f, 0.85f, 0.85f), "Space  -  skip");
        hint.rectTransform.Stretch(0f, 0f, 40f, 0f);
        view.SetActive(false);

        // The fade to black at the end: a cover whose opacity the animator moves.
        var coverCanvas = new GameObject("Cinema", root.transform);
        coverCanvas.AddComponent<Canvas>(c => { c.sortOrder = 46; c.matchWidthOrHeight = 1f; });
        var cover = RectTransform.Create("Cover", coverCanvas.transform).Stretch();
        cover.gameObject.AddComponent<Image>(i => { i.color = Color.black; i.raycastTarget = false; });
        var anim = cover.gameObject.AddComponent<PanelAnimator>(a => a.useRealTime = false);
        anim.AddState("Start", alpha: 0f, duration: 0f);
        anim.AddState("Black", alpha: 1f, duration: 1.2f);
        anim.CrossFade("Start", 0f);
        cover.gameObject.SetActive(false);

        var intro = root.AddComponent<IntroCinema>(c =>
        {
            c.cinema = anim;
            c.view = view;
            c.groupUI = groupUI;
            c.mainCamera = mainCamera;
            c.baseMarker = baseMarker;
            foreach (var ui in otherUI) if (ui is not null) c.otherUI.Add(ui);
        });
        return intro;
    }

    private static RectTransform Bar(Transform parent, string name, float y)
    {
        var rt = RectTransform.Create(name, parent);
        // Across the whole width, whatever the window's shape.
        rt.anchorMin = new Vector2(0f, y);
        rt.anchorMax = new Vector2(1f, y);
        rt.pivot = new Vector2(0.5f, y);
        rt.sizeDelta = new Vector2(0f, BarHeight);
        rt.gameObject.AddComponent<Image>(i => { i.color = Color.black; i.raycastTarget = false; });
        return rt;
    }
}

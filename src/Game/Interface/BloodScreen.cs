using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Interface;

/// <summary>
/// The red flash on screen when the player is hurt: on the player, it hears the player's hurts and
/// fades its picture out over a third of a second of game time.
/// </summary>
public partial class BloodScreen : Component
{
    /// <summary>The group holding the blood picture.</summary>
    public CanvasGroup? gridBlood;
    public int flashes { get; private set; }

    /// <summary>Opacity lost per second of game time.</summary>
    public const float FadeRate = 3f;

    protected override void Awake()
    {
        GameSession.current.facts.Subscribe<PlayerHurt>(_ => Blood(), this);
        if (gridBlood is not null) gridBlood.alpha = 0f;
    }

    public virtual void Blood()
    {
        flashes++;
        if (gridBlood is not null) gridBlood.alpha = 1f;
    }

    protected override void Update()
    {
        if (gridBlood is null || gridBlood.alpha <= 0f) return;
        float a = gridBlood.alpha - FadeRate * GameTime.deltaTime;
        // Below a tenth it is gone, rather than left as a faint red haze for the rest of the run.
        gridBlood.alpha = a < 0.1f ? 0f : a;
    }

    /// <summary>The blood picture over the whole screen, red at the edges: a group to hand to the player's flash.</summary>
    public static CanvasGroup BuildPicture(Transform canvas)
    {
        var layer = RectTransform.Create("Blood", canvas).Stretch();
        var group = layer.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; });
        var wash = new Color(0.7f, 0f, 0f, 0.18f);
        var edge = new Color(0.62f, 0.02f, 0.02f, 0.55f);
        Part(layer, "Wash", wash, Vector2.Zero, Vector2.One);
        Part(layer, "Top", edge, new Vector2(0f, 0.86f), Vector2.One);
        Part(layer, "Bottom", edge, Vector2.Zero, new Vector2(1f, 0.14f));
        Part(layer, "Left", edge, new Vector2(0f, 0.14f), new Vector2(0.08f, 0.86f));
        Part(layer, "Right", edge, new Vector2(0.92f, 0.14f), new Vector2(1f, 0.86f));
        return group;
    }

    private static void Part(RectTransform layer, string name, Color color, Vector2 min, Vector2 max)
    {
        var rt = RectTransform.Create(name, layer.transform).Stretch();
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.gameObject.AddComponent<Image>(i => { i.color = color; i.raycastTarget = false; });
    }
}

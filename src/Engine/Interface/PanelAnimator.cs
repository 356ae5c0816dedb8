using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// Named poses of a panel (anchored position, alpha, scale) and the moves between them: bools
/// and triggers pick a state through rules, Play moves to a state over its own duration, and
/// CrossFade over a given one. Runs on real time by default, so menus animate while paused.
/// A panel faded to alpha 0 stops taking the pointer.
/// </summary>
public sealed class PanelAnimator : Component
{
    public sealed class State
    {
        public readonly string name;
        public Vector2? anchoredPosition;
        public float? alpha;
        public Vector3? scale;
        /// <summary>Seconds a Play or a rule takes to reach this state.</summary>
        public float duration = 0.25f;
        public State(string name) { this.name = name; }
    }

    private readonly record struct Rule(string parameter, bool value, string state);

    private readonly Dictionary<string, State> states = new(StringComparer.Ordinal);
    private readonly List<Rule> rules = new();
    private readonly Dictionary<string, string> triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);

    /// <summary>The state taken at start and when no rule matches.</summary>
    public string? defaultState;
    public bool useRealTime = true;
    public event Action<string>? stateReached;

    private State? current, target;
    private Vector2 fromPos;
    private float fromAlpha;
    private Vector3 fromScale;
    private float elapsed, length;
    private bool moved;

    public string? currentState => (target ?? current)?.name;
    /// <summary>0 at the start of the move to the current state, 1 once it is reached.</summary>
    public float normalizedTime => target is null ? 1f : length <= 0 ? 1f : Mathf.Clamp01(elapsed / length);
    public bool isTransitioning => target is not null;

    public State AddState(string name, Vector2? anchoredPosition = null, float? alpha = null, Vector3? scale = null, float duration = 0.25f)
    {
        var s = new State(name) { anchoredPosition = anchoredPosition, alpha = alpha, scale = scale, duration = duration };
        states[name] = s;
        if (alpha is not null && GetComponent<CanvasGroup>() is null) gameObject.AddComponent<CanvasGroup>();
        return s;
    }

    /// <summary>While the bool has this value (first matching rule wins), the panel goes to the state.</summary>
    public PanelAnimator AddRule(string parameter, bool value, string state)
    {
        rules.Add(new Rule(parameter, value, state));
        return this;
    }

    public PanelAnimator AddTrigger(string trigger, string state)
    {
        triggers[trigger] = state;
        return this;
    }

    public bool IsInState(string name) => target is null && current?.name == name;
    public bool GetBool(string name) => bools.TryGetValue(name, out bool v) && v;

    public void SetBool(string name, bool value)
    {
        bools[name] = value;
        string? want = defaultState;
        foreach (var r in rules)
            if (GetBool(r.parameter) == r.value) { want = r.state; break; }
        if (want is not null && want != currentState) Play(want);
    }

    public void SetTrigger(string name)
    {
        if (triggers.TryGetValue(name, out var s)) Play(s);
        else Log.Warning($"PanelAnimator on '{this.name}': no trigger '{name}'.");
    }

    /// <summary>Moves to a state over the state's own duration.</summary>
    public void Play(string state)
    {
        if (Lookup(state) is State s) Begin(s, s.duration);
    }

    /// <summary>Moves to a state over the given seconds (0 jumps there).</summary>
    public void CrossFade(string state, float seconds)
    {
        if (Lookup(state) is State s) Begin(s, seconds);
    }

    private State? Lookup(string state)
    {
        if (states.TryGetValue(state, out var s)) return s;
        Log.Warning($"PanelAnimator on '{name}': no state '{state}'.");
        return null;
    }

    private void Begin(State s, float seconds)
    {
        moved = true;
        var rt = GetComponent<RectTransform>();
        var group = GetComponent<CanvasGroup>();
        fromPos = rt?.anchoredPosition ?? Vector2.Zero;
        fromAlpha = group?.alpha ?? 1f;
        fromScale = transform.localScale;
        target = s;
        elapsed = 0;
        length = float.IsFinite(seconds) ? MathF.Max(0, seconds) : 0;
        if (length <= 0) Advance(0);
    }

    protected internal override void Start()
    {
        if (!moved && defaultState is not null) CrossFade(defaultState, 0);
    }

    protected internal override void Update() => Advance(useRealTime ? GameTime.unscaledDeltaTime : GameTime.deltaTime);

    private void Advance(float dt)
    {
        var s = target;
        if (s is null) return;
        elapsed += dt;
        float p = length <= 0 ? 1f : Mathf.Clamp01(elapsed / length);
        float k = Mathf.SmoothStep(0, 1, p);
        var rt = GetComponent<RectTransform>();
        if (s.anchoredPosition is Vector2 pos && rt is not null) rt.anchoredPosition = Vector2.Lerp(fromPos, pos, k);
        if (s.scale is Vector3 sc) transform.localScale = Vector3.Lerp(fromScale, sc, k);
        if (s.alpha is float a && GetComponent<CanvasGroup>() is CanvasGroup g)
        {
            g.alpha = fromAlpha + (a - fromAlpha) * k;
            g.blocksRaycasts = g.interactable = g.alpha > 0.01f;
        }
        if (p < 1f) return;
        current = s;
        target = null;
        stateReached?.Invoke(s.name);
    }
}

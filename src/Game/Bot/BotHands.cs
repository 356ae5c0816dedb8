namespace OutbreakCity.Game.Bot;

/// <summary>
/// The bot's hands on the controls: virtual names of the control table ("Vertical", "Fire", "Use") and
/// physical keys and mouse ("Key:F1", "Mouse:0", "MousePosX"), through the same scripted input a --play
/// file uses, so the game sees nothing a player could not do. What is held is held again every frame,
/// since the game may let go of all controls (a respawn, a shop opening).
/// </summary>
public sealed class BotHands
{
    private readonly Dictionary<string, float> held = new(StringComparer.Ordinal);
    private readonly List<string> tapped = new(), letGo = new();

    /// <summary>Holds a control at a value until changed (0 lets go).</summary>
    public void Set(string name, float value)
    {
        if (value == 0f) { Release(name); return; }
        held[name] = value;
        Input.ApplyScripted(name, value);
    }

    public void Hold(string name) => Set(name, 1f);

    public void Release(string name)
    {
        if (held.Remove(name)) Input.ApplyScripted(name, 0f);
    }

    /// <summary>Presses for one frame: the game sees it pressed, then released.</summary>
    public void Tap(string name)
    {
        Hold(name);
        if (!tapped.Contains(name)) tapped.Add(name);
    }

    public bool IsHeld(string name) => held.ContainsKey(name);

    /// <summary>Lets go of everything.</summary>
    public void ReleaseAll()
    {
        foreach (var name in held.Keys) Input.ApplyScripted(name, 0f);
        held.Clear();
        tapped.Clear();
    }

    /// <summary>Start of the bot's frame: last frame's taps are let go, the rest held again.</summary>
    public void BeginFrame()
    {
        letGo.Clear();
        letGo.AddRange(tapped);
        tapped.Clear();
        foreach (var name in letGo) Release(name);
        foreach (var (name, value) in held) Input.ApplyScripted(name, value);
    }
}

namespace OutbreakCity.Engine;

/// <summary>What the on-screen controls share: registration with Input and a hit area.</summary>
internal static class OnScreenControls
{
    public static void Track(IOnScreenControl c, bool isLive, params string?[] names)
    {
        if (!isLive)
        {
            // A control that goes away lets go quietly; nothing stays pressed behind it.
            c.Release(false);
            Input.Unregister(c);
            return;
        }
        foreach (var n in names) if (!string.IsNullOrEmpty(n)) Input.DefineName(n);
        Input.Register(c);
    }

    /// <summary>A control without a graphic gets an invisible one so the pointer can find it.</summary>
    public static void EnsureHitArea(GameObject go)
    {
        if (go.GetComponent<Graphic>() is null) go.AddComponent<Image>(i => i.color = Color.clear);
    }
}

using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Services;

/// <summary>
/// The player's answer to the privacy notice: asked once, stored on every store build alike, passed to the
/// advertising stand-in on every start, and changed from the menu (a decline there withdraws a stored consent).
/// </summary>
public static class Consent
{
    /// <summary>The notice was answered (accepted or declined).</summary>
    public static bool answered => SaveKeys.PP.IsSet();
    /// <summary>The player agreed to personalised advertising.</summary>
    public static bool given => SaveKeys.GDPR.IsSet();

    /// <summary>What a start passes on: null while the notice is still to be answered, else the stored answer.</summary>
    public static bool? AtStart() => answered ? given : null;

    /// <summary>An accept or a decline, on the first screen or in the menu: it replaces any stored answer at once and is passed on.</summary>
    public static void Answer(bool accept)
    {
        SaveKeys.PP.Set(1);
        SaveKeys.GDPR.Set(accept);
        PreferenceStore.Save();
        Advertising.Start(accept);
    }

    /// <summary>A start that skips the notice (the city started straight away): the stored answer, and no consent when never asked.</summary>
    public static void StartWithStoredAnswer() => Advertising.Start(AtStart() ?? false);
}

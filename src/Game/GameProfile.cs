using OutbreakCity.Engine;

namespace OutbreakCity.Game;

/// <summary>
/// The game's parts of the frame breakdown: a component's callbacks count under its folder's section.
/// Characters (the player's included, with his controls and camera) are people; the rest of the game stays in "game".
/// </summary>
public static class GameProfile
{
    public const string Vehicles = "vehicles", Traffic = "traffic", People = "people";

    private static readonly (string folder, string section)[] folders =
    [
        ("OutbreakCity.Game.Vehicles", Vehicles),
        ("OutbreakCity.Game.Traffic", Traffic),
        ("OutbreakCity.Game.Population", People),
        ("OutbreakCity.Game.Player", People),
        ("OutbreakCity.Game.Interface", "interface"),
    ];

    public static void Register()
    {
        FrameProfile.Section(Vehicles);
        FrameProfile.Section(Traffic);
        FrameProfile.Section(People);
        FrameProfile.ClassifyComponents(SectionOf);
    }

    public static string? SectionOf(Type t)
    {
        var ns = t.Namespace;
        if (ns is null) return null;
        foreach (var (folder, section) in folders)
            if (ns == folder || ns.StartsWith(folder + ".", StringComparison.Ordinal)) return section;
        return null;
    }
}

using OutbreakCity.Game.Services;

namespace OutbreakCity.Game.Scenes;

/// <summary>What the command line asked of the game itself: where the player starts, what he has, what is left out.</summary>
public sealed class StartOptions
{
    public bool noIntro;
    public bool fly;
    /// <summary>The city alone, with nobody in it and a free camera (benchmarks compare against it).</summary>
    public bool bare;
    /// <summary>Explosion effects a second ahead of the player (benchmarks).</summary>
    public int blasts;
    /// <summary>Write the top-down map of the seed's city to this PNG and stop (--map FILE).</summary>
    public string? mapFile;
    /// <summary>A named place to start at (--spawn-at), or a point (--spawn X Y Z).</summary>
    public string? spawnAt;
    public float[]? spawnPoint;
    /// <summary>A weapon granted and equipped at the start, as a purchase would (--give-weapon ID).</summary>
    public int? giveWeapon;
    /// <summary>Start from the new-game reset of the saved progress (--new-game).</summary>
    public bool newGame;
    /// <summary>Cash credited at the start through the normal path (--give-money N).</summary>
    public int? giveMoney;
    /// <summary>Start seated in a fresh vehicle of this kind on the straight road (--in-vehicle KIND).</summary>
    public string? inVehicle;
    /// <summary>A small scene showing one thing at a time (--showcase NAME) instead of the city.</summary>
    public string? showcase;
    /// <summary>Graphics quality level for this run only, not stored (--quality N).</summary>
    public int? quality;
    /// <summary>Draws the navigation mesh over the city (--navmesh).</summary>
    public bool navmesh;
    /// <summary>Caps on zombies and on pedestrians for this run only, never stored (--zombies N, --pedestrians N).</summary>
    public int? zombies, pedestrians;
    /// <summary>Free-camera pose: x y z yaw pitch.</summary>
    public float[]? flyPose;
    /// <summary>The clock's hour when the city starts, 0 to 24 (--hour H); the day's own start hour when not given.</summary>
    public float? hour;
    /// <summary>The command line named an option about the game being played: a window run then starts in the city.</summary>
    public bool aboutPlay;
    /// <summary>The developer's tools in the menus, such as the money button (--developer).</summary>
    public bool developer;
    /// <summary>Traffic vehicles around the player for this run, not stored (--traffic N); the setting otherwise.</summary>
    public int? traffic;
    /// <summary>Today's calendar day for the run (--date YYYY-MM-DD): the daily gifts count from it.</summary>
    public DateTime? date;
    /// <summary>How the advertising stand-ins answer (--ads fill|empty|fail); they fill when not given.</summary>
    public AdFill? ads;
    /// <summary>The internet check fails (--offline): no advertisement is asked for where a check comes first.</summary>
    public bool offline;

    /// <summary>
    /// The opening drive plays when the city starts, unless it is turned off or an option puts the player
    /// somewhere himself. Options that place the player are listed here as they come.
    /// </summary>
    public bool playsIntro => !noIntro && !fly && !bare && flyPose is null && spawnAt is null && spawnPoint is null && inVehicle is null && showcase is null;
    /// <summary>A bot plays the run for this many seconds (--bot SECONDS).</summary>
    public float? botSeconds;
}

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
    /// <summary>Draws the navigation mesh over the city (--navmesh).</summary>
    public bool navmesh;
    /// <summary>Free-camera pose: x y z yaw pitch.</summary>
    public float[]? flyPose;
    /// <summary>Today's calendar day for the run (--date YYYY-MM-DD): the daily gifts count from it.</summary>
    public DateTime? date;
    /// <summary>How the advertising stand-ins answer (--ads fill|empty|fail); they fill when not given.</summary>
    public AdFill? ads;
    /// <summary>The internet check fails (--offline): no advertisement is asked for where a check comes first.</summary>
    public bool offline;
}

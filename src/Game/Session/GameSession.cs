using OutbreakCity.Game.City;

namespace OutbreakCity.Game.Session;

/// <summary>
/// The running city as typed state, the one way every system reaches it: the player, the cameras,
/// the generated city, the caps, the vehicle controls, the screens and services that gameplay asks
/// of the layers above, and the <see cref="facts"/> that tie them together. A city scene starts a
/// fresh session; a reset of the engine ends it.
/// </summary>
public sealed class GameSession
{
    public static GameSession current { get; private set; } = new();

    static GameSession() => GameLoop.OnReset(() => Begin());

    /// <summary>Ends the current session (its subscriptions with it) and starts an empty one.</summary>
    public static GameSession Begin()
    {
        current.facts.Clear();
        current = new GameSession();
        return current;
    }

    public readonly Facts facts = new();

    // ---- the world -------------------------------------------------------------------------
    /// <summary>The player's character (tagged "GG").</summary>
    public GameObject? player;
    public Transform? playerTransform => player is { } p && p ? p.transform : null;
    /// <summary>The camera that draws the game, and the rig that carries it on foot.</summary>
    public Camera? mainCamera;
    public Transform? cameraRig;
    /// <summary>The generated city and the object that holds what was built of it.</summary>
    public CityLayout? city;
    public GameObject? cityRoot;
    public RoadNetwork? roads => city?.network;
    /// <summary>The player's base: respawns, the chosen car, found cars brought home.</summary>
    public Transform? playerBase;

    /// <summary>How many of each kind the population may keep, and how many it has.</summary>
    public readonly Caps caps = new();
    /// <summary>Zombies and humans that died this run, and the headshots among them.</summary>
    public readonly KillTally kills = new();
    /// <summary>What the player's controls ask of the vehicle he drives.</summary>
    public readonly VehicleInput vehicleInput = new();
    /// <summary>Which interface group shows and the seat offers: written by gameplay, shown by the interface.</summary>
    public readonly HudState hud = new();

    // ---- what gameplay asks of the layers above -------------------------------------------
    public IWallet? wallet;
    public IScreen? screen;
    public ISounds? sounds;
    public ISavePoint? savePoint;

    // ---- scene objects of gameplay types, by type (the session names none of them) -----------
    private readonly Dictionary<Type, object> parts = new();

    /// <summary>Keeps one object of a type for others to find (the vehicle camera, the player's camera handler...).</summary>
    public void Set<T>(T? part) where T : class
    {
        if (part is null) parts.Remove(typeof(T));
        else parts[typeof(T)] = part;
    }

    /// <summary>The object kept for the type; null when none was set or it has been destroyed.</summary>
    public T? Get<T>() where T : class =>
        parts.TryGetValue(typeof(T), out var o) && o is T t && (o is not EngineObject e || !e.destroyed) ? t : null;
}

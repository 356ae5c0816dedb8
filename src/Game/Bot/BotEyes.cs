using OutbreakCity.Game.Common;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.Interface;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Bot;

/// <summary>
/// What the bot sees of the game, as a player sees it on screen and on the map: himself, his seat, the
/// weapon in hand, the offer to get in, the open panels, the vehicles standing in the city. It reads the
/// session and the objects' state; it never changes them.
/// </summary>
public sealed class BotEyes
{
    /// <summary>Real seconds between two looks over the city's vehicles.</summary>
    public const double VehicleLookInterval = 5.0;

    public readonly List<BotVehicle> vehicles = new();
    private double nextVehicleLook;
    private HudKeys? hudKeys;
    private Settings? settings;

    public GameSession session => GameSession.current;
    public GameObject? player => session.player is { } p && p ? p : null;
    public StatesManager? character => player?.GetComponent<StatesManager>();
    public InputHandler? input => player?.GetComponent<InputHandler>();
    public DriveVehicle? drive => player?.GetComponent<DriveVehicle>();
    public CameraHandler? footCamera => input?.camHandler;

    /// <summary>The player is there and his start sequence has run.</summary>
    public bool ready => input is { isInit: true } && character is not null;
    public bool alive => character is { } c && !c.states.isDead;
    public Vector3 position => player?.transform.position ?? Vector3.Zero;

    /// <summary>The game is stopped (a panel, a menu).</summary>
    public bool paused => GameTime.timeScale <= 0f;

    public BotSeat seat
    {
        get
        {
            if (!alive) return BotSeat.Dead;
            var d = drive;
            if (d is null) return BotSeat.OnFoot;
            if (d.heli is not null) return BotSeat.Heli;
            if (d.tankInUse is not null) return BotSeat.Tank;
            if (d.gettingOnBike && d.playerBikeStatus == PlayerBikeStatus.Sit) return BotSeat.Bike;
            if (d.gettingOnCar && d.playerCarStatus == PlayerCarStatus.Sit) return BotSeat.Car;
            return BotSeat.OnFoot;
        }
    }

    /// <summary>On foot and free to act: not getting in or out, not in the middle of an animation.</summary>
    public bool onFoot => seat == BotSeat.OnFoot && drive is not { seated: true } && character?.curState != CharState.car;

    /// <summary>The vehicle he sits in.</summary>
    public Transform? vehicle => drive?.vehicleInUse;

    /// <summary>The "get in" button is offered: he stands by a free seat.</summary>
    public bool getInOffered => session.hud.getInOffered;

    /// <summary>The seat offered is that of this vehicle (the one he stands by).</summary>
    public bool Offers(GameObject vehicle) =>
        getInOffered && drive?.near is { } n && n && n.transform.root.gameObject == vehicle;

    /// <summary>Seconds before the get-in/out control answers again.</summary>
    public float seatLock => session.vehicleInput.drivingTimer;

    /// <summary>Yaw of the on-foot camera, degrees (0 looks along +z, 90 along +x).</summary>
    public float cameraYaw => footCamera?.LookAngle ?? player?.transform.eulerAngles.Y ?? 0f;
    public float cameraPitch => footCamera?.tiltAngle ?? 0f;

    public int weaponId => character?.curWeapon?.w_actual.id ?? 0;
    public int rounds => character?.curWeapon is { } w ? w.curAmmo + w.curCarrying : 0;

    /// <summary>The weapons he may take in hand.</summary>
    public bool Owns(int id) => PlayerManager.inst?.Owns(id) ?? id == 0;

    /// <summary>Rounds of a weapon he carries (magazine and reserve).</summary>
    public int RoundsOf(int id)
    {
        if (character?.runtime is not { } rt) return 0;
        foreach (var w in rt.runtime_weapons)
            if (w.w_actual.id == id) return w.curAmmo + w.curCarrying;
        return 0;
    }

    public bool helpOpen => (hudKeys ??= EngineObject.FindObjectOfType<HudKeys>())?.helpPanel is { activeSelf: true };
    public bool settingsOpen => (settings ??= EngineObject.FindObjectOfType<Settings>())?.isOpen == true;
    public Settings? settingsPanel => settings ??= EngineObject.FindObjectOfType<Settings>();

    /// <summary>Yaw of a direction on the ground, degrees, in the camera's convention.</summary>
    public static float YawOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * Mathf.Rad2Deg;

    /// <summary>The vehicles of the city as the map shows them, looked over again every few seconds.</summary>
    public IReadOnlyList<BotVehicle> Vehicles(double now)
    {
        if (now < nextVehicleLook) return vehicles;
        nextVehicleLook = now + VehicleLookInterval;
        var seen = new HashSet<GameObject>();
        // A car driven by someone else is not free; one marked the player's (his own cars at the base) is, unless he sits in it.
        var mine = vehicle;
        foreach (var ai in EngineObject.FindObjectsOfType<AIVehicle>())
            See(ai.gameObject, seen, !ai.dead && ai.vehicleStatus != VehicleStatus.AI && ai.transform != mine);
        foreach (var h in EngineObject.FindObjectsOfType<HelicopterController>()) See(h.gameObject, seen, !h.dead && h.DriveVehicle is null);
        foreach (var t in EngineObject.FindObjectsOfType<Tank>()) See(t.gameObject, seen, !t.dead && t.DriveVehicle is null);
        vehicles.RemoveAll(v => !seen.Contains(v.root));
        return vehicles;
    }

    private void See(GameObject root, HashSet<GameObject> seen, bool usable)
    {
        if (!seen.Add(root) || KindOf(root) is not { } kind) return;
        var known = vehicles.Find(v => v.root == root);
        if (known is null) vehicles.Add(known = new BotVehicle { root = root, kind = kind });
        known.position = root.transform.position;
        known.usable = usable && root.activeInHierarchy;
    }

    /// <summary>What kind of vehicle an object is, from its looks (its name); null for traffic the bot leaves alone.</summary>
    public static string? KindOf(GameObject root)
    {
        switch (root.name)
        {
            case "Heli": return "heli";
            case "Tank": return "tank";
            case "Bike": return "bike";
        }
        foreach (var d in CarDesign.All.Values)
            if (d.objectName == root.name) return d.kind;
        return null;
    }
}

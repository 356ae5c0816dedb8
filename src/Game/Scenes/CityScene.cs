using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.City;
using OutbreakCity.Game.Content.City;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.World;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Services;
using OutbreakCity.Game.Vehicles;
using OutbreakCity.Game.Interface;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Population;
using OutbreakCity.Game.Content.People;

namespace OutbreakCity.Game.Scenes;

/// <summary>The game scene's world: the generated city, the sun, fog, the hub and the player (or a free camera with --fly).</summary>
public static class CityScene
{
    /// <summary>Where the player starts: a point, a named place, or the default start by the base.</summary>
    public static SpawnPoints.Spawn StartOf(CityLayout layout, StartOptions options)
    {
        if (options.spawnPoint is { Length: 3 } p) return new SpawnPoints.Spawn(new Vector3(p[0], p[1], p[2]), 0f);
        if (options.spawnAt is { } name && SpawnPoints.Find(layout, name) is { } named) return named;
        return SpawnPoints.Default(layout);
    }

    /// <summary>The free camera takes over the view; the player stands where he started.</summary>
    private static void AddFreeCamera(CityLayout layout, CameraHandler? rig, float[]? pose)
    {
        if (rig?.mainCamera is { } playerCamera)
        {
            playerCamera.enabled = false;
            playerCamera.gameObject.tag = "Untagged";
        }
        var start = layout.Place(PlaceKind.PlayerBase)?.position ?? Vector3.Zero;
        var cam = GameObject.Create("Free Camera", null, start + new Vector3(0f, 40f, -70f));
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>(c => { c.farClipPlane = 1500f; c.backgroundColor = RenderSettings.skyHorizon; });
        var fly = cam.AddComponent<FlyCamera>(f => { f.pitch = 25f; f.yaw = 0f; });
        if (pose is { Length: 5 })
        {
            fly.yaw = pose[3];
            fly.pitch = pose[4];
            cam.transform.SetPositionAndRotation(new Vector3(pose[0], pose[1], pose[2]), Quat.Euler(pose[4], pose[3], 0f));
        }
    }

    /// <summary>The vehicle camera, the seated interfaces, skid marks, the parked vehicles and the seat logic on the player.</summary>
    private static void AddVehicles(CityLayout layout, GameManager hub, GameObject player, SpawnPoints.Spawn spawn, string? inVehicle)
    {
        var vehicleCamera = VehicleCamera.Build();
        vehicleCamera.player = player.transform;
        hub.vehicleCamera = vehicleCamera;
        VehicleUI.Build(hub);
        new GameObject("Skidmarks").AddComponent<Skidmarks>();
        if (player.GetComponent<DriveVehicle>() is null) player.AddComponent<DriveVehicle>();
        VehicleSpawns.Park(layout, spawn);
        if (inVehicle is not null) player.AddComponent<SeatAtStart>(s => { s.layout = layout; s.kind = inVehicle; });
    }

    /// <summary>
    /// The city's people: the hub they hear through, the zombie pools and spawner over the city's
    /// sectors, the pedestrians on the pavements and the people seated in the traffic. The caps the
    /// command line gives hold for this run only.
    /// </summary>
    private static void Populate(CityLayout layout, GameSession session, StartOptions options)
    {
        session.caps.maxZombieThisRun = options.zombies;
        if (options.pedestrians is { } p) session.caps.maxPedestrian = p;
        var templates = new PopulationTemplates();
        var root = new GameObject("Population");
        root.AddComponent<PopulationHub>(h => h.templates = templates);
        int perKind = Math.Max(1, (session.caps.maxZombie + templates.zombieKinds - 1) / templates.zombieKinds);
        GameObject.Create("PoolerForAI", root.transform, Vector3.Zero)
            .AddComponent<PoolerForAI>(pool => { pool.templates = templates; pool.amountH = perKind; pool.amountM = 1; });
        root.AddComponent<CreateAI>(c => c.spawnPoints.AddRange(layout.sectors));
        GameObject.Create("Pedestrians", root.transform, Vector3.Zero).AddComponent<PedestrianSpawner>(ps =>
        {
            ps.templates = templates;
            ps.prewarm = session.caps.maxPedestrian + session.caps.maxPedestrian / 3;
        });
        root.AddComponent<VehicleSeating>();
    }

    /// <summary>The map picture's scale: pixels per unit.</summary>
    public const float MapScale = 0.5f;
    private static readonly Color DesignerAmbient = new(0.42f, 0.45f, 0.5f);
    private static readonly Color WindowGlow = new(0.05f, 0.05f, 0.06f), LitWindowGlow = new(0.46f, 0.35f, 0.17f), LampGlow = new(0.9f, 0.8f, 0.5f);

    /// <summary>The city's picture for the minimap and the big map, smoothed when it is enlarged.</summary>
    private static Texture MapPicture(CityLayout layout)
    {
        var picture = CityMap.Render(layout, MapScale);
        picture.pointFilter = false;
        return picture;
    }

    /// <summary>The day's clock on the sun, with what glows at night: windows, lamp heads and the pools under the lamps.</summary>
    private static void AddClock(GameObject sun, BuiltCity? built, float? hour)
    {
        var flare = sun.AddComponent<LensFlare>();
        sun.AddComponent<DayNight>(d =>
        {
            d.startHour = hour ?? DayNight.DefaultStartHour;
            d.lightSun.Add(sun.GetComponent<Light>()!);
            d.flare = flare;
            if (built?.windowMaterial is { } windows) d.nightGlow.Add((windows, WindowGlow));
            if (built?.litWindowMaterial is { } lit) d.nightGlow.Add((lit, LitWindowGlow));
            if (built?.lampMaterial is { } lamps) d.nightGlow.Add((lamps, LampGlow));
            d.poolMaterial = built?.poolMaterial;
            if (built is not null) d.lightPools.AddRange(built.lampPools);
        });
    }

    public static IEnumerable<float> Build(Scene scene, StartOptions options)
    {
        // A new city, a new session: what the last one heard and held is gone.
        var session = GameSession.Begin();
        KillStatistics.Attach(session);
        ServiceReports.Attach(session);
        var layout = CityGenerator.Generate(GameRandom.seed);
        session.city = layout;
        // The walkways are pure data: they are worked out on the side while the city's objects are made.
        var walkways = Task.Run(() => CityWalkways.Build(layout));
        // So are the cars' shared meshes and sounds, ready when the parked cars are placed.
        VehicleContent.WarmUp();
        yield return 0.2f;
        BuiltCity? built = null;
        foreach (float p in CityBuilder.BuildSteps(layout, null, b => built = b))
            yield return 0.2f + p * 0.65f;
        session.cityRoot = built?.root;
        // Without walkways nobody finds a way, but the city still stands: the error is counted, the load goes on.
        try { CityWalkways.PutInPlay(walkways.GetAwaiter().GetResult(), options.navmesh); }
        catch (Exception e) { GameLoop.Report(e, null); }
        yield return 0.9f;

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.Euler(50f, -30f, 0f);
        RenderSettings.sun = sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.color = new Color(1f, 0.96f, 0.88f); l.intensity = 1.1f; });
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.74f, 0.8f, 0.87f);
        RenderSettings.fogDensity = 0.0022f;
        // What the menus would have set: a menu visit leaves its own light behind.
        RenderSettings.ambientLight = DesignerAmbient;
        RenderSettings.skyExposure = RenderSettings.daylightExposure;
        CityLook.Apply(RenderSettings.sun);

        if (options.bare)
        {
            AddFreeCamera(layout, null, options.flyPose);
            if (options.quality is int level) QualityLevel.Apply(level);
            yield return 1f;
            yield break;
        }
        SceneManager.BuildPart("day and night", () => AddClock(sun, built, options.hour));
        ObjectPooler.CreateStandard();
        // Parts the city can do without are built on their own: one that fails is reported and left out.
        SceneManager.BuildPart("games service", SceneBasics.StartServices);
        // Started straight in the city, the advertising stand-in hears the stored answer as the first screen would tell it.
        SceneManager.BuildPart("advertising", () => AdsSetup.Ensure(options));
        if (!Advertising.started) Consent.StartWithStoredAnswer();
        SceneManager.BuildPart("sound", () => AudioManager.Create(null));
        SceneManager.BuildPart("message banner", () => MessagesUI.Build(null));
        if (SpawnPoints.RangeOf(layout) is { } range)
            SceneManager.BuildPart("firing range", () =>
            {
                FiringRange.Build(range.position, range.yaw, null);
                // Crates beside the targets, for the flame-thrower and grenades.
                var rot = Quat.Euler(0, range.yaw, 0);
                BurnableCrate.Stack(range.position + Vector3.Transform(new Vector3(-3.5f, 0f, 5.5f), rot), range.yaw, null);
            });
        var hubObject = new GameObject("GameManager");
        hubObject.AddComponent<Settings>(s => { s.city = session.cityRoot; s.qualityForRun = options.quality; });
        var hub = hubObject.AddComponent<GameManager>();
        var manager = new GameObject("PlayerManager").AddComponent<PlayerManager>();
        var spawn = StartOf(layout, options);
        var player = PlayerSpawner.Create(spawn.position, spawn.yaw);
        player.AddComponent<FallCatcher>();
        var rig = CameraRig.Build();
        var input = player.GetComponent<InputHandler>()!;
        input.camHandler = rig;
        input.p_manager = manager;
        hub.weaponHUD = WeaponUI.Build(input, manager, rig).transform.root.gameObject;
        if (options.blasts > 0) player.AddComponent<BlastShow>(b => b.perSecond = options.blasts);
        if (options.giveWeapon is not null || options.giveMoney is not null)
            player.AddComponent<GrantOnStart>(g => { g.weaponId = options.giveWeapon; g.money = options.giveMoney; });
        hub.player = player.transform;
        hub.cameraHandler = rig;
        hub.mainCamera = rig.mainCamera;
        rig.mainCamera!.farClipPlane = 1500f;
        rig.mainCamera.backgroundColor = RenderSettings.skyHorizon;
        var hud = HudScene.Wire(layout, hub, manager, rig, player);
        yield return 0.92f;
        Texture? picture = null;
        SceneManager.BuildPart("map picture", () => picture = MapPicture(layout));
        SceneManager.BuildPart("pause menu and minimap", () => CityFlow.Wire(hub, hubObject.GetComponent<Settings>()!, picture, MapScale));
        SceneManager.BuildPart("vehicles", () => AddVehicles(layout, hub, player, spawn, options.inVehicle));
        if (built is not null) SceneManager.BuildPart("traffic", () => TrafficScene.Build(built, layout, options));
        SceneManager.BuildPart("intro", () => IntroScene.Build(built, hub, manager, hud, options));
        SceneManager.BuildPart("population", () => Populate(layout, session, options));
        CityShops.Build(layout, built, options, hub);
        if (options.fly)
        {
            AddFreeCamera(layout, rig, options.flyPose);
        }
        else player.AddComponent<CursorLock>();
        yield return 1f;
    }
}

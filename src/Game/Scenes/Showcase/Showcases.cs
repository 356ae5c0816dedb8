/*
 * Turns a showcase name into a scene built step by step. Build opens a session, sets the lighting,
 * looks the name up in the table, then enumerates that entry's builder and passes on the fractions
 * it yields, ending on 1. The builders are iterators, so their work is spread over the caller's
 * enumeration and stops wherever the caller stops. They share Stage for the floor and Look for the
 * camera, except that HudScreen takes its camera from the player's rig and Junction stands on a
 * generated city instead of a stage.
 */
using OutbreakCity.Game.City;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Content.Characters;
using OutbreakCity.Game.Content.City;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.Interface;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.World;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Scenes.Showcase;

/// <summary>
/// Small scenes that show one thing at a time (--showcase NAME): the vehicle models on turntables,
/// the characters in their poses, the HUD with fixed numbers, a junction cycling its lights, an
/// explosion. A new system adds its own here.
/// </summary>
public static partial class Showcases
{
    /// <summary>
    /// The build delegate only hands back an iterator: calling it builds nothing until the result
    /// is enumerated, so holding the whole table costs no scene work.
    /// </summary>
    public sealed record Entry(string name, string about, Func<IEnumerable<float>> build);

    public static readonly Entry[] All =
    [
        new("vehicles", "every vehicle model on a turntable", Vehicles),
        new("characters", "the player, people and zombies in their poses", Characters),
        new("hud", "the on-foot interface with fixed numbers", HudScreen),
        new("junction", "a junction of the city cycling its lights, from above", Junction),
        new("explosion", "a blast among crates, every two seconds", Explosions),
        new("population", "zombies closing in (a headshot, one burning, one burst), people fleeing, an officer, a driver pulled out", Population),
        new("props", "a car running through hydrants, bins, signs, a bench and a fence", Props),
    ];

    public static IEnumerable<string> Names => All.Select(e => e.name);

    /// <summary>
    /// The match is exact, including case; a name that isn't in the table gives null, which Build
    /// answers with the empty stage.
    /// </summary>
    public static Entry? Find(string name) => All.FirstOrDefault(e => e.name == name);

    /// <summary>The scene of the showcase <paramref name="name"/> (an unknown name shows an empty stage).</summary>
    public static IEnumerable<float> Build(Scene scene, string name)
    {
        // Must run before the entry's iterator, because Junction and Population read
        // GameSession.current while they build.
        GameSession.Begin();
        Lighting();
        var entry = Find(name);
        if (entry is null)
        {
            Log.Warning($"no showcase named '{name}'");
            Stage(40f);
            Look(new Vector3(0f, 6f, -20f), new Vector3(0f, 1f, 0f));
            yield return 1f;
            yield break;
        }
        // The fractions go through unscaled, so a builder should stay below 1 and leave the last
        // step to the yield that follows.
        foreach (var p in entry.build()) yield return p;
        yield return 1f;
    }

    // ---- the stage ------------------------------------------------------------------------

    private static void Lighting()
    {
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.Euler(50f, -30f, 0f);
        RenderSettings.sun = sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.color = new Color(1f, 0.96f, 0.88f); l.intensity = 1.1f; });
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.74f, 0.8f, 0.87f);
        RenderSettings.fogDensity = 0.004f;
    }

    /// <summary>A floor the size given, grey like a yard.</summary>
    private static GameObject Stage(float size)
    {
        // The collider is 1 thick and centred at -0.5, which puts its top at height 0, where the
        // showcases place their objects. The visible plane is a child raised by the same 0.5, so
        // what is seen and what is stood on coincide.
        var floor = GameObject.Create("Stage", null, new Vector3(0f, -0.5f, 0f));
        floor.AddComponent<BoxCollider>(b => b.size = new Vector3(size, 1f, size));
        var top = GameObject.Create("Floor", floor.transform, new Vector3(0f, 0.5f, 0f));
        top.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = MeshBuilder.Plane(size, size, new Color(0.55f, 0.56f, 0.58f));
            r.material = new Material { name = "Stage" };
        });
        return floor;
    }

    /// <summary>The main camera at a point, looking at another.</summary>
    private static Camera Look(Vector3 from, Vector3 at, float fieldOfView = 60f)
    {
        var go = GameObject.Create("Showcase Camera", null, from);
        go.tag = "MainCamera";
        go.transform.rotation = Quat.LookRotation(at - from, Vector3.UnitY);
        return go.AddComponent<Camera>(c => { c.fieldOfView = fieldOfView; c.farClipPlane = 1500f; c.backgroundColor = RenderSettings.skyHorizon; });
    }

    // ---- the showcases ----------------------------------------------------------------------

    private static IEnumerable<float> Vehicles()
    {
        Stage(140f);
        var kinds = VehicleTemplates.Kinds;
        // Rounds up so that two rows always hold every kind: 7 kinds give 4 per row, indices 0 to
        // 3 in front and 4 to 6 behind.
        int perRow = (kinds.Length + 1) / 2;
        for (int i = 0; i < kinds.Length; i++)
        {
            int row = i / perRow, col = i % perRow;
            // Centres the columns on x = 0, 9 apart: with 4 per row they stand at -13.5, -4.5, 4.5
            // and 13.5. A shorter second row keeps the same columns and leaves its gap on the
            // right.
            var at = new Vector3((col - (perRow - 1) * 0.5f) * 9f, 0f, row * 12f);
            var pad = GameObject.Create("Turntable " + kinds[i], null, at);
            var v = VehicleTemplates.Create(kinds[i], at + new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
            // A kind that creates nothing leaves an empty pad in its place and skips its progress
            // step, while the others keep their positions.
            if (v is null) continue;
            // Kinematic bodies are not moved by gravity or contacts, so the vehicle follows its
            // pad instead of dropping or rolling off it. Inactive children are included.
            foreach (var rb in v.GetComponentsInChildren<Rigidbody>(true)) rb.isKinematic = true;
            v.transform.SetParent(pad.transform, true);
            // Each pad turns 3 degrees a second faster than the one before (25, 28, 31 and so on),
            // so the models drift out of step with each other.
            pad.AddComponent<Turntable>(t => t.degreesPerSecond = 25f + 3f * i);
            yield return (i + 1f) / kinds.Length * 0.9f;
        }
        Look(new Vector3(0f, 14f, -22f), new Vector3(0f, 0f, 7f), 55f);
    }

    // Each pose and the animator values that hold it.
    private static readonly (string label, float vertical, string[] on)[] Poses =
    [
        ("idle", 0f, []), ("walk", 0.5f, []), ("run", 1f, []), ("sprint", 1f, ["sprint"]),
        ("crouch", 0f, ["crouch"]), ("aim", 0f, ["aiming"]), ("crouch aim", 0f, ["crouch", "aiming"]),
        ("falling", 0f, ["Falling"]), ("at the wheel", 0f, ["DriveCar"]), ("on a bike", 0f, ["DriveBike"]),
    ];

    private static IEnumerable<float> Characters()
    {
        Stage(80f);
        // One maker per row, called with a number. The player's ignores it, so that row repeats
        // one prefab, while the other two may choose a look by it.
        var looks = new Func<int, Prefab>[] { _ => CharacterTemplates.Player, CharacterTemplates.Human, CharacterTemplates.Zombie };
        for (int row = 0; row < looks.Length; row++)
        {
            for (int i = 0; i < Poses.Length; i++)
            {
                // The ten poses are centred on x = 0, 1.6 apart, from -7.2 to 7.2. A pose added to
                // the table widens the row evenly on both sides, and the camera below may then
                // need to move back.
                var at = new Vector3((i - (Poses.Length - 1) * 0.5f) * 1.6f, 0.05f, row * 3f);
                // Rows start 17 apart, so the numbers never meet while there are at most 17 poses:
                // people get 17 to 26, zombies 34 to 43. The half turn faces them towards the
                // camera at negative z.
                var go = looks[row](row * 17 + i).Instantiate(at, Quat.Euler(0f, 180f, 0f));
                // Drops whatever tag the prefab brought, so a search for that tag doesn't find
                // these figures.
                go.tag = "Untagged";
                // Keeps the player's own controls from working against the values HoldPose writes
                // to the animator each frame.
                if (go.GetComponent<InputHandler>() is { } input) input.enabled = false;
                var pose = Poses[i];
                go.AddComponent<HoldPose>(h => { h.vertical = pose.vertical; h.on = pose.on; });
            }
            yield return (row + 1f) / looks.Length * 0.9f;
        }
        Look(new Vector3(0f, 4.5f, -11f), new Vector3(0f, 1f, 3f), 60f);
    }

    private static IEnumerable<float> HudScreen()
    {
        Stage(60f);
        var hub = new GameObject("GameManager");
        var settings = hub.AddComponent<Settings>();
        var gm = hub.AddComponent<GameManager>();
        var pm = new GameObject("PlayerManager").AddComponent<PlayerManager>();
        var player = PlayerSpawner.Create(Vector3.Zero, 0f);
        var rig = CameraRig.Build();
        // The player, rig and managers all exist by now and are tied together by hand from here
        // on. The references are set before WeaponUI.Build and Hud.Build, which are given these
        // same objects; keep that order when adding another link.
        var input = player.GetComponent<InputHandler>()!;
        input.camHandler = rig;
        input.p_manager = pm;
        gm.player = player.transform;
        gm.cameraHandler = rig;
        gm.mainCamera = rig.mainCamera;
        gm.weaponHUD = WeaponUI.Build(input, pm, rig).transform.root.gameObject;
        Hud.Build(gm, pm, settings, player);
        // Added last, once the interface is built. It rewrites health, armour and stamina every
        // frame but gives the cash and kills only once.
        player.AddComponent<FixedNumbers>(f => f.manager = pm);
        yield return 0.9f;
    }

    private static IEnumerable<float> Junction()
    {
        var layout = CityGenerator.Generate(GameRandom.seed);
        // The layout goes into the session before any of the city is built, and the root object
        // follows through the callback during the build.
        GameSession.current.city = layout;
        foreach (float p in CityBuilder.BuildSteps(layout, null, b => GameSession.current.cityRoot = b.root)) yield return p * 0.9f;
        // Prefers a junction with lights, falls back to the first of any sort, and with none at
        // all the camera looks at the origin.
        var lit = layout.network.junctions.FirstOrDefault(j => j.lights) ?? layout.network.junctions.FirstOrDefault();
        var at = lit?.position ?? Vector3.Zero;
        Look(at + new Vector3(-18f, 26f, -30f), at, 55f);
    }

    private static IEnumerable<float> Population()
    {
        Stage(80f);
        ObjectPooler.CreateStandard();
        foreach (var p in StreetLife.Build()) yield return p;
        Look(new Vector3(3f, 3.5f, 4f), new Vector3(-2f, 0.6f, -9f), 60f);
    }

    private static IEnumerable<float> Explosions()
    {
        Stage(80f);
        // The pool has to be there before Blasts first updates, because its first blast is spawned
        // at once.
        ObjectPooler.CreateStandard();
        BurnableCrate.Stack(new Vector3(-4f, 0f, 6f), 20f, null);
        BurnableCrate.Stack(new Vector3(4f, 0f, 7f), -15f, null);
        GameObject.Create("Blasts", null, new Vector3(0f, 0.5f, 8f)).AddComponent<Blasts>();
        Look(new Vector3(0f, 5f, -10f), new Vector3(0f, 2f, 8f), 60f);
        yield return 0.9f;
    }
}

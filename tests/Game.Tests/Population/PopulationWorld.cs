using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Content.People;
using OutbreakCity.Game.Population;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Tests.Player;

namespace OutbreakCity.Game.Tests.Population;

/// <summary>
/// A flat square of walkway round the origin with the player standing on it, a main camera behind
/// him looking north (+z), the population's hub and the game's own templates for its people.
/// </summary>
internal sealed class PopulationWorld : IDisposable
{
    public readonly TestWorld world;
    public readonly TestCharacter player;
    public readonly Camera camera;
    public readonly PopulationHub hub;
    public readonly PopulationTemplates templates = new();
    private readonly Transform holder;

    public PopulationWorld(float size = 240f, Action<NavMeshBuilder>? shape = null, int seed = 1)
    {
        world = new TestWorld(seed);
        KillStatistics.Attach(GameSession.current);
        TestCharacter.Ground(size * 2f);
        var b = new NavMeshBuilder { agentRadius = 0.3f, tileSize = 64f };
        b.AddRectangle(-size / 2f, -size / 2f, size / 2f, size / 2f, 0f, 0);
        shape?.Invoke(b);
        NavMesh.active = b.Build();
        player = TestCharacter.Player(Vector3.Zero);
        var cam = GameObject.Create("Camera", null, new Vector3(0f, 2f, -4f));
        cam.tag = "MainCamera";
        camera = cam.AddComponent<Camera>(c => c.farClipPlane = 500f);
        hub = new GameObject("Population").AddComponent<PopulationHub>(h => h.templates = templates);
        holder = new GameObject("Made").transform;
        world.Step(2);
    }

    public static ShotFired PlayerShot(Vector3 at) => new(at, Game.Player.StatesManager.ShotLoudness, true, GameSession.current.player);

    /// <summary>A zombie of the pools' first kind standing at a point, alive in a sector round it.</summary>
    public ZombieAI Zombie(Vector3 at, float yaw = 0f, float sectorRadius = 5f)
    {
        var go = templates.Zombie(0, holder);
        go.transform.SetParent(null, false);
        go.transform.SetPositionAndRotation(at, Quat.Euler(0f, yaw, 0f));
        go.SetActive(true);
        var z = go.GetComponent<ZombieAI>()!;
        z.Init(new Sector(at, sectorRadius));
        return z;
    }

    /// <summary>A pedestrian (or an officer) standing at a point, started as a free human.</summary>
    public AIManager Human(Vector3 at, bool police = false, float yaw = 0f)
    {
        var go = templates.Human(7, police, holder);
        go.transform.SetParent(null, false);
        go.transform.SetPositionAndRotation(at, Quat.Euler(0f, yaw, 0f));
        go.SetActive(true);
        var h = go.GetComponent<AIManager>()!;
        h.Init();
        return h;
    }

    public void Step(int frames = 1) => world.Step(frames);
    public void RunSeconds(float s) => world.RunSeconds(s);

    public void Dispose()
    {
        NavMesh.active = null;
        world.Dispose();
    }
}

using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Traffic;

/// <summary>
/// A junction where up to four path ends meet; traffic uses its object as a target node. With
/// <see cref="TCActive"/> it runs a light cycle over the ends it controls, while the player is near.
/// </summary>
public sealed class WaysControl : Component
{
    /// <summary>The cycle advances only while the player is this close (squared: 300²).</summary>
    public const float CycleRangeSqr = 300f * 300f;
    /// <summary>Amber lasts this long; the wait timer rests at exactly this value outside amber.</summary>
    public const float AmberSeconds = 3f;

    /// <summary>Ways in use: traffic chooses among way1 … way&lt;ways&gt;.</summary>
    public int ways = 1;
    public bool TCActive;
    /// <summary>Current light phase, 1-based.</summary>
    public int TrafficNumber = 1;
    /// <summary>Per phase, a bit mask of the ways it controls (bit 0 = way1 … bit 3 = way4).</summary>
    public int[] trafficNumbers = new int[3];
    /// <summary>Seconds of green per phase.</summary>
    public float TrafficTime;
    /// <summary>Phases in the cycle.</summary>
    public int TrafficWays = 2;
    public Transform? way1, way2, way3, way4;
    /// <summary>1: the way's path is two-way; 0: one-way.</summary>
    public int way1Mode, way2Mode, way3Mode, way4Mode = 1;
    /// <summary>Labels; only the length is used, as the number of way bits examined.</summary>
    public string[] trafficMode = { "Way1", "Way2", "Way3", "Way4" };
    public float TrafficTimer;
    public float TrafficWaitTimer = AmberSeconds;
    /// <summary>Not used by the traffic logic.</summary>
    public float stopDistance = 4f;
    /// <summary>The nodes of way1 … way4, found on start.</summary>
    public Node?[] waysConnected = new Node?[4];

    public Transform? GetWay(int k) => k switch { 1 => way1, 2 => way2, 3 => way3, 4 => way4, _ => null };

    public int GetWayMode(int k) => k switch { 1 => way1Mode, 2 => way2Mode, 3 => way3Mode, 4 => way4Mode, _ => 0 };

    protected override void Awake()
    {
        for (int k = 1; k <= 4; k++)
        {
            var way = GetWay(k);
            if (way is null || ways < k) continue;
            var node = way.GetComponent<Node>();
            if (node is not null) node.mode = GetWayMode(k) == 1 ? "TwoWay" : "OneWay";
        }
    }

    protected override void Start()
    {
        if (waysConnected is null || waysConnected.Length < 4) waysConnected = new Node?[4];
        for (int k = 1; k <= 4; k++)
        {
            var way = GetWay(k);
            if (way is not null) waysConnected[k - 1] = way.GetComponent<Node>();
        }
        TrafficWaitTimer = AmberSeconds;
        if (TCActive)
        {
            TrafficTimer = TrafficTime;
            ApplyPhase();
        }
    }

    protected override void Update()
    {
        if (!TCActive) return;
        if (!TryGetPlayerPosition(out var player) || Vector3.DistanceSquared(player, transform.position) > CycleRangeSqr) return;
        float dt = GameTime.deltaTime;
        TrafficTimer = Mathf.MoveTowards(TrafficTimer, 0f, dt);
        if (TrafficTimer == 0f)
        {
            TrafficWaitTimer = Mathf.MoveTowards(TrafficWaitTimer, 0f, dt);
            if (TrafficWaitTimer == 0f)
            {
                if (TrafficNumber >= TrafficWays) TrafficNumber = 0;
                TrafficNumber += 1;
                TrafficTimer = TrafficTime;
                TrafficWaitTimer = AmberSeconds;
            }
        }
        ApplyPhase();
    }

    /// <summary>Writes the modes of the controlled ends; a way named in several phases keeps the last one's.</summary>
    public void ApplyPhase()
    {
        if (trafficNumbers is null) return;
        int bits = Math.Min(trafficMode?.Length ?? 4, waysConnected.Length);
        bool amber = TrafficWaitTimer != AmberSeconds;
        for (int i = 0; i < trafficNumbers.Length; i++)
            for (int j = 0; j < bits; j++)
            {
                if ((trafficNumbers[i] & (1 << j)) == 0) continue;
                var node = waysConnected[j];
                if (node is null) continue;
                node.trafficMode = amber ? TrafficMode.Wait : i == TrafficNumber - 1 ? TrafficMode.Go : TrafficMode.Stop;
                node.trafficNode = true;
            }
    }

    /// <summary>
    /// Where the player is, for the distance gates of the cycle and the light models; with nobody in the
    /// city (a bare one) the camera stands in for him.
    /// </summary>
    internal static bool TryGetPlayerPosition(out Vector3 position)
    {
        if (GameSession.current.playerTransform is { } player)
        {
            position = player.position;
            return true;
        }
        var cam = Camera.main;
        position = cam is null ? default : cam.transform.position;
        return cam is not null;
    }
}

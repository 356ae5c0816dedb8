using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.Traffic;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Tests.Traffic;

/// <summary>
/// A crossroads on a flat street: junction "Way-1" at the origin with four two-way arms (north, east,
/// south, west) of nodes 30 apart, each ending at a dead-end junction of one way, as the city builds its
/// network. With lights, north–south and east–west take turns.
/// </summary>
internal sealed class RoadFixture
{
    public const float Arm = 160f, Spacing = 30f, EndOffset = 12f;

    public readonly WaysControl centre;
    /// <summary>Per arm (0 north, 1 east, 2 south, 3 west): its nodes from the centre outwards ("1" at the centre).</summary>
    public readonly Node[][] arms = new Node[4][];
    public readonly WaysControl[] ends = new WaysControl[4];

    public static readonly Vector3[] Dirs = [Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX];

    public RoadFixture(bool lights = false, float green = 10f, float width = 6f, bool twoWay = true)
    {
        var ground = new GameObject("Street") { tag = "street", layer = Layers.World };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.size = new Vector3(2f * Arm + 100f, 1f, 2f * Arm + 100f));

        centre = GameObject.Create("Way-1", null, Vector3.Zero).AddComponent<WaysControl>();
        for (int a = 0; a < 4; a++)
        {
            var d = Dirs[a];
            var end = GameObject.Create($"Way-{a + 2}", null, d * Arm).AddComponent<WaysControl>();
            ends[a] = end;
            var path = GameObject.Create($"Path-{a + 1}", null, d * EndOffset);
            int n = (int)MathF.Ceiling((Arm - 2f * EndOffset) / Spacing);
            var nodes = new Node[n + 1];
            for (int i = 0; i <= n; i++)
            {
                var go = new GameObject((i + 1).ToString(), path.transform);
                go.transform.position = d * (EndOffset + (Arm - 2f * EndOffset) * i / n);
                nodes[i] = go.AddComponent<Node>(x =>
                {
                    x.widthDistance = width;
                    x.mode = twoWay ? "TwoWay" : "OneWay";
                    x.parentPath = path.name;
                    x.firistNode = i == 0;
                    x.lastNode = i == n;
                    x.nodeState = i == 0 ? "PreviousPoint" : i == n ? "NextPoint" : "";
                });
            }
            for (int i = 0; i <= n; i++)
            {
                nodes[i].previousNode = i > 0 ? nodes[i - 1].transform : centre.transform;
                nodes[i].nextNode = i < n ? nodes[i + 1].transform : end.transform;
            }
            arms[a] = nodes;
            end.ways = 1;
            end.way1 = nodes[n].transform;
            end.way1Mode = twoWay ? 1 : 0;
        }
        centre.ways = 4;
        centre.way1 = arms[0][0].transform; centre.way2 = arms[1][0].transform;
        centre.way3 = arms[2][0].transform; centre.way4 = arms[3][0].transform;
        int mode = twoWay ? 1 : 0;
        centre.way1Mode = centre.way2Mode = centre.way3Mode = centre.way4Mode = mode;
        if (lights)
        {
            centre.TCActive = true;
            centre.TrafficWays = 2;
            centre.trafficNumbers = [0b0101, 0b1010];
            centre.TrafficTime = green;
        }
    }

    public IEnumerable<WaysControl> junctions => ends.Prepend(centre);

    /// <summary>
    /// A traffic vehicle of the kind on arm <paramref name="arm"/>, <paramref name="fromCentre"/> metres out,
    /// driving towards the centre (or away from it), at rest in its lane.
    /// </summary>
    public static AIVehicle Car(RoadFixture road, int arm, float fromCentre, bool towardsCentre = true, string kind = "traffic", float cruise = 11f)
    {
        var nodes = road.arms[arm];
        var d = Dirs[arm];
        var travel = towardsCentre ? -d : d;
        // The node it heads for first: the nearest one ahead along its way.
        int next = towardsCentre
            ? Array.FindLastIndex(nodes, n => Vector3.Dot(n.transform.position, d) < fromCentre - 1f)
            : Array.FindIndex(nodes, n => Vector3.Dot(n.transform.position, d) > fromCentre + 1f);
        var go = VehicleTemplates.Create(kind, Vector3.Zero, Quat.LookRotation(travel, Vector3.UnitY))!;
        var v = go.GetComponent<AIVehicle>()!;
        v.StartOnRoad(nodes[towardsCentre ? next + 1 : next - 1].transform, towardsCentre ? WayMove.Right : WayMove.Left);
        v.Init();
        v.traffic = true;
        v.CruiseAt(cruise);
        var right = new Vector3(travel.Z, 0f, -travel.X);
        var at = d * fromCentre + right * v.widthDistance + Vector3.UnitY * 0.3f;
        go.transform.position = at;
        go.GetComponent<Rigidbody>()!.position = at;
        return v;
    }
}

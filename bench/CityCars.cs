using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.City;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Bench;

/// <summary>
/// Cars for measuring a busy city before the traffic driver exists: traffic cars in both lanes of the
/// north–south streets nearest the player, 20 m apart, each held in its lane at speed 30 by a simple driver.
/// They cross the east–west streets without stopping; nothing crosses their way; at the end of its street a car
/// starts it again.
/// </summary>
public static class CityCars
{
    public const float Gap = 20f, Speed = 30f;
    /// <summary>Road a car keeps ahead of it, so that none reaches the city's edge during a run.</summary>
    private const float RoadAhead = 320f;

    public static List<GameObject> Spawn(int count, int seed)
    {
        var placed = new List<GameObject>();
        if (count <= 0) return placed;
        var city = CityGenerator.Generate(seed);
        var player = GameObject.FindWithTag("GG")?.transform.position ?? Vector3.Zero;
        var slots = new List<(Vector3 at, float heading, float laneX)>();
        float z0 = city.streetZ[0], z1 = city.streetZ[^1];
        for (int i = 0; i < city.streetX.Length; i++)
        {
            float quarter = city.widthX[i] * 0.25f;
            for (float z = z0 + 10f; z <= z1 - RoadAhead; z += Gap) slots.Add((new Vector3(city.streetX[i] + quarter, 0f, z), 0f, city.streetX[i] + quarter));
            for (float z = z1 - 10f; z >= z0 + RoadAhead; z -= Gap) slots.Add((new Vector3(city.streetX[i] - quarter, 0f, z), 180f, city.streetX[i] - quarter));
        }
        slots.Sort((a, b) => Vector3.DistanceSquared(a.at, player).CompareTo(Vector3.DistanceSquared(b.at, player)));
        foreach (var (at, heading, laneX) in slots.Take(count))
        {
            var car = VehicleTemplates.Create("traffic", at + new Vector3(0f, 0.3f, 0f), Quat.Euler(0f, heading, 0f));
            if (car is null) continue;
            car.GetComponent<AIVehicle>()!.vehicleStatus = VehicleStatus.AI;
            car.AddComponent<LaneDriver>(d => { d.laneX = laneX; d.north = heading == 0f; d.from = z0 + 10f; d.to = z1 - 10f; });
            placed.Add(car);
        }
        return placed;
    }

    /// <summary>Holds a car in its lane and at its speed through the traffic driver's outputs.</summary>
    private sealed class LaneDriver : Component
    {
        public float laneX, from, to;
        public bool north;
        private AIVehicle ai = null!;
        private Rigidbody body = null!;

        protected override void Start()
        {
            ai = GetComponent<AIVehicle>()!;
            body = GetComponent<Rigidbody>()!;
        }

        protected override void FixedUpdate()
        {
            var t = transform;
            // At the end of its street it starts the street again, so a long run keeps its traffic.
            float z = t.position.Z;
            if (north ? z > to : z < from)
            {
                body.position = new Vector3(laneX, t.position.Y + 0.3f, north ? from : to);
                return;
            }
            var along = north ? Vector3.UnitZ : -Vector3.UnitZ;
            var right = new Vector3(along.Z, 0f, -along.X);
            float off = (t.position.X - laneX) * right.X;
            float yaw = Vector3.Dot(t.forward, right);
            ai.AISteer = Math.Clamp(-(0.25f * off + 2.5f * yaw), -1f, 1f);
            ai.AIAccel = Math.Clamp((Speed - ai.vehicleSpeed) / 10f, -0.3f, 1f);
            ai.AIBrake = false;
        }
    }
}

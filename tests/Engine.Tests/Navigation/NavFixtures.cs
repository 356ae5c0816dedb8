using System.Numerics;

namespace OutbreakCity.Engine.Tests;

/// <summary>Small walkable worlds for the navigation tests.</summary>
internal static class NavFixtures
{
    public const float Radius = 0.5f;
    /// <summary>Half the side of the block in the middle of <see cref="Block"/>, and of its hole once grown by the radius.</summary>
    public const float BlockHalf = 10f, HoleHalf = BlockHalf + Radius;

    /// <summary>Open ground 100 by 100 at height 0 with a 20 by 20 building in the middle.</summary>
    public static NavMesh Block()
    {
        var b = new NavMeshBuilder { agentRadius = Radius };
        b.AddRectangle(-50, -50, 50, 50, 0f, area: 0);
        b.AddObstacleRectangle(-BlockHalf, -BlockHalf, BlockHalf, BlockHalf);
        return b.Build();
    }

    public const int Pavement = 0, Crossing = 1, Road = 2;

    /// <summary>
    /// A road 12 wide running north–south (x −6..6, area Road) between two pavements (kerb high), with a
    /// crossing 4 deep at z 20..24 painted on the road: added first, so it wins over the road under it.
    /// </summary>
    public static NavMesh Street()
    {
        var b = new NavMeshBuilder { agentRadius = Radius };
        b.AddRectangle(-6, 20, 6, 24, 0f, Crossing);
        b.AddRectangle(-6, -40, 6, 40, 0f, Road);
        b.AddRectangle(-16, -40, -6, 40, 0.15f, Pavement);
        b.AddRectangle(6, -40, 16, 40, 0.15f, Pavement);
        return b.Build();
    }

    /// <summary>A long strip 6 wide along x: room for two to pass, not for a detour.</summary>
    public static NavMesh Corridor()
    {
        var b = new NavMeshBuilder { agentRadius = Radius };
        b.AddRectangle(-30, -3, 30, 3, 0f, 0);
        return b.Build();
    }

    /// <summary>Does the segment from a to b pass through the inside of the square of half-side h round the origin?</summary>
    public static bool CutsSquare(Vector3 a, Vector3 b, float h)
    {
        for (int i = 0; i <= 200; i++)
        {
            var p = Vector3.Lerp(a, b, i / 200f);
            if (MathF.Abs(p.X) < h && MathF.Abs(p.Z) < h) return true;
        }
        return false;
    }
}

/// <summary>
/// A body for a test, moved as a physics capsule would be: at its agent's desired velocity, and pushed
/// out of the building of <see cref="NavFixtures.Block"/> (when <see cref="solidBlock"/>) to keep its radius
/// from the walls, round the corners. Added after the agent, so it moves on this frame's velocity.
/// </summary>
internal sealed class TestBody : Component
{
    public NavMeshAgent? agent;
    public bool solidBlock = true;
    public float closest = float.MaxValue;
    public TestBody? other;

    protected internal override void Update()
    {
        if (agent is null) return;
        var p = transform.position + agent.desiredVelocity * GameTime.deltaTime;
        if (solidBlock)
        {
            // Nearest point of the building's footprint; closer than the radius, step back out along that line.
            var q = new Vector3(Math.Clamp(p.X, -NavFixtures.BlockHalf, NavFixtures.BlockHalf), p.Y, Math.Clamp(p.Z, -NavFixtures.BlockHalf, NavFixtures.BlockHalf));
            var away = p - q;
            float d = away.Length();
            if (d < NavFixtures.Radius)
            {
                if (d < 1e-5f) away = p.X >= 0 ? Vector3.UnitX : -Vector3.UnitX;
                p = q + Vector3.Normalize(away) * NavFixtures.Radius;
            }
        }
        transform.position = p;
        if (other is not null) closest = MathF.Min(closest, Vector3.Distance(transform.position.Flat(), other.transform.position.Flat()));
    }

    public static (NavMeshAgent agent, TestBody body) Spawn(Vector3 at, string name = "walker")
    {
        var go = GameObject.Create(name, null, at);
        var agent = go.AddComponent<NavMeshAgent>(a => a.radius = NavFixtures.Radius);
        var body = go.AddComponent<TestBody>(b => b.agent = agent);
        return (agent, body);
    }
}

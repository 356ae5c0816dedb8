using System.Numerics;
using static OutbreakCity.Engine.Tests.NavFixtures;

namespace OutbreakCity.Engine.Tests;

public class NavMeshAgentTests
{
    /// <summary>Steps until the agent has reached its path's end (or the time runs out); the seconds it took.</summary>
    private static float WalkUntilThere(TestWorld world, NavMeshAgent agent, float seconds)
    {
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            world.Step();
            if (agent.pathEndReached) return frame / 60f;
        }
        return float.PositiveInfinity;
    }

    [Fact]
    public void An_agent_gives_the_velocity_round_the_block_and_its_body_arrives()
    {
        using var world = new TestWorld();
        NavMesh.active = Block();
        var (agent, body) = TestBody.Spawn(new Vector3(-20, 0, -2));
        world.Step();
        Assert.False(agent.hasPath);
        Assert.Equal(Vector3.Zero, agent.desiredVelocity);

        Assert.True(agent.SetDestination(new Vector3(20, 0, 3)));
        Assert.True(agent.pathPending);
        world.Step();
        Assert.False(agent.pathPending);
        Assert.True(agent.hasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        // Headed for a corner of the building, at walking speed, and the object itself is left where it was.
        Assert.Equal(agent.speed, agent.desiredVelocity.Length(), 3);
        Assert.Equal(HoleHalf, MathF.Abs(agent.steeringTarget.X), 3);
        float expected = agent.path.length;
        Assert.Equal(expected, agent.remainingDistance, 2);

        float took = WalkUntilThere(world, agent, 30f);
        Assert.InRange(took, expected / agent.speed, expected / agent.speed + 2f);
        Assert.True(Vector3.Distance(body.transform.position, new Vector3(20, 0, 3)) < 0.15f);
        world.Step();
        Assert.Equal(Vector3.Zero, agent.desiredVelocity);
        Assert.True(agent.hasPath);
        Assert.True(agent.remainingDistance < 0.15f);
    }

    [Fact]
    public void Two_agents_walking_at_each_other_pass_without_touching()
    {
        using var world = new TestWorld();
        NavMesh.active = Corridor();
        var (a, bodyA) = TestBody.Spawn(new Vector3(-20, 0, 0), "west");
        var (b, bodyB) = TestBody.Spawn(new Vector3(20, 0, 0), "east");
        bodyA.other = bodyB;
        bodyA.solidBlock = bodyB.solidBlock = false;
        a.SetDestination(new Vector3(20, 0, 0));
        b.SetDestination(new Vector3(-20, 0, 0));
        for (int i = 0; i < 20 * 60 && !(a.pathEndReached && b.pathEndReached); i++) world.Step();
        Assert.True(a.pathEndReached && b.pathEndReached, "both get through");
        Assert.True(bodyA.closest >= a.radius + b.radius, $"closest {bodyA.closest:0.00}");
        Assert.True(Vector3.Distance(bodyA.transform.position, new Vector3(20, 0, 0)) < 0.2f);
    }

    [Fact]
    public void An_agent_whose_body_is_pushed_off_its_path_plans_again_from_there()
    {
        using var world = new TestWorld();
        NavMesh.active = Block();
        // From the west to the east, round the south side of the building.
        var (agent, body) = TestBody.Spawn(new Vector3(-20, 0, -6));
        agent.SetDestination(new Vector3(20, 0, -6));
        world.Step(60);
        Assert.True(agent.steeringTarget.Z < 0f);

        // Thrown over to the north side: the old way is behind a wall now.
        body.transform.position = new Vector3(-4, 0, 16);
        world.Step();
        Assert.True(agent.hasPath);
        var corners = agent.path.corners;
        Assert.True(Vector3.Distance(corners[0], new Vector3(-4, 0, 16)) < 0.2f);
        Assert.Equal(new Vector3(HoleHalf, 0, HoleHalf), agent.steeringTarget);
        for (int i = 1; i < corners.Count; i++) Assert.False(CutsSquare(corners[i - 1], corners[i], HoleHalf - 1e-3f));

        Assert.True(WalkUntilThere(world, agent, 20f) < 20f);
        Assert.True(Vector3.Distance(body.transform.position, new Vector3(20, 0, -6)) < 0.15f);
    }

    [Fact]
    public void A_destination_that_keeps_moving_is_followed()
    {
        using var world = new TestWorld();
        NavMesh.active = Block();
        var (agent, body) = TestBody.Spawn(new Vector3(-30, 0, -30));
        agent.speed = 5f;
        agent.autoBraking = false; // a chaser runs on to the end
        // The quarry walks round the building at 2 units a second; the agent is told where it is every frame.
        float angle = 0f;
        Vector3 Quarry() => new(MathF.Cos(angle) * 20f, 0f, MathF.Sin(angle) * 20f);
        float nearest = float.MaxValue;
        for (int i = 0; i < 40 * 60; i++)
        {
            angle += 2f / 20f / 60f;
            Assert.True(agent.SetDestination(Quarry()));
            world.Step();
            nearest = MathF.Min(nearest, Vector3.Distance(body.transform.position, Quarry()));
        }
        Assert.True(nearest < 0.2f, $"nearest {nearest:0.00}");
    }

    [Fact]
    public void Stop_resume_warp_and_a_destination_off_the_mesh()
    {
        using var world = new TestWorld();
        NavMesh.active = Block();
        var (agent, body) = TestBody.Spawn(new Vector3(-20, 0, -20));
        Assert.True(agent.SetDestination(new Vector3(20, 0, -20)));
        world.Step(10);
        var at = body.transform.position;

        agent.Stop();
        world.Step(10);
        Assert.True(agent.isStopped && agent.hasPath);
        Assert.Equal(Vector3.Zero, agent.desiredVelocity);
        Assert.Equal(at, body.transform.position);
        agent.Resume();
        world.Step(10);
        Assert.True(body.transform.position.X > at.X + 0.3f);

        // Too far from the mesh: refused, and the path in hand is kept.
        Assert.False(agent.SetDestination(new Vector3(0, 0, 0)));
        Assert.False(agent.SetDestination(new Vector3(20, 30, -20)));
        Assert.True(agent.hasPath);
        Assert.Equal(new Vector3(20, 0, -20), agent.pathEndPosition);

        // A warp moves the body onto the mesh (out of the wall here) and drops the path.
        Assert.True(agent.Warp(new Vector3(8, 0, 2)));
        Assert.Equal(new Vector3(HoleHalf, 0, 2), body.transform.position);
        Assert.False(agent.hasPath);
        Assert.False(agent.Warp(new Vector3(90, 0, 0)));
        Assert.Equal(new Vector3(HoleHalf, 0, 2), body.transform.position);
        world.Step();
        Assert.Equal(Vector3.Zero, agent.desiredVelocity);

        // Switched off, an agent forgets its path; with no mesh it finds none.
        agent.SetDestination(new Vector3(-20, 0, 20));
        agent.enabled = false;
        Assert.False(agent.hasPath || agent.pathPending);
        agent.enabled = true;
        NavMesh.active = null;
        Assert.False(agent.SetDestination(new Vector3(-20, 0, 20)));
    }

    [Fact]
    public void Paths_beyond_the_frame_budget_wait_for_the_next_frame()
    {
        using var world = new TestWorld();
        NavMesh.active = Block();
        NavMeshAgent.maxPathsPerFrame = 2;
        var agents = Enumerable.Range(0, 5).Select(i => TestBody.Spawn(new Vector3(-40 + i * 3, 0, -40)).agent).ToList();
        foreach (var a in agents) a.SetDestination(new Vector3(30, 0, 30));
        world.Step();
        Assert.Equal(2, agents.Count(a => a.hasPath));
        Assert.Equal(3, agents.Count(a => a.pathPending));
        world.Step(2);
        Assert.All(agents, a => Assert.True(a.hasPath));
    }
}

/*
 * Checks what rays, sphere casts and overlaps report against small scenes whose distances can be
 * worked out by hand. Each test opens a TestWorld, places its objects and then queries. Freshly
 * placed or reactivated colliders are queried at once, while moved ones get at least one step
 * first. The mask and trigger rules are driven by a table of cases that runs each query form over
 * the same lane of boxes. GroundCastTests works differently: it has no expected numbers, but
 * compares PhysicsWorld.GroundCast with an ordinary ray from the same start over a random scene.
 */
using System.Numerics;
using OutbreakCity.Engine;
using static OutbreakCity.Engine.Tests.PhysicsKit;

namespace OutbreakCity.Engine.Tests;

public class QueryTests
{
    // Along +z from the origin: a trigger on layer 3 at z 3, a wall on layer 0 at z 6, a wall on layer 9 at z 9.
    private static void BuildLane()
    {
        // The boxes are 1 deep, so their near faces lie at z 2.5, 5.5 and 8.5. Each sits on its
        // own layer, so the name that comes back tells which filter let it through.
        Box(new Vector3(0, 0, 3), Vector3.One, layer: 3, trigger: true, name: "trigger");
        Box(new Vector3(0, 0, 6), Vector3.One, layer: 0, name: "wall0");
        Box(new Vector3(0, 0, 9), Vector3.One, layer: 9, name: "wall9");
    }

    public enum Query { Raycast, RaycastAll, SphereCast, SphereCastAll, OverlapSphere }

    /// <summary>
    /// The four casts share one set of expectations because they travel the same lane. Each
    /// expected name is the nearest box left after both filters: with layer 0 masked out and
    /// triggers ignored, the trigger and wall0 drop out and wall9 remains.
    /// </summary>
    public static TheoryData<Query, int, QueryTriggerInteraction, string> Cases()
    {
        var data = new TheoryData<Query, int, QueryTriggerInteraction, string>();
        foreach (var q in new[] { Query.Raycast, Query.RaycastAll, Query.SphereCast, Query.SphereCastAll })
        {
            data.Add(q, ~0, QueryTriggerInteraction.Collide, "trigger");
            data.Add(q, ~0, QueryTriggerInteraction.Ignore, "wall0");
            // This expects the trigger, so it holds only while Physics.queriesHitTriggers is true
            // at the start of the test.
            data.Add(q, ~0, QueryTriggerInteraction.UseGlobal, "trigger");
            data.Add(q, ~(1 << 0), QueryTriggerInteraction.Ignore, "wall9");
            // Layer 3 holds nothing but the trigger, so a mask that selects it does not override
            // Ignore, and nothing is left to hit.
            data.Add(q, 1 << 3, QueryTriggerInteraction.Ignore, "");
            data.Add(q, 0, QueryTriggerInteraction.Collide, "");
        }
        // The overlap has its own rows because it does not travel: its sphere reaches from z 1.4
        // to 2.6, which touches the trigger at 2.5 but not the wall at 5.5. Ignoring triggers
        // therefore gives nothing here, where a cast would go on to wall0.
        data.Add(Query.OverlapSphere, ~0, QueryTriggerInteraction.Collide, "trigger");
        data.Add(Query.OverlapSphere, ~0, QueryTriggerInteraction.Ignore, "");
        data.Add(Query.OverlapSphere, 1 << 9, QueryTriggerInteraction.Collide, "");
        return data;
    }

    /// <summary>First name the query reports, "" for nothing.</summary>
    private static string First(Query q, int mask, QueryTriggerInteraction triggers)
    {
        var hits = new RaycastHit[8];
        var cols = new Collider[8];
        var o = Vector3.Zero;
        var d = Vector3.UnitZ;
        // The buffer forms read entry 0 only when the count is above zero. For the casts that
        // entry must be the nearest hit, or the shared expectations would not fit them.
        switch (q)
        {
            case Query.Raycast: return Physics.Raycast(o, d, out var h, 100f, mask, triggers) ? h.collider.name : "";
            case Query.SphereCast: return Physics.SphereCast(o, 0.2f, d, out var s, 100f, mask, triggers) ? s.collider.name : "";
            case Query.RaycastAll: return Physics.RaycastAll(o, d, hits, 100f, mask, triggers) > 0 ? hits[0].collider.name : "";
            case Query.SphereCastAll: return Physics.SphereCastAll(o, 0.2f, d, hits, 100f, mask, triggers) > 0 ? hits[0].collider.name : "";
            default: return Physics.OverlapSphere(new Vector3(0, 0, 2), 0.6f, cols, mask, triggers) > 0 ? cols[0].name : "";
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryQueryHonoursMaskAndTriggerSetting(Query q, int mask, QueryTriggerInteraction triggers, string expected)
    {
        using var world = new TestWorld();
        BuildLane();
        Assert.Equal(expected, First(q, mask, triggers));
        // Changed only after the first check, so the second query shows that UseGlobal follows the
        // setting at the time of the call. With triggers now off, the same ray passes through the
        // trigger and stops at wall0.
        Physics.queriesHitTriggers = false;
        if (triggers == QueryTriggerInteraction.UseGlobal) Assert.Equal("wall0", First(q, mask, triggers));
    }

    [Fact]
    public void RaycastReportsPointNormalDistanceAndOwners()
    {
        using var world = new TestWorld();
        var crate = DynamicBox(new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        crate.useGravity = false;
        // The direction is 3 long on purpose. The box spans z 4 to 6, so the distance must come
        // out as 4 world units and not as 4/3, a multiple of the direction's length.
        Assert.True(Physics.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ * 3f, out var hit));
        Assert.Equal(4f, hit.distance, 3);
        Assert.Equal(new Vector3(0, 0.5f, 4), hit.point);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.normal) < 1e-4f);
        Assert.Same(crate, hit.rigidbody);
        Assert.Same(crate.transform, hit.transform);

        var all = new RaycastHit[4];
        Assert.Equal(0, Physics.RaycastAll(new Vector3(0, 0.5f, 0), Vector3.UnitZ, all, 3.9f)); // short of the box
        // The sphere's distance is how far its centre travels: it stops at 3.5, one radius before
        // the face at z 4, while the reported point lies on the face itself.
        Assert.True(Physics.SphereCast(new Vector3(0, 0, 0), 0.5f, Vector3.UnitZ, out var s, 10f));
        Assert.Equal(3.5f, s.distance, 2);
        Assert.Equal(4f, s.point.Z, 2);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, s.normal) < 1e-3f);
    }

    [Fact]
    public void RayStartingInsideAColliderSeesOnlyWhatIsBeyondIt()
    {
        using var world = new TestWorld();
        // This box spans -1 to 1 on each axis, so the casts below start in its middle. Neither its
        // near side nor the face they leave through may count as a hit.
        Box(Vector3.Zero, new Vector3(2, 2, 2), name: "inside");
        Box(new Vector3(0, 0, 5), Vector3.One, name: "beyond");
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("beyond", hit.collider.name);
        // Only the enclosing box lies this way, so a hit could come from nothing else.
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f));
        var hits = new RaycastHit[4];
        Assert.Equal(1, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 100f));
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.3f, -Vector3.UnitZ, out _, 100f));
    }

    [Fact]
    public void AllQueriesFillTheCallersBufferNearestFirstAndStopWhenFull()
    {
        using var world = new TestWorld();
        // The boxes are made from far to near, b0 at z 10 down to b4 at z 2, so results in order
        // of creation would fail the nearest-first checks.
        for (int i = 0; i < 5; i++) Box(new Vector3(0, 0, 10 - 2 * i), Vector3.One, name: "b" + i);
        var hits = new RaycastHit[3];
        Assert.Equal(3, Physics.RaycastAll(new Vector3(0, 0, -5), Vector3.UnitZ, hits, 100f));
        Assert.Equal(["b4", "b3", "b2"], hits.Select(h => h.collider.name));
        Assert.Equal(3, Physics.SphereCastAll(new Vector3(0, 0, -5), 0.25f, Vector3.UnitZ, hits, 100f));
        Assert.Equal(["b4", "b3", "b2"], hits.Select(h => h.collider.name));
        var cols = new Collider[2];
        // The sphere spans z 1 to 9 and touches b4, b3, b2 and b1, but not b0, which starts at
        // 9.5. The buffer of two caps the count at 2, while the form that returns an array gives
        // all four.
        Assert.Equal(2, Physics.OverlapSphere(new Vector3(0, 0, 5), 4f, cols));
        Assert.Equal(4, Physics.OverlapSphere(new Vector3(0, 0, 5), 4f).Length);
    }

    [Fact]
    public void BadInputGivesNoHitInsteadOfThrowing()
    {
        using var world = new TestWorld();
        // This box stands in the way of the valid +z direction, so the negative and zero lengths
        // below miss because of the length and not for want of a target.
        Box(new Vector3(0, 0, 5), Vector3.One);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, 100f));
        Assert.False(Physics.Raycast(Vector3.Zero, new Vector3(float.NaN, 0, 1), 100f));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, -1f));
        Assert.Equal(0, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, new RaycastHit[2], 0f));
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, float.NaN, new Collider[2]));
        // A missing buffer is treated differently from bad numbers: it throws, since there is
        // nowhere to put a result.
        Assert.Throws<ArgumentNullException>(() => Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, null!));
    }

    [Fact]
    public void ShapesFollowScaleCentreDirectionAndMeshes()
    {
        using var world = new TestWorld();
        var scaled = Box(new Vector3(0, 0, 10), Vector3.One, name: "scaled");
        scaled.transform.localScale = new Vector3(1, 1, 4);
        var cap = new GameObject("capsule");
        cap.transform.position = new Vector3(10, 0, 0);
        // The height of 4 includes the round ends, so the capsule reaches from z -2 to 2 and a ray
        // from z -5 meets it after 3. Its centre lifts it to y 0.5 to 1.5.
        cap.AddComponent<CapsuleCollider>(c => { c.radius = 0.5f; c.height = 4f; c.direction = 2; c.center = new Vector3(0, 1, 0); });
        var ramp = new GameObject("mesh");
        ramp.transform.position = new Vector3(-10, 0, 0);
        // The order of the indices decides which side is solid. Here the cross product (v2 - v0) x
        // (v1 - v0) points to +y, so both triangles face up.
        ramp.AddComponent<MeshCollider>().SetMesh([new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1)], [0, 2, 1, 0, 3, 2]);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal(8f, hit.distance, 3); // 4 units deep after scaling
        Assert.True(Physics.Raycast(new Vector3(10, 1, -5), Vector3.UnitZ, out hit, 100f));
        Assert.Equal(3f, hit.distance, 2); // capsule along z, 4 long, lifted by its centre
        // At y 0 the ray runs half a unit below the lifted capsule; it would hit if the centre
        // were left out.
        Assert.False(Physics.Raycast(new Vector3(10, 0, -5), Vector3.UnitZ, 100f));
        // At 0.2, 0.1 from the mesh centre the ray is clear of the diagonal both triangles share,
        // so it meets just one of them.
        Assert.True(Physics.Raycast(new Vector3(-9.8f, 5, 0.1f), -Vector3.UnitY, out hit, 100f));
        Assert.False(Physics.Raycast(new Vector3(-9.8f, -5, 0.1f), Vector3.UnitY, 100f)); // one-sided: seen from its front only
        // The upward ray above has no out argument, so hit still holds the result of the downward
        // one.
        Assert.Equal(5f, hit.distance, 3);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.normal) < 1e-4f);
        var col = cap.GetComponent<CapsuleCollider>()!;
        // A point inside the collider comes back unchanged, while the one above it is brought down
        // to the surface at y 1.5, the centre height plus the radius.
        Assert.Equal(new Vector3(10, 1, 0), col.ClosestPoint(new Vector3(10, 1, 0)));
        Assert.Equal(new Vector3(10, 1.5f, 0), col.ClosestPoint(new Vector3(10, 3, 0)));
    }

    [Fact]
    public void MovedStaticColliderIsHitWhereItNowIs()
    {
        using var world = new TestWorld();
        var wall = Box(new Vector3(0, 0, 5), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        wall.transform.position = new Vector3(0, 0, 50);
        // The moved wall gets time to reach the physics side before the query. The SetActive calls
        // further down are queried with no step between.
        world.RunSeconds(0.05f);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        wall.SetActive(false);
        // The range is now 100, enough to reach the wall at z 50, so this miss can only come from
        // switching it off.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));
        wall.SetActive(true);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));
    }

    [Fact]
    public void StaticCollidersFollowWhatMovesAboveThemAndWhereTheyAreMovedTo()
    {
        using var world = new TestWorld();
        var block = new GameObject("block");
        var gate = new GameObject("gate", block.transform);
        var wall = Box(new Vector3(0, 0, 5), Vector3.One, name: "wall");
        // The parents stand at the origin, so the wall's local position is the same as its world
        // position, 0, 0, 5. Later steps build on that offset.
        wall.transform.SetParent(gate.transform, true);
        world.Step();
        Assert.Equal("wall", Hit(Vector3.Zero));

        block.transform.position = new Vector3(10, 0, 0); // two levels up
        world.Step();
        Assert.Null(Hit(Vector3.Zero));
        Assert.Equal("wall", Hit(new Vector3(10, 0, 0)));

        var other = new GameObject("other");
        other.transform.position = new Vector3(-20, 0, 0);
        // The local offset of 0, 0, 5 is kept, which puts the wall at -20, 0, 5, straight ahead of
        // the ray below.
        wall.transform.SetParent(other.transform, false); // its local pose now counts from the new parent
        world.Step();
        Assert.Equal("wall", Hit(new Vector3(-20, 0, 0)));
        other.transform.position = new Vector3(-30, 0, 0);
        // The former ancestor moves in the same step as the new parent, so a wall still tied to
        // the old chain would not turn up at x -30.
        block.transform.position = Vector3.Zero;
        world.Step();
        Assert.Null(Hit(new Vector3(-20, 0, 0)));
        Assert.Equal("wall", Hit(new Vector3(-30, 0, 0)));
    }

    private static string? Hit(Vector3 from) =>
        Physics.Raycast(from, Vector3.UnitZ, out var hit, 10f) ? hit.collider.name : null;
}

public class GroundCastTests
{
    /// <summary>The casts under one body share a query; they must find exactly what a ray of their own finds.</summary>
    [Fact]
    public void Casts_under_a_body_hit_what_their_own_ray_hits()
    {
        using var world = new TestWorld(seed: 5);
        // The fixed seed gives the same boxes and casts on each run, so a failure can be repeated.
        var rng = new Random(5);
        PhysicsKit.Ground();
        for (int i = 0; i < 40; i++)
            PhysicsKit.Box(new Vector3(rng.NextSingle() * 20f - 10f, rng.NextSingle() * 0.6f, rng.NextSingle() * 20f - 10f),
                new Vector3(0.3f + rng.NextSingle(), 0.2f + rng.NextSingle() * 0.5f, 0.3f + rng.NextSingle()), layer: i % 3, trigger: i % 7 == 0);
        var ramp = new GameObject("ramp");
        ramp.AddComponent<MeshCollider>(m => m.SetMesh([new(-3, 0.2f, -3), new(3, 0.9f, -3), new(-3, 0.2f, 3)], [0, 2, 1]));
        var other = PhysicsKit.DynamicBox(new Vector3(2f, 0.4f, 0f), new Vector3(1f, 0.8f, 1f));
        var car = PhysicsKit.DynamicBox(new Vector3(0f, 1.2f, 0f), new Vector3(1.8f, 0.5f, 4f));
        world.Step();
        PhysicsWorld.Flush();

        int hits = 0;
        for (int step = 0; step < 30; step++)
        {
            world.Step();
            var at = car.transform.position;
            // The mask changes while the body stays put: everything, all but layer 1, then layer 0
            // alone. A result kept from one mask and used for the next would show up as a
            // mismatch.
            foreach (int mask in new[] { ~0, ~(1 << 1), 1 })
                for (int k = 0; k < 6; k++)
                {
                    // Mostly under the body, now and then far off (the shared query's box must be left, not trusted).
                    var from = at + new Vector3(rng.NextSingle() * 3f - 1.5f, 0.2f, rng.NextSingle() * 5f - 2.5f) + (k == 5 ? new Vector3(9f, 0f, 0f) : Vector3.Zero);
                    var dir = Vector3.Normalize(new Vector3(rng.NextSingle() * 0.4f - 0.2f, -1f, rng.NextSingle() * 0.4f - 0.2f));
                    bool a = PhysicsWorld.GroundCast(car, from, dir, out var ga, 2.5f, mask);
                    bool b = PhysicsWorld.Raycast(from, dir, out var rb, 2.5f, mask, QueryTriggerInteraction.Ignore, car);
                    // Agreement on a miss is a valid result too, so only hits go on to the
                    // detailed comparison.
                    Assert.Equal(b, a);
                    if (!a) continue;
                    hits++;
                    Assert.Same(rb.collider, ga.collider);
                    Assert.Equal(rb.distance, ga.distance, 4);
                    Assert.Equal(rb.normal, ga.normal);
                    Assert.NotSame(car.GetComponent<Collider>(), ga.collider);
                }
            // Each step shifts the car by 0.3 and 0.2, which adds up to 9 by 6 units over 30 steps
            // and brings new boxes under it.
            car.position = at + new Vector3(0.3f, 0f, 0.2f);
        }
        // Both casts missing all the time would also agree, so at least 201 of the 540 casts must
        // hit for the comparison to mean something.
        Assert.True(hits > 200, $"only {hits} hits: the casts miss what they should test");
        Assert.NotNull(other);
    }
}

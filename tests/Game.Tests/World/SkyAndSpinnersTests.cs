/*
 * Checks two kinds of scenery motion: objects flying between waypoints in the sky, and spinners
 * turning about one axis. Sky builds a ring of waypoints and a set of objects; the tests then
 * either let the component launch objects by itself or call Launch and follow one flight to its
 * end.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.World;

namespace OutbreakCity.Game.Tests.World;

public class SkyAndSpinnersTests
{
    private static ShitInAir Sky(int points, int objects, float speed = 0.2f)
    {
        var sky = new GameObject("Sky").AddComponent<ShitInAir>();
        for (int i = 0; i < points; i++)
        {
            // Spaces the waypoints evenly around a circle of radius 100 at height 60, so index
            // order is also the order round the ring.
            float a = i * MathF.Tau / Math.Max(1, points);
            sky.points.Add(GameObject.Create("P" + i, null, new Vector3(MathF.Sin(a) * 100f, 60f, MathF.Cos(a) * 100f)).transform);
        }
        for (int i = 0; i < objects; i++) sky.objs.Add(new FlyObject { obj = new GameObject("Bird" + i), speed = speed });
        return sky;
    }

    [Theory]
    [InlineData(10, 3, true)]
    [InlineData(5, 1, true)]
    [InlineData(4, 2, false)]
    [InlineData(2, 2, false)]
    [InlineData(0, 2, false)]
    [InlineData(8, 0, false)]
    public void Sky_traffic_flies_round_a_ring_of_five_or_more_waypoints_and_nothing_flies_on_fewer(int points, int objects, bool flies)
    {
        using var world = new TestWorld();
        var sky = Sky(points, objects);
        int seenFlying = 0;
        for (int s = 0; s < 40; s++)
        {
            world.RunSeconds(1f);
            // Keeps the highest count seen over 40 seconds, because an object may be between
            // flights at any single sample.
            seenFlying = Math.Max(seenFlying, sky.objs.Count(o => o.flying && o.obj!.activeSelf));
        }
        Assert.Equal(flies, seenFlying > 0);
        Assert.Equal(0, GameLoop.exceptionCount);
        Assert.All(sky.objs.Where(o => !o.flying), o => Assert.False(o.obj!.activeSelf));
    }

    [Fact]
    public void A_launched_object_goes_three_or_four_waypoints_round_faces_its_way_and_is_switched_off_on_arrival()
    {
        using var world = new TestWorld();
        var sky = Sky(10, 1, speed: 0.3f);
        world.Step();
        var bird = sky.objs[0];
        sky.Launch(bird);
        // Launch places the object on its starting waypoint, so the start index is found by
        // position; it must be read before the world steps again.
        int from = sky.points.FindIndex(p => Vector3.Distance(p.position, bird.obj!.transform.position) < 0.01f);
        int to = sky.points.IndexOf(bird.point!);
        // Adding 10 before the remainder handles a flight past the end of the list: from 8 to 1
        // gives (1 - 8 + 10) % 10 = 3.
        Assert.Contains((to - from + 10) % 10, new[] { 3, 4 });
        var heading = Vector3.Transform(Vector3.UnitZ, bird.obj!.transform.rotation);
        Assert.True(Vector3.Dot(heading, Vector3.Normalize(bird.point!.position - bird.obj.transform.position)) > 0.99f);

        float distance = Vector3.Distance(sky.points[from].position, bird.point.position);
        // A speed of 0.3 covers 30 units a second. The object must still be flying at 90 percent
        // of the travel time and have arrived by 110 percent.
        world.RunSeconds(distance / 30f * 0.9f);
        Assert.True(bird.flying);
        world.RunSeconds(distance / 30f * 0.2f);
        Assert.False(bird.flying);
        Assert.False(bird.obj.activeSelf);
    }

    [Theory]
    [InlineData(RotateAxe.X)]
    [InlineData(RotateAxe.Y)]
    [InlineData(RotateAxe.Z)]
    public void A_spinner_turns_about_its_own_axis_by_ten_times_its_speed_a_second(RotateAxe axe)
    {
        using var world = new TestWorld();
        var go = new GameObject("Spinner");
        go.AddComponent<Rotate>(r => { r.rotateAxe = axe; r.speed = 4.5f; });
        world.RunSeconds(2f);
        var axis = axe switch { RotateAxe.X => Vector3.UnitX, RotateAxe.Y => Vector3.UnitY, _ => Vector3.UnitZ };
        // A speed of 4.5 means 45 degrees a second, so two seconds make 90.
        var expected = Quaternion.CreateFromAxisAngle(axis, 90f * Mathf.Deg2Rad);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, go.transform.localRotation)) > 0.9999f);
    }
}

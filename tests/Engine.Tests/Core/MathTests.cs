/*
 * Fixes the conventions of the maths helpers: angles in degrees, +z forward, +x right and y up.
 * Most checks compare within a tolerance or to a number of decimals, since the results are rounded
 * floats. The transform test also needs a TestWorld, because it builds real objects and reparents
 * them.
 */
using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests;

public class MathTests
{
    /// <summary>
    /// From 10 to 350 the plain difference is 340, so the short way is -20. An exact half turn
    /// comes out as +180, even for 90 to -90, where the plain difference is -180.
    /// </summary>
    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(90, -90, 180)]
    [InlineData(-720, 45, 45)]
    public void DeltaAngle_is_the_shortest_way(float a, float b, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(a, b), 3);

    [Theory]
    [InlineData(30, 45, 10)]
    [InlineData(80, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(-30, 120, 60)]
    public void Euler_round_trips_and_follows_the_frame(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        // The rotations are compared, not the angles, because different angle triples can describe
        // the same rotation, such as -30 and 330.
        var back = Quat.Euler(Quat.ToEuler(q));
        Assert.True(Quat.Angle(q, back) < 0.05f, $"{Quat.ToEuler(q)}");
    }

    [Fact]
    public void Yaw_turns_forward_to_the_right_and_positive_pitch_looks_down()
    {
        var right = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, 90, 0));
        Assert.True(Vector3.Distance(right, Vector3.UnitX) < 1e-4f);
        var down = Vector3.Transform(Vector3.UnitZ, Quat.Euler(30, 0, 0));
        // A pitch of 30 degrees gives y = -sin 30 = -0.5.
        Assert.True(down.Y < -0.49f);
        var look = Quat.LookRotation(new Vector3(1, 0, 1));
        Assert.Equal(45f, Quat.ToEuler(look).Y, 2);
    }

    [Fact]
    public void SmoothDamp_reaches_the_target_without_overshoot()
    {
        float v = 0, x = 0;
        float max = 0;
        // 300 steps of 1/60 s make 5 s, far longer than the 0.3 s smoothing time. The speed in v
        // must carry over from call to call.
        for (int i = 0; i < 300; i++) { x = Mathf.SmoothDamp(x, 10, ref v, 0.3f, 1f / 60f); max = MathF.Max(max, x); }
        Assert.Equal(10f, x, 2);
        Assert.True(max <= 10f + 1e-4f);
        Assert.Equal(15f, Mathf.SmoothStep(10, 20, 0.5f), 4);
        // A fraction of 3 is clamped to 1, so the result stops at the end value.
        Assert.Equal(20f, Mathf.SmoothStep(10, 20, 3f), 4);
    }

    [Fact]
    public void Transform_keeps_world_pose_when_reparented_and_points_round_trip()
    {
        using var world = new TestWorld();
        var a = new GameObject("a");
        a.transform.SetPositionAndRotation(new Vector3(10, 0, 0), Quat.Euler(0, 90, 0));
        a.transform.localScale = new Vector3(2, 2, 2);
        var b = new GameObject("b");
        b.transform.position = new Vector3(1, 2, 3);
        // Passing true keeps the world pose, so the local values must absorb the parent's offset,
        // quarter turn and scale of 2.
        b.transform.SetParent(a.transform, true);
        Assert.True(Vector3.Distance(b.transform.position, new Vector3(1, 2, 3)) < 1e-4f);
        var p = new Vector3(3, -1, 7);
        Assert.True(Vector3.Distance(a.transform.InverseTransformPoint(a.transform.TransformPoint(p)), p) < 1e-4f);
        // b is already a child of a, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
        b.transform.SetParent(null, false);
        Assert.True(Vector3.Distance(b.transform.position, b.transform.localPosition) < 1e-6f);
    }

    [Fact]
    public void AnimationCurve_interpolates_between_keys()
    {
        var c = AnimationCurve.Linear(0, 0, 2, 10);
        Assert.Equal(5f, c.Evaluate(1), 3);
        // Outside the keys the curve holds its end values instead of extending the line.
        Assert.Equal(0f, c.Evaluate(-1), 3);
        Assert.Equal(10f, c.Evaluate(5), 3);
        var e = AnimationCurve.EaseInOut(0, 0, 1, 1);
        // Flat ends put the curve below the straight line early on and above it near the end.
        Assert.True(e.Evaluate(0.1f) < 0.1f && e.Evaluate(0.9f) > 0.9f);
    }
}

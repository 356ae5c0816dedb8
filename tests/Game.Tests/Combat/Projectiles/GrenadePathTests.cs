/*
 * Fixes the arithmetic of a throw with exact numbers and needs no TestWorld. GrenadePath.Calculate
 * fills the caller's buffer and returns how many points it wrote, in the order of moves that
 * GrenadePath.Step defines. AngleOfVector and BulletPath.ThrowSpeed cover the direction and the
 * strength of the throw.
 */
using System.Numerics;
using OutbreakCity.Game.Combat;

namespace OutbreakCity.Game.Tests.Combat.Projectiles;

public class GrenadePathTests
{
    [Fact]
    public void A_step_moves_with_the_old_velocity_then_applies_gravity()
    {
        var p = new Vector3(1f, 2f, 3f);
        var v = new Vector3(0f, 5f, 10f);
        // The height moves by the old speed, 2 + 5 * 0.1 = 2.5, and only then does the speed drop
        // to 4. Applying gravity first would give 2.4.
        GrenadePath.Step(ref p, ref v, 0.1f, 10f);
        Assert.Equal(new Vector3(1f, 2.5f, 4f), p);
        Assert.Equal(new Vector3(0f, 4f, 10f), v);
    }

    [Fact]
    public void A_level_throw_follows_the_yaw_and_falls_under_gravity()
    {
        var buffer = new Vector3[128];
        int n = GrenadePath.Calculate(Vector3.Zero, 90f, 0f, 10f, new GrenadeDescription(10f, 1f), buffer, 0.1f);
        // One second in steps of 0.1 is ten moves, and the start makes eleven points.
        Assert.Equal(11, n);
        Assert.Equal(Vector3.Zero, buffer[0]);
        // Yaw 90: along +x. First point with the launch velocity, then gravity bends it.
        Assert.Equal(1f, buffer[1].X, 4);
        Assert.Equal(0f, buffer[1].Y, 4);
        Assert.Equal(0f, buffer[1].Z, 4);
        Assert.Equal(-0.1f, buffer[2].Y, 4);
        Assert.Equal(10f, buffer[10].X, 3);
        // The falls per step add up to 0 + 0.1 + ... + 0.9 = 4.5. The exact parabola would give 5,
        // so this number depends on the order of moves in a step.
        Assert.Equal(-4.5f, buffer[10].Y, 3);
    }

    [Theory]
    // Empty buffer: nothing written.
    [InlineData(0, 10f, 45f, 1f, 0.1f, 0)]
    // One slot, no duration, no speed: only the start.
    [InlineData(1, 10f, 45f, 1f, 0.1f, 1)]
    [InlineData(128, 10f, 45f, 0f, 0.1f, 1)]
    [InlineData(128, 0f, 45f, 1f, 0.1f, 1)]
    // A bad step must not hang or run on.
    [InlineData(128, 10f, 45f, 1f, 0f, 1)]
    [InlineData(128, 10f, 45f, 1f, float.NaN, 1)]
    // A long flight stops when the buffer is full.
    [InlineData(16, 10f, 45f, 100f, 0.1f, 16)]
    public void Calculate_writes_at_most_the_buffer_and_stops_on_bad_input(int size, float speed, float angle, float duration, float step, int expected)
    {
        // The array has exactly the size under test, so one write too many would throw.
        var buffer = new Vector3[size];
        Assert.Equal(expected, GrenadePath.Calculate(new Vector3(1f, 1f, 1f), 0f, angle, speed, new GrenadeDescription(9.81f, duration), buffer, step));
    }

    /// <summary>
    /// Forward is +z and the angle grows towards +x, so (-3, 0, -3) gives -135. Height is ignored,
    /// and a vector with no horizontal part gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(-1f, 0f, 0f, -90f)]
    [InlineData(0f, 0f, -1f, 180f)]
    [InlineData(1f, 5f, 1f, 45f)]
    [InlineData(-3f, 0f, -3f, -135f)]
    // Short but measurable: the direction still counts.
    [InlineData(0.05f, 0f, 0f, 90f)]
    [InlineData(0f, 7f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void AngleOfVector_is_the_signed_yaw_from_forward(float x, float y, float z, float expected)
    {
        Assert.Equal(expected, GrenadePath.AngleOfVector(new Vector3(x, y, z)), 3);
    }

    /// <summary>
    /// Down to -15 degrees the speed stays full, then it falls evenly to nothing at -45: at -30
    /// half the range is left, so 20 becomes 10. Steeper angles stay at 0 and do not turn negative.
    /// </summary>
    [Theory]
    [InlineData(30f, 20f)]
    [InlineData(0f, 20f)]
    [InlineData(-15f, 20f)]
    [InlineData(-30f, 10f)]
    [InlineData(-45f, 0f)]
    [InlineData(-80f, 0f)]
    public void Aiming_down_shortens_the_throw_to_nothing_at_45_degrees(float pitch, float speed)
    {
        Assert.Equal(speed, BulletPath.ThrowSpeed(20f, pitch), 4);
    }
}

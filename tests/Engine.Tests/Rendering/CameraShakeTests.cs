/*
 * Checks that a camera shake moves only the camera's pose offsets, fades in and out, repeats for a
 * given seed and can be started through the static shortcut. Rig puts the camera and the shake on
 * one object; a test then starts a shake and steps the world, which updates the offsets it reads.
 */
using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests.Rendering;

public class CameraShakeTests
{
    private static (Camera cam, CameraShake shake) Rig()
    {
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        var shake = go.AddComponent<CameraShake>();
        return (cam, shake);
    }

    [Fact]
    public void Shake_grows_then_fades_to_nothing_without_moving_the_transform()
    {
        using var world = new TestWorld();
        var (cam, shake) = Rig();
        cam.transform.position = new Vector3(1, 2, 3);
        shake.ShakeOnce(4f, 6f, 0.2f, 1.2f);

        float peak = 0f;
        // The offset swings with the noise, so the largest value over the run is kept; a single
        // sample might fall near zero.
        for (int i = 0; i < 60; i++)
        {
            world.Step(1);
            peak = MathF.Max(peak, shake.rotationOffset.Length());
        }
        Assert.True(peak > 0.5f, $"a magnitude-4 shake should move the view (peak {peak})");
        Assert.Equal(new Vector3(1, 2, 3), cam.transform.position);

        world.RunSeconds(0.5f); // past fade-in + fade-out
        Assert.Equal(0, shake.activeShakes);
        // Compared exactly, because any remainder would leave the view slightly off for good.
        Assert.Equal(Vector3.Zero, cam.poseOffsetPosition);
        Assert.Equal(Quaternion.Identity, cam.poseOffsetRotation);
    }

    [Fact]
    public void Strength_ramps_in_over_the_fade_in()
    {
        using var world = new TestWorld();
        var (_, shake) = Rig();
        shake.rotationInfluence = Vector3.One;
        shake.ShakeOnce(1f, 0f, 1f, 1f); // no roughness: the noise holds still, only the fade moves
        world.RunSeconds(0.25f);
        float early = shake.rotationOffset.Length();
        world.RunSeconds(0.5f);
        float later = shake.rotationOffset.Length();
        // A linear one-second ramp would stand at 0.25 and then 0.75, a factor of three, so asking
        // for two leaves a margin.
        Assert.True(later > early * 2f, $"{early} → {later}");
    }

    [Fact]
    public void Same_seed_gives_the_same_shake()
    {
        Vector3 Run()
        {
            using var world = new TestWorld(seed: 42);
            var (_, shake) = Rig();
            shake.ShakeOnce(2f, 3f, 0.1f, 0.6f);
            world.Step(10);
            return shake.positionOffset;
        }
        var a = Run();
        Assert.Equal(a, Run());
        // Without this, two shakes that never moved would also count as equal.
        Assert.NotEqual(Vector3.Zero, a);
    }

    [Fact]
    public void Static_shortcut_reaches_the_main_shake_and_is_safe_without_one()
    {
        using var world = new TestWorld();
        CameraShake.Once(2f, 3f, 0.1f, 0.6f); // nothing to shake: no error
        var (_, shake) = Rig();
        Assert.Same(shake, CameraShake.instance);
        CameraShake.Once(2f, 3f, 0.1f, 0.6f);
        Assert.Equal(1, shake.activeShakes);
        EngineObject.Destroy(shake.gameObject);
        // The step lets the destruction take effect before the instance is read.
        world.Step(1);
        Assert.Null(CameraShake.instance);
    }
}

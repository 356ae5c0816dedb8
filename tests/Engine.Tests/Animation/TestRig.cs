/*
 * Builds the skeleton and the simple clips that animation tests pose and measure, and captures log
 * output for them. A test makes a character with Build, attaches a controller through Animate,
 * feeds it clips from Hold or Yaw, then reads the pose back with YawOf or PitchOf. Since the bones
 * start unrotated, an angle read back is the one the animation applied. LogCapture is separate and
 * swaps the static log sink for its lifetime.
 */
using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests;

/// <summary>A humanoid of empty objects: hips at 1 m, arms hanging, legs straight, every bind rotation identity.</summary>
internal static class TestRig
{
    public static GameObject Build(string name = "Character")
    {
        var root = new GameObject(name);
        var hips = Bone("Hips", root.transform, 0, 1f, 0);
        var spine = Bone("Spine", hips, 0, 0.15f, 0);
        var chest = Bone("Chest", spine, 0, 0.2f, 0);
        var neck = Bone("Neck", chest, 0, 0.25f, 0);
        Bone("Head", neck, 0, 0.1f, 0);
        // The offsets are local to the parent, and s mirrors x so that left is negative. Adding
        // them up puts a hand at 1 + 0.15 + 0.2 + 0.2 - 0.3 - 0.25 = 1 m and a foot at 0.05 m.
        foreach (var (side, s) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var upperArm = Bone(side + "UpperArm", chest, 0.2f * s, 0.2f, 0);
            var lowerArm = Bone(side + "LowerArm", upperArm, 0, -0.3f, 0);
            Bone(side + "Hand", lowerArm, 0, -0.25f, 0);
            var upperLeg = Bone(side + "UpperLeg", hips, 0.1f * s, -0.05f, 0);
            var lowerLeg = Bone(side + "LowerLeg", upperLeg, 0, -0.45f, 0);
            Bone(side + "Foot", lowerLeg, 0, -0.45f, 0);
        }
        return root;
    }

    public static Animator Animate(GameObject character, AnimatorController controller) =>
        character.AddComponent<Animator>(a => a.controller = controller);

    /// <summary>A clip that holds one bone turned by Euler angles.</summary>
    public static AnimationClip Hold(string name, HumanBone bone, Vector3 euler, float length = 1f, bool loop = true) =>
        AnimationClip.Procedural(name, length, loop, (_, pose) => pose.SetRotation(bone, euler.X, euler.Y, euler.Z));

    public static AnimationClip Yaw(string name, float degrees, float length = 1f, bool loop = true) =>
        Hold(name, HumanBone.Spine, new Vector3(0, degrees, 0), length, loop);

    /// <summary>Signed yaw of a bone's local rotation, degrees.</summary>
    public static float YawOf(Transform t) => Mathf.WrapAngle(Quat.ToEuler(t.localRotation).Y);

    public static float PitchOf(Transform t) => Mathf.WrapAngle(Quat.ToEuler(t.localRotation).X);

    private static Transform Bone(string name, Transform parent, float x, float y, float z) =>
        GameObject.Create(name, parent, new Vector3(x, y, z)).transform;
}

/// <summary>Collects log lines while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the sink that was active
    /// before the capture. Nested captures must be disposed in reverse order to restore it.
    /// </summary>
    private readonly Action<string> previous = Log.sink;
    public readonly List<string> lines = new();
    public LogCapture() => Log.sink = lines.Add;
    public void Dispose() => Log.sink = previous;
}

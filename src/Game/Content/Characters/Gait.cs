using System.Numerics;
using OutbreakCity.Engine;
using R = OutbreakCity.Game.Content.Characters.CharacterRig;

namespace OutbreakCity.Game.Content.Characters;

/// <summary>
/// One locomotion cycle (one stride of two steps) written from the ground up: each foot is planted
/// for <see cref="stance"/> of the cycle and slides back under the body at exactly the ground speed,
/// then swings forward; the hips sit as high as the planted legs reach, and the legs are solved to
/// the feet. The left heel lands at normalised time 0.1, the right at 0.6.
/// </summary>
public sealed class Gait
{
    public const float LeftStrike = 0.1f, RightStrike = 0.6f;

    /// <summary>Ground speed (units per second) and seconds per stride.</summary>
    public float speed, period = 1f;
    /// <summary>Share of the cycle each foot is on the ground.</summary>
    public float stance = 0.6f;
    /// <summary>Travel direction in the character's plane (x right, y forward).</summary>
    public Vector2 direction = Vector2.UnitY;
    /// <summary>Highest the hips go (standing is <see cref="CharacterRig.hipsHeight"/>).</summary>
    public float hipCap = R.hipsHeight - 0.01f;
    public float lift = 0.1f, heelRise = 0.05f;
    /// <summary>Half the distance between the feet, and how far the left foot sits ahead of the right.</summary>
    public float footWidth = 0.1f, stagger;
    /// <summary>The right foot lifts only this share of the lift (a dragged leg).</summary>
    public float rightLift = 1f;

    // Upper body, degrees.
    public float armSwing = 20f, armOut = 6f, elbow = 12f, elbowSwing = 10f;
    public float lean, twist, headNod;
    /// <summary>Side-to-side roll of the spine over the stride (a lurch).</summary>
    public float lurch;
    /// <summary>Breathing of the chest over the whole clip, degrees.</summary>
    public float breath;
    /// <summary>Written after the gait's own upper body (holds, slouches).</summary>
    public Action<float, Pose>? upper;

    public AnimationClip Clip(string name) => AnimationClip.Procedural(name, period, true, Sample);

    public void Sample(float t, Pose pose)
    {
        Vector3 dir = new(direction.X, 0f, direction.Y);
        float travel = speed * period;
        Span<Vector3> foot = stackalloc Vector3[2];
        Span<float> pitch = stackalloc float[2];
        float hipsY = hipCap;
        for (int side = 0; side < 2; side++)
        {
            float phase = Frac(t - (side == 0 ? LeftStrike : RightStrike));
            float liftShare = side == 0 ? 1f : rightLift;
            float o, up, toe;
            if (phase < stance)
            {
                float u = phase / stance;
                o = travel * stance * (0.45f - u);
                float rise = heelRise * liftShare * Smooth((u - 0.65f) / 0.35f);
                up = rise;
                toe = MathF.Asin(Math.Clamp(rise / 0.17f, 0f, 1f)) * Mathf.Rad2Deg;
            }
            else
            {
                float u = (phase - stance) / (1f - stance);
                float front = 0.45f * travel * stance, back = -0.55f * travel * stance;
                o = back + (front - back) * Smooth(u);
                up = lift * liftShare * MathF.Sin(MathF.PI * u);
                float startToe = MathF.Asin(Math.Clamp(heelRise * liftShare / 0.17f, 0f, 1f)) * Mathf.Rad2Deg;
                toe = startToe * (1f - u) * (1f - u) + 25f * MathF.Sin(MathF.PI * u) * (1f - u) - 12f * MathF.Sin(MathF.PI * u) * u;
            }
            float s = side == 0 ? -1f : 1f;
            // A pitched foot dips its toe or heel: lift the ankle so no part of the sole sinks.
            float pr = toe * Mathf.Deg2Rad, cos = MathF.Cos(pr), sin = MathF.Sin(pr);
            float dip = MathF.Min(-R.ankleHeight * cos - R.footToe * sin, -R.ankleHeight * cos + R.footHeel * sin);
            up = MathF.Max(up, -dip - R.ankleHeight);
            var f = new Vector3(s * footWidth, R.ankleHeight + up, (side == 0 ? 0.5f : -0.5f) * stagger) + dir * o;
            foot[side] = f;
            pitch[side] = toe;
            // The hips stay low enough for this foot to be reached with a nearly straight leg.
            float dx = f.X - s * R.hipX, dz = f.Z;
            float reach = R.legLength * 0.985f;
            float h2 = reach * reach - dx * dx - dz * dz;
            float allowed = f.Y + (h2 > 0f ? MathF.Sqrt(h2) : 0f) - R.hipY;
            hipsY = MathF.Min(hipsY, allowed);
        }
        pose.SetPosition(HumanBone.Hips, new Vector3(0f, hipsY - R.hipsHeight, 0f));
        for (int side = 0; side < 2; side++)
        {
            float s = side == 0 ? -1f : 1f;
            var hip = new Vector3(s * R.hipX, hipsY + R.hipY, 0f);
            SolveLeg(pose, side == 0, hip, foot[side], pitch[side]);
        }

        float cycle = MathF.Cos(MathF.Tau * (t - LeftStrike));
        float breathe = MathF.Sin(MathF.Tau * t) * breath;
        pose.SetRotation(HumanBone.Spine, lean * 0.5f, twist * 0.3f * cycle, lurch * cycle);
        pose.SetRotation(HumanBone.Chest, lean * 0.5f + breathe, -twist * cycle, -lurch * 0.5f * cycle);
        pose.SetRotation(HumanBone.Neck, -lean * 0.3f, 0f, 0f);
        pose.SetRotation(HumanBone.Head, -lean * 0.4f + headNod * MathF.Cos(2f * MathF.Tau * (t - LeftStrike)), twist * 0.6f * cycle, 0f);
        for (int side = 0; side < 2; side++)
        {
            float s = side == 0 ? -1f : 1f;
            float swing = armSwing * cycle * (side == 0 ? 1f : -1f);
            float forward = armSwing > 0f ? MathF.Max(0f, -swing) / armSwing : 0f;
            pose.SetRotation(side == 0 ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, swing, 0f, s * (armOut - breathe * 0.5f));
            pose.SetRotation(side == 0 ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, -(elbow + elbowSwing * forward), 0f, 0f);
            pose.SetRotation(side == 0 ? HumanBone.LeftHand : HumanBone.RightHand, 0f, 0f, -s * 4f);
        }
        upper?.Invoke(t, pose);
    }

    /// <summary>Turns a leg so the ankle sits on the target, the knee bending forward, the foot level but for its pitch.</summary>
    internal static void SolveLeg(Pose pose, bool left, Vector3 hip, Vector3 ankle, float footPitch)
    {
        const float l1 = R.upperLeg, l2 = R.lowerLeg;
        Vector3 to = ankle - hip;
        float d = to.Length();
        Vector3 dir = d > 1e-5f ? to / d : -Vector3.UnitY;
        d = Math.Clamp(d, 0.2f, (l1 + l2) * 0.9995f);
        Vector3 pole = Vector3.UnitZ - dir * dir.Z;
        pole = pole.LengthSquared() > 1e-8f ? Vector3.Normalize(pole) : Vector3.UnitZ;
        float cosB = Math.Clamp((l1 * l1 + d * d - l2 * l2) / (2f * l1 * d), -1f, 1f);
        Vector3 knee = hip + dir * (l1 * cosB) + pole * (l1 * MathF.Sqrt(1f - cosB * cosB));
        Vector3 thigh = Vector3.Normalize(knee - hip);
        Vector3 shin = Vector3.Normalize(hip + dir * d - knee);
        var upperRot = Quat.FromToRotation(-Vector3.UnitY, thigh);
        var lowerWorld = Quat.FromToRotation(thigh, shin) * upperRot;
        var footWorld = Quat.Euler(footPitch, 0f, 0f);
        pose.SetRotation(left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, upperRot);
        pose.SetRotation(left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, Quaternion.Inverse(upperRot) * lowerWorld);
        pose.SetRotation(left ? HumanBone.LeftFoot : HumanBone.RightFoot, Quaternion.Inverse(lowerWorld) * footWorld);
    }

    internal static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>Smooth step of a value clamped to 0..1.</summary>
    internal static float Smooth(float u)
    {
        u = Mathf.Clamp01(u);
        return u * u * (3f - 2f * u);
    }
}

using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// A pose over normalised time 0..1 for some bones of the rig, lasting <see cref="length"/> seconds.
/// Keyframed (rotation and position keys per bone), procedural (a sampler that writes the pose
/// for a time, e.g. a walk cycle from sine curves), or both: the sampler runs after the keys.
/// </summary>
public sealed class AnimationClip : Motion
{
    private sealed class Track
    {
        public readonly List<float> rotTimes = new(), posTimes = new();
        public readonly List<Quaternion> rotKeys = new();
        public readonly List<Vector3> posKeys = new();
    }

    private readonly Track?[] tracks = new Track?[Pose.boneCount];
    private readonly List<AnimationEvent> eventList = new();
    private float clipLength;
    private bool looping;
    private CurveInterpolation interp = CurveInterpolation.Smooth;
    private Action<float, Pose>? procedural;

    public AnimationClip(string name, float length = 1f, bool loop = false) : base(name)
    {
        this.length = length;
        looping = loop;
    }

    /// <summary>A clip whose pose is written by code for each normalised time (no allocation expected there).</summary>
    public static AnimationClip Procedural(string name, float length, bool loop, Action<float, Pose> sampler) =>
        new(name, length, loop) { sampler = sampler };

    /// <summary>Seconds the clip lasts at speed 1.</summary>
    public float length
    {
        get => clipLength;
        set
        {
            ThrowIfFrozen();
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Clip '{name}' length {value} must be a positive number of seconds.");
            clipLength = value;
        }
    }

    public bool isLooping
    {
        get => looping;
        set { ThrowIfFrozen(); looping = value; }
    }

    public CurveInterpolation interpolation
    {
        get => interp;
        set { ThrowIfFrozen(); interp = value; }
    }

    public Action<float, Pose>? sampler
    {
        get => procedural;
        set { ThrowIfFrozen(); procedural = value; }
    }

    public IReadOnlyList<AnimationEvent> events => eventList;

    public AnimationClip AddEvent(float normalizedTime, string functionName, int intParameter = 0)
    {
        ThrowIfFrozen();
        var e = new AnimationEvent(normalizedTime, functionName, intParameter);
        int i = eventList.FindIndex(x => x.time > e.time);
        if (i < 0) eventList.Add(e); else eventList.Insert(i, e);
        return this;
    }

    public AnimationClip AddRotationKey(HumanBone bone, float normalizedTime, Quaternion rotation)
    {
        var t = TrackFor(bone, normalizedTime);
        int i = Insert(t.rotTimes, normalizedTime);
        t.rotKeys.Insert(i, Quaternion.Normalize(rotation));
        return this;
    }

    /// <summary>Euler angles in degrees (Z, then X, then Y), relative to the bind pose.</summary>
    public AnimationClip AddRotationKey(HumanBone bone, float normalizedTime, Vector3 eulerDegrees) =>
        AddRotationKey(bone, normalizedTime, Quat.Euler(eulerDegrees));

    /// <summary>An offset from the bone's bind position, in its parent's axes (e.g. the hips' bob).</summary>
    public AnimationClip AddPositionKey(HumanBone bone, float normalizedTime, Vector3 offset)
    {
        var t = TrackFor(bone, normalizedTime);
        int i = Insert(t.posTimes, normalizedTime);
        t.posKeys.Insert(i, offset);
        return this;
    }

    /// <summary>Writes the clip's pose at a normalised time (wrapped when looping, else clamped) into pose.</summary>
    public void SampleInto(float normalizedTime, Pose pose)
    {
        pose.Clear();
        float u = WrapTime(normalizedTime);
        bool smooth = interp == CurveInterpolation.Smooth;
        for (int b = 0; b < Pose.boneCount; b++)
        {
            var t = tracks[b];
            if (t is null) continue;
            if (t.rotTimes.Count > 0)
            {
                pose.rotations[b] = SampleRotation(t.rotTimes, t.rotKeys, u, smooth);
                pose.rotationMask |= 1u << b;
            }
            if (t.posTimes.Count > 0)
            {
                pose.positions[b] = SamplePosition(t.posTimes, t.posKeys, u, smooth);
                pose.positionMask |= 1u << b;
            }
        }
        procedural?.Invoke(u, pose);
    }

    internal float WrapTime(float normalizedTime) =>
        looping ? normalizedTime - MathF.Floor(normalizedTime) : Mathf.Clamp01(normalizedTime);

    private Track TrackFor(HumanBone bone, float time)
    {
        ThrowIfFrozen();
        if ((uint)bone >= Pose.boneCount) throw new ArgumentOutOfRangeException(nameof(bone), $"{bone} is not a bone of the rig.");
        if (!(time >= 0f && time <= 1f)) throw new ArgumentOutOfRangeException(nameof(time), $"Key of '{name}' at {time}: key times are normalised, 0..1.");
        return tracks[(int)bone] ??= new Track();
    }

    private static int Insert(List<float> times, float t)
    {
        int i = times.FindIndex(x => x > t);
        if (i < 0) i = times.Count;
        times.Insert(i, t);
        return i;
    }

    // Finds the keys around u: i0 before (or at), i1 after, with the fraction between them.
    // A looping clip wraps from its last key to its first one.
    private bool Segment(List<float> times, float u, out int i0, out int i1, out float f, out float span)
    {
        int n = times.Count;
        i1 = 0;
        while (i1 < n && times[i1] <= u) i1++;
        if (i1 == 0 || i1 == n)
        {
            if (!looping || n == 1) { i0 = i1 = i1 == 0 ? 0 : n - 1; f = 0; span = 1; return false; }
            i0 = n - 1; i1 = 0;
            span = times[0] + 1f - times[n - 1];
            float since = u >= times[n - 1] ? u - times[n - 1] : u + 1f - times[n - 1];
            f = span > 0f ? since / span : 0f;
            return true;
        }
        i0 = i1 - 1;
        span = times[i1] - times[i0];
        f = span > 0f ? (u - times[i0]) / span : 1f;
        return true;
    }

    private int Neighbour(int i, int step, int n) =>
        looping ? ((i + step) % n + n) % n : Math.Clamp(i + step, 0, n - 1);

    // Time from key a to key b going forwards (through the end of the cycle when looping).
    private float Gap(List<float> times, int a, int b)
    {
        float d = times[b] - times[a];
        if (looping && d <= 0f && a != b) d += 1f;
        return d;
    }

    private Quaternion SampleRotation(List<float> times, List<Quaternion> keys, float u, bool smooth)
    {
        if (!Segment(times, u, out int i0, out int i1, out float f, out float span)) return keys[i0];
        var q0 = keys[i0];
        var q1 = Align(q0, keys[i1]);
        if (!smooth) return Quaternion.Slerp(q0, q1, f);
        int n = times.Count;
        int ip = Neighbour(i0, -1, n), inx = Neighbour(i1, 1, n);
        var qp = Align(q0, keys[ip]);
        var qn = Align(q1, keys[inx]);
        Vector4 p0 = V(q0), p1 = V(q1);
        Vector4 m0 = Tangent(V(qp), p1, Gap(times, ip, i0) + span) * span;
        Vector4 m1 = Tangent(p0, V(qn), span + Gap(times, i1, inx)) * span;
        var r = Hermite(p0, m0, p1, m1, f);
        return Quaternion.Normalize(new Quaternion(r.X, r.Y, r.Z, r.W));
    }

    private Vector3 SamplePosition(List<float> times, List<Vector3> keys, float u, bool smooth)
    {
        if (!Segment(times, u, out int i0, out int i1, out float f, out float span)) return keys[i0];
        if (!smooth) return Vector3.Lerp(keys[i0], keys[i1], f);
        int n = times.Count;
        int ip = Neighbour(i0, -1, n), inx = Neighbour(i1, 1, n);
        Vector4 p0 = new(keys[i0], 0), p1 = new(keys[i1], 0);
        Vector4 m0 = Tangent(new Vector4(keys[ip], 0), p1, Gap(times, ip, i0) + span) * span;
        Vector4 m1 = Tangent(p0, new Vector4(keys[inx], 0), span + Gap(times, i1, inx)) * span;
        var r = Hermite(p0, m0, p1, m1, f);
        return new Vector3(r.X, r.Y, r.Z);
    }

    // Slope through the neighbours; the end keys of a clip that does not loop use their one-sided slope.
    private static Vector4 Tangent(Vector4 before, Vector4 after, float dt) => dt > 1e-6f ? (after - before) / dt : Vector4.Zero;

    private static Vector4 Hermite(Vector4 p0, Vector4 m0, Vector4 p1, Vector4 m1, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return p0 * (2 * u3 - 3 * u2 + 1) + m0 * (u3 - 2 * u2 + u) + p1 * (-2 * u3 + 3 * u2) + m1 * (u3 - u2);
    }

    private static Quaternion Align(Quaternion reference, Quaternion q) => Quaternion.Dot(reference, q) < 0f ? Quaternion.Negate(q) : q;
    private static Vector4 V(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}

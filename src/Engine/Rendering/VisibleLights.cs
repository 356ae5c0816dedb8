using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// The point lights worth drawing from one view: those whose reach touches the view volume and comes
/// within <see cref="RenderSettings.pointLightDistance"/> of the eye, nearest first, each faded out
/// towards that distance so it never pops. A light that lights nothing on screen costs nothing.
/// Filled again every frame without allocating.
/// </summary>
public sealed class VisibleLights
{
    /// <summary>At most this many are kept (the nearest).</summary>
    public const int Capacity = 32;

    private readonly Light[] lights = new Light[Capacity];
    private readonly Vector3[] positions = new Vector3[Capacity];
    private readonly float[] ranges = new float[Capacity];
    private readonly float[] fades = new float[Capacity];
    private readonly float[] nearness = new float[Capacity];

    public int count { get; private set; }

    public Light this[int i] => lights[i];
    public Vector3 Position(int i) => positions[i];
    public float Range(int i) => ranges[i];
    /// <summary>1 near the eye, falling to 0 at the distance limit.</summary>
    public float Fade(int i) => fades[i];
    /// <summary>The light's colour times its intensity and fade: what it adds at full reach.</summary>
    public Color Radiance(int i) => lights[i].color * (lights[i].intensity * fades[i]);

    /// <summary>Collects the live point lights seen from <paramref name="eye"/> through <paramref name="view"/>.</summary>
    public void Gather(IReadOnlyList<Light> candidates, in Frustum view, Vector3 eye, float maxDistance)
    {
        count = 0;
        if (!(maxDistance > 0f)) return;
        float fadeFrom = maxDistance * 0.75f;
        for (int i = 0; i < candidates.Count; i++)
        {
            var l = candidates[i];
            if (l.type == LightType.Directional || !(l.intensity > 0f) || !(l.range > 0f)) continue;
            var pos = l.transform.position;
            // How far the nearest lit point can be: the distance to the light less its reach.
            float gap = MathF.Max(0f, Vector3.Distance(pos, eye) - l.range);
            if (gap >= maxDistance) continue;
            if (!view.Intersects(new Bounds(pos, new Vector3(l.range * 2f)))) continue;
            float fade = gap <= fadeFrom ? 1f : 1f - Smooth((gap - fadeFrom) / (maxDistance - fadeFrom));
            if (fade <= 0f) continue;
            Insert(l, pos, fade, gap);
        }
    }

    private void Insert(Light l, Vector3 pos, float fade, float gap)
    {
        int at = count;
        while (at > 0 && nearness[at - 1] > gap) at--;
        if (at >= Capacity) return;
        int last = Math.Min(count, Capacity - 1);
        for (int k = last; k > at; k--)
        {
            lights[k] = lights[k - 1]; positions[k] = positions[k - 1]; ranges[k] = ranges[k - 1];
            fades[k] = fades[k - 1]; nearness[k] = nearness[k - 1];
        }
        lights[at] = l; positions[at] = pos; ranges[at] = l.range; fades[at] = fade; nearness[at] = gap;
        if (count < Capacity) count++;
    }

    /// <summary>Writes the indices of up to <c>into.Length</c> lights whose reach touches the box, nearest the eye first; returns how many.</summary>
    public int Touching(Bounds box, Span<int> into)
    {
        int n = 0;
        for (int i = 0; i < count && n < into.Length; i++)
            if (box.SqrDistance(positions[i]) < ranges[i] * ranges[i]) into[n++] = i;
        return n;
    }

    /// <summary>Forgets the lights (they may be destroyed before the next gather).</summary>
    public void Clear()
    {
        Array.Clear(lights);
        count = 0;
    }

    private static float Smooth(float p)
    {
        p = Mathf.Clamp01(p);
        return p * p * (3f - 2f * p);
    }
}

using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>Queries and settings of the physics world.</summary>
/// <remarks>
/// Every query takes a layer mask and says what it does with triggers; hits come nearest first.
/// A ray or sphere that starts inside (or touching) a collider does not report that collider: it sees only
/// what lies ahead of its start, so a ray cast from inside a character's own capsule finds the ground below.
/// Queries see colliders as of the last physics step, plus any created or changed since; static colliders
/// moved by game code follow at the next step (or at once through <see cref="SyncTransforms"/>).
/// </remarks>
public static partial class Physics
{
    public static Vector3 gravity = new(0, -9.81f, 0);
    /// <summary>What queries do with triggers when they pass UseGlobal.</summary>
    public static bool queriesHitTriggers = true;

    public const int DefaultRaycastLayers = ~0;

    /// <summary>Layer pairs that never touch unless turned back on; the game registers them, and every reset keeps them.</summary>
    private static (int a, int b)[] defaultIgnoredLayerPairs = [];

    /// <summary>The layer pairs that never touch, from now on and after every reset.</summary>
    public static void SetDefaultIgnoredLayerPairs(params (int a, int b)[] pairs)
    {
        defaultIgnoredLayerPairs = [.. pairs];
        foreach (var (a, b) in pairs) IgnoreLayerCollision(a, b);
    }

    /// <summary>Bit b of entry a: layers a and b touch.</summary>
    private static readonly uint[] layerMatrix = new uint[32];

    static Physics() => ResetSettings();

    internal static void ResetSettings()
    {
        gravity = new Vector3(0, -9.81f, 0);
        queriesHitTriggers = true;
        Array.Fill(layerMatrix, ~0u);
        foreach (var (a, b) in defaultIgnoredLayerPairs) IgnoreLayerCollision(a, b);
    }

    /// <summary>Milliseconds the last physics step took (sync, solve, callbacks), for the benchmark.</summary>
    public static double lastStepMilliseconds => PhysicsWorld.lastStepMilliseconds;

    /// <summary>Milliseconds of the last step spent inside Jitter's solver (the rest is sync and callbacks).</summary>
    public static double lastSolveMilliseconds => PhysicsWorld.lastSolveMilliseconds;

    internal static bool LayersCollide(int a, int b) => (layerMatrix[a] & (1u << b)) != 0;

    /// <summary>
    /// Nearest hit of a ray. A ray that starts inside a collider ignores that collider and reports what is
    /// beyond it (if anything): there is never a hit at distance 0.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray into the caller's buffer, nearest first, one per collider; returns the count.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>Sweeps a sphere; the hit's distance is how far the sphere's centre travelled, its point is on the surface hit.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static int SphereCastAll(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.SphereCastAll(origin, radius, direction, results, maxDistance, layerMask, triggers);

    /// <summary>Colliders touching the sphere into the caller's buffer; returns the count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return PhysicsWorld.OverlapSphere(center, radius, results, null, layerMask, triggers);
    }

    public static Collider[] OverlapSphere(Vector3 center, float radius,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.OverlapSphere(center, radius, layerMask, triggers);

    public static bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-6f) { hit = default; return false; }
        return Raycast(from, d / len, out hit, len, layerMask, triggers);
    }

    /// <summary>Moves static and kinematic colliders to their transforms now instead of at the next step.</summary>
    public static void SyncTransforms() => PhysicsWorld.SyncTransforms();

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a); CheckLayer(b);
        if (ignore)
        {
            layerMatrix[a] &= ~(1u << b);
            layerMatrix[b] &= ~(1u << a);
        }
        else
        {
            layerMatrix[a] |= 1u << b;
            layerMatrix[b] |= 1u << a;
        }
    }

    public static bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a); CheckLayer(b);
        return !LayersCollide(a, b);
    }

    /// <summary>Stops two colliders from touching each other (a wheel and its own car). Kept until either is destroyed.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b) return;
        if (ignore)
        {
            if (a.ignored?.Contains(b) == true) return;
            (a.ignored ??= new()).Add(b);
            (b.ignored ??= new()).Add(a);
        }
        else
        {
            a.ignored?.Remove(b);
            b.ignored?.Remove(a);
        }
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) => a.ignored?.Contains(b) == true;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), $"Layer {layer} must be 0..31.");
    }
}

using OutbreakCity.Game.Common;
using OutbreakCity.Game.Traffic;

namespace OutbreakCity.Game.Vehicles;

/// <summary>
/// Who may cross a junction now. A driver asks before it reaches the line, with where its crossing starts
/// and ends; it is let through when that line stays clear of every crossing already under way and of
/// those asked for earlier (first come, first across, so nobody waits for ever). Drivers that follow one
/// another on the same way in and out share the crossing; lights still decide who may ask at all.
/// </summary>
public sealed class GiveWay
{
    /// <summary>Two crossings whose lines come closer than this (m) would touch.</summary>
    public const float Clearance = 3.2f;
    /// <summary>A wish not repeated for this long (s) has been given up.</summary>
    private const float Forgotten = 0.5f;

    private sealed class Claim
    {
        public required AIVehicle car;
        public Transform? entry, exit;
        /// <summary>The line across: the lane in, the corner, the lane out (2 or 3 points).</summary>
        public readonly Vector3[] line = new Vector3[3];
        public int points;
        public bool granted;
        public float askedAt, seenAt;
    }

    private static readonly Dictionary<WaysControl, GiveWay> junctions = new();
    static GiveWay() => GameLoop.OnReset(junctions.Clear);

    private readonly List<Claim> claims = new();

    public static GiveWay Of(WaysControl junction)
    {
        if (!junctions.TryGetValue(junction, out var g)) junctions[junction] = g = new GiveWay();
        return g;
    }

    /// <summary>The vehicles let across and not through yet.</summary>
    public int crossing => claims.Count(c => c.granted);

    /// <summary>
    /// Asks to cross from <paramref name="from"/> to <paramref name="to"/>; true once granted (and for as
    /// long as the crossing lasts). <paramref name="force"/>: the driver can no longer stop before the line.
    /// </summary>
    public bool Ask(AIVehicle car, Transform entry, Transform exit, ReadOnlySpan<Vector3> line, bool force)
    {
        float now = GameTime.time;
        Forget(now);
        var mine = claims.Find(c => c.car == car);
        if (mine is null)
        {
            mine = new Claim { car = car, askedAt = now };
            claims.Add(mine);
        }
        mine.entry = entry; mine.exit = exit; mine.seenAt = now;
        mine.points = Math.Min(line.Length, mine.line.Length);
        line[..mine.points].CopyTo(mine.line);
        if (mine.granted) return true;
        foreach (var other in claims)
        {
            if (other == mine) continue;
            bool before = other.granted || other.askedAt < mine.askedAt;
            if (!before || Compatible(mine, other)) continue;
            // Past the line already: only what is in the junction holds it up.
            if (force && !other.granted) continue;
            return false;
        }
        mine.granted = true;
        return true;
    }

    /// <summary>The vehicle is through the junction (or gone, or no longer asking).</summary>
    public void Leave(AIVehicle car) => claims.RemoveAll(c => c.car == car);

    private void Forget(float now)
    {
        // A driver crossing keeps its claim until it leaves; one that only asked must keep asking.
        // Nor does one that no longer drives itself (taken over, or put somewhere else).
        claims.RemoveAll(c => c.car is null || !c.car || c.car.dead || c.car.vehicleStatus != VehicleStatus.AI
            || (!c.granted && now - c.seenAt > Forgotten));
    }

    private static bool Compatible(Claim a, Claim b)
    {
        // One behind the other on the same way in: they part unless their lines cross (side by side on a wide road).
        if (a.entry == b.entry) return a.exit == b.exit || !LinesCross(a, b);
        if (a.exit == b.exit) return false;
        for (int i = 0; i + 1 < a.points; i++)
            for (int j = 0; j + 1 < b.points; j++)
                if (SegmentDistance(a.line[i], a.line[i + 1], b.line[j], b.line[j + 1]) <= Clearance) return false;
        return true;
    }

    private static bool LinesCross(Claim a, Claim b)
    {
        for (int i = 0; i + 1 < a.points; i++)
            for (int j = 0; j + 1 < b.points; j++)
                if (Crosses(a.line[i], a.line[i + 1], b.line[j], b.line[j + 1])) return true;
        return false;
    }

    /// <summary>Closest distance between two segments in the ground plane.</summary>
    public static float SegmentDistance(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        Vector2 a = new(p1.X, p1.Z), b = new(q1.X, q1.Z), c = new(p2.X, p2.Z), d = new(q2.X, q2.Z);
        if (Crosses(p1, q1, p2, q2)) return 0f;
        return MathF.Min(MathF.Min(PointSegment(a, c, d), PointSegment(b, c, d)), MathF.Min(PointSegment(c, a, b), PointSegment(d, a, b)));
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>The segments cross each other (touching ends do not count).</summary>
    private static bool Crosses(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        Vector2 a = new(p1.X, p1.Z), b = new(q1.X, q1.Z), c = new(p2.X, p2.Z), d = new(q2.X, q2.Z);
        return Cross(a, b, c) * Cross(a, b, d) < 0f && Cross(c, d, a) * Cross(c, d, b) < 0f;
    }

    private static float PointSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}

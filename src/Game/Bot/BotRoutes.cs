using OutbreakCity.Game.City;

namespace OutbreakCity.Game.Bot;

/// <summary>
/// Ways through the city along its streets, as a player reads them off the map: out to the nearest street,
/// along it to the cross street nearest the goal, along that, and in to the goal. The city is a full grid,
/// so one or two turns reach anywhere.
/// </summary>
public static class BotRoutes
{
    /// <summary>Streets run along x (north–south lines, constant x) or along z.</summary>
    private readonly record struct Street(bool constantX, int index, float line);

    private static Street Nearest(CityLayout city, Vector3 p)
    {
        var best = new Street(true, -1, 0f);
        float bestD = float.MaxValue;
        for (int i = 0; i < city.streetX.Length; i++)
        {
            float d = MathF.Abs(p.X - city.streetX[i]);
            if (d < bestD) { bestD = d; best = new Street(true, i, city.streetX[i]); }
        }
        for (int k = 0; k < city.streetZ.Length; k++)
        {
            float d = MathF.Abs(p.Z - city.streetZ[k]);
            if (d < bestD) { bestD = d; best = new Street(false, k, city.streetZ[k]); }
        }
        return best;
    }

    private static int NearestLine(float[] lines, float v)
    {
        int best = 0;
        for (int i = 1; i < lines.Length; i++)
            if (MathF.Abs(lines[i] - v) < MathF.Abs(lines[best] - v)) best = i;
        return best;
    }

    /// <summary>
    /// The points to pass from <paramref name="from"/> to <paramref name="to"/>, the goal last;
    /// <paramref name="keepRight"/> puts them on the right-hand lane of each street (for driving).
    /// </summary>
    public static List<Vector3> Route(CityLayout? city, Vector3 from, Vector3 to, float keepRight = 0f)
    {
        var points = new List<Vector3>();
        if (city is null || city.streetX.Length == 0 || city.streetZ.Length == 0)
        {
            points.Add(to);
            return points;
        }
        var a = Nearest(city, from);
        var b = Nearest(city, to);
        // A corner where a street of one direction crosses one of the other.
        Vector3 Corner(float x, float z) => new(x, CityLayout.RoadY, z);
        float y = CityLayout.RoadY;

        void Onto(Street s, Vector3 p)
        {
            var q = s.constantX ? new Vector3(s.line, y, p.Z) : new Vector3(p.X, y, s.line);
            if (Vector3.DistanceSquared(q, p) > 9f) points.Add(q);
        }

        Onto(a, from);
        if (a.constantX == b.constantX && a.index == b.index) { }
        else if (a.constantX && b.constantX)
        {
            // Two north–south streets: across on the east–west street that costs least.
            int k = BestCross(city.streetZ, from.Z, to.Z);
            points.Add(Corner(a.line, city.streetZ[k]));
            points.Add(Corner(b.line, city.streetZ[k]));
        }
        else if (!a.constantX && !b.constantX)
        {
            int i = BestCross(city.streetX, from.X, to.X);
            points.Add(Corner(city.streetX[i], a.line));
            points.Add(Corner(city.streetX[i], b.line));
        }
        else if (a.constantX) points.Add(Corner(a.line, b.line));
        else points.Add(Corner(b.line, a.line));
        var last = b.constantX ? new Vector3(b.line, y, to.Z) : new Vector3(to.X, y, b.line);
        if (Vector3.DistanceSquared(last, to) > 9f) points.Add(last);
        points.Add(to);
        if (keepRight != 0f) KeepRight(points, from, keepRight);
        return points;
    }

    // The cross street whose detour |line - a| + |line - b| is least.
    private static int BestCross(float[] lines, float a, float b)
    {
        int best = 0;
        float bestCost = float.MaxValue;
        for (int i = 0; i < lines.Length; i++)
        {
            float cost = MathF.Abs(lines[i] - a) + MathF.Abs(lines[i] - b);
            if (cost < bestCost) { bestCost = cost; best = i; }
        }
        return best;
    }

    // Moves each point but the goal to the right of the way it is reached from.
    private static void KeepRight(List<Vector3> points, Vector3 from, float offset)
    {
        var prev = from;
        for (int i = 0; i < points.Count - 1; i++)
        {
            var p = points[i];
            var d = p - prev;
            d.Y = 0f;
            var next = points[i + 1] - p;
            next.Y = 0f;
            // At a corner, right of both legs; on a straight, right of the way along it.
            var dir = Vector3.Normalize((d.LengthSquared() > 1f ? Vector3.Normalize(d) : Vector3.Zero) + (next.LengthSquared() > 1f ? Vector3.Normalize(next) : Vector3.Zero));
            if (!float.IsFinite(dir.X)) { prev = p; continue; }
            var right = new Vector3(dir.Z, 0f, -dir.X);
            points[i] = p + right * offset;
            prev = p;
        }
    }

    /// <summary>The street line nearest a point and the point on it (for pulling over or walking out).</summary>
    public static Vector3 OnNearestStreet(CityLayout city, Vector3 p)
    {
        var s = Nearest(city, p);
        if (s.index < 0) return p;
        return s.constantX ? new Vector3(s.line, CityLayout.RoadY, p.Z) : new Vector3(p.X, CityLayout.RoadY, s.line);
    }

    /// <summary>A point some way off along a street near <paramref name="from"/>, inside the city.</summary>
    public static Vector3 Somewhere(CityLayout? city, Vector3 from, Random random, float minDistance, float maxDistance)
    {
        float d = minDistance + (float)random.NextDouble() * (maxDistance - minDistance);
        if (city is null || city.streetX.Length == 0 || city.streetZ.Length == 0)
        {
            float a = (float)random.NextDouble() * MathF.Tau;
            return from + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * d;
        }
        var s = Nearest(city, from);
        bool alongZ = random.NextDouble() < 0.5 ? s.constantX : !s.constantX;
        float sign = random.NextDouble() < 0.5 ? -1f : 1f;
        Vector3 At(float sg)
        {
            if (alongZ)
                return new Vector3(city.streetX[NearestLine(city.streetX, from.X)], CityLayout.RoadY, Math.Clamp(from.Z + sg * d, city.streetZ[0], city.streetZ[^1]));
            return new Vector3(Math.Clamp(from.X + sg * d, city.streetX[0], city.streetX[^1]), CityLayout.RoadY, city.streetZ[NearestLine(city.streetZ, from.Z)]);
        }
        // At the edge of the city the other way is the one with room.
        var p = At(sign);
        return Vector3.Distance(p, from) < minDistance * 0.5f ? At(-sign) : p;
    }

    /// <summary>
    /// The points on the streets round the block a goal stands in, straight out from it to the north,
    /// south, west and east, nearest to <paramref name="from"/> first: the ways in to try one after another.
    /// </summary>
    public static List<Vector3> WaysIn(CityLayout? city, Vector3 from, Vector3 goal)
    {
        var ways = new List<Vector3>();
        if (city is null || city.streetX.Length == 0 || city.streetZ.Length == 0) return ways;
        float y = CityLayout.RoadY;
        void Add(float[] lines, float v, bool constantX)
        {
            float below = float.NegativeInfinity, above = float.PositiveInfinity;
            foreach (float l in lines)
            {
                if (l <= v && l > below) below = l;
                if (l >= v && l < above) above = l;
            }
            foreach (float l in new[] { below, above })
                if (float.IsFinite(l)) ways.Add(constantX ? new Vector3(l, y, goal.Z) : new Vector3(goal.X, y, l));
        }
        Add(city.streetX, goal.X, true);
        Add(city.streetZ, goal.Z, false);
        ways.Sort((a, b) => (Vector3.DistanceSquared(a, from) + Vector3.DistanceSquared(a, goal)).CompareTo(Vector3.DistanceSquared(b, from) + Vector3.DistanceSquared(b, goal)));
        return ways;
    }
}

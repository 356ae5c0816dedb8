namespace OutbreakCity.Game.Content.Ui;

/// <summary>
/// The map's marker pictures, drawn in code: white shapes with a dark rim, so one picture tinted serves every
/// colour and reads on roads, roofs and water alike.
/// </summary>
public static class MapIcons
{
    public const int Size = 32;

    private static readonly Lazy<Sprite> disc = new(() => Make("disc", (x, y) => Length(x, y) - 0.78f));
    private static readonly Lazy<Sprite> arrow = new(() => Make("arrow", ArrowShape));
    private static readonly Lazy<Sprite> house = new(() => Make("house", HouseShape));
    private static readonly Lazy<Sprite> diamond = new(() => Make("diamond", (x, y) => MathF.Abs(x) + MathF.Abs(y) - 0.85f));
    private static readonly Lazy<Sprite> car = new(() => Make("car", (x, y) => MathF.Max(MathF.Abs(x) - 0.5f, MathF.Abs(y) - 0.82f)));
    private static readonly Lazy<Sprite> pin = new(() => Make("pin", PinShape));
    private static readonly Lazy<Sprite> ring = new(() => Make("ring", (x, y) => MathF.Abs(Length(x, y) - 0.955f) - 0.035f, rim: 0f));

    public static Sprite Disc => disc.Value;
    /// <summary>Points up (the way the player faces, before turning).</summary>
    public static Sprite Arrow => arrow.Value;
    public static Sprite House => house.Value;
    public static Sprite Diamond => diamond.Value;
    public static Sprite Car => car.Value;
    public static Sprite Pin => pin.Value;
    /// <summary>A thin circle: the minimap's rim.</summary>
    public static Sprite Ring => ring.Value;

    private static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    // Each shape is a signed distance: below 0 inside, above 0 outside, in units of half the picture (y down).
    private static readonly Vector2[] arrowShape = [new(0f, -0.9f), new(0.72f, 0.8f), new(0f, 0.38f), new(-0.72f, 0.8f)];
    private static readonly Vector2[] houseShape = [new(-0.65f, 0.8f), new(-0.65f, -0.1f), new(0f, -0.8f), new(0.65f, -0.1f), new(0.65f, 0.8f)];
    private static readonly Vector2[] pinTip = [new(-0.42f, -0.05f), new(0.42f, -0.05f), new(0f, 0.92f)];

    private static float ArrowShape(float x, float y) => Polygon(arrowShape, x, y);
    private static float HouseShape(float x, float y) => Polygon(houseShape, x, y);
    private static float PinShape(float x, float y) => MathF.Min(Length(x, y + 0.3f) - 0.55f, Polygon(pinTip, x, y));

    /// <summary>Signed distance to a closed polygon: the nearest edge, negative inside (even-odd rule).</summary>
    private static float Polygon(Vector2[] pts, float x, float y)
    {
        var p = new Vector2(x, y);
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            Vector2 a = pts[j], b = pts[i], e = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + e * t));
            if ((a.Y > y) != (b.Y > y) && x < a.X + (y - a.Y) / (b.Y - a.Y) * e.X) inside = !inside;
        }
        return inside ? -best : best;
    }

    private static Sprite Make(string name, Func<float, float, float> shape, float rim = 0.16f)
    {
        var t = new Texture(Size, Size);
        float px = 2f / Size;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) * px - 1f, v = (y + 0.5f) * px - 1f;
                float d = shape(u, v);
                // Soft edges a pixel wide; inside white, the rim band dark.
                float cover = Math.Clamp(0.5f - d / px, 0f, 1f);
                float inner = rim > 0f ? Math.Clamp(0.5f - (d + rim) / px, 0f, 1f) : cover;
                float shade = cover > 0f ? inner / cover : 0f;
                t.SetPixel(x, y, new Color(shade, shade, shade, cover));
            }
        t.Apply();
        return new Sprite(t) { name = name };
    }
}

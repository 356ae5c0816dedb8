namespace OutbreakCity.Game.Content.Ui;

/// <summary>The game's emblem, drawn in code: a city skyline against a red moon, in white on clear so a tint fades it.</summary>
public static class Logo
{
    public const int Width = 384, Height = 192;

    public static Texture Build()
    {
        var t = new Texture(Width, Height);
        var moon = new Color(0.85f, 0.16f, 0.12f);
        float cx = Width * 0.5f, cy = Height * 0.5f, r = Height * 0.42f;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float a = Math.Clamp(r - d + 0.5f, 0f, 1f);
                t.SetPixel(x, y, moon with { a = a });
            }
        // Towers of a skyline, tallest in the middle; the same every start.
        var rng = new System.Random(17);
        int ground = (int)(Height * 0.86f);
        for (int x = 24; x < Width - 24;)
        {
            int w = rng.Next(14, 30);
            float middle = 1f - MathF.Abs((x + w * 0.5f) / Width - 0.5f) * 1.6f;
            int h = (int)(Height * (0.18f + 0.5f * middle * (0.6f + 0.4f * (float)rng.NextDouble())));
            for (int yy = ground - h; yy < ground; yy++)
                for (int xx = x; xx < Math.Min(x + w, Width - 24); xx++)
                {
                    // Lit windows in a grid.
                    bool window = (xx - x) % 6 is 2 or 3 && (yy - (ground - h)) % 8 is 3 or 4 && xx - x > 1 && x + w - xx > 2;
                    t.SetPixel(xx, yy, window ? new Color(1f, 0.85f, 0.45f) : new Color(0.08f, 0.08f, 0.1f));
                }
            x += w + rng.Next(2, 6);
        }
        for (int yy = ground; yy < ground + 4 && yy < Height; yy++)
            for (int xx = 16; xx < Width - 16; xx++) t.SetPixel(xx, yy, new Color(0.08f, 0.08f, 0.1f));
        t.Apply();
        return t;
    }
}

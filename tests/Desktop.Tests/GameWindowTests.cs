using System.Diagnostics;
using System.Text.Json;
using OutbreakCity.Game.City;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace OutbreakCity.Desktop.Tests;

/// <summary>The real executable in a real window: start the city, fly to a pose, screenshot, check what is on screen.</summary>
public sealed class GameWindowTests : IDisposable
{
    private const int Seed = 5;
    private readonly GameProcess game = new("oc-window-");
    private string dir => game.dir;

    public void Dispose() => game.Dispose();

    private (int code, string errors) RunGame(params string[] args) => game.Run(args);

    private string Shot(string name, float x, float y, float z, float yaw, float pitch, int quality = 0)
    {
        string png = Path.Combine(dir, name + ".png");
        string report = Path.Combine(dir, name + ".json");
        var (code, errors) = RunGame("--scene", "2", "--seed", Seed.ToString(), "--seconds", "5", "--no-vsync", "--quality", quality.ToString(),
            "--pose", FormattableString.Invariant($"{x},{y},{z},{yaw},{pitch}"), "--screenshot", png, "--report", report);
        Assert.True(code == 0, $"exit {code}: {errors}");
        Assert.True(File.Exists(png), "no screenshot written");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(0, doc.RootElement.GetProperty("exceptions").GetInt32());
        return png;
    }

    private static float Distance(Raylib_cs.Color a, Raylib_cs.Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    [DisplayFact]
    public void The_city_shows_a_building_where_the_map_has_one_and_two_poses_differ()
    {
        // A tall building from the same seed's map; stand in the street in front of its south face.
        var layout = CityGenerator.Generate(Seed);
        var b = layout.buildings.Where(b => b.height > 25 && (b.streetFaces & 1) != 0 && b.footprint.width > 14)
                                .OrderBy(b => b.footprint.center.Length()).First();
        var c = b.footprint.center;
        float standZ = b.footprint.minZ - 18f;
        string atBuilding = Shot("building", c.X, 8f, standZ, 0f, 0f);
        string atSky = Shot("sky", c.X, 8f, standZ, 180f, -70f);

        var building = Raylib.LoadImage(atBuilding);
        var sky = Raylib.LoadImage(atSky);
        try
        {
            Assert.Equal(1280, building.Width);
            Assert.Equal(720, building.Height);
            var skyColour = Raylib.GetImageColor(sky, 640, 100);
            var wall = Raylib.GetImageColor(building, 640, 360);
            Assert.True(Distance(wall, skyColour) > 60, $"the building's face {wall} should differ from the sky {skyColour}");

            // Two poses give two different pictures, not one frozen frame.
            long diff = 0;
            for (int y = 0; y < 720; y += 8)
                for (int x = 0; x < 1280; x += 8)
                    diff += (long)Distance(Raylib.GetImageColor(building, x, y), Raylib.GetImageColor(sky, x, y));
            Assert.True(diff / (160 * 90) > 30, $"mean difference {diff / (160 * 90)} between the two poses is too small");
        }
        finally
        {
            Raylib.UnloadImage(building);
            Raylib.UnloadImage(sky);
        }
    }
    /// <summary>Mean brightness of a patch of pixels around a point.</summary>
    private static int Brightness(Image img, int cx, int cy, int half = 6)
    {
        int sum = 0, n = 0;
        for (int y = cy - half; y <= cy + half; y++)
            for (int x = cx - half; x <= cx + half; x++)
            {
                var c = Raylib.GetImageColor(img, x, y);
                sum += c.R + c.G + c.B;
                n++;
            }
        return sum / n;
    }

    [DisplayFact]
    public void At_level_2_a_tall_building_throws_its_shadow_on_the_street_to_its_north_and_at_level_0_it_does_not()
    {
        // The sun shines towards +z and −x: the street just north of a tall, wide building lies in its shadow.
        var layout = CityGenerator.Generate(Seed);
        var b = layout.buildings.Where(b => b.height > 30 && (b.streetFaces & 2) != 0 && b.footprint.width > 16)
                                .OrderBy(b => b.footprint.center.Length()).First();
        float x = b.footprint.center.X, z = b.footprint.maxZ + 4f;
        // Looking straight down from above that spot, which is the middle of the picture.
        var shadowed = Raylib.LoadImage(Shot("shadow-level2", x, b.height + 25f, z, 0f, 89f, quality: 2));
        var plain = Raylib.LoadImage(Shot("shadow-level0", x, b.height + 25f, z, 0f, 89f, quality: 0));
        try
        {
            int dark = Brightness(shadowed, 640, 360), lit = Brightness(plain, 640, 360);
            Assert.True(dark < lit * 0.8f, $"the street in the building's shadow ({dark}) should be darker than without shadows ({lit})");
        }
        finally
        {
            Raylib.UnloadImage(shadowed);
            Raylib.UnloadImage(plain);
        }
    }
}

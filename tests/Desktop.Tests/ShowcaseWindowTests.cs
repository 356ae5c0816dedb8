using OutbreakCity.Game.Scenes.Showcase;
using Raylib_cs;

namespace OutbreakCity.Desktop.Tests;

/// <summary>Every showcase in the real window: a picture of each that is more than a blank stage, and a script that shoots a sequence.</summary>
public sealed class ShowcaseWindowTests : IDisposable
{
    private readonly GameProcess game = new("oc-showcase-");
    private string dir => game.dir;

    public void Dispose() => game.Dispose();

    private (int code, string errors) Run(params string[] args) => game.Run(args);

    /// <summary>How many different colours (in steps of 16) a grid of samples holds.</summary>
    private static int Colours(string png)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            var seen = new HashSet<int>();
            for (int y = 0; y < img.Height; y += 6)
                for (int x = 0; x < img.Width; x += 6)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    seen.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | c.B >> 4);
                }
            return seen.Count;
        }
        finally { Raylib.UnloadImage(img); }
    }

    [DisplayFact]
    public void Each_showcase_draws_its_subject_and_a_script_takes_pictures_on_the_way()
    {
        foreach (var show in Showcases.Names)
        {
            string png = Path.Combine(dir, show + ".png");
            var (code, errors) = Run("--showcase", show, "--seconds", "2.5", "--no-vsync", "--screenshot", png);
            Assert.True(code == 0, $"{show}: exit {code}: {errors}");
            Assert.True(File.Exists(png), $"{show}: no picture");
            // An empty stage is sky and floor: a handful of colours.
            int colours = Colours(png);
            Assert.True(colours > 40, $"{show}: only {colours} colours on screen");
        }

        string script = Path.Combine(dir, "turn.play");
        string first = Path.Combine(dir, "turn-1.png"), second = Path.Combine(dir, "turn-2.png");
        File.WriteAllText(script, $"1 Screenshot {first}\n2 Screenshot {second}\n");
        var (c2, e2) = Run("--showcase", "vehicles", "--seconds", "2.5", "--no-vsync", "--play", script);
        Assert.True(c2 == 0, $"exit {c2}: {e2}");
        Assert.True(File.Exists(first) && File.Exists(second), "the script's pictures were not written");
        Assert.NotEqual(File.ReadAllBytes(first), File.ReadAllBytes(second)); // the turntables turned
    }
}

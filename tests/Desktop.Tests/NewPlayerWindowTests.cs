using System.Globalization;
using System.Text;
using System.Text.Json;
using Raylib_cs;

namespace OutbreakCity.Desktop.Tests;

/// <summary>
/// A new player's first evening in the real window, as one script: the privacy notice, the logo, the main
/// menu, a car bought in the garage, an outfit, a new game through the loading screen, the city, the pause
/// menu with the big map, the main menu and back, and the night with its lamps. Each screen is photographed
/// on the way and each picture checked for holding more than a blank screen; the night against noon.
/// </summary>
public sealed class NewPlayerWindowTests : IDisposable
{
    private readonly GameProcess game = new("oc-newplayer-");
    private string dir => game.dir;

    public void Dispose() => game.Dispose();

    /// <summary>The script, written as steps of time: keys pressed and let go, a click, a picture.</summary>
    private sealed class Script(string dir)
    {
        private readonly StringBuilder text = new();
        public double t;
        public readonly Dictionary<string, string> shots = new();

        private void Line(string name, string value) => text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{t:0.00} {name} {value}"));

        public Script Wait(double seconds) { t += seconds; return this; }

        public Script Key(string key, int times = 1)
        {
            for (int i = 0; i < times; i++)
            {
                Line("Key:" + key, "1"); t += 0.1;
                Line("Key:" + key, "0"); t += 0.2;
            }
            return this;
        }

        public Script Click(int x, int y)
        {
            Line("MousePosX", x.ToString(CultureInfo.InvariantCulture));
            Line("MousePosY", y.ToString(CultureInfo.InvariantCulture));
            t += 0.1; Line("Mouse:0", "1");
            t += 0.1; Line("Mouse:0", "0");
            t += 0.2;
            return this;
        }

        public Script Shot(string name)
        {
            string png = Path.Combine(dir, name + ".png");
            shots[name] = png;
            text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{t:0.00} Screenshot {png}"));
            t += 0.1;
            return this;
        }

        public string Write()
        {
            string file = Path.Combine(dir, "new-player.play");
            File.WriteAllText(file, text.ToString());
            return file;
        }
    }

    /// <summary>The mean brightness of a picture (0 to 255) and how many colours (in steps of 16) it holds.</summary>
    private static (float brightness, int colours) Look(string png)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            var seen = new HashSet<int>();
            double sum = 0;
            int n = 0;
            for (int y = 0; y < img.Height; y += 6)
                for (int x = 0; x < img.Width; x += 6)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    seen.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | c.B >> 4);
                    sum += (c.R + c.G + c.B) / 3.0;
                    n++;
                }
            return ((float)(sum / n), seen.Count);
        }
        finally { Raylib.UnloadImage(img); }
    }

    [DisplayFact]
    public void A_new_player_goes_from_the_first_screen_to_the_night_city_and_back_through_the_menus()
    {
        var s = new Script(dir);
        s.Wait(1.2).Shot("privacy").Key("Enter")                       // accept the notice
         .Wait(0.6).Shot("logo").Key("Space")                          // and cut the logo short
         .Wait(5).Shot("menu")
         .Click(1156, 104)                                             // the developer's money
         .Key("Down", 2).Key("Enter")                                  // the garage
         .Key("Tab").Key("Enter")                                      // the next car
         .Key("Tab").Key("Enter").Wait(0.5).Shot("garage")             // bought
         .Key("Escape").Key("Down").Key("Enter")                       // the wardrobe
         .Key("Down", 3).Key("Enter").Wait(0.5).Shot("wardrobe")       // the last outfit, everyone's
         .Key("Escape").Key("Up", 2).Key("Enter")                      // a new game: asked first
         .Wait(0.8).Key("Left").Key("Enter")
         .Wait(0.6).Shot("loading")
         .Wait(12).Shot("city")
         .Key("Escape").Wait(0.5).Shot("pause")                        // the pause menu and its map
         .Key("Down", 7).Key("Enter")                                  // to the main menu, saving first
         .Wait(6).Shot("menu-again").Key("Enter")                      // continue
         .Wait(14).Shot("night");
        string script = s.Write();
        string report = Path.Combine(dir, "new-player.json");
        var (code, errors) = game.Run("--scene", "0", "--developer", "--hour", "19.8", "--no-vsync", "--seconds", (s.t + 0.5).ToString(CultureInfo.InvariantCulture),
            "--play", script, "--report", report);
        Assert.True(code == 0, $"exit {code}: {errors}");

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        Assert.Equal("City", root.GetProperty("sceneName").GetString());
        var flow = root.GetProperty("flow");
        Assert.False(flow.GetProperty("paused").GetBoolean());
        Assert.True(flow.GetProperty("clockHour").GetSingle() >= 20f, "night has fallen");

        foreach (var (name, png) in s.shots)
        {
            Assert.True(File.Exists(png), $"no picture of the {name}");
            var (_, colours) = Look(png);
            Assert.True(colours > 8, $"the {name} picture holds only {colours} colours");
        }
        // The notice is drawn on black; the city at night is much darker than the same place at noon.
        Assert.True(Look(s.shots["privacy"]).brightness < 60f);
        string noon = Path.Combine(dir, "noon.png");
        var (dayCode, dayErrors) = game.Run("--scene", "2", "--no-intro", "--hour", "12", "--no-vsync", "--seconds", "3", "--screenshot", noon);
        Assert.True(dayCode == 0, $"exit {dayCode}: {dayErrors}");
        float night = Look(s.shots["night"]).brightness, day = Look(noon).brightness;
        Assert.True(night < day * 0.7f, $"night {night} against noon {day}");

        // What the menus changed was kept: the car bought, the outfit reset by the new game, the money gone.
        string prefs = File.ReadAllText(Path.Combine(dir, "data", "preferences.json"));
        using var saved = JsonDocument.Parse(prefs);
        int Stored(string key) => saved.RootElement.GetProperty("entries").TryGetProperty(key, out var e) ? e.GetProperty("value").GetInt32() : -1;
        Assert.Equal((1, 1, 0), (Stored("CarHave1"), Stored("PP"), Stored("money")));
        Assert.Equal(1, Stored("Car"));
    }
}

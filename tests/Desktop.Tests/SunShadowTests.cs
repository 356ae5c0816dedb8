/*
 * Checks the sun's shadow by comparing two patches of ground in one screenshot taken from above
 * the box. The theory runs the same scene with hard, soft and no shadows: it sets up the sun and
 * camera, renders through DesktopPlatform, saves the picture and projects two world points to
 * pixels. Brightness then averages a patch around each, and only their ratio is judged, so the
 * test does not depend on an absolute light level.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Engine.Desktop;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace OutbreakCity.Desktop.Tests;

public class SunShadowTests
{
    /// <summary>
    /// Averages red + green + blue over 7 × 7 pixels, giving 0 to 765. The point must lie at least
    /// 3 pixels inside the picture.
    /// </summary>
    private static int Brightness(Image img, Vector3 screen)
    {
        // A small patch, so a texel edge or a lane line cannot decide it.
        int sum = 0, n = 0;
        for (int dy = -3; dy <= 3; dy++)
            for (int dx = -3; dx <= 3; dx++)
            {
                var c = Raylib.GetImageColor(img, (int)screen.X + dx, (int)screen.Y + dy);
                sum += c.R + c.G + c.B;
                n++;
            }
        return sum / n;
    }

    /// <summary>
    /// The basic scene's 4 m box seen from straight above: the sun (pitched 50° down, turned −30°) throws its
    /// shadow towards −x and +z. A ground point there is dark with shadows on and as bright as the lit side without.
    /// </summary>
    [DisplayTheory]
    [InlineData(LightShadows.Hard, true)]
    [InlineData(LightShadows.Soft, true)]
    [InlineData(LightShadows.None, false)]
    public void The_sun_throws_a_box_shadow_along_its_rays_only_when_it_casts_shadows(LightShadows shadows, bool dark)
    {
        VirtualDisplay.Ensure();
        using var world = new TestWorld();
        var cam = TestScene.Basic();
        RenderSettings.fog = false;
        var sun = RenderSettings.activeSun!;
        sun.shadows = shadows;
        sun.shadowResolution = 1024;
        sun.shadowDistance = 30f;
        cam.transform.SetPositionAndRotation(new Vector3(0f, 40f, 15f), Quat.Euler(89.9f, 0f, 0f));

        string dir = Path.Combine(Path.GetTempPath(), "outbreak-shadow-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "shadow.png");
        try
        {
            Vector3 inShadow, lit;
            using (var platform = new DesktopPlatform(new HostOptions { vsync = false, width = 1280, height = 720 }))
            {
                for (int i = 0; i < 2; i++)
                {
                    platform.PollInput(Input.raw);
                    GameLoop.Frame(1f / 60f);
                    platform.Render();
                    GameLoop.EndFrame();
                }
                // The map must have the resolution asked for, and a sun without shadows must
                // report size 0.
                Assert.Equal(shadows == LightShadows.None ? 0 : 1024, platform.shadowMapSize);
                Assert.True(platform.SaveScreenshot(path));
                // Copies the picture out before the folder is deleted; the shadow mode in the name
                // keeps the cases from overwriting one another.
                if (Environment.GetEnvironmentVariable("OUTBREAK_KEEP_SHOTS") is { Length: > 0 } keep) { Directory.CreateDirectory(keep); File.Copy(path, Path.Combine(keep, $"box-shadow-{shadows}.png"), true); }
                // The top of the box, 4 units up, is thrown 4 / tan 50° ≈ 3.36 units: about 1.68
                // towards −x and 2.91 towards +z. Its shadow covers x from −3.68 to 0.32 and z
                // from 15.91 to 19.91, which contains this point. The lit point mirrors it through
                // the box's centre, so both are equally far from the middle of the view.
                inShadow = cam.WorldToScreenPoint(new Vector3(-3f, 0f, 18.5f));
                lit = cam.WorldToScreenPoint(new Vector3(3f, 0f, 11.5f));
            }
            var img = Raylib.LoadImage(path);
            try
            {
                int shade = Brightness(img, inShadow), sunny = Brightness(img, lit);
                // For a lit value of 400, the shaded patch must stay below 300; without shadows
                // the two must differ by less than 20.
                if (dark) Assert.True(shade < sunny * 0.75f, $"the ground behind the box ({shade}) should be darker than the lit ground ({sunny})");
                else Assert.True(Math.Abs(shade - sunny) < sunny * 0.05f, $"without shadows both sides of the box are lit alike ({shade} and {sunny})");
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}

/*
 * Checks the desktop platform by running real frames in a window and looking at what came out:
 * pixels of a saved screenshot, draw counters, or the data held by a render texture. A test makes
 * sure of a display, opens a TestWorld and fills it through TestScene before it creates the
 * DesktopPlatform. A frame then goes in a fixed order: poll input, advance the game loop, render,
 * end the frame. Screenshots are taken while the platform is still open, then loaded back as
 * raylib images and sampled at points whose place follows from the scene's geometry.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Engine.Desktop;
using Raylib_cs;
using EColor = OutbreakCity.Engine.Color;
using Image = Raylib_cs.Image;

namespace OutbreakCity.Desktop.Tests;

public class DesktopPlatformTests
{
    private static Raylib_cs.Color Pixel(Image img, int x, int y) => Raylib.GetImageColor(img, x, y);

    /// <summary>
    /// Sums the absolute differences of red, green and blue, so the result runs from 0 (same
    /// colour) to 765 (black against white); alpha is ignored. The bytes widen to int before the
    /// subtraction, so a negative difference does not wrap.
    /// </summary>
    private static float Distance(Raylib_cs.Color a, Raylib_cs.Color b) =>
        MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    [DisplayFact]
    public void Window_draws_the_lit_box_against_the_sky_and_writes_the_screenshot_where_asked()
    {
        VirtualDisplay.Ensure();
        using var world = new TestWorld();
        var cam = TestScene.Basic();
        // A one-sided quad facing the camera: drawn only when the front-face rule survives the mirror into raylib.
        var quad = new Engine.Mesh();
        // Seen from the camera on the −z side, the corners run bottom left, top left, top right,
        // bottom right, which is clockwise. Reversing this order would turn the front face away
        // from the camera.
        quad.vertices.AddRange([new(-1, 0, 0), new(-1, 2, 0), new(1, 2, 0), new(1, 0, 0)]);
        for (int i = 0; i < 4; i++) { quad.normals.Add(-Vector3.UnitZ); quad.colors.Add(new EColor(0.9f, 0.9f, 0.1f)); }
        quad.triangles.AddRange([0, 1, 2, 0, 2, 3]);
        quad.MarkChanged();
        TestScene.Renderer("quad", quad, new Vector3(-6, 1, 15));

        // Neither this folder nor "nested" exists yet, so the save has to create both levels. The
        // fresh GUID keeps parallel or repeated runs apart.
        string dir = Path.Combine(Path.GetTempPath(), "outbreak-desktop-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "nested", "shot.png");
        try
        {
            using (var platform = new DesktopPlatform(new HostOptions { vsync = false, width = 1280, height = 720 }))
            {
                Assert.Equal((1280, 720), platform.screenSize);
                for (int i = 0; i < 3; i++)
                {
                    platform.PollInput(Input.raw);
                    GameLoop.Frame(platform.NextFrameDelta());
                    // The interface rebuilds its list each frame; add to it as a widget would.
                    UIDraw.commands.Add(new UIDrawCommand { kind = UIDrawKind.Rect, rect = new RectF(10, 10, 40, 40), color = new EColor(0, 0, 1) });
                    platform.Render();
                    GameLoop.EndFrame();
                }
                // Ground, box and quad make up the three renderers expected here.
                Assert.True(platform.renderersDrawn >= 3, $"drawn {platform.renderersDrawn}");
                Assert.True(platform.SaveScreenshot(path));
                // The interface's text measure now comes from the real font.
                Assert.True(TextMetrics.measure("WWW", 20f).X > TextMetrics.measure("iii", 20f).X);
            }
            Assert.True(File.Exists(path), "the screenshot goes exactly where it was asked, folders made");

            // A raylib Image lives in ordinary memory, so it can be loaded and read after the
            // window has closed. That memory is native and must be released with UnloadImage.
            var img = Raylib.LoadImage(path);
            try
            {
                Assert.Equal(1280, img.Width);
                var sky = Pixel(img, 640, 40);
                // The box's front face stands at z = 13 and reaches 2 units above the eye, so row
                // 300, a little above the middle row 360, still falls on it, while row 40 is well
                // clear of its top.
                var box = Pixel(img, 640, 300);
                // The quad's centre is at (−6, 2, 15), level with the eye, hence row 360. With a
                // 60° vertical view the focal length is 360 / tan 30° ≈ 623.5 pixels, and 640 −
                // 623.5 × 6 / 15 ≈ 391.
                var quadPx = Pixel(img, 391, 360);
                Assert.True(box.R > 120 && box.G < 90 && box.B < 90, $"box pixel should be the lit red box, got {box}");
                Assert.True(Distance(box, sky) > 150, $"box {box} vs sky {sky}");
                Assert.True(sky.B > sky.R, $"sky should be blue, got {sky}");
                Assert.True(quadPx.R > 120 && quadPx.G > 120 && quadPx.B < 90, $"the one-sided quad must face the camera, got {quadPx}");
                var ui = Pixel(img, 30, 30);
                Assert.True(ui.B > 200 && ui.R < 40, $"the interface is drawn on top, got {ui}");
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [DisplayFact]
    public void Camera_picture_big_mesh_and_bad_screenshot_path()
    {
        VirtualDisplay.Ensure();
        using var world = new TestWorld();
        var main = TestScene.Basic();
        // Over 65k vertices in one mesh: drawn in parts, nothing lost.
        var big = new Engine.Mesh { name = "big" };
        // Lays the boxes out in 60 columns and 50 rows; i = 61 gives column 1, row 1, at x =
        // −14.5, y = 6.1. At 24 vertices a box, 3000 boxes make 72,000, beyond the 65,535 that
        // raylib's 16-bit indices can address.
        for (int i = 0; i < 3000; i++) TestScene.AddBox(big, new Vector3((i % 60) * 0.5f - 15f, 6f + (i / 60) * 0.1f, 40f), new Vector3(0.4f, 0.08f, 0.4f), new EColor(0.2f, 0.2f, 0.9f));
        big.MarkChanged();
        Assert.True(big.vertexCount > 65535);
        TestScene.Renderer("big", big, Vector3.Zero);

        var mapGo = new GameObject("map camera");
        mapGo.transform.position = new Vector3(0, 50, 15);
        mapGo.transform.eulerAngles = new Vector3(90, 0, 0);
        var mapCam = mapGo.AddComponent<Camera>();
        mapCam.orthographic = true;
        mapCam.orthographicSize = 8f;
        // With no render requested, the frame below must leave this texture alone; only the direct
        // mapCam.Render() call may fill it.
        mapCam.targetTexture = new RenderTexture(128, 128) { renderRequested = false };

        using var platform = new DesktopPlatform(new HostOptions { vsync = false });
        platform.PollInput(Input.raw);
        GameLoop.Frame(1f / 60f);
        platform.Render();
        GameLoop.EndFrame();
        // Ground and box take one draw each and the split mesh at least two, which gives the
        // minimum of 4.
        Assert.True(platform.drawCalls >= 4, $"the big mesh should take two parts ({platform.drawCalls} draws)");

        // Still null after a complete frame, so the data found after mapCam.Render() can only come
        // from that call.
        Assert.Null(mapCam.targetTexture.hostData);
        mapCam.Render();
        mapGo.SetActive(false);
        Assert.NotNull(mapCam.targetTexture.hostData);
        Assert.Same(main, Camera.main);

        // A plain file stands where the screenshot's folder would have to be, so the folder cannot
        // be created. The save must report this by returning false, not by throwing.
        string blocked = Path.Combine(Path.GetTempPath(), "outbreak-file-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocked, "a file, not a folder");
        try { Assert.False(platform.SaveScreenshot(Path.Combine(blocked, "shot.png"))); }
        finally { File.Delete(blocked); }
    }
    [DisplayFact]
    public void Vertices_changed_in_place_reach_the_screen_and_a_point_light_lights_only_what_it_reaches()
    {
        VirtualDisplay.Ensure();
        using var world = new TestWorld();
        TestScene.Basic();
        RenderSettings.fog = false;
        // Two quads side by side in one mesh facing the camera; the right one will be repainted in place.
        var quads = new Engine.Mesh { dynamic = true };
        foreach (float x in new[] { -3f, 1f })
        {
            // Index of this quad's first vertex: 0 for the left one, 4 for the right, whose
            // triangles become 4, 5, 6 and 4, 6, 7.
            int b = quads.vertices.Count;
            quads.vertices.AddRange([new(x, 0, 0), new(x, 2, 0), new(x + 2, 2, 0), new(x + 2, 0, 0)]);
            for (int i = 0; i < 4; i++) { quads.normals.Add(-Vector3.UnitZ); quads.colors.Add(new EColor(0.5f, 0.5f, 0.8f)); }
            quads.triangles.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        quads.MarkChanged();
        var go = TestScene.Renderer("quads", quads, new Vector3(0, 1, 8));

        string path = Path.Combine(Path.GetTempPath(), "outbreak-inplace-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            using var platform = new DesktopPlatform(new HostOptions { vsync = false, width = 1280, height = 720 });
            void Frame() { platform.PollInput(Input.raw); GameLoop.Frame(1f / 60f); platform.Render(); GameLoop.EndFrame(); }
            // The first frame draws the original colours, so the repaint below has to replace data
            // that was already in use.
            Frame();
            int version = quads.version;
            for (int i = 4; i < 8; i++) quads.colors[i] = new EColor(0.9f, 0.9f, 0.1f);
            // Covers vertices 4 to 7, the right quad. Unlike MarkChanged, this must leave the
            // mesh's version as it was, which is checked after the next frame.
            quads.MarkVerticesChanged(4, 4);
            // A light by the left quad, its reach short of the right one.
            var lamp = new GameObject("lamp");
            // Puts the lamp at (−2, 2, 7), one unit in front of the left quad's centre. The
            // nearest point of the right quad is (1, 2, 8), √10 ≈ 3.16 away and so outside the
            // range of 2.5.
            lamp.transform.position = go.transform.position + new Vector3(-2f, 1f, -1f);
            lamp.AddComponent<Light>(l => { l.color = new EColor(1f, 0.2f, 0.2f); l.intensity = 3f; l.range = 2.5f; });
            Frame();
            Assert.Equal(version, quads.version);
            // The scene also holds the directional sun, so a count of 1 means the lamp alone is
            // counted.
            Assert.Equal(1, platform.lightsDrawn);
            Assert.True(platform.SaveScreenshot(path));
            var cam = Camera.main!;
            // Both quad centres lie at y = 2, the camera's own height, so they land on the middle
            // row.
            var left = cam.WorldToScreenPoint(go.transform.position + new Vector3(-2f, 1f, 0f));
            var right = cam.WorldToScreenPoint(go.transform.position + new Vector3(2f, 1f, 0f));
            var img = Raylib.LoadImage(path);
            try
            {
                var r = Pixel(img, (int)right.X, (int)right.Y);
                var l = Pixel(img, (int)left.X, (int)left.Y);
                Assert.True(r.R > 120 && r.G > 120 && r.B < 90, $"the right quad was repainted yellow in place, got {r}");
                // The left quad's own paint has more blue than red, so red can only win through
                // the lamp.
                Assert.True(l.R > l.B, $"the light reddens the quad it reaches, got {l}");
                // Yellow paint has equal red and green; the lamp's strongly red light would pull
                // them apart.
                Assert.True(Math.Abs(r.R - r.G) < 30, $"and not the one beyond its reach, got {r}");
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { File.Delete(path); }
    }
}

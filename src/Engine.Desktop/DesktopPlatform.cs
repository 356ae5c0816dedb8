using System.Diagnostics;
using Raylib_cs;

namespace OutbreakCity.Engine.Desktop;

/// <summary>
/// The window host: a resizable raylib window with the lit scene from the main camera and the
/// interface on top; keyboard, mouse and gamepad; screenshots (F12, or on request); F11 or
/// Alt+Enter toggles full screen.
/// </summary>
public sealed class DesktopPlatform : IPlatform
{
    public const string Title = "Outbreak City";
    private static DesktopPlatform? open;

    private readonly HostOptions options;
    private readonly SceneRenderer scene;
    private readonly UIRenderer ui;
    private readonly Func<string, float, System.Numerics.Vector2> previousMeasure;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastFrame = -1;
    private bool cursorCaptured, screenshotRequested, disposed;
    private long frames;
    private readonly DesktopAudio? audio;

    /// <summary>Draw counts of the last frame's main camera.</summary>
    public int drawCalls => scene.drawCalls;
    public int renderersDrawn => scene.renderersDrawn;
    public int renderersCulled => scene.renderersCulled;
    public int trianglesDrawn => scene.trianglesDrawn;
    /// <summary>Point lights that reached the view, draws of the sun's shadow pass and its map's side (0 without shadows).</summary>
    public int lightsDrawn => scene.lightsDrawn;
    public int shadowDraws => scene.shadowDraws;
    public int shadowMapSize => scene.shadowMapSize;

    public DesktopPlatform(HostOptions options)
    {
        if (open is not null) throw new InvalidOperationException("a window is already open; dispose it first");
        this.options = options;
        // The window library crashes the process when it finds no display, so look first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("no display to open it on (DISPLAY is not set); use --headless, or start it under xvfb-run");
        Raylib.SetTraceLogLevel(options.verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.vsync) flags |= ConfigFlags.VSyncHint;
        if (MsaaWanted()) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(320, options.width), Math.Max(240, options.height), Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("no window could be opened (no display, or no OpenGL 3.3)");
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(320, 240);
            if (options.fullscreen) Raylib.ToggleBorderlessWindowed();
            scene = new SceneRenderer();
            ui = new UIRenderer(FindAsset(Path.Combine("assets", "fonts", "DejaVuSans.ttf")));
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
        previousMeasure = TextMetrics.measure;
        TextMetrics.measure = ui.Measure;
        Camera.renderNow = RenderCameraNow;
        RunReport.AddSection("render", () => new { drawCalls, renderersDrawn, renderersCulled, trianglesDrawn, lightsDrawn, shadowDraws, shadowMapSize });
        windowedSize = (Math.Max(320, options.width), Math.Max(240, options.height));
        UpdateScreenSize();
        audio = DesktopAudio.TryOpen();
        open = this;
    }

    /// <summary>
    /// 4× multisampling is nearly free on a GPU and costs more than the scene in software rendering
    /// (12 ms a frame at 1280×720), so it is on only where a GPU is likely; OUTBREAK_MSAA=1/0 forces it.
    /// </summary>
    private static bool MsaaWanted()
    {
        var env = Environment.GetEnvironmentVariable("OUTBREAK_MSAA");
        if (env is "1" or "true") return true;
        if (env is "0" or "false") return false;
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return false;
        if (!OperatingSystem.IsLinux()) return true;
        try { return Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any(); }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>Next to the program first, then up the folders (runs from a source checkout).</summary>
    internal static string? FindAsset(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, relative);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public bool shouldClose => Raylib.WindowShouldClose();

    /// <summary>Full screen now (F11, Alt+Enter or --fullscreen).</summary>
    public bool isFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The window's size when it was last not full screen: what the next run opens with.</summary>
    public (int width, int height) windowedSize { get; private set; }

    public (int width, int height) screenSize => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public float NextFrameDelta()
    {
        double now = clock.Elapsed.TotalSeconds;
        float dt = lastFrame < 0 ? 1f / 60f : (float)(now - lastFrame);
        lastFrame = now;
        return MathF.Max(0f, dt);
    }

    private void UpdateScreenSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        UIDraw.screenWidth = w; UIDraw.screenHeight = h;
        if (!isFullscreen) windowedSize = (w, h);
    }

    private bool pointerKnown;

    public void PollInput(RawInput raw)
    {
        UpdateScreenSize();
        DesktopInput.Read(raw);
        // Until the window first hears where the pointer is, raylib measures motion from (0, 0):
        // that jump is not the player moving the mouse (it would spin a look camera at start).
        if (!pointerKnown)
        {
            pointerKnown = raw.mousePosition != System.Numerics.Vector2.Zero;
            raw.mouseDelta = System.Numerics.Vector2.Zero;
        }
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) screenshotRequested = true;
        if (CursorState.locked != cursorCaptured)
        {
            cursorCaptured = CursorState.locked;
            if (cursorCaptured) Raylib.DisableCursor();
            else Raylib.EnableCursor();
        }
    }

    public void Render()
    {
        if (++frames % 600 == 0) { GpuMesh.Sweep(); GpuTextures.Sweep(); }
        foreach (var cam in Camera.all)
            if (cam.targetTexture is { renderRequested: true }) RenderToTarget(cam);
        Raylib.BeginDrawing();
        DrawFrame();
        if (screenshotRequested)
        {
            screenshotRequested = false;
            var path = ScreenshotPath();
            if (path is not null && Capture(path)) Log.Info($"screenshot saved to {path}");
        }
        Raylib.EndDrawing();
        FrameProfile.Count(drawCallsCounter, scene.drawCalls);
        FrameProfile.Count(trianglesCounter, scene.trianglesDrawn);
        FrameProfile.Count(lightsCounter, scene.lightsDrawn);
        int section = FrameProfile.Enter(FrameProfile.audio);
        audio?.Pump();
        FrameProfile.Leave(section);
    }

    private static readonly int drawCallsCounter = FrameProfile.Counter("drawCalls"),
        trianglesCounter = FrameProfile.Counter("triangles"), lightsCounter = FrameProfile.Counter("lightsDrawn");

    private void DrawFrame()
    {
        var main = Camera.main;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (main is null) Raylib.ClearBackground(Raylib_cs.Color.Black);
        else scene.DrawCamera(main, w, h);
        ui.Draw(UIDraw.commands);
    }

    private void RenderToTarget(Camera cam)
    {
        var rt = cam.targetTexture!;
        var target = GpuTextures.GetTarget(rt);
        Raylib.BeginTextureMode(target);
        scene.DrawCamera(cam, rt.width, rt.height);
        Raylib.EndTextureMode();
    }

    private void RenderCameraNow(Camera cam)
    {
        if (cam.targetTexture is null) { Log.Warning($"camera '{cam.name}' has no target picture to render into"); return; }
        RenderToTarget(cam);
    }

    public bool SaveScreenshot(string path)
    {
        // What was presented is gone after the swap: draw the same frame again and read it before presenting.
        Raylib.BeginDrawing();
        DrawFrame();
        bool ok = Capture(path);
        Raylib.EndDrawing();
        return ok;
    }

    /// <summary>Reads the frame being drawn and writes it as an image file at exactly this path.</summary>
    private static unsafe bool Capture(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"cannot write the screenshot to '{path}': {e.Message}");
            return false;
        }
        var img = Raylib.LoadImageFromScreen();
        bool ok = img.Data != null && Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (!ok) Log.Error($"cannot write the screenshot to '{full}' (use a .png name in a writable folder)");
        return ok;
    }

    /// <summary>A new timestamped file in the user's pictures folder, else in the game's data folder.</summary>
    private string? ScreenshotPath()
    {
        string? dir = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir))
        {
            string? data = options.dataDir ?? Environment.GetEnvironmentVariable("OUTBREAK_DATA_DIR");
            if (string.IsNullOrEmpty(data))
            {
                string xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME") ?? "";
                string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                data = Path.Combine(xdg.Length > 0 ? xdg : Path.Combine(home, ".local", "share"), "outbreak-city");
            }
            dir = Path.Combine(data, "screenshots");
        }
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(dir, $"outbreak-city-{stamp}.png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(dir, $"outbreak-city-{stamp}-{i}.png");
        return path;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        audio?.Dispose();
        if (Camera.renderNow == RenderCameraNow) Camera.renderNow = null;
        TextMetrics.measure = previousMeasure;
        if (cursorCaptured) Raylib.EnableCursor();
        GpuMesh.DisposeAll();
        GpuTextures.DisposeAll();
        scene.Dispose();
        ui.Dispose();
        Raylib.CloseWindow();
        open = null;
    }
}

using System.Diagnostics;
using System.Numerics;
using Racer.Engine.Diagnostics;
using Racer.Engine.Platform;
using Racer.Engine.Raylib.Controls;
using Racer.Engine.Raylib.Diagnostics;
using Racer.Engine.Raylib.Drawing;
using Racer.Engine.Raylib.Text;
using Racer.Engine.Rendering;
using Racer.Engine.UI;
using Racer.Engine.Video;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Racer.Engine.Raylib;

/// <summary>
/// Runs a world in a desktop window: reads the controls, steps the world with the real frame time, draws the 3D
/// scene and the canvases. F11 toggles fullscreen, F12 saves a screenshot to the pictures folder.
/// </summary>
public sealed class DesktopHost
{
    private readonly HostOptions options;
    private (int Width, int Height) windowedSize;
    private string? rayFolder;

    public DesktopHost(HostOptions options)
    {
        this.options = options;
    }

    // The software-renderer notice is given once per run, not once per window.
    private static bool softwareNoticeGiven;

    /// <summary>Whether the window was made with four-sample anti-aliasing.</summary>
    public bool Multisampled { get; private set; }

    /// <summary>Whether the GL renderer draws on the processor (llvmpipe, softpipe): anti-aliasing is then off by default and the sun's shadows fall on the ground alone.</summary>
    public bool SoftwareRasterised { get; private set; }

    /// <summary>What the renderer draws now (the launch choice, else detected; the settings screen may change it).</summary>
    public GraphicsQuality Quality { get; private set; }

    /// <summary>A quality the game asked for; applied at the start of the next frame.</summary>
    public GraphicsQuality? RequestedQuality { get; set; }

    /// <summary>The renderers drawn in the last frame (benchmarks take the frame apart with it); empty before the first.</summary>
    public IReadOnlyList<Racer.Engine.Rendering.MeshRenderer> DrawnRenderers => drawer?.Drawn ?? Array.Empty<Racer.Engine.Rendering.MeshRenderer>();
    private SceneDrawer? drawer;

    /// <summary>Frames drawn so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Where the frames' time goes, when <see cref="HostOptions.Profile"/> is set; else null.</summary>
    public FrameProfile? Profile { get; private set; }

    /// <summary>
    /// Called once the window is open, before the host touches the world: work that ran beside the window's creation
    /// (the content loading, a server starting on another thread) is joined here.
    /// </summary>
    public event Action<DesktopHost>? Opened;

    /// <summary>
    /// Work that needs no window (building the first scene, say), run on another thread while the window opens and
    /// joined before <see cref="Opened"/>; nothing else touches the world meanwhile. An error in it is raised from
    /// <see cref="Run"/> as one in <see cref="Opened"/> would be.
    /// </summary>
    public Action<DesktopHost>? BesideWindow { get; set; }

    /// <summary>
    /// Called once the first frame is on screen: work the first frame does not need (the fonts' other sizes, a
    /// server) starts here, so it does not slow the window's start.
    /// </summary>
    public event Action<DesktopHost>? FirstFrameShown;

    /// <summary>Called after each frame is drawn, before it is shown (benchmarks count frames here).</summary>
    public event Action<DesktopHost>? FrameDrawn;

    /// <summary>Runs until the window closes, the game quits or a frame limit is reached; returns the exit code.</summary>
    public int Run(World world)
    {
        // Section: initialise.
        // raylib's own notes stay quiet below errors; the host logs what matters (no audio device, say).
        SetTraceLogLevel(TraceLogLevel.Error);
        // The glyphs are rasterised on worker threads once the first frame is up (or a size when it is first used).
        var fonts = new FontSet(Path.Combine(options.ContentFolder, "fonts"));
        // The sound device and the controls file are opened on other threads while the window opens.
        var audioOpening = Task.Run(() => new AudioDevice(options.Audio));
        var bindingsRead = Task.Run(() => BindingsFile.LoadOrCreate(options.ControlsPath ?? BindingsFile.DefaultPath));
        // What is built beside the opening window takes the preset chosen at launch, or Low until the window tells.
        UseDetailOf(world, options.Quality ?? GraphicsQuality.Low);
        var preparing = BesideWindow is { } work ? Task.Run(() => work(this)) : Task.CompletedTask;
        void GiveUp()
        {
            // The world is left alone until the work beside the window is over, whatever became of it.
            try { preparing.Wait(); }
            catch (AggregateException) { }
            fonts.Dispose();
            audioOpening.GetAwaiter().GetResult().Dispose();
        }
        StartTimeline.Mark("window-start");
        if (!OpenWindow())
        {
            GiveUp();
            return 1;
        }
        StartTimeline.Mark("window-open");
        UseDetailOf(world, Quality);
        SetIcon();
        Controls.FrameMouse.Install();
        try
        {
            preparing.GetAwaiter().GetResult();
            Opened?.Invoke(this);
        }
        catch
        {
            GiveUp();
            CloseWindow();
            throw;
        }
        // Escape belongs to the game (pause, back), not to raylib's quit.
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(Math.Max(0, options.TargetFrameRate));
        windowedSize = FitWindowToScreen((options.Width, options.Height));
        if (options.Fullscreen) ToggleFullscreenMode();

        StartTimeline.Mark("window-ready");
        var input = new InputReader(bindingsRead.GetAwaiter().GetResult());
        Input = input;
        // Everything on the graphics card is freed before the window (and its context) goes.
        SceneDrawer scene;
        try { scene = new SceneDrawer { Shadows = options.Shadows, Profile = options.Profile, Preset = QualityPreset.For(Quality), SceneryLayer = options.SceneryLayer }; }
        catch (InvalidOperationException e)
        {
            Log.Error($"{e.Message} The game needs OpenGL 3.3.");
            GiveUp();
            CloseWindow();
            return 1;
        }
        drawer = scene;
        StartTimeline.Mark("scene-drawer");
        var ui = new UiDrawer(fonts, Path.Combine(options.ContentFolder, "sprites"));
        StartTimeline.Mark("ui-drawer");
        var audio = audioOpening.GetAwaiter().GetResult();
        audio.Attach(world);
        StartTimeline.Mark("audio");
        var video = new VideoDrawer(fonts);
        ui.RegisterTexture<VideoTexture>(video.Draw);
        var pictures = new PixelPictures();
        ui.RegisterTexture<PixelTexture>(pictures.Draw);
        var uiSystem = UiSystem.Of(world);
        uiSystem.TextMeasurer = fonts;
        int exitCode = 0;
        if (options.Profile) Profile = new FrameProfile();
        var sample = new FrameSample();
        var screenshotKey = new ScreenshotKey(options.ScreenshotFolder, rayFolder);

        try
        {
            while (!WindowShouldClose() && !world.QuitRequested)
            {
                // Section: update.
                if (IsKeyPressed(KeyboardKey.F11)) ToggleFullscreenMode();
                ApplyDisplayRequests();
                if (RequestedQuality is { } quality)
                {
                    RequestedQuality = null;
                    if (quality != Quality)
                    {
                        Quality = quality;
                        scene.Preset = QualityPreset.For(quality);
                        Log.Info($"Graphics quality: {quality} (chosen in the settings).");
                    }
                }
                var size = new Vector2(Math.Max(1, GetScreenWidth()), Math.Max(1, GetScreenHeight()));
                RenderWorld.Of(world).ScreenSize = size;
                UseDetailOf(world, Quality);
                uiSystem.SetScreenSize(size.X, size.Y);
                long t0 = Stopwatch.GetTimestamp();
                input.Read(world.Input);
                world.Step(GetFrameTime());
                if (Frame == 0) StartTimeline.Mark("first-step");

                // Section: draw.
                long t1 = Stopwatch.GetTimestamp();
                BeginDrawing();
                scene.Draw(world);
                if (Profile is not null) GlEntries.Finish();
                long t2 = Stopwatch.GetTimestamp();
                if (Frame == 0) StartTimeline.Mark("first-scene-draw");
                ui.Draw(world);
                if (Frame == 0) StartTimeline.Mark("first-ui-draw");
                if (Profile is not null)
                {
                    Rlgl.DrawRenderBatchActive();
                    GlEntries.Finish();
                    sample.Update = t1 - t0;
                    sample.Scene = t2 - t1;
                    sample.Shadow = scene.ShadowTicks;
                    sample.Ui = Stopwatch.GetTimestamp() - t2;
                    sample.DrawCalls = scene.DrawCalls;
                    sample.ShadowDrawCalls = scene.ShadowDrawCalls;
                    sample.Renderers = scene.DrawnRenderers;
                    sample.Triangles = scene.Triangles;
                    sample.PixelLights = scene.PixelLights;
                    sample.GroundLights = scene.GroundLightCount;
                }
                Frame++;
                FrameDrawn?.Invoke(this);
                bool done = false;
                if (options.ScreenshotPath is { } shot && Frame >= options.ScreenshotFrame)
                {
                    if (!Screenshots.Save(shot)) exitCode = 1;
                    done = true;
                }
                screenshotKey.BeforePresent(fonts);
                long t3 = Stopwatch.GetTimestamp();
                EndDrawing();
                screenshotKey.AfterPresent();
                if (Frame == 1)
                {
                    StartTimeline.Mark("first-frame");
                    ReportFirstFrame();
                    fonts.RasteriseAll();
                    FirstFrameShown?.Invoke(this);
                }
                if (Profile is not null)
                {
                    sample.Present = Stopwatch.GetTimestamp() - t3;
                    Profile.Add(sample);
                }
                if (done || (options.QuitAfterFrames > 0 && Frame >= options.QuitAfterFrames)) break;
            }
        }
        finally
        {
            // Section: de-initialise.
            StartTimeline.Mark("loop-ended");
            world.Quit();
            // The font goes with the window; later layout (a test stepping on) measures without it.
            uiSystem.TextMeasurer = ApproximateTextMeasurer.Instance;
            audio.Detach(world);
            audio.Dispose();
            ui.Dispose();
            pictures.Dispose();
            scene.Dispose();
            fonts.Dispose();
            CloseWindow();
            ScreenshotKey.RemoveFolder(rayFolder);
        }
        return exitCode;
    }

    private static void ReportFirstFrame()
    {
        using var self = Process.GetCurrentProcess();
        Log.Info($"First frame shown {(DateTime.Now - self.StartTime).TotalMilliseconds:0} ms after launch.");
    }

    // raylib only ever adds to its window flags (a later window keeps an earlier one's), so the default opens
    // hidden without multisampling first, reads the renderer, and makes the window again with it only on a
    // graphics card; on a software rasteriser the first window is shown as it is.
    private bool OpenWindow()
    {
        // raylib keeps the working folder the window opened in and writes its own F12 picture there: it opens in a
        // folder of the game's, which the F12 key empties again (ScreenshotKey).
        var cwd = Directory.GetCurrentDirectory();
        bool opened;
        try
        {
            rayFolder = Directory.CreateTempSubdirectory("racer-raylib-").FullName;
            Directory.SetCurrentDirectory(rayFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { rayFolder = null; }
        try { opened = OpenWindowWithFlags(); }
        finally { Directory.SetCurrentDirectory(cwd); }
        if (!opened) return false;
        var renderer = GlEntries.Renderer();
        SoftwareRasterised = SoftwareRenderer.Matches(renderer);
        Quality = options.Quality ?? QualityPreset.Detect(SoftwareRasterised);
        Log.Info(options.Quality is not null ? $"Graphics quality: {Quality} (chosen in the settings)."
            : SoftwareRasterised ? $"Graphics quality: {Quality}, since the graphics renderer ({renderer}) draws on the processor."
            : $"Graphics quality: {Quality}, since the graphics renderer ({renderer}) is a graphics card.");
        return true;
    }

    private bool OpenWindowWithFlags()
    {
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        VSync = options.VSync;
        bool? antialiasing = options.Antialiasing ?? (options.Quality is { } q && !QualityPreset.For(q).Antialiasing ? false : null);
        if (antialiasing is { } wanted)
        {
            if (wanted) flags |= ConfigFlags.Msaa4xHint;
            SetConfigFlags(flags);
            InitWindow(options.Width, options.Height, options.Title);
            Multisampled = wanted;
            return WindowOpened();
        }
        SetConfigFlags(flags | ConfigFlags.HiddenWindow);
        InitWindow(options.Width, options.Height, options.Title);
        if (!WindowOpened()) return false;
        Multisampled = false;
        var renderer = GlEntries.Renderer();
        if (SoftwareRenderer.Matches(renderer))
        {
            if (!softwareNoticeGiven)
                Log.Info($"The graphics renderer ({renderer}) draws on the processor: anti-aliasing is off. Set \"antialiasing\": true to keep it.");
            softwareNoticeGiven = true;
        }
        else
        {
            CloseWindow();
            SetConfigFlags(flags | ConfigFlags.HiddenWindow | ConfigFlags.Msaa4xHint);
            InitWindow(options.Width, options.Height, options.Title);
            if (!WindowOpened()) return false;
            Multisampled = true;
        }
        ClearWindowState(ConfigFlags.HiddenWindow);
        return true;
    }

    // The window's icon from the content folder; without the file the system's default stays.
    private void SetIcon()
    {
        string path = Path.Combine(options.ContentFolder, "icon.png");
        if (!File.Exists(path)) return;
        var image = LoadImage(path);
        if (image.Width > 0) SetWindowIcon(image);
        UnloadImage(image);
    }

    private static bool WindowOpened()
    {
        if (IsWindowReady()) return true;
        Log.Error("The window could not be opened (no display?). Run with --headless to play without one.");
        return false;
    }

    /// <summary>The reader of the controls while the window is open (the game's settings swap its bindings).</summary>
    public InputReader? Input { get; private set; }

    /// <summary>Display changes the game asked for; applied at the start of the next frame.</summary>
    public bool? RequestedFullscreen { get; set; }
    public bool? RequestedVSync { get; set; }
    public (int Width, int Height)? RequestedWindowSize { get; set; }

    /// <summary>Whether the window is fullscreen now, and whether it waits for the display.</summary>
    public bool IsFullscreen => IsWindowReady() && IsWindowFullscreen();
    public bool VSync { get; private set; }

    /// <summary>The size of the monitor the window is on, once the window is open.</summary>
    public (int Width, int Height)? ScreenSize
    {
        get
        {
            if (!IsWindowReady()) return null;
            int monitor = GetCurrentMonitor();
            int w = GetMonitorWidth(monitor), h = GetMonitorHeight(monitor);
            return w > 0 && h > 0 ? (w, h) : null;
        }
    }

    /// <summary>The size the window has (or will have again) when not fullscreen.</summary>
    public (int Width, int Height) WindowedSize => IsFullscreen || !IsWindowReady() ? windowedSize : (GetScreenWidth(), GetScreenHeight());

    // A remembered or asked-for size larger than the monitor would put part of every screen out of reach.
    private (int Width, int Height) FitWindowToScreen((int Width, int Height) wanted)
    {
        var fitted = WindowFit.Fit(wanted, ScreenSize);
        if (fitted == wanted) return wanted;
        Log.Info($"The window of {wanted.Width}×{wanted.Height} does not fit the screen; it opens at {fitted.Width}×{fitted.Height}.");
        SetWindowSize(fitted.Width, fitted.Height);
        SetWindowPosition(0, 0);
        return fitted;
    }

    private void ApplyDisplayRequests()
    {
        if (RequestedVSync is { } vsync)
        {
            if (vsync) SetWindowState(ConfigFlags.VSyncHint);
            else ClearWindowState(ConfigFlags.VSyncHint);
            VSync = vsync;
            RequestedVSync = null;
        }
        if (RequestedWindowSize is { } wanted)
        {
            var size = WindowFit.Fit(wanted, ScreenSize);
            windowedSize = size;
            if (!IsWindowFullscreen()) SetWindowSize(size.Width, size.Height);
            RequestedWindowSize = null;
        }
        if (RequestedFullscreen is { } full)
        {
            if (full != IsWindowFullscreen()) ToggleFullscreenMode();
            RequestedFullscreen = null;
        }
    }

    // Fullscreen takes the monitor's size; going back restores the window as it was.
    private void ToggleFullscreenMode()
    {
        if (!IsWindowFullscreen())
        {
            windowedSize = (GetScreenWidth(), GetScreenHeight());
            int monitor = GetCurrentMonitor();
            SetWindowSize(GetMonitorWidth(monitor), GetMonitorHeight(monitor));
            ToggleFullscreen();
        }
        else
        {
            ToggleFullscreen();
            SetWindowSize(windowedSize.Width, windowedSize.Height);
        }
    }

    /// <summary>
    /// <paramref name="world"/> draws at <paramref name="quality"/>: its models built from now on take that detail (plain
    /// at Low, else full), the ones already built keep theirs. The host sets it every frame; a world built before the
    /// window opens (a benchmark's) sets it first.
    /// </summary>
    public static void UseDetailOf(World world, GraphicsQuality quality) => RenderWorld.Of(world).Detail = (RenderDetail)quality;
}

using System.Numerics;
using Racer.Engine.Diagnostics;
using Racer.Engine.Raylib.Controls;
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

    public DesktopHost(HostOptions options) => this.options = options;

    /// <summary>Frames drawn so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Called after each frame is drawn, before it is shown (benchmarks count frames here).</summary>
    public event Action<DesktopHost>? FrameDrawn;

    /// <summary>Runs until the window closes, the game quits or a frame limit is reached; returns the exit code.</summary>
    public int Run(World world)
    {
        // Section: initialise.
        // raylib's own notes stay quiet below errors; the host logs what matters (no audio device, say).
        SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(options.Width, options.Height, options.Title);
        if (!IsWindowReady())
        {
            Log.Error("The window could not be opened (no display?). Run with --headless to play without one.");
            return 1;
        }
        // Escape belongs to the game (pause, back), not to raylib's quit.
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(Math.Max(0, options.TargetFrameRate));
        windowedSize = (options.Width, options.Height);
        if (options.Fullscreen) ToggleFullscreenMode();

        var input = new InputReader(BindingsFile.LoadOrCreate(options.ControlsPath ?? BindingsFile.DefaultPath));
        // Everything on the graphics card is freed before the window (and its context) goes.
        var fonts = new FontSet(Path.Combine(options.ContentFolder, "fonts"));
        SceneDrawer scene;
        try { scene = new SceneDrawer { Shadows = options.Shadows }; }
        catch (InvalidOperationException e)
        {
            Log.Error($"{e.Message} The game needs OpenGL 3.3.");
            fonts.Dispose();
            CloseWindow();
            return 1;
        }
        var ui = new UiDrawer(fonts, Path.Combine(options.ContentFolder, "sprites"));
        var audio = new AudioDevice(options.Audio);
        audio.Attach(world);
        var video = new VideoDrawer(fonts);
        ui.RegisterTexture<VideoTexture>(video.Draw);
        var uiSystem = UiSystem.Of(world);
        uiSystem.TextMeasurer = fonts;
        int exitCode = 0;

        try
        {
            while (!WindowShouldClose() && !world.QuitRequested)
            {
                // Section: update.
                if (IsKeyPressed(KeyboardKey.F11)) ToggleFullscreenMode();
                var size = new Vector2(Math.Max(1, GetScreenWidth()), Math.Max(1, GetScreenHeight()));
                RenderWorld.Of(world).ScreenSize = size;
                uiSystem.SetScreenSize(size.X, size.Y);
                input.Read(world.Input);
                world.Step(GetFrameTime());

                // Section: draw.
                BeginDrawing();
                scene.Draw(world);
                ui.Draw(world);
                Frame++;
                FrameDrawn?.Invoke(this);
                bool done = false;
                if (options.ScreenshotPath is { } shot && Frame >= options.ScreenshotFrame)
                {
                    if (!Screenshots.Save(shot)) exitCode = 1;
                    done = true;
                }
                if (IsKeyPressed(KeyboardKey.F12))
                    Screenshots.Save(Screenshots.NextPath(options.ScreenshotFolder ?? Screenshots.DefaultFolder, DateTime.Now));
                EndDrawing();
                if (done || (options.QuitAfterFrames > 0 && Frame >= options.QuitAfterFrames)) break;
            }
        }
        finally
        {
            // Section: de-initialise.
            world.Quit();
            // The font goes with the window; later layout (a test stepping on) measures without it.
            uiSystem.TextMeasurer = ApproximateTextMeasurer.Instance;
            audio.Detach(world);
            audio.Dispose();
            ui.Dispose();
            scene.Dispose();
            fonts.Dispose();
            CloseWindow();
        }
        return exitCode;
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
}

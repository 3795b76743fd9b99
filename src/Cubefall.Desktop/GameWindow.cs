using System.Runtime.InteropServices;
using Cubefall.Desktop.Platform;
using Cubefall.Desktop.Rendering;
using Cubefall.Engine;
using Raylib_cs;

namespace Cubefall.Desktop;

/// <summary>
/// The native window and its frame loop: each frame reads the window's events into the scene, runs the
/// fixed 1/60 s scene steps that the frame's real time holds (<see cref="FixedSteps"/>: a few at most, the
/// rest carried, so a stall neither makes cubes jump nor changes the match), draws the latest step, and
/// waits for the next frame at the scene's target rate.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    /// <summary>The rate used while the scene leaves it to the platform (target -1).</summary>
    public const int DEFAULT_FRAME_RATE = 60;

    private static readonly Color _background = new(22, 25, 36, 255);

    private readonly PosixSignalRegistration[] _closeSignals;
    private volatile bool _closeRequested;

    private GameWindow()
    {
        // A terminal's Ctrl+C, a closed terminal and a session's logout close the game like its close
        // button, so it saves (and whatever else the way out does runs too).
        _closeSignals =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestClose),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestClose),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, RequestClose),
        ];
    }

    /// <summary>
    /// Opens the window; null when the windowing library could not make one. Multisampling smooths the
    /// cubes' edges, but a software renderer pays for it with about half its speed: it is asked for only
    /// where the environment and the X server point to a graphics driver, and when the context then
    /// names a software renderer after all, the window is made again without it.
    /// </summary>
    /// <remarks>The windowing library tells errors only meanwhile (the sound device may be opening on
    /// another thread); a window it could not make is tried once more with its warnings, which say why.</remarks>
    public static GameWindow? Open(int width, int height, string title)
    {
        var multisample = !IsSoftwareRenderingAsked() && Display.OffersDirectRendering() != false;
        if (!TryInit(width, height, title, multisample))
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!TryInit(width, height, title, multisample))
            {
                return null;
            }
        }

        var renderer = GlRenderer.CurrentName();
        if (multisample && GlRenderer.IsSoftware(renderer))
        {
            Raylib.CloseWindow();
            multisample = false;
            if (!TryInit(width, height, title, multisample))
            {
                return null;
            }
        }

        ConsoleLog.Log($"OpenGL renderer: {renderer ?? "unknown"}; multisampling {(multisample ? "on" : "off")}.");
        Raylib.SetWindowMinSize(GameOptions.MIN_WIDTH, GameOptions.MIN_HEIGHT);
        SetIcon();

        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        return new GameWindow();
    }

    /// <summary>Makes the window and its context; false when the windowing library could not.</summary>
    private static bool TryInit(int width, int height, string title, bool multisample)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow;
        if (multisample)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);

        // The display may go away between the probe and the window (or refuse a context): nothing may
        // touch the window that does not exist.
        return Raylib.IsWindowReady();
    }

    /// <summary>The release archive's icon (icons/ beside bin/) on the window, for task bars that ask the window; none in a build tree.</summary>
    private static void SetIcon()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "..", "icons", "64x64", "cubefall.png");
        if (!File.Exists(path))
        {
            return;
        }

        var image = Raylib.LoadImage(path);
        if (Raylib.IsImageValid(image))
        {
            Raylib.SetWindowIcon(image);
        }

        Raylib.UnloadImage(image);
    }

    /// <summary>Runs until the window is closed or the frame budget is spent; then tells the scene it quits.</summary>
    public int Run(Scene scene, RaylibInput input, WindowPlacement placement, SceneRenderer renderer, IWorldOverlay preview, UiRenderer ui, Screenshots screenshots, FrameStats stats, int frames)
    {
        var lifecycle = new AppLifecycle();
        var pacer = new FramePacer();
        var fixedSteps = new FixedSteps();
        using var dimming = new ScreenDimming();
        var frame = 0;
        while (!_closeRequested && !Raylib.WindowShouldClose())
        {
            var interval = pacer.BeginFrame();
            lifecycle.Update(scene);
            if (lifecycle.IsMinimised)
            {
                // Nothing is shown, so nothing runs: like a phone game in the background.
                scene.Input.HasWindowFocus = false;
                Raylib.PollInputEvents();
                Thread.Sleep(50);
                continue;
            }

            input.Feed(scene.Input);

            // The scene runs in fixed steps, whatever the display's rate: a frame takes the steps its time
            // holds. Keys pressed in a frame without a step wait for the next step, and the window's own
            // keys (fullscreen) are read with them, so one press acts once.
            var steps = fixedSteps.Take(interval);
            if (steps > 0)
            {
                placement.Update(scene.Input.Keyboard);
            }

            for (; steps > 0; steps--)
            {
                scene.Tick(FixedSteps.STEP_SECONDS);
            }

            dimming.Update(scene.Clock.ScreenDimmingEnabled, interval);
            frame++;
            var isLast = frames > 0 && frame >= frames;
            if (frame == 1)
            {
                stats.StartStepDone("first scene step");
            }

            renderer.Collect(scene, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_background);
            renderer.Draw(preview);
            if (frame == 1)
            {
                stats.StartStepDone("first board drawing");
            }

            ui.Draw(scene, Raylib.GetScreenHeight(), scene.Input.Screen.PixelScale);
            if (frame == 1)
            {
                stats.StartStepDone("first interface drawing");
            }
            if (screenshots.WantsFrame(frame, isLast))
            {
                screenshots.Capture(frame, isLast);
            }

            Raylib.EndDrawing();
            if (frame == 1)
            {
                stats.FirstFrameShown();
            }

            stats.Record(interval, pacer.WorkSeconds, renderer.CubeCount);
            if (isLast)
            {
                break;
            }

            var target = scene.Clock.TargetFrameRate;
            pacer.WaitForNextFrame(target < 0 ? DEFAULT_FRAME_RATE : target);
        }

        scene.NotifyApplicationQuit();
        return frame;
    }

    public void Dispose()
    {
        foreach (var registration in _closeSignals)
        {
            registration.Dispose();
        }

        Raylib.CloseWindow();
    }

    /// <summary>Ends the loop after this frame, as the close button does (the game saves on the way out).</summary>
    public void RequestClose() => _closeRequested = true;

    private void RequestClose(PosixSignalContext context)
    {
        context.Cancel = true;
        _closeRequested = true;
    }

    /// <summary>Whether OpenGL is asked to render in software (the graphics library's own switch; the virtual-screen scripts set it).</summary>
    private static bool IsSoftwareRenderingAsked() =>
        Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } value && value != "0";
}

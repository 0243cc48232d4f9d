/*
 * Opens a native window and drives a world through it. Run calls Open, then loops until a stop
 * request, a closed window, a reached limit or the stopWhen callback ends it. Each pass sets the
 * frame rate, reports window state, feeds input and steps the world, then draws the scene, the
 * widgets and the overlay in that order. The renderers are null until Open has made them, so the
 * loop relies on that call coming first. Run leaves the window open, and Dispose closes it.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Spindle;
using Spindle.Hosting;

namespace Stitchtime;

/// <summary>How the window opens; data, not code.</summary>
internal sealed record WindowSettings
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Stitchtime";
    public bool Autoplay { get; init; }
    public bool FullScreen { get; init; }
    public string? ScreenshotPath { get; init; }
    public ScriptedDrag? Drag { get; init; }
    public string ContentFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");
}

/// <summary>
/// Runs a world in a native window: input → world step → draw, once per displayed frame. Window focus and
/// minimising become the world's focus and pause events; closing the window reports quitting and unloading.
/// </summary>
internal sealed class WindowHost : IDisposable
{
    /// <summary>
    /// The longest step the world is given: after a two-second stall it advances 0.1 s, so game
    /// time falls behind the wall clock instead of leaping.
    /// </summary>
    private const float MaxFrameSeconds = 0.1f;

    private readonly World _world;
    private readonly WindowSettings _settings;
    private readonly RunReport _report;
    private readonly InputMapper _input = new();
    private FontCache? _fonts;
    private TextureCache? _textures;
    private SceneRenderer? _scene;
    private WidgetRenderer? _widgets;
    private DebugOverlay? _overlay;
    private RaylibAudioBackend? _audio;
    private readonly PoseDriver _poses = new();
    private bool _open;
    private bool _stopRequested;
    private bool _everFocused;
    private bool _focused = true;
    private bool _minimised;
    /// <summary>
    /// Starts at a value unlike any ordinary rate, so the first frame applies the world's rate,
    /// even 0.
    /// </summary>
    private int _appliedFrameRate = int.MinValue;

    public WindowHost(World world, WindowSettings settings, RunReport report)
    {
        _world = world;
        _settings = settings;
        _report = report;
        _input.Script = settings.Drag;
        _input.PointerOwnedByGame = settings.Autoplay;
    }

    /// <summary>Raised after each frame is drawn, with the frame number (from 1).</summary>
    public event Action<long>? FrameDrawn;

    /// <summary>
    /// Read only at the top of the loop, so a request made during a frame lets that frame finish.
    /// </summary>
    public void RequestStop() => _stopRequested = true;

    public HostRunResult Run(RunLimits limits, Func<bool>? stopWhen)
    {
        Open();
        var wall = Stopwatch.StartNew();
        long frames = 0;
        try
        {
            while (!_stopRequested && !Raylib.WindowShouldClose() && !limits.Reached(_world))
            {
                frames++;
                // The first frame has no earlier one to measure, so it takes 1/60 s. Later frames
                // use the previous frame's time: 0.016 passes unchanged, 0.35 becomes 0.1.
                var dt = frames == 1 ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameSeconds);
                ApplyFrameRate();
                ReportWindowState();
                _input.Feed(_world.Input, frames);
                if (Raylib.IsKeyPressed(KeyboardKey.F3)) _overlay!.Visible = !_overlay.Visible;
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();

                _world.Step(dt);

                var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.BeginDrawing();
                _fonts!.BeginFrame();
                _poses.Apply(_world);
                _scene!.Draw(_world, screen);
                _poses.Restore();
                _widgets!.Draw(_world, screen);
                _overlay!.Draw(_world, dt, _scene.ParticlesDrawn, screen);
                // Tested after the step, so the clock includes this frame. It foresees the limit
                // ending the loop, because the screenshot must be taken while the frame is still
                // open: with MaxFrames 10, on the tenth. A run ended by stopWhen, RequestStop or
                // closing the window saves none.
                var last = (limits.MaxFrames is { } max && frames >= max) || (limits.MaxGameSeconds is { } end && _world.Clock.Time >= end);
                if (last && _settings.ScreenshotPath is { } shot)
                {
                    var error = ScreenshotCapture.Save(shot);
                    if (error is not null) throw new IOException("--screenshot: " + error);
                }
                Raylib.EndDrawing();

                // Reports the unclamped time, so stalls longer than MaxFrameSeconds still show;
                // the first frame is left out.
                if (frames > 1) _report.AddFrameTime(Raylib.GetFrameTime());
                FrameDrawn?.Invoke(frames);
                if (stopWhen?.Invoke() == true) break;
            }
        }
        finally
        {
            // Also reached when a frame or the screenshot throws, but not when Open fails, as that
            // call is outside the try.
            _world.NotifyQuit();
        }
        return new HostRunResult(frames, _world.Clock.Time, wall.Elapsed.TotalSeconds);
    }

    public void Dispose()
    {
        // Makes a second call, or one without an open window, do nothing. Textures and fonts go
        // before CloseWindow, which destroys the graphics context they belong to.
        if (!_open) return;
        _audio?.Dispose();
        _scene?.Dispose();
        _textures?.Dispose();
        _fonts?.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }

    private void Open()
    {
        if (_open) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // raylib reads these flags when the window is created, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(_settings.Width, _settings.Height, _settings.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("could not open a window (no display? use --headless, or run under xvfb-run)");
        }
        // Set before anything is loaded, so Dispose still closes the window if a later line
        // throws.
        _open = true;
        Raylib.SetWindowMinSize(180, 320);
        SetIcon(Path.Combine(_settings.ContentFolder, "icons", "stitchtime.png"));
        if (_settings.FullScreen) Raylib.ToggleBorderlessWindowed();
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        _fonts = new FontCache(Path.Combine(_settings.ContentFolder, "fonts"));
        _textures = new TextureCache(_settings.ContentFolder);
        _scene = new SceneRenderer(_fonts, _textures);
        _widgets = new WidgetRenderer(_fonts, _textures);
        _overlay = new DebugOverlay(_fonts);
        _audio = RaylibAudioBackend.TryOpen(_settings.ContentFolder);
        if (_audio is not null) _world.Audio.Backend = _audio;
    }

    // Windows and Linux show it in the title bar and task bar; macOS takes the dock icon from the program instead.
    private static void SetIcon(string path)
    {
        if (!File.Exists(path))
        {
            ProgramLog.Once("icon", $"no window icon at '{path}'; the window keeps the system's. Reinstall or rebuild to restore content/icons.");
            return;
        }
        var icon = Raylib.LoadImage(path);
        if (icon.Width > 0) Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    private void ApplyFrameRate()
    {
        var rate = _world.TargetFrameRate;
        if (rate == _appliedFrameRate) return;
        _appliedFrameRate = rate;
        // 0 leaves pacing to vsync.
        Raylib.SetTargetFPS(rate > 0 ? rate : 0);
    }

    private void ReportWindowState()
    {
        // A window that has never had focus (a virtual display without a window manager) counts as focused.
        var focused = Raylib.IsWindowFocused();
        if (focused) _everFocused = true;
        // Only changes are reported. As _focused starts true, a window that opens focused sends
        // nothing; its first loss sends NotifyFocus(false), and its return sends true and releases
        // the hold.
        if (_everFocused && focused != _focused)
        {
            _focused = focused;
            _world.NotifyFocus(focused);
            // Under autoplay the world hears of the loss but is not held, so it keeps running
            // unfocused.
            if (!focused && !_settings.Autoplay) _world.Hold(FocusHold);
            else _world.Release(FocusHold);
        }
        var minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            _world.NotifyPause(minimised);
        }
    }

    /// <summary>
    /// Hold and Release must be given the same name, so both use this constant.
    /// </summary>
    private const string FocusHold = "window focus";
}

using System.Diagnostics;
using System.Numerics;
using Game.Platform;
using Raylib_cs;
using Spindle;
using Spindle.Hosting;

namespace Stitchtime;

/// <summary>How the window opens; data, not code.</summary>
internal sealed record WindowSettings
{
    /// <summary>The window's size when <see cref="FitMonitor"/> is off and nothing is remembered.</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>Size the first window to the monitor (the largest 9:16 that fits) instead of <see cref="Width"/> × <see cref="Height"/>.</summary>
    public bool FitMonitor { get; init; }

    /// <summary>Where the window's size, position and full-screen state are kept between runs; null to keep nothing.</summary>
    public string? PlacementPath { get; init; }
    public string Title { get; init; } = "Stitchtime";
    public bool Autoplay { get; init; }
    public bool FullScreen { get; init; }
    public string? ScreenshotPath { get; init; }

    /// <summary>With --screenshot-texts: the screenshot's texts and their boxes, as JSON.</summary>
    public string? ScreenshotTextsPath { get; init; }

    /// <summary>With --screenshot-bare: the screenshot's frame drawn again without the screen's texts.</summary>
    public string? ScreenshotBarePath { get; init; }
    public ScriptedDrag? Drag { get; init; }

    /// <summary>With --press: the controls pressed through the window, in order.</summary>
    public ScriptedPresses? Presses { get; init; }

    /// <summary>A run that ends by itself (--frames, --max-seconds, a screenshot, a scripted drag): nobody sits at it.</summary>
    public bool Bounded { get; init; }

    /// <summary>With --screenshot-on: the screenshot is taken once this object has been active for a second, after the presses.</summary>
    public string? ScreenshotOn { get; init; }
    public string ContentFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");
    public AntiAliasing AntiAliasing { get; init; } = AntiAliasing.Auto;
}

/// <summary>
/// Runs a world in a native window: input → world step → draw, once per displayed frame. Window focus and
/// minimising become the world's focus and pause events; closing the window reports quitting and unloading.
/// </summary>
internal sealed class WindowHost : IDisposable
{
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
    private readonly PulseGlow _pulses = new();
    private WorkshopBanner? _banner;
    private RaylibAudioBackend? _audio;
    private readonly PoseDriver _poses = new();
    private readonly StillScene _still = new();
    private readonly FramePacer _pacer = new();
    private readonly WindowEvents _events;
    private bool _open;
    private bool _stopRequested;
    private int _appliedFrameRate = int.MinValue;
    private WindowPlacement? _windowed;
    private bool _vsync = true;
    private long _frameTicks;

    public WindowHost(World world, WindowSettings settings, RunReport report)
    {
        _world = world;
        _settings = settings;
        _report = report;
        _input.Script = settings.Drag;
        _input.Presses = settings.Presses;
        _input.PointerOwnedByGame = settings.Autoplay;
        // A scripted or bounded run (the built-in player, --press, --frames, --max-seconds) is nobody's window to
        // leave: focus never holds it, so another window taking the focus cannot stall it short of its end.
        _events = new WindowEvents(settings.Autoplay || settings.Presses is not null || settings.Bounded);
    }

    /// <summary>
    /// The work around each step the headless host does too: a playback in place of the window's own input and
    /// frame times (the run ends with it), the recording of every frame's input, and the run's cost.
    /// </summary>
    public FrameHooks Hooks { get; init; } = new(null, null, null);

    /// <summary>The one layout played on its own (--level): its file is reloaded when it changes.</summary>
    public Game.Content.LevelWorkshop? Workshop { get; init; }

    /// <summary>Raised after each frame is drawn, with the frame number (from 1).</summary>
    public event Action<long>? FrameDrawn;

    public void RequestStop() => _stopRequested = true;

    /// <summary>Sampled around each world step when set.</summary>
    public PlayStats? Stats { get; init; }

    public HostRunResult Run(RunLimits limits, Func<bool>? stopWhen)
    {
        Open();
        var wall = Stopwatch.StartNew();
        long frames = 0;
        var previousStart = Stopwatch.GetTimestamp();
        try
        {
            while (!_stopRequested && !Raylib.WindowShouldClose() && !limits.Reached(_world))
            {
                frames++;
                var frameStart = Stopwatch.GetTimestamp();
                var sinceLast = Stopwatch.GetElapsedTime(previousStart, frameStart).TotalSeconds;
                previousStart = frameStart;
                var dt = frames == 1 ? 1f / 60f : Math.Clamp((float)sinceLast, 0f, MaxFrameSeconds);
                ApplyDisplay();
                ApplyFrameRate();
                if (Hooks.Playing)
                {
                    if (!Hooks.Play(_world, _events, ref dt)) break;
                }
                else
                {
                    var focused = Raylib.IsWindowFocused();
                    var minimised = Raylib.IsWindowMinimized();
                    _events.Apply(_world, focused, minimised);
                    _input.Feed(_world, frames);
                    if (_input.QuitPressed)
                    {
                        Spindle.Platform.Log.Info("Ctrl+Q: quitting.");
                        break;
                    }
                    Hooks.Record(_world, dt, focused, minimised);
                }
                if (Raylib.IsKeyPressed(KeyboardKey.F3)) _overlay!.Visible = !_overlay.Visible;
                if (FullScreenKeyPressed())
                {
                    ToggleFullScreen();
                    _world.Display.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
                }

                Hooks.BeforeStep(_world);
                _world.Step(dt);
                Hooks.AfterStep(_world);
                if (Workshop?.Poll(_world.Clock.HostTime) == true) Game.Content.LevelWorkshop.Restart(_world);

                var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Stats?.BeforeDraw();
                Raylib.BeginDrawing();
                _fonts!.BeginFrame();
                // Under a covering overlay the scene is drawn once and its picture put back every frame after.
                var still = _still.Current(_world, screen);
                if (still) _still.Draw();
                else DrawScene(screen);
                _pulses.Draw(dt, screen, _world.Display.ReducedMotion);
                _widgets!.Draw(_world, screen);
                FocusRingPainter.Draw(_world.Ui.Focus);
                _banner!.Draw(Workshop?.Problem, Workshop?.ProblemHeading ?? "", screen);
                _overlay!.Draw(_world, dt, _scene!, screen);
                var last = (limits.MaxFrames is { } max && frames >= max) || (limits.MaxGameSeconds is { } end && _world.Clock.Time >= end)
                    || ScreenshotDue();
                if (last && _settings.ScreenshotPath is { } shot)
                {
                    var error = ScreenshotCapture.Save(shot);
                    if (error is not null) throw new OutsideFailure("--screenshot: " + error);
                    SaveTexts(screen);
                }
                Raylib.EndDrawing();
                Stats?.AfterDraw();
                Stats?.AfterDrawFonts(_world, _fonts.DrawBakes);
                var work = Stopwatch.GetElapsedTime(frameStart).TotalSeconds;

                if (frames > 1)
                {
                    // A kept picture is one quad.
                    if (still) _report.AddWindowFrame(sinceLast, work, 1, 4, 2);
                    else _report.AddWindowFrame(sinceLast, work, _scene!.DrawCalls, _scene.Corners, _scene.Triangles);
                }
                else _report.CpuAtFirstFrame = Environment.CpuUsage.TotalTime;
                FrameDrawn?.Invoke(frames);
                if (stopWhen?.Invoke() == true) break;
                WaitForNextFrame(frameStart);
            }
        }
        finally
        {
            _report.CpuAtLastFrame = Environment.CpuUsage.TotalTime;
            _world.NotifyQuit();
        }
        return new HostRunResult(frames, _world.Clock.Time, wall.Elapsed.TotalSeconds);
    }

    private void DrawScene(Vector2 screen)
    {
        var keep = StillScene.Wanted(_world);
        _poses.Apply(_world);
        if (keep) _still.BeginCapture(_world, screen);
        _scene!.Draw(_world, screen);
        if (keep) _still.EndCapture();
        _poses.Restore();
        if (keep) _still.Draw();
    }

    public void Dispose()
    {
        if (!_open) return;
        RememberPlacement();
        _audio?.Dispose();
        _still.Dispose();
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
        OpenWindow();
        _open = true;
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        SetIcon(Path.Combine(_settings.ContentFolder, "icons", "stitchtime.png"));
        // The window is still hidden, so it is sized for the monitor before it is first seen.
        var fullScreen = Place() || _settings.FullScreen;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (fullScreen) ToggleFullScreen();
        _world.Display.FullScreen = fullScreen;
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        _fonts = new FontCache(Path.Combine(_settings.ContentFolder, "fonts"));
        _textures = new TextureCache(_settings.ContentFolder);
        _scene = new SceneRenderer(_fonts, _textures);
        _widgets = new WidgetRenderer(_fonts, _textures) { Texts = _settings.ScreenshotTextsPath is null ? null : new List<DrawnText>() };
        _overlay = new DebugOverlay(_fonts);
        _banner = new WorkshopBanner(_fonts);
        _audio = RaylibAudioBackend.TryOpen(_settings.ContentFolder);
        if (_audio is not null) _world.Audio.Backend = _audio;
    }

    /// <summary>
    /// Multisampling has to be asked for before the window exists, and whether it is worth it depends on the
    /// renderer, known only once a context exists. So on Auto the window opens hidden without it; a graphics card
    /// then gets a new window with it, a software renderer keeps this one. Either way it stays hidden until placed,
    /// and it is sharp on high-density screens.
    /// </summary>
    private void OpenWindow()
    {
        var graphics = new GraphicsSettings { AntiAliasing = _settings.AntiAliasing };
        var flags = ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow;
        var probe = graphics.AntiAliasing == AntiAliasing.Auto;
        var multisample = graphics.Multisample(null);
        Init(!probe && multisample ? flags | ConfigFlags.Msaa4xHint : flags);
        Renderer = RendererInfo.Current();
        if (!probe) return;
        multisample = graphics.Multisample(RendererInfo.IsSoftware(Renderer));
        if (multisample)
        {
            Raylib.CloseWindow();
            Init(flags | ConfigFlags.Msaa4xHint);
        }
        Multisampled = multisample;
    }

    private void Init(ConfigFlags flags)
    {
        // A window driven by --press opens without taking the focus, so it never takes it from anyone else's.
        if (_settings.Presses is not null) flags |= ConfigFlags.UnfocusedWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_settings.Width, _settings.Height, _settings.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("could not open a window (no display? use --headless, or run under xvfb-run)");
        }
        Multisampled = (flags & ConfigFlags.Msaa4xHint) != 0;
    }

    /// <summary>The OpenGL renderer's name, once the window is open (null if it could not be read).</summary>
    public string? Renderer { get; private set; }

    /// <summary>Whether the window was opened with 4× multisampling.</summary>
    public bool Multisampled { get; private set; }

    // The remembered placement when it still fits the monitor, else the monitor's fit, else the asked size.
    // Returns whether the window was left in full screen.
    private bool Place()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        var area = new ScreenArea((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var saved = _settings.PlacementPath is { } path ? WindowPlacement.Load(Spindle.Storage.DiskFileStore.Instance, path) : null;
        var placement = saved is not null && saved.FitsOn(area) ? saved
            : (_settings.FitMonitor || _settings.PlacementPath is not null) && area.Width > 0 && area.Height > 0 ? WindowPlacement.Fit(area)
            : null;
        Spindle.Platform.Log.Debug($"Window on a {area.Width} × {area.Height} monitor: {(placement is null ? "the asked size" : placement)}.");
        if (placement is null) return false;
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
        _windowed = placement with { FullScreen = false };
        return placement.FullScreen;
    }

    private static bool FullScreenKeyPressed() =>
        Raylib.IsKeyPressed(KeyboardKey.F11)
        || (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)));

    /// <summary>Full screen on or off (F11, Alt+Enter, the settings), keeping the window's place to come back to.</summary>
    internal void ToggleFullScreen()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) _windowed = CurrentWindow();
        Raylib.ToggleBorderlessWindowed();
    }

    private static WindowPlacement CurrentWindow()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    private void RememberPlacement()
    {
        if (_settings.PlacementPath is not { } path) return;
        var fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        var windowed = fullScreen ? _windowed ?? CurrentWindow() : CurrentWindow();
        (windowed with { FullScreen = fullScreen }).Save(Spindle.Storage.DiskFileStore.Instance, path);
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

    private int _screenshotOnFrames;

    // --screenshot-texts and --screenshot-bare: the texts just drawn, and the same frame drawn again without them.
    private void SaveTexts(Vector2 screen)
    {
        if (_settings.ScreenshotTextsPath is { } texts && ScreenTextsFile.Write(texts, _world, _widgets!.Texts!, screen) is { } problem)
        {
            throw new OutsideFailure("--screenshot-texts: " + problem);
        }
        if (_settings.ScreenshotBarePath is not { } bare) return;
        Raylib.ClearBackground(Color.Black);
        _poses.Apply(_world);
        _scene!.Draw(_world, screen);
        _poses.Restore();
        _widgets!.SkipLabels = true;
        _widgets.Draw(_world, screen);
        _widgets.SkipLabels = false;
        if (ScreenshotCapture.Save(bare) is { } error) throw new OutsideFailure("--screenshot-bare: " + error);
    }

    // --screenshot-on: a second after the named object is up and every scripted press is made.
    private bool ScreenshotDue()
    {
        if (_settings.ScreenshotOn is not { } name) return false;
        var shown = (_settings.Presses?.Done ?? true) && _world.Find(name) is { ActiveInHierarchy: true };
        _screenshotOnFrames = shown ? _screenshotOnFrames + 1 : 0;
        if (_screenshotOnFrames < 60) return false;
        _stopRequested = true;
        return true;
    }

    // The settings screen's choices, applied the frame after they change.
    private void ApplyDisplay()
    {
        var display = _world.Display;
        if (display.FullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleFullScreen();
        if (display.VSync != _vsync)
        {
            _vsync = display.VSync;
            if (_vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    private void ApplyFrameRate()
    {
        // The player's frame cap wins over the game's own target; 0 is unlimited.
        var rate = _world.Display.FrameCap >= 0 ? _world.Display.FrameCap : _world.TargetFrameRate;
        if (rate == _appliedFrameRate) return;
        _appliedFrameRate = rate;
        // The host paces frames itself (so a frame's work can be told from its wait); 0 or less leaves pacing to vsync.
        _frameTicks = rate > 0 ? Stopwatch.Frequency / rate : 0;
    }

    private void WaitForNextFrame(long frameStart)
    {
        if (_frameTicks <= 0) return;
        _pacer.WaitUntil(frameStart + _frameTicks);
        _report.AddWaitLateness(_pacer.LastLateTicks / (double)Stopwatch.Frequency);
    }
}

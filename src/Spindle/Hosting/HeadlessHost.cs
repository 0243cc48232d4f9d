using System.Diagnostics;

namespace Spindle.Hosting;

/// <summary>
/// Runs a world with no window and no sound, one fixed 1/60 s frame after another, as fast as the machine
/// allows, until a limit is reached, <see cref="StopWhen"/> says so, or <see cref="RequestStop"/> is called.
/// Widgets are laid out for a portrait window of <see cref="LayoutSize"/>.
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    private volatile bool _stopRequested;

    /// <summary>The window size the widgets are laid out for with no window, so every control has a place on screen.</summary>
    public static readonly System.Numerics.Vector2 LayoutSize = new(540, 960);

    public HeadlessHost(World world)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        World.Input.ScreenSize = LayoutSize;
    }

    public World World { get; }

    /// <summary>Checked after every frame; returning true ends the run.</summary>
    public Func<bool>? StopWhen { get; set; }

    /// <summary>
    /// Called before every frame for its length in seconds (a playback feeds the frame's input here and
    /// returns its recorded length); null runs fixed <see cref="FrameSeconds"/> frames.
    /// </summary>
    public Func<float>? NextFrameSeconds { get; set; }

    /// <summary>Raised before every frame's step (the program samples what the step costs).</summary>
    public event Action<World>? FrameStarting;

    /// <summary>Raised after every frame (the program counts levels, tests sample state).</summary>
    public event Action<World>? FrameCompleted;

    /// <summary>Ends the run after the current frame. Safe from any thread.</summary>
    public void RequestStop() => _stopRequested = true;

    public HostRunResult Run(RunLimits? limits = null)
    {
        limits ??= RunLimits.None;
        _stopRequested = false;
        var wall = Stopwatch.StartNew();
        long frames = 0;
        while (!_stopRequested && !limits.Reached(World))
        {
            var dt = NextFrameSeconds?.Invoke() ?? FrameSeconds;
            FrameStarting?.Invoke(World);
            World.Step(dt);
            frames++;
            FrameCompleted?.Invoke(World);
            if (StopWhen?.Invoke() == true) break;
        }
        return new HostRunResult(frames, World.Clock.Time, wall.Elapsed.TotalSeconds);
    }
}

/// <summary>What a host run did: frames drawn or stepped, game seconds and wall-clock seconds.</summary>
public readonly record struct HostRunResult(long Frames, double GameSeconds, double WallSeconds);

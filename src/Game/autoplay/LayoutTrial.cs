using System.Numerics;
using Game.Content;
using Game.Core;
using Game.Flow;
using Game.Runner;
using Spindle;
using Spindle.Hosting;
using Spindle.Platform;
using Spindle.Storage;

namespace Game.Autoplay;

/// <summary>What the built-in player did on one layout at one seed: the level's result and both runners' paths (x, z).</summary>
public sealed record TrialResult(int Seed, LevelResult? Result, IReadOnlyList<Vector2> PlayerPath, IReadOnlyList<Vector2> RivalPath)
{
    /// <summary>In a layout that ends at a target, who reached it first; null otherwise.</summary>
    public TargetReach? Target { get; init; }
}

/// <summary>Who reached a layout's target first, how far behind the other runner was then, and how far the first had run.</summary>
public sealed record TargetReach(bool PlayerFirst, float Gap, float Distance);

/// <summary>
/// Plays one layout from a fresh start with the built-in player, headless and on in-memory files, as the first
/// level of a new game; for the level plans' figures. It returns the process-wide state to its first-use values
/// before it starts, so it belongs in a program that does nothing else at the time (--level-map).
/// </summary>
public static class LayoutTrial
{
    private const int MaxFrames = 60 * 300;
    private const int SampleEvery = 6;

    public static TrialResult Run(LevelLayout layout, int seed)
    {
        var player = new List<Vector2>();
        var rival = new List<Vector2>();
        var (result, _, target) = Play(layout, seed, AutoplayStyle.Steady, (world, frame) =>
        {
            if (frame % SampleEvery != 0 || world.Scenes.ActiveIndex != GameSetup.GameplayScene) return;
            if (world.FindComponent<PlayerMovement>() is { } p) player.Add(new Vector2(p.Transform.Position.X, p.Transform.Position.Z));
            if (world.FindComponent<AIPlayerMovement>() is { } r) rival.Add(new Vector2(r.Transform.Position.X, r.Transform.Position.Z));
        });
        return new TrialResult(seed, result, player, rival) { Target = target };
    }

    /// <summary>
    /// Plays <paramref name="layout"/> as a new game's first level with the built-in player in <paramref name="style"/>
    /// (<paramref name="eachFrame"/> sees the world after each frame): the level's result, or null when it did not end
    /// in five minutes of game time, how many presses landed on something other than their control and, in a layout
    /// that ends at a target, who reached it first as the result card says. With <paramref name="untilVerdict"/> it
    /// stops at the verdict (the scores compared, or the target reached) and gives the result as it stands then (the
    /// same verdict and totals the level ends with), leaving out the win moment and the multiplier screen after it.
    /// </summary>
    public static (LevelResult? Result, int CoveredPresses, TargetReach? Target) Play(LevelLayout layout, int seed, AutoplayStyle style, Action<World, int>? eachFrame = null, bool untilVerdict = false)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ProcessState.Reset();
        var files = new MemoryFileStore();
        var world = new World(seed) { Preferences = new PreferenceStore(files, GameSetup.PreferencesFileName) };
        var first = GameSetup.Register(world, new GameSetupOptions
        {
            Autoplay = true,
            Headless = true,
            InMemoryFiles = files,
            UrlOpener = new LoggingUrlOpener(),
            Levels = [layout],
            AutoplayStyle = style,
        });
        LevelResult? result = null;
        var covered = 0;
        GameManager.LevelEnded += r => result ??= r;
        ScreenFinger.Pressed += c => covered += c ? 1 : 0;
        var endsAtTarget = layout.End.Kind.Name == TargetKindName;
        TargetReach? target = null;
        world.Scenes.LoadNow(first);
        for (var frame = 0; frame < MaxFrames && result is null; frame++)
        {
            world.Step(HeadlessHost.FrameSeconds);
            eachFrame?.Invoke(world, frame);
            if (endsAtTarget && target is null) target = Reached(world);
            if (untilVerdict && result is null && GameManager.inst is { } manager && (manager.LastResultWasWin is not null || target is not null)) result = manager.CurrentResult();
        }
        world.NotifyQuit();
        ProcessState.Reset();
        return (result, covered, target);
    }

    public const string TargetKindName = "target";

    // The card shows who reached the target from the moment it is reached; the other runner is where it was stopped.
    private static TargetReach? Reached(World world)
    {
        if (UIManager.inst?.ui_finishResult?.GetComponent<Ending.FinishResult>() is not { ShownWin: { } playerFirst }) return null;
        var player = world.FindComponent<PlayerMovement>()?.Transform.Position.Z ?? 0;
        var rival = world.FindComponent<AIPlayerMovement>()?.Transform.Position.Z ?? 0;
        return new TargetReach(playerFirst, Math.Abs(player - rival), Math.Max(player, rival));
    }
}

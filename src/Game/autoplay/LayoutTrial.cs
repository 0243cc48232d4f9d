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
public sealed record TrialResult(int Seed, LevelResult? Result, IReadOnlyList<Vector2> PlayerPath, IReadOnlyList<Vector2> RivalPath);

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
        });
        LevelResult? result = null;
        GameManager.LevelEnded += r => result ??= r;
        world.Scenes.LoadNow(first);
        var player = new List<Vector2>();
        var rival = new List<Vector2>();
        for (var frame = 0; frame < MaxFrames && result is null; frame++)
        {
            world.Step(HeadlessHost.FrameSeconds);
            if (frame % SampleEvery != 0 || world.Scenes.ActiveIndex != GameSetup.GameplayScene) continue;
            if (world.FindComponent<PlayerMovement>() is { } p) player.Add(new Vector2(p.Transform.Position.X, p.Transform.Position.Z));
            if (world.FindComponent<AIPlayerMovement>() is { } r) rival.Add(new Vector2(r.Transform.Position.X, r.Transform.Position.Z));
        }
        world.NotifyQuit();
        ProcessState.Reset();
        return new TrialResult(seed, result, player, rival);
    }
}

/*
 * Runs the game's own set-up on an in-memory world, for tests that begin at start-up. The
 * constructor prepares the files and then registers the game; a test steps frames through
 * StepUntil and reads what was recorded in Lines and Opener.
 */
using Game.Platform;
using Spindle.Platform;

namespace Game.Tests;

/// <summary>A fresh process with the game set up on in-memory files, optionally with a user settings file.</summary>
public sealed class StartupRun
{
    public StartupRun(bool autoplay = true, string? userSettings = null, string? userRemoteConfig = null, IReadOnlyList<Game.Content.LevelLayout>? levels = null, int seed = 1,
        Game.Content.MissionTable? missions = null, Spindle.Storage.MemoryFileStore? files = null)
    {
        Test = new TestWorld(seed, files);
        // User files must be in place before Register is called, so that set-up can find them. A
        // null argument leaves whatever the given file store already holds.
        if (userSettings is not null) Test.Files.Put("/data/settings.json", userSettings);
        if (userRemoteConfig is not null) Test.Files.Put("/data/remote-config.json", userRemoteConfig);
        FirstScene = GameSetup.Register(Test.World, new GameSetupOptions
        {
            Autoplay = autoplay,
            Headless = true,
            InMemoryFiles = Test.Files,
            Lines = Lines,
            UrlOpener = Opener,
            Levels = levels,
            Missions = missions,
        });
    }

    public TestWorld Test { get; }
    public int FirstScene { get; }
    public RecordingLineStore Lines { get; } = new();
    public LoggingUrlOpener Opener { get; } = new();
    public Spindle.World World => Test.World;

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/> of frames.</summary>
    public void StepUntil(Func<bool> done, double maxSeconds = 30)
    {
        // The default 30 s allow 1800 frames. The condition is tested before each step and once
        // more at the end, so it should give the same answer when asked twice.
        var frames = (int)(maxSeconds * 60);
        for (var i = 0; i < frames && !done(); i++) Test.Step();
        Assert.True(done(), $"The condition did not hold within {maxSeconds} s of frames.");
    }
}

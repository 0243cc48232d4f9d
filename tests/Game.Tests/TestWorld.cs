using Game.Core;
using Spindle;
using Spindle.Storage;

// The game's tests run as one collection, one after another: the game's own shared state (GameConstants and the
// save file's bookkeeping beside it) is process-wide by design, and nearly every test that builds a scene or
// plays reaches it. Everything else a test touches lives with its world (GameContext.Services), so a class that
// never reaches GameConstants runs beside that collection: it names a collection of its own,
// [Collection(nameof(TheClass))], and makes its worlds with TestWorld.Beside (or none at all).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]

namespace Game.Tests;

/// <summary>A fresh process state and an in-memory world for one test.</summary>
public sealed class TestWorld
{
    /// <summary>A fresh process; with <paramref name="files"/>, one started again on the files an earlier one left.</summary>
    public TestWorld(int seed = 1, MemoryFileStore? files = null)
        : this(seed, resetSharedState: true, files)
    {
    }

    private TestWorld(int seed, bool resetSharedState, MemoryFileStore? files = null)
    {
        if (resetSharedState) ProcessState.Reset();
        else GameContext.Reset();
        Files = files ?? new MemoryFileStore();
        World = new World(seed) { Preferences = new PreferenceStore(Files, "prefs.json") };
        GameContext.Use(World, Files, "/data");
    }

    /// <summary>
    /// A fresh world with its own services that leaves GameConstants alone, for a test that runs beside the
    /// shared collection (and so must not reach GameConstants).
    /// </summary>
    public static TestWorld Beside(int seed = 1) => new(seed, resetSharedState: false);

    public World World { get; }
    public MemoryFileStore Files { get; }
    public PreferenceStore Prefs => World.Preferences;

    public void StepSeconds(double seconds) => World.StepSeconds(seconds);
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(1f / 60f);
    }
}

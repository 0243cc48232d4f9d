using Game.Core;
using Spindle;
using Spindle.Storage;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Game.Tests;

/// <summary>A fresh process state and an in-memory world for one test.</summary>
public sealed class TestWorld
{
    public TestWorld(int seed = 1)
    {
        ProcessState.Reset();
        Files = new MemoryFileStore();
        World = new World(seed) { Preferences = new PreferenceStore(Files, "prefs.json") };
        GameContext.Use(World, Files, "/data");
    }

    public World World { get; }
    public MemoryFileStore Files { get; }
    public PreferenceStore Prefs => World.Preferences;

    public void StepSeconds(double seconds) => World.StepSeconds(seconds);
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(1f / 60f);
    }
}

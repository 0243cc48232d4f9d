using Game.Core;
using Spindle.Hosting;
using Xunit.Abstractions;

namespace Game.Tests.Autoplay;

/// <summary>
/// A running level makes no garbage frame by frame: the built-in player plays whole levels headless and the
/// managed bytes of each frame on the track (from the start of the run to the finish line) are counted. Game
/// events (a hit, a pickup, a timed call) may still allocate a little; a frame that allocates whatever happens
/// (a string, a closure, a list per frame) shows up in every frame and fails this.
/// </summary>
public sealed class AllocationTests(ITestOutputHelper output)
{
    private sealed class Report : IRunReport
    {
        public int LevelsCompleted { get; private set; }
        public void LevelFinished(LevelResult result) => LevelsCompleted++;
    }

    [Fact]
    public void Frames_of_a_running_level_allocate_nothing_but_on_game_events()
    {
        var test = new TestWorld(seed: 3);
        var report = new Report();
        var first = GameSetup.Register(test.World, new GameSetupOptions { Autoplay = true, Headless = true, InMemoryFiles = test.Files, Report = report });
        test.World.Scenes.LoadNow(first);
        var host = new HeadlessHost(test.World) { StopWhen = () => report.LevelsCompleted >= 4 };
        long before = 0, frames = 0, allocating = 0, bytes = 0;
        var loads = 0;
        var wasRunning = false;
        host.FrameStarting += w =>
        {
            loads = w.Scenes.LoadCount;
            wasRunning = GameConstants.LevelStarted && !GameConstants.reachFinish;
            before = GC.GetAllocatedBytesForCurrentThread();
        };
        host.FrameCompleted += w =>
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first level warms up (first calls, first-time buffers); frames that start or end a run, or load a
            // scene, are not frames of a running level.
            var running = wasRunning && GameConstants.LevelStarted && !GameConstants.reachFinish;
            if (report.LevelsCompleted == 0 || !running || w.Scenes.LoadCount != loads) return;
            frames++;
            bytes += allocated;
            if (allocated > 0) allocating++;
        };
        host.Run(new RunLimits(MaxGameSeconds: 600));

        output.WriteLine($"{frames} running frames, {allocating} allocated, {bytes / (double)Math.Max(1, frames):0.0} bytes a frame");
        Assert.Equal(4, report.LevelsCompleted);
        Assert.True(frames > 3 * 60 * 20, $"Only {frames} running frames were measured; the levels did not run.");
        Assert.True(allocating <= frames / 10, $"{allocating} of {frames} running frames allocated: something allocates frame by frame.");
        Assert.True(bytes <= 128 * frames, $"Running frames allocated {bytes / (double)frames:0.0} bytes each on average (budget 128).");
    }
}

using Game.Core;
using Game.Platform;
using Spindle.Hosting;

namespace Game.Tests.Autoplay;

/// <summary>
/// A running level makes no garbage: the built-in player plays whole levels headless and the managed bytes of
/// every frame of the run (from its start to the finish line or the target, game time running) are counted. Game
/// events happen on those frames — thread hits, pickups, machines, gates, timed calls, analytics lines — and they
/// allocate nothing, not even the first time a component meets one (its class's statics, a sound, a list's first
/// room are all made at the build), so this holds when it runs on its own as well as after other tests.
/// The one exception is a frame on which the game deals with the simulated ad SDK (asks it to load or show, or it
/// hands work back; a few a level): those are held to a bound of their own, a new ad object or a closure per load
/// fails it.
/// </summary>
public sealed class AllocationTests(ITestOutputHelper output)
{
    private sealed class Report : IRunReport
    {
        public int LevelsCompleted { get; private set; }
        public int WarmUp { get; init; }
        public Dictionary<string, int> Tally { get; } = new();

        public void LevelFinished(LevelResult result)
        {
            LevelsCompleted++;
            if (LevelsCompleted <= WarmUp) return;
            foreach (var (name, count) in result.Tally) Tally[name] = Tally.GetValueOrDefault(name) + count;
        }
    }

    // Analytics lines as the disk store gets them (bytes), counted and dropped, so the store itself keeps nothing.
    private sealed class CountingLineStore : ILineStore
    {
        public int Lines { get; private set; }
        public void AppendLine(string path, string line) => Lines++;
        public void AppendLine(string path, ReadOnlySpan<byte> utf8Line) => Lines++;
    }

    [Fact]
    public void Frames_of_a_running_level_allocate_nothing_even_on_game_events()
    {
        const int warmUpLevels = 2, measuredLevels = 4;
        var test = new TestWorld(seed: 3);
        var report = new Report { WarmUp = warmUpLevels };
        var lines = new CountingLineStore();
        var first = GameSetup.Register(test.World, new GameSetupOptions { Autoplay = true, Headless = true, InMemoryFiles = test.Files, Lines = lines, Report = report });
        test.World.Scenes.LoadNow(first);
        var host = new HeadlessHost(test.World) { StopWhen = () => report.LevelsCompleted >= warmUpLevels + measuredLevels };
        long before = 0, frames = 0, allocating = 0, bytes = 0, largest = 0, linesOnRunningFrames = 0;
        long serviceFrames = 0, serviceBytes = 0, serviceLargest = 0, servicesBefore = 0;
        var loads = 0;
        var linesBefore = 0;
        var wasRunning = false;
        static bool Running(Spindle.World w) => GameConstants.RunUnderWay && !w.IsHeld;
        host.FrameStarting += w =>
        {
            loads = w.Scenes.LoadCount;
            wasRunning = Running(w);
            linesBefore = lines.Lines;
            servicesBefore = ServiceWork();
            before = GC.GetAllocatedBytesForCurrentThread();
        };
        host.FrameCompleted += w =>
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first levels warm up (first calls, first-time buffers); frames that start or end a run, load a
            // scene or sit under an overlay (the world held, game time stopped) are not frames of a running level.
            if (report.LevelsCompleted < warmUpLevels || !wasRunning || !Running(w) || w.Scenes.LoadCount != loads) return;
            if (ServiceWork() != servicesBefore)
            {
                serviceFrames++;
                serviceBytes += allocated;
                serviceLargest = Math.Max(serviceLargest, allocated);
                return;
            }
            frames++;
            bytes += allocated;
            largest = Math.Max(largest, allocated);
            linesOnRunningFrames += lines.Lines - linesBefore;
            if (allocated > 0) allocating++;
        };
        host.Run(new RunLimits(MaxGameSeconds: 900));

        var tally = string.Join(", ", report.Tally.Where(t => t.Value > 0).Select(t => $"{t.Key} {t.Value}"));
        output.WriteLine($"{frames} running frames, {allocating} allocated, {bytes} bytes in all, largest frame {largest} B; {linesOnRunningFrames} analytics lines on them; {tally}");
        output.WriteLine($"{serviceFrames} running frames dealing with the ad SDK: {serviceBytes} bytes, largest {serviceLargest} B");
        Assert.Equal(warmUpLevels + measuredLevels, report.LevelsCompleted);
        Assert.True(frames > measuredLevels * 60 * 10, $"Only {frames} running frames were measured; the levels did not run.");
        // The measured frames did meet the events that used to allocate.
        Assert.True(linesOnRunningFrames > 0, "No analytics line was written on a running frame.");
        Assert.True(report.Tally.GetValueOrDefault("cashPickups") > 0, $"No cash was picked up ({tally}).");
        Assert.True(allocating == 0, $"{allocating} of {frames} running frames allocated ({bytes} bytes in all, largest frame {largest} B): a game event makes garbage.");
        Assert.True(serviceFrames <= frames / 100, $"{serviceFrames} of {frames} running frames dealt with the ad SDK.");
        // Loading the next ad (the fallback network loads its destroyed ad again), a load failing and a banner
        // refreshing make nothing; what is left is the first view of a fill.
        Assert.True(serviceLargest <= 192, $"A frame dealing with the ad SDK allocated {serviceLargest} bytes (bound 192).");
        Assert.True(serviceBytes <= 256, $"The frames dealing with the ad SDK allocated {serviceBytes} bytes in all (bound 256): an ad load or refresh makes garbage.");
    }

    private static long ServiceWork() => SetupFacts.ServiceWork();
}

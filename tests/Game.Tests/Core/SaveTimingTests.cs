using Game.Core;
using Spindle.Hosting;
using Spindle.Storage;

namespace Game.Tests.Core;

/// <summary>When the spaced-out preference writes happen in a played game.</summary>
public sealed class SaveTimingTests
{
    [Fact]
    public void A_finished_level_is_on_disk_before_the_next_level_starts_and_levels_share_writes()
    {
        var test = new TestWorld(3);
        var first = GameSetup.Register(test.World, new GameSetupOptions { Autoplay = true, Headless = true, InMemoryFiles = test.Files });
        var levelOnDiskAtEachStart = new List<int>();
        test.World.Scenes.SceneLoaded += index =>
        {
            if (index != GameSetup.GameplayScene) return;
            var onDisk = new PreferenceStore(test.Files, test.World.Preferences.FilePath);
            levelOnDiskAtEachStart.Add(onDisk.GetInt(PrefKeys.Level, 1));
        };
        test.World.Scenes.LoadNow(first);

        var host = new HeadlessHost(test.World) { StopWhen = () => levelOnDiskAtEachStart.Count > 4 };
        host.Run(new RunLimits(MaxGameSeconds: 600));

        // Each gameplay scene starts with the level before it already saved: 1 (nothing yet), 2, 3, 4, 5.
        Assert.Equal([1, 2, 3, 4, 5], levelOnDiskAtEachStart);
        // Coalesced: far fewer writes than a write half a second after each change would make.
        var seconds = test.World.Clock.HostTime;
        Assert.True(test.World.Preferences.WritesDone <= 2 + seconds / PreferenceStore.DefaultMinWriteIntervalSeconds + levelOnDiskAtEachStart.Count * 2,
            $"{test.World.Preferences.WritesDone} writes in {seconds:F0} s over {levelOnDiskAtEachStart.Count - 1} levels");
    }
}

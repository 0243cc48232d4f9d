using Game.Core;
using Spindle.Hosting;

namespace Game.Tests.Autoplay;

public sealed class AutoplayRunTests
{
    private sealed class Report : IRunReport
    {
        public List<LevelResult> Levels { get; } = new();
        public int LevelsCompleted => Levels.Count;
        public void LevelFinished(LevelResult result) => Levels.Add(result);
    }

    [Fact]
    public void Headless_autoplay_completes_three_levels_and_stores_level_four()
    {
        var test = new TestWorld(seed: 7);
        var report = new Report();
        var first = GameSetup.Register(test.World, new GameSetupOptions
        {
            Autoplay = true,
            Headless = true,
            InMemoryFiles = test.Files,
            Report = report,
        });
        test.World.Scenes.LoadNow(first);
        var host = new HeadlessHost(test.World) { StopWhen = () => report.LevelsCompleted >= 3 };

        host.Run(new RunLimits(MaxGameSeconds: 400));

        Assert.Equal(3, report.LevelsCompleted);
        Assert.Equal([1, 2, 3], report.Levels.Select(l => l.Level));
        Assert.Equal([0, 1, 2], report.Levels.Select(l => l.Layout));
        // The first three layouts end on the finish stage and are scored.
        Assert.All(report.Levels, l => Assert.Contains(l.Result, (LevelOutcome[])[LevelOutcome.Win, LevelOutcome.Lose]));
        // Layouts 1 and 3 have sewing machines, where the rival collects dresses too.
        Assert.True(report.Levels[0].RivalScore > 0 && report.Levels[2].RivalScore > 0, "The rival collects dresses at the machines.");
        // The plain payout adds the level's cash (the player's total) to the coins, level after level.
        var coins = 100;
        foreach (var l in report.Levels)
        {
            coins += l.PlayerScore;
            Assert.Equal(coins, l.Coins);
        }
        // The unlock bar moves 20 points (in float steps of 0.01) per level.
        Assert.Equal(0.6199997f, Prefs.Store.GetFloat(PrefKeys.Render));
        // Each layout is run to its finish at cruising speed: over ten seconds of play, not a shortcut.
        Assert.All(report.Levels, l => Assert.InRange(l.GameSeconds, 10, 60));
        Assert.Equal(4, Prefs.Store.GetInt(PrefKeys.Level, 1));
    }
}

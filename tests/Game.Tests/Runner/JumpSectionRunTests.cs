using Game.Content;
using Spindle.Hosting;

namespace Game.Tests.Runner;

public sealed class JumpSectionRunTests
{
    private sealed class Report : IRunReport
    {
        public List<LevelResult> Levels { get; } = new();
        public int LevelsCompleted => Levels.Count;
        public void LevelFinished(LevelResult result) => Levels.Add(result);
    }

    // A ramp whose jump a full-width spool of counter 1 ends, then a second pair of ramps with no landing line between.
    private const string ObstacleThenRamps = """
        {
          "name": "Spool Jump", "length": 300, "laneHalfWidth": 5,
          "player": { "start": [0, 0, 0], "speed": 20 },
          "rival": { "lane": 3, "speed": 18 },
          "objects": [
            { "kind": "jump", "z": 60 },
            { "kind": "obstacle", "z": 80, "counter": 1, "width": 10 },
            { "kind": "jump", "z": 120 },
            { "kind": "jump", "z": 140 },
            { "kind": "finish", "z": 250 }
          ]
        }
        """;

    [Fact]
    public void A_jump_ended_by_a_full_width_spool_and_a_second_ramp_pair_still_reaches_the_finish()
    {
        var layout = LevelChecker.Check("spool-jump.json", ObstacleThenRamps);
        var test = new TestWorld(seed: 3);
        var report = new Report();
        var first = GameSetup.Register(test.World, new GameSetupOptions
        {
            Autoplay = true,
            Headless = true,
            InMemoryFiles = test.Files,
            Report = report,
            Levels = [layout],
        });
        test.World.Scenes.LoadNow(first);
        var host = new HeadlessHost(test.World) { StopWhen = () => report.Levels.Count >= 1 };

        // A bound on game time, far above the run's length at cruising speed: a runner left in the air never gets there.
        host.Run(new RunLimits(MaxGameSeconds: 120));

        var level = Assert.Single(report.Levels);
        Assert.True(level.Result is LevelOutcome.Win or LevelOutcome.Lose, $"The run ended as {level.Result}, not on the finish stage.");
        // The spool was met in the air and broke: that contact is what brought the first jump down.
        Assert.Contains(level.Tally, t => t.Key == "obstacleContacts" && t.Value == 1);
    }
}

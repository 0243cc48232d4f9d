/*
 * Plays the hand-made layouts whose end is not a finish stage, headless with the built-in player,
 * once per seed. The report's count of finished levels stops the host, while a frame callback
 * collects each result card's title as it appears for the closing comparison.
 */
using Game.Content;
using Game.Core;
using Game.Ending;
using Game.Flow;
using Spindle.Hosting;

namespace Game.Tests.Autoplay;

/// <summary>The two shipped layouts that end at a target are races a player who plays well can win.</summary>
public sealed class TargetRaceTests
{
    private sealed class Report : IRunReport
    {
        public int LevelsCompleted { get; private set; }
        public void LevelFinished(LevelResult result) => LevelsCompleted++;
        public void ControlPressed(bool covered) { }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_built_in_player_reaches_the_target_first_in_double_seam_and_last_fitting(int seed)
    {
        var shipped = LevelLibrary.LoadFolder(Path.Combine(AppContext.BaseDirectory, "content", LevelLibrary.FolderName));
        // The hand-made ones; the generated races to a target are proven with the rest of their set.
        var targets = shipped.Take(LevelLibrary.HandMade).Where(l => l.End.Kind is not FinishKind).ToList();
        // Pins names and order before anything is played, since the two titles expected at the end
        // rest on exactly two layouts.
        Assert.Equal(["Double seam", "Last fitting"], targets.Select(l => l.Name));

        var test = new TestWorld(seed);
        var report = new Report();
        var first = GameSetup.Register(test.World, new GameSetupOptions { Autoplay = true, Headless = true, InMemoryFiles = test.Files, Report = report, Levels = targets });
        test.World.Scenes.LoadNow(first);
        var results = new List<string>();
        var shown = false;
        var host = new HeadlessHost(test.World) { StopWhen = () => report.LevelsCompleted >= targets.Count };
        host.FrameCompleted += _ =>
        {
            var card = UIManager.inst?.ui_finishResult;
            var now = card is { ActiveInHierarchy: true };
            // Only the change from hidden to active records a title, so a card up for 90 frames
            // adds one entry, and it must hide before the next level's can count.
            if (now && !shown) results.Add(card!.GetComponent<FinishResult>()!.title!.Text);
            shown = now;
        };
        host.Run(new RunLimits(MaxGameSeconds: 240));

        // Fails if the 240 game seconds ran out before both levels finished.
        Assert.Equal(targets.Count, report.LevelsCompleted);
        Assert.Equal([FinishResult.TargetFirstTitle, FinishResult.TargetFirstTitle], results);
    }
}

using Game.Core;
using Game.Ending;
using Game.Flow;
using Game.Runner;
using Spindle;
using Spindle.Hosting;

namespace Game.Tests.Flow;

/// <summary>
/// The level's end as docs/level-end.md lays it out, played on the fixture level from the first drag to the next
/// scene, every choice pressed through the screen: each step begins when and as the table says.
/// </summary>
public sealed class LevelEndTests
{
    // Runs whole frames until the condition holds; the game seconds it took.
    private static double Until(GameplayScene scene, Func<bool> condition, double limit, string what)
    {
        var start = scene.World.Clock.Time;
        while (!condition())
        {
            Assert.True(scene.World.Clock.Time - start < limit, $"{what} did not happen within {limit} s");
            scene.Test.Step();
        }
        return scene.World.Clock.Time - start;
    }

    [Fact]
    public void The_fixture_level_ends_step_by_step_as_the_table_says_and_the_next_level_follows_the_collect_press()
    {
        var scene = new GameplayScene();
        var ui = scene.Ui;
        LevelResult? reported = null;
        GameManager.LevelEnded += r => reported = r;
        var loads = scene.World.Scenes.LoadCount;

        scene.DragOnTrack();
        Until(scene, () => ui.ui_PopupPanel!.ActiveSelf, 20, "the mid-level pop-up");
        scene.Driver.TapControl("Close Button", ui.ui_PopupPanel);

        // 1 finish → 2 score: at once.
        Until(scene, () => GameConstants.reachFinish, 30, "the finish");
        Assert.True(ui.ui_scorePanel!.ActiveSelf);
        Assert.False(GameConstants.IsPlayerMoving);

        // 2 score → 3 result and dance: the larger dress count (none here) + 2 s.
        var dresses = Math.Max(GameConstants.collectedDresses.Count, GameConstants.collectedDressesAi.Count);
        var scoring = Until(scene, () => ui.ui_finishResult!.ActiveSelf, 10, "the result");
        Assert.InRange(scoring, dresses + 2 - 0.05, dresses + 2 + 0.05);
        Assert.False(ui.ui_scorePanel.ActiveSelf);
        Assert.True(scene.Manager.LastResultWasWin);

        // 3 → 4 level completed: the win's dance is 5 s; the multiplier opens.
        var dance = Until(scene, () => scene.Manager.IsLevelCompleted, 10, "the level's completion");
        Assert.InRange(dance, 5 - 0.05, 5 + 0.05);
        Assert.True(ui.ui_levelComplete!.ActiveSelf);
        Assert.Equal(1, scene.Progressions("Complete", 1));
        var cash = PlayerController.m_cash;
        var coins = scene.Test.Prefs.GetInt(PrefKeys.Coins);

        // 5 multiplier → 6 collect: the plain payout, by the press a player makes.
        scene.Test.Step(10);
        scene.Driver.TapControl("Collect Button", ui.ui_levelComplete);
        var pressedAt = scene.World.Clock.Time;

        // 6 → 7 level complete and 8 next scene: 2.5 s after the press.
        Until(scene, () => reported is not null, 5, "the level's report");
        Assert.InRange(scene.World.Clock.Time - pressedAt, 2.5 - 0.05, 2.5 + 0.05);
        Assert.Equal(LevelOutcome.Win, reported!.Result);
        Assert.Equal(1, reported.Level);
        Assert.Equal(coins + cash, scene.Test.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(2, scene.Test.Prefs.GetInt(PrefKeys.Level));
        Assert.Equal(1, PlayerController.m_cash);
        scene.Test.Step();
        Assert.Equal(loads + 1, scene.World.Scenes.LoadCount);
        Assert.Equal(GameManager.GameplayScene, scene.World.Scenes.ActiveIndex);
    }
}

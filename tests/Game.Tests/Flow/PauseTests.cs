/*
 * Checks that a hold on the world, from the back press or from the mid-level pop-up, opens with
 * its panel and is gone once the panel closes. Each test builds its own GameplayScene, acts
 * through its Driver, and compares the player's Z before and after stepped time to tell standing
 * still from running.
 */
using Game.Core;
using Game.Flow;

namespace Game.Tests.Flow;

public sealed class PauseTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Escape_pauses_the_world_and_resume_restores_the_run_switch_exactly(bool running, bool resumeWithButton)
    {
        var scene = new GameplayScene();
        if (running) scene.DragOnTrack();
        Assert.Equal(running, GameConstants.IsPlayerMoving);
        var pause = scene.World.FindComponent<PauseMenu>()!;

        scene.Driver.PressBack();
        Assert.True(pause.IsOpen);
        Assert.True(scene.World.IsHeldFor("pause"));
        // Z is read once the pause is open, so one held second must leave it exactly equal, even
        // in the rows where the player was running.
        var z = scene.Player.Transform.Position.Z;
        scene.Test.StepSeconds(1);
        Assert.Equal(z, scene.Player.Transform.Position.Z);

        if (resumeWithButton) scene.Driver.Click(scene.Driver.Find("Resume Button").GetComponent<Spindle.Button>()!);
        else scene.Driver.PressBack();

        Assert.False(pause.IsOpen);
        Assert.False(scene.World.IsHeld);
        Assert.Equal(running, GameConstants.IsPlayerMoving);
    }

    [Fact]
    public void The_mid_level_pop_up_holds_the_run_and_its_close_resumes_it()
    {
        var scene = new GameplayScene();
        scene.DragOnTrack();
        // The test opens no pop-up itself: three seconds of running must bring it up.
        scene.Test.StepSeconds(3);
        Assert.True(scene.Ui.ui_PopupPanel!.ActiveSelf);
        Assert.True(scene.World.IsHeldFor("popup"));

        scene.Driver.Click(FindClose(scene));
        scene.Test.Step();

        Assert.False(scene.World.IsHeld);
        Assert.True(GameConstants.IsPlayerMoving);
        var z = scene.Player.Transform.Position.Z;
        scene.Test.StepSeconds(0.5);
        Assert.True(scene.Player.Transform.Position.Z > z);
    }

    private static Spindle.Button FindClose(GameplayScene scene)
    {
        // Other screens also have a "Close Button", so the search stays under the pop-up panel;
        // Single throws unless exactly one matches.
        var buttons = new List<Spindle.Button>();
        scene.Ui.ui_PopupPanel!.GetComponentsInChildren(buttons);
        return buttons.Single(b => b.GameObject.Name == "Close Button");
    }
}

/*
 * Checks how a run starts and how the character moves in each step: lane bounds, speed, jump and
 * knock-back. Each test builds a GameplayScene first and then sets the static flags in
 * GameConstants. Movement needs both LevelStarted and IsPlayerMoving, so tests that expect it set
 * the two by hand instead of dragging.
 */
using System.Numerics;
using Game.Core;

namespace Game.Tests.Runner;

public sealed class PlayerMovementTests
{
    [Fact]
    public void The_first_drag_starts_the_level_once_and_a_second_drag_does_not_again()
    {
        var scene = new GameplayScene();
        scene.Test.Step(2);
        Assert.False(GameConstants.LevelStarted);

        scene.DragOnTrack();
        Assert.True(GameConstants.LevelStarted);
        Assert.True(GameConstants.IsPlayerMoving);
        scene.DragOnTrack();

        Assert.Equal(1, scene.Progressions("Start", 1));
    }

    [Fact]
    public void A_press_on_a_panel_that_covers_the_track_does_not_start_the_run()
    {
        var scene = new GameplayScene();
        scene.Ui.ShowSetting();
        scene.DragOnTrack();
        Assert.False(GameConstants.LevelStarted);
    }

    /// <summary>
    /// The lane reaches from -5 to 5. A position outside is set to the nearer edge, and one inside,
    /// such as 3, is kept.
    /// </summary>
    [Theory]
    [InlineData(7f, 5f)]
    [InlineData(-9f, -5f)]
    [InlineData(3f, 3f)]
    public void The_character_is_put_back_inside_the_lane_in_the_same_frame(float x, float expected)
    {
        var scene = new GameplayScene();
        GameConstants.LevelStarted = true;
        scene.Player.Transform.Position = new Vector3(x, 0, 10);
        scene.Test.Step();
        Assert.Equal(expected, scene.Player.Transform.Position.X);
    }

    /// <summary>
    /// One step adds 10 * 0.02 = 0.2, and only while the speed is below 20. So 19.99 overshoots to
    /// 20.19 and is not cut back, while 20 and 25 stay as they are.
    /// </summary>
    [Theory]
    [InlineData(19.99f, 20.19f)]
    [InlineData(20f, 20f)]
    [InlineData(25f, 25f)]
    [InlineData(8f, 8.2f)]
    public void Speed_below_the_cruise_gains_ten_per_second_unclamped(float speed, float after)
    {
        var scene = new GameplayScene();
        scene.Movement.playerSpeed = speed;
        scene.World.Step(0.02f);
        Assert.Equal(after, scene.Movement.playerSpeed, 4);
    }

    /// <summary>
    /// Each step climbs 350 * 0.02 = 7, so from the ground the heights are 7, 14, 21, 28, 35. The
    /// climb ends with the step that passes 32, which is why the range allows one step of
    /// overshoot.
    /// </summary>
    [Fact]
    public void A_jump_rises_at_350_per_second_to_its_top_and_runs_on_there()
    {
        var scene = new GameplayScene();
        GameConstants.LevelStarted = true;
        GameConstants.IsPlayerMoving = true;
        scene.Movement.jump = true;
        scene.Movement.topVal = 32;

        scene.World.Step(0.02f);
        Assert.Equal(7f, scene.Player.Transform.Position.Y, 3);
        scene.World.StepSeconds(1, 0.02f);
        var top = scene.Player.Transform.Position.Y;
        Assert.InRange(top, 32f, 32f + 7f);
        scene.World.StepSeconds(0.5, 0.02f);
        Assert.Equal(top, scene.Player.Transform.Position.Y);
    }

    [Fact]
    public void Knock_back_moves_backwards_at_two_and_a_half_times_the_speed_and_ignores_the_jump()
    {
        var scene = new GameplayScene();
        GameConstants.LevelStarted = true;
        GameConstants.IsPlayerMoving = true;
        scene.Player.Transform.Position = new Vector3(0, 10, 50);
        scene.Movement.moveBack = true;
        scene.Movement.jump = true;

        // 20 * 0.02 * 2.5 = 1, so Z goes from 50 to 49. The height stays at 10 although the jump
        // flag is set.
        scene.World.Step(0.02f);

        Assert.Equal(50 - 20 * 0.02f * 2.5f, scene.Player.Transform.Position.Z, 3);
        Assert.Equal(10f, scene.Player.Transform.Position.Y);
    }

    [Fact]
    public void Without_a_run_the_physics_step_moves_nothing()
    {
        var scene = new GameplayScene();
        // LevelStarted alone is not enough: IsPlayerMoving is left unset, so a whole second
        // changes nothing.
        GameConstants.LevelStarted = true;
        var before = scene.Player.Transform.Position;
        scene.Test.StepSeconds(1);
        Assert.Equal(before, scene.Player.Transform.Position);
    }
}

/*
 * Checks the timing, end values and lifetime of tweens by stepping a World frame by frame. Tweens
 * are started through a Transform or through world.Tweens.To, then advanced with Frames, so time
 * is a count of steps and results do not depend on the machine. The handle returned at the start
 * reports whether a tween is active, complete or killed, and ActiveCount shows whether the world
 * has let go of it. StartsMoveInFrame covers the case where a tween begins inside a frame.
 */
using System.Numerics;

namespace Spindle.Tests.Tweening;

/// <summary>Starts a one-second x move and a one-second timed call from its first every-frame call.</summary>
public sealed class StartsMoveInFrame : Component, IFrameCall
{
    /// <summary>
    /// Stays -1 until the callback runs, which tells "not finished" from any real frame number.
    /// </summary>
    public long TweenDoneFrame { get; private set; } = -1;
    public long CallDoneFrame { get; private set; } = -1;
    private bool _started;

    void IFrameCall.OnFrame()
    {
        // OnFrame runs again on later frames; without this guard it would start a new move and
        // timed call each time.
        if (_started) return;
        _started = true;
        Transform.MoveX(10, 1).OnComplete(() => TweenDoneFrame = World.Clock.FrameCount);
        Invoke("done", 1, () => CallDoneFrame = World.Clock.FrameCount);
    }
}

public class TweenTests
{
    /// <summary>
    /// Advances the world by count / fps seconds, so 30 frames at the default 60 are half a second.
    /// </summary>
    private static void Frames(World world, int count, float fps = 60)
    {
        for (var i = 0; i < count; i++) world.Step(1f / fps);
    }

    /// <summary>
    /// The end frame is (seconds + delay) * fps, for example (1 + 0.5) * 60 = 90. Lengths such as
    /// 0.3 and steps such as 1/50 are not exact in binary, yet rounding must not shift the end by a
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 60, 60)]
    [InlineData(0.5f, 0f, 30, 15)]
    [InlineData(0.3f, 0f, 50, 15)]
    [InlineData(2f, 0f, 144, 288)]
    [InlineData(1f, 0.5f, 60, 90)]
    [InlineData(0.25f, 0.25f, 60, 30)]
    public void Move_lands_on_its_target_on_the_frame_its_time_is_up_and_not_before(float seconds, float delay, int fps, int endFrame)
    {
        var world = new World();
        var obj = world.CreateObject("box");
        var target = new Vector3(3.3f, -1.7f, 12.9f);
        var completions = 0;
        var tween = obj.Transform.MoveTo(target, seconds).SetDelay(delay).OnComplete(() => completions++);

        Frames(world, endFrame - 1, fps);
        Assert.NotEqual(target, obj.Transform.Position);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completions);

        Frames(world, 1, fps);
        // Compared without tolerance: the last frame must set the target itself, not a value
        // computed close to it.
        Assert.Equal(target, obj.Transform.Position);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsKilled);
        Assert.Equal(1, completions);

        // Extra frames show that a finished tween neither calls back again nor stays registered.
        Frames(world, 30, fps);
        Assert.Equal(1, completions);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_started_during_a_frame_ends_on_the_same_frame_as_a_timed_call_of_the_same_length()
    {
        var world = new World();
        var starter = world.CreateObject("starter").AddComponent<StartsMoveInFrame>();
        Frames(world, 120);
        // Needed because both frame numbers start at -1 and would compare equal if neither
        // callback had run.
        Assert.True(starter.TweenDoneFrame > 0);
        Assert.Equal(starter.CallDoneFrame, starter.TweenDoneFrame);
    }

    /// <summary>
    /// At half time out-quad gives 1 - 0.5² = 0.75, in-quad 0.5² = 0.25 and out-cubic 1 - 0.5³ =
    /// 0.875, each times the distance of 10. A null row leaves SetEase uncalled.
    /// </summary>
    [Theory]
    [InlineData(null, 7.5f)] // out-quad by default
    [InlineData(Ease.OutQuad, 7.5f)]
    [InlineData(Ease.Linear, 5f)]
    [InlineData(Ease.InQuad, 2.5f)]
    [InlineData(Ease.InOutQuad, 5f)]
    [InlineData(Ease.OutCubic, 8.75f)]
    public void Halfway_through_a_move_the_ease_decides_how_far_it_has_come(Ease? ease, float expectedX)
    {
        var world = new World();
        var obj = world.CreateObject("box");
        var tween = obj.Transform.MoveX(10, 1);
        if (ease is { } e) tween.SetEase(e);

        Frames(world, 30);

        Assert.Equal(expectedX, obj.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_leaves_the_value_where_it_stopped_and_only_completing_calls_OnComplete(bool complete)
    {
        var world = new World();
        var obj = world.CreateObject("box");
        var completions = 0;
        var tween = obj.Transform.MoveX(10, 1).OnComplete(() => completions++);
        Frames(world, 20);
        var stoppedAt = obj.Transform.Position.X;

        // Kill(true) jumps to the end value, calls OnComplete and counts as complete, not killed.
        // Kill(false) freezes the value and skips the callback. The frames that follow show that
        // neither goes on running.
        tween.Kill(complete);
        Frames(world, 60);

        Assert.Equal(complete ? 10f : stoppedAt, obj.Transform.Position.X);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.Equal(complete, tween.IsComplete);
        Assert.Equal(!complete, tween.IsKilled);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillTweens_stops_every_tween_of_that_object_only()
    {
        var world = new World();
        var a = world.CreateObject("a");
        var b = world.CreateObject("b");
        var fill = 0f;
        a.Transform.MoveX(10, 1);
        a.Transform.ScaleTo(3, 1);
        // This tween writes a plain variable, so the owner argument is what ties it to the object
        // and lets KillTweens find it.
        world.Tweens.To(() => fill, v => fill = v, 1, 1, owner: a);
        b.Transform.MoveX(10, 1);
        Frames(world, 20);
        var aPosition = a.Transform.Position;
        var aScale = a.Transform.LocalScale;
        var aFill = fill;

        // The count returned covers the move, the scale and the owned value tween. The move of b
        // must still reach its end.
        Assert.Equal(3, a.KillTweens());
        Frames(world, 60);

        Assert.Equal(aPosition, a.Transform.Position);
        Assert.Equal(aScale, a.Transform.LocalScale);
        Assert.Equal(aFill, fill);
        Assert.Equal(10f, b.Transform.Position.X);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_later_of_two_tweens_wins_the_axis_they_share(bool zMoveStartedLast)
    {
        var world = new World();
        var obj = world.CreateObject("thread");
        void StartMove() => obj.Transform.MoveTo(new Vector3(10, 20, 30), 1).SetEase(Ease.Linear);
        void StartZMove() => obj.Transform.MoveZ(-6, 1).SetEase(Ease.Linear);
        // MoveTo drives three axes and MoveZ one, so they compete only for Z. Halfway, Z is -3 if
        // MoveZ started last and 15 if MoveTo did, while X and Y are 5 and 10 either way.
        if (zMoveStartedLast) { StartMove(); StartZMove(); }
        else { StartZMove(); StartMove(); }

        for (var frame = 1; frame <= 60; frame++)
        {
            world.Step(1f / 60f);
            var t = frame / 60f;
            var p = obj.Transform.Position;
            Assert.Equal(10 * t, p.X, 3);
            Assert.Equal(20 * t, p.Y, 3);
            Assert.Equal(zMoveStartedLast ? -6 * t : 30 * t, p.Z, 3);
        }
        Assert.Equal(new Vector3(10, 20, zMoveStartedLast ? -6 : 30), obj.Transform.Position);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_are_dropped_silently()
    {
        var world = new World();
        var obj = world.CreateObject("popup");
        var completions = 0;
        var writes = 0;
        var move = obj.Transform.MoveX(10, 1).OnComplete(() => completions++);
        var fade = world.Tweens.To(() => 0, _ => writes++, 1, 1, owner: obj);
        Frames(world, 10);

        world.Destroy(obj);
        // The write count is sampled one frame after Destroy, so the test does not demand that
        // writes stop before that step is over.
        Frames(world, 1);
        var writesAtDestroy = writes;
        Frames(world, 100);

        Assert.Equal(writesAtDestroy, writes);
        Assert.Equal(0, completions);
        // The dropped tweens report killed, not complete, so code holding a handle can tell the
        // difference.
        Assert.True(move.IsKilled);
        Assert.True(fade.IsKilled);
        Assert.False(move.IsComplete);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void Tweens_of_an_inactive_object_keep_running_to_their_end()
    {
        var world = new World();
        var parent = world.CreateObject("layout");
        var child = world.CreateObject("coin", parent.Transform);
        var completions = 0;
        child.Transform.ScaleTo(new Vector3(2, 3, 4), 1).OnComplete(() => completions++);
        Frames(world, 10);

        // Deactivating the parent makes the child inactive in the hierarchy too. 10 + 50 frames
        // make up the full second, so no time may be lost.
        parent.SetActive(false);
        Frames(world, 50);

        Assert.Equal(new Vector3(2, 3, 4), child.Transform.LocalScale);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_held_world_holds_its_tweens()
    {
        var world = new World();
        var obj = world.CreateObject("box");
        var tween = obj.Transform.MoveX(10, 1);
        Frames(world, 30);
        var x = obj.Transform.Position.X;

        world.Hold("ad");
        // Far longer than the tween has left, so any time leaking through the hold would finish
        // it.
        Frames(world, 200);
        Assert.Equal(x, obj.Transform.Position.X);
        Assert.True(tween.IsActive);

        world.Release("ad");
        // 30 frames ran before the hold, so 29 more leave the tween one frame short of its end.
        // The held frames do not count.
        Frames(world, 29);
        Assert.True(tween.IsActive);
        Frames(world, 1);
        Assert.Equal(10f, obj.Transform.Position.X);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_delayed_tween_starts_from_the_value_at_the_end_of_its_delay()
    {
        var world = new World();
        var obj = world.CreateObject("box");
        var tween = obj.Transform.MoveX(10, 1).SetDelay(0.5f).SetEase(Ease.Linear);
        Frames(world, 15);
        obj.Transform.Position = new Vector3(4, 0, 0);
        // 60 frames have now passed, 30 of delay and 30 of movement. Starting from the 4 set
        // during the delay, x is 4 + (10 - 4) * 0.5 = 7; a start value taken at creation would
        // give 5.
        Frames(world, 15 + 30);

        Assert.Equal(7f, obj.Transform.Position.X, 3);
        // The delay can no longer be changed once the tween has begun to move.
        Assert.Throws<InvalidOperationException>(() => tween.SetDelay(1));
    }

    [Fact]
    public void A_tween_of_no_duration_completes_on_the_next_frame()
    {
        var world = new World();
        var obj = world.CreateObject("box");
        var tween = obj.Transform.ScaleTo(2, 0);
        // Even with no duration the call itself changes nothing; the value is set by the next
        // step.
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);

        Frames(world, 1);

        Assert.Equal(new Vector3(2), obj.Transform.LocalScale);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_tween_started_from_OnComplete_runs_on_from_there()
    {
        var world = new World();
        var obj = world.CreateObject("box");
        obj.Transform.MoveX(10, 0.5f).OnComplete(() => obj.Transform.MoveX(0, 0.5f));

        Frames(world, 30);
        Assert.Equal(10f, obj.Transform.Position.X);
        // The one active tween is the move back, started by the callback during frame 30. It must
        // get its full 30 frames and end on frame 60.
        Assert.Equal(1, world.Tweens.ActiveCount);
        Frames(world, 30);
        Assert.Equal(0f, obj.Transform.Position.X);
    }

    [Theory]
    [InlineData(false, 1f, 2f, 3f)]
    [InlineData(true, 101f, 2f, 3f)]
    public void World_moves_ignore_the_parent_and_local_moves_follow_it(bool local, float worldX, float worldY, float worldZ)
    {
        var world = new World();
        var parent = world.CreateObject("track");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var child = world.CreateObject("runner", parent.Transform);
        // The parent stands at x = 100, so the local target 1 ends at world x 101, while the world
        // target stays 1.
        if (local) child.Transform.LocalMoveTo(new Vector3(1, 2, 3), 0.5f);
        else child.Transform.MoveTo(new Vector3(1, 2, 3), 0.5f);

        Frames(world, 30);

        var p = child.Transform.Position;
        Assert.Equal(worldX, p.X, 4);
        Assert.Equal(worldY, p.Y, 4);
        Assert.Equal(worldZ, p.Z, 4);
    }

    [Theory]
    [InlineData(false, 180f)]
    [InlineData(true, 270f)]
    public void Rotations_end_on_their_Euler_angles(bool local, float worldYaw)
    {
        var world = new World();
        var parent = world.CreateObject("stand");
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = world.CreateObject("dress", parent.Transform);
        // The parent is turned by 90 degrees, so a local yaw of 180 ends at 270 in the world,
        // while the world rotation ends at 180 regardless of the parent.
        if (local) child.Transform.LocalRotateTo(new Vector3(0, 180, 0), 0.5f);
        else child.Transform.RotateTo(new Vector3(0, 180, 0), 0.5f);

        Frames(world, 15);
        var halfway = child.Transform.EulerAnglesWorld.Y;
        Frames(world, 15);

        // The child starts at world yaw 90, so these two checks show that it is on its way halfway
        // through, neither still at the start nor already at the end.
        Assert.NotEqual(90f, halfway, 1);
        Assert.NotEqual(worldYaw, halfway, 1);
        Assert.Equal(worldYaw, child.Transform.EulerAnglesWorld.Y, 2);
    }
}

/*
 * Exercises the Animator component: clip timing, pausing, replacing clips, parameters, triggers,
 * layer weights and allocations. Each test creates its own World and advances it with Frames in
 * steps of 1/60 s, so durations can be stated as exact frame counts. End callbacks add to a
 * counter or a list, which shows both when a clip ended and how often. PlaysClipInFrame is a
 * helper component that starts a clip and a timed call from inside a frame, so that their end
 * frames can be compared.
 */
namespace Spindle.Tests.Animation;

/// <summary>Plays a one-second clip and starts a one-second timed call from its first every-frame call.</summary>
public sealed class PlaysClipInFrame : Component, IFrameCall
{
    public Animator Animator { get; set; } = null!;
    /// <summary>
    /// Stays at -1 until the callback runs, which tells "never ended" from any real frame number.
    /// </summary>
    public long ClipEndFrame { get; private set; } = -1;
    public long CallFrame { get; private set; } = -1;
    private bool _started;

    void IFrameCall.OnFrame()
    {
        // OnFrame runs every frame; without this guard the clip would restart each time and never
        // reach its end.
        if (_started) return;
        _started = true;
        // The clip and the timed call start in the same frame with the same length, and each notes
        // the frame in which it fires.
        Animator.Play("Spin", 1, () => ClipEndFrame = World.Clock.FrameCount);
        Invoke("done", 1, () => CallFrame = World.Clock.FrameCount);
    }
}

public class AnimatorTests
{
    private static void Frames(World world, int count)
    {
        for (var i = 0; i < count; i++) world.Step(1f / 60f);
    }

    /// <summary>
    /// The end frame is length / speed * 60; for the last row 2.5 / 1.25 = 2 s, or 120 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(1f, 2f, 30)]
    [InlineData(1f, 0.5f, 120)]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(2.5f, 1.25f, 120)]
    public void A_clip_raises_its_end_once_when_speed_scaled_time_reaches_its_length(float length, float speed, int endFrame)
    {
        var world = new World();
        var animator = world.CreateObject("showcase").AddComponent<Animator>();
        animator.Speed = speed;
        var ends = 0;
        animator.Play("Open", length, () => ends++);

        // Half the frames give half the clip whatever the speed: with length 0.5, 15 frames make
        // 0.25 s.
        Frames(world, endFrame / 2);
        Assert.Equal(0.5f, animator.ClipNormalizedTime, 3);
        // Stops one frame short of the end: for 60 frames, 30 + 29 = 59.
        Frames(world, endFrame - 1 - endFrame / 2);
        Assert.Equal(0, ends);
        Assert.True(animator.IsPlaying);

        Frames(world, 1);
        Assert.Equal(1, ends);
        Assert.False(animator.IsPlaying);
        // Compared exactly: the time is held at the clip's length and does not keep the overshoot
        // of the last frame.
        Assert.Equal(length, animator.ClipTime);

        // Longer than any of the clips, so one that looped or raised its end again would be
        // caught.
        Frames(world, 200);
        Assert.Equal(1, ends);
    }

    public enum Pause { ControllerDisabled, ObjectInactive, WorldHeld }

    [Theory]
    [InlineData(Pause.ControllerDisabled)]
    [InlineData(Pause.ObjectInactive)]
    [InlineData(Pause.WorldHeld)]
    public void A_clip_stands_still_while_paused_and_ends_once_it_has_run_its_full_length(Pause pause)
    {
        var world = new World();
        var obj = world.CreateObject("ramp");
        var animator = obj.AddComponent<Animator>();
        var ends = 0;
        animator.Play("Raise", 1, () => ends++);
        Frames(world, 30);
        var clipTime = animator.ClipTime;

        // Applies or lifts the chosen kind of pause, so one test body serves all three.
        void Set(bool paused)
        {
            switch (pause)
            {
                case Pause.ControllerDisabled: animator.Enabled = !paused; break;
                case Pause.ObjectInactive: obj.SetActive(!paused); break;
                // Hold and Release are given the same name, which ties the release to its hold.
                case Pause.WorldHeld: if (paused) world.Hold("ad"); else world.Release("ad"); break;
            }
        }

        Set(paused: true);
        // Five seconds, enough to end the one-second clip several times over if its time still
        // ran.
        Frames(world, 300);
        Assert.Equal(0, ends);
        Assert.Equal(clipTime, animator.ClipTime);

        Set(paused: false);
        // 30 frames before the pause and 29 after make 59; the next one completes the second.
        Frames(world, 29);
        Assert.Equal(0, ends);
        Frames(world, 1);
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// The two rows add the Animator before and after the component that plays the clip, so the end
    /// frame cannot depend on the order of components.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_clip_played_during_a_frame_ends_with_a_timed_call_of_the_same_length(bool animatorFirst)
    {
        var world = new World();
        var obj = world.CreateObject("character");
        Animator? animator = animatorFirst ? obj.AddComponent<Animator>() : null;
        var player = obj.AddComponent<PlaysClipInFrame>();
        // Must be set before the first step, since OnFrame uses the Animator at once.
        player.Animator = animator ?? obj.AddComponent<Animator>();

        Frames(world, 120);

        // Without this check two callbacks that never ran would both read -1 and pass as equal.
        Assert.True(player.ClipEndFrame > 0);
        Assert.Equal(player.CallFrame, player.ClipEndFrame);
    }

    [Fact]
    public void Playing_another_clip_drops_the_end_of_the_first_and_an_end_handler_can_play_the_next()
    {
        var world = new World();
        var animator = world.CreateObject("dress").AddComponent<Animator>();
        var log = new List<string>();
        animator.Play("Walk", 1, () => log.Add("Walk"));
        // Walk is replaced after 10 of its 60 frames. The 120 frames below run past the point
        // where it would have ended, so a leftover callback would show in the list.
        Frames(world, 10);
        animator.Play("Idle", 0.5f, () =>
        {
            log.Add("Idle");
            // Played from inside the end handler: finishing Idle must not wipe out the clip its
            // handler has just started.
            animator.Play("Pose", 0.5f, () => log.Add("Pose"));
        });

        Frames(world, 120);

        Assert.Equal(new[] { "Idle", "Pose" }, log);
        // A finished clip remains the current one and rests at its end, although nothing plays any
        // more.
        Assert.Equal("Pose", animator.CurrentClip);
        Assert.Equal(1f, animator.ClipNormalizedTime);
    }

    [Fact]
    public void Parameters_never_set_read_as_their_defaults()
    {
        var world = new World();
        var animator = world.CreateObject("a").AddComponent<Animator>();
        animator.SetBool("Run", true);
        animator.SetFloat("Blend", 0.4f);

        Assert.False(animator.GetBool("Walk"));
        Assert.Equal(0f, animator.GetFloat("Walk"));
        // "Run" was set as a bool, yet reads as 0 here: parameters of different kinds do not share
        // values under one name.
        Assert.Equal(0, animator.GetInteger("Run"));
        Assert.False(animator.IsTriggerSet("Hit"));
        Assert.False(animator.ConsumeTrigger("Hit"));
        Assert.Equal(0, animator.TriggerCount("Hit"));
        Assert.Null(animator.TriggerTime("Hit"));
        // The base layer starts at full weight, the others at zero.
        Assert.Equal(1f, animator.GetLayerWeight(0));
        Assert.Equal(0f, animator.GetLayerWeight(3));
        Assert.Null(animator.CurrentClip);
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void A_trigger_stays_set_until_consumed_once_and_counts_every_setting()
    {
        var world = new World();
        var animator = world.CreateObject("runner").AddComponent<Animator>();
        // Moves the clock off zero, so that the trigger time compared below is a distinct value.
        Frames(world, 30);
        animator.SetTrigger("Spin");
        Frames(world, 30);
        // Set again while still set: the count rises to 2, but a single consume clears the
        // trigger, and its time is that of the later setting.
        animator.SetTrigger("Spin");
        var setAt = world.Clock.Time;
        Frames(world, 5);

        Assert.True(animator.IsTriggerSet("Spin"));
        Assert.True(animator.ConsumeTrigger("Spin"));
        Assert.False(animator.ConsumeTrigger("Spin"));
        Assert.False(animator.IsTriggerSet("Spin"));
        Assert.Equal(2, animator.TriggerCount("Spin"));
        Assert.Equal(setAt, animator.TriggerTime("Spin"));

        animator.SetTrigger("Hit");
        // A reset clears the trigger without consuming it and leaves the count at 1.
        animator.ResetTrigger("Hit");
        Assert.False(animator.ConsumeTrigger("Hit"));
        Assert.Equal(1, animator.TriggerCount("Hit"));
    }

    /// <summary>
    /// Values outside the range are clamped, not refused: 1.7 becomes 1 and -0.3 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(2, 0.5f, 0.5f)]
    [InlineData(1, 1.7f, 1f)]
    [InlineData(0, -0.3f, 0f)]
    public void Layer_weights_are_kept_within_zero_and_one(int layer, float weight, float expected)
    {
        var world = new World();
        var animator = world.CreateObject("a").AddComponent<Animator>();
        animator.SetLayerWeight(layer, weight);
        Assert.Equal(expected, animator.GetLayerWeight(layer));
    }

    [Fact]
    public void A_playing_controller_allocates_nothing_per_frame()
    {
        var world = new World();
        var animators = new List<Animator>();
        for (var i = 0; i < 10; i++) animators.Add(world.CreateObject("a" + i).AddComponent<Animator>());
        foreach (var a in animators)
        {
            // 100 s outlasts the 130 frames stepped here, so every measured frame has a clip in
            // play.
            a.Play("Run", 100);
            a.SetBool("Run", true);
            a.SetFloat("Speed", 1);
            a.SetTrigger("Hit");
            a.SetLayerWeight(1, 0.5f);
        }
        // Names have been set once and some frames run before measuring, so one-time allocations
        // are left out.
        Frames(world, 10);

        // The counter covers this thread alone, so work on other threads does not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 120; frame++)
        {
            foreach (var a in animators)
            {
                a.SetBool("Run", frame % 2 == 0);
                a.SetFloat("Speed", frame);
                a.SetTrigger("Hit");
                a.ConsumeTrigger("Hit");
            }
            world.Step(1f / 60f);
        }
        // Read before the assertions, whose own allocations would otherwise count.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(animators[0].IsPlaying);
        Assert.Equal(0, allocated);
    }
}

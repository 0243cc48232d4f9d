/*
 * Exercises the handles of tweens and routines after what they stood for has ended, with worlds
 * stepped at 1/60 s. Each reuse test ends one tween or routine, starts another that takes its
 * storage, and then works through the old handle. Routines come in two forms, a step method called
 * again with a rising locals.Step and an iterator, and one test holds both to the same frames.
 * Counter is the state object handed to step routines and records which steps ran. The last test
 * warms the world up and then measures allocations.
 */
using System.Numerics;

namespace Spindle.Tests.Core;

/// <summary>
/// Tweens and routines live in storage the world reuses once they end, so starting one on a game event makes no
/// garbage. A handle outlives its tween or routine: it keeps reading as ended and can no longer touch whatever
/// now runs in the same storage.
/// </summary>
public class HandleReuseTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_ended_tweens_handle_keeps_its_outcome_and_leaves_the_tween_in_its_storage_alone(bool complete)
    {
        // With complete true the old tween ends as completed, otherwise as killed, and its handle
        // must report that same outcome to the end.
        var world = new World();
        var first = world.CreateObject("first").Transform;
        var second = world.CreateObject("second").Transform;
        var old = first.MoveX(10, 1);
        world.Step(Frame);
        old.Kill(complete);
        // Gives the world a pass between the kill and the next tween. The storage check below
        // relies on the old tween's place being free by then.
        world.Step(Frame);

        var completions = 0;
        var next = second.MoveX(10, 1);
        Assert.True(next.SharesStorageWith(old)); // the ended tween's storage was taken

        // On an ended handle Kill, SetEase and OnComplete pass without effect, while SetDelay
        // throws.
        old.Kill(complete: true);
        old.SetEase(Ease.Linear);
        old.OnComplete(() => completions++);
        Assert.Throws<InvalidOperationException>(() => old.SetDelay(1));
        for (var i = 0; i < 30; i++) world.Step(Frame);

        Assert.Equal(complete, old.IsComplete);
        Assert.Equal(!complete, old.IsKilled);
        Assert.False(old.IsActive);
        Assert.True(next.IsActive);
        // Out-quad halfway gives 1 − 0.5² = 0.75, so x is 7.5 of 10. Linear would give 5, far
        // outside the tolerance.
        Assert.Equal(7.5f, second.Position.X, 1); // still out-quad, halfway: the stale SetEase did not reach it
        // This makes 61 frames for a tween of one second, one more than 60, so rounding in the
        // summed time cannot leave it just short of its end.
        for (var i = 0; i < 31; i++) world.Step(Frame);
        Assert.True(next.IsComplete);
        // The callback given to the old handle ran neither when it was attached nor when the tween
        // now in that storage completed.
        Assert.Equal(0, completions);
        Assert.NotEqual(old, next);
    }

    private sealed class Counter
    {
        public readonly List<long> Frames = new();
    }

    // Three steps: now, after 0.5 s, then after the next frame; done after the third.
    private static bool ThreeSteps(Component host, object? state, ref RoutineLocals locals, out Wait next)
    {
        var counter = (Counter)state!;
        counter.Frames.Add(locals.Step);
        // An out parameter must be set on the last call as well, though no further call follows
        // it.
        next = locals.Step == 0 ? Wait.Seconds(0.5) : Wait.NextFrame;
        // True asks for another call. Steps 0 and 1 return true and step 2 returns false, which
        // ends the routine after three calls.
        return locals.Step < 2;
    }

    /// <summary>
    /// Has the same waits at the same places as ThreeSteps, so a difference in frames can come only
    /// from how the two forms are run.
    /// </summary>
    private static IEnumerator<Wait> ThreeStepsAsIterator(Counter counter)
    {
        counter.Frames.Add(0);
        yield return Wait.Seconds(0.5);
        counter.Frames.Add(1);
        yield return Wait.NextFrame;
        counter.Frames.Add(2);
    }

    [Fact]
    public void A_step_routine_runs_on_the_same_frames_as_the_iterator_it_stands_for()
    {
        var world = new World();
        var probe = world.CreateObject("probe").AddComponent<Probe>();
        world.Step(Frame);
        var byStep = new Counter();
        var byIterator = new Counter();
        var stepFrames = new List<long>();
        var iteratorFrames = new List<long>();
        var a = probe.StartRoutine(ThreeSteps, byStep);
        var b = probe.StartRoutine(ThreeStepsAsIterator(byIterator));
        for (var i = 0; i < 60; i++)
        {
            // Looks before stepping, so the first step, which runs inside StartRoutine, is booked
            // on the frame it started. Later steps fall on separate frames, so one entry per pass
            // keeps up.
            if (byStep.Frames.Count > stepFrames.Count) stepFrames.Add(world.Clock.FrameCount);
            if (byIterator.Frames.Count > iteratorFrames.Count) iteratorFrames.Add(world.Clock.FrameCount);
            world.Step(Frame);
        }

        Assert.Equal([0L, 1, 2], byStep.Frames);
        Assert.Equal(iteratorFrames, stepFrames);
        // Two empty lists would also be equal, so the count makes sure that three steps were
        // really seen.
        Assert.Equal(3, stepFrames.Count);
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
    }

    /// <summary>
    /// Does not end by itself, so if it stops running something else must have stopped it.
    /// </summary>
    private static bool Forever(Component host, object? state, ref RoutineLocals locals, out Wait next)
    {
        ((Counter)state!).Frames.Add(locals.Step);
        next = Wait.NextFrame;
        return true;
    }

    [Fact]
    public void Stopping_an_ended_routines_handle_leaves_the_routine_in_its_storage_running()
    {
        var world = new World();
        var probe = world.CreateObject("probe").AddComponent<Probe>();
        var counter = new Counter();
        var old = probe.StartRoutine(ThreeSteps, counter);
        // ThreeSteps needs about 31 frames, 30 for the half second and one more, so 60 leave it
        // well ended.
        for (var i = 0; i < 60; i++) world.Step(Frame);
        Assert.False(old.IsRunning);

        var next = probe.StartRoutine(Forever, counter);
        Assert.True(next.SharesStorageWith(old)); // the ended routine's storage was taken
        probe.StopRoutine(old);
        world.Step(Frame);

        Assert.False(old.IsRunning);
        Assert.True(next.IsRunning);
        Assert.NotEqual(old, next);
        // The same call with the live handle does stop the routine, so the earlier one had no
        // effect because its handle was old.
        probe.StopRoutine(next);
        Assert.False(next.IsRunning);
    }

    private static IEnumerator<Wait> WaitsFor(Routine other, List<long> resumed, World world)
    {
        yield return Wait.For(other);
        resumed.Add(world.Clock.FrameCount);
    }

    [Fact]
    public void Waiting_for_a_routine_resumes_once_it_has_ended_even_when_its_storage_is_reused()
    {
        var world = new World();
        var probe = world.CreateObject("probe").AddComponent<Probe>();
        var counter = new Counter();
        var awaited = probe.StartRoutine(ThreeSteps, counter);
        var resumed = new List<long>();
        probe.StartRoutine(WaitsFor(awaited, resumed, world));
        long endedAt = -1;
        for (var i = 0; i < 60; i++)
        {
            world.Step(Frame);
            // The first test makes this happen once, on the frame the end is first seen. Starting
            // Forever right then gives the storage a new tenant as early as possible.
            if (endedAt < 0 && !awaited.IsRunning)
            {
                endedAt = world.Clock.FrameCount;
                probe.StartRoutine(Forever, counter); // may take the awaited routine's storage
            }
        }

        Assert.Equal([endedAt], resumed); // it waits behind the awaited one, so it sees the end in the same pass
    }

    [Fact]
    public void Tweens_and_step_routines_started_on_every_hit_allocate_nothing_once_warm()
    {
        var world = new World();
        var target = world.CreateObject("bundle").Transform;
        var probe = target.GameObject.AddComponent<Probe>();
        var counter = new Counter();
        var fill = 0f;
        // These delegates are made once, outside Hit. Made anew on each hit, they would be counted
        // as garbage of the tweens.
        Func<float> get = () => fill;
        Action<float> set = v => fill = v;
        void Hit()
        {
            target.ShakeScale(0.3f, new Vector3(0.07f));
            target.ScaleTo(Vector3.One, 0.2f).SetEase(Ease.OutBack);
            world.Tweens.To(get, set, 1, 0.5f, target.GameObject);
            probe.StartRoutine(ThreeSteps, counter);
        }

        // Hits on 24 of 120 frames, with up to 0.5 s of overlap, let the world's storage grow to
        // its working size before anything is measured.
        for (var i = 0; i < 120; i++)
        {
            if (i % 5 == 0) Hit();
            world.Step(Frame);
        }
        counter.Frames.Clear();
        // Room for the 360 entries to come, so growth of the test's own list is not counted.
        counter.Frames.Capacity = 1000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            if (i % 5 == 0) Hit();
            world.Step(Frame);
        }
        // Read before the asserts, which may allocate themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Steps still due from warm-up routines make up for those the last measured routines have
        // not reached, so the total stays 120 × 3.
        Assert.Equal(360, counter.Frames.Count); // 120 routines of three steps each
        Assert.Equal(0, allocated);
    }
}

/*
 * Pins when timed calls (Invoke) and routines run, and what stops them: cancelling, deactivation,
 * destruction or a held world. Most tests take a fresh world and a Probe from NewWorld, start
 * something on the probe, step at 1/60 s and compare frame numbers or counts. Timed calls and
 * routines differ in one rule worth keeping in mind: deactivating the object ends its routines for
 * good but leaves its timed calls due. Disabling the component alone does not stop a routine.
 */
using Spindle;

namespace Spindle.Tests.Core;

/// <summary>
/// Adds nothing to Component and serves as the owner that timed calls and routines are started on.
/// </summary>
public sealed class Probe : Component
{
}

public class TimedCallsAndRoutinesTests
{
    private const float Frame = 1f / 60f;

    private static (World World, Probe Probe) NewWorld()
    {
        var world = new World();
        var probe = world.CreateObject("probe").AddComponent<Probe>();
        return (world, probe);
    }

    /// <summary>
    /// Steps first and checks after, so the earliest answer in a new world is frame 1. A result of
    /// −1 means the condition did not hold within maxFrames.
    /// </summary>
    private static long FrameWhen(World world, Func<bool> done, int maxFrames = 1000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            world.Step(Frame);
            if (done()) return world.Clock.FrameCount;
        }
        return -1;
    }

    /// <summary>
    /// At 60 frames a second 0.2 s is 12 frames and 2 s is 120. A delay of 0 does not run inside
    /// Invoke but on the next frame.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(0.2, 12)]
    [InlineData(2.0, 120)]
    public void Timed_call_runs_on_first_frame_reaching_its_due_time(double delay, long expectedFrame)
    {
        var (world, probe) = NewWorld();
        var ran = 0;
        probe.Invoke("Go", delay, () => ran++);
        Assert.Equal(expectedFrame, FrameWhen(world, () => ran > 0));
        // Three more seconds would show a call that repeats.
        world.StepSeconds(3);
        Assert.Equal(1, ran);
    }

    // A new world has room for its first timed calls: the first ones of a level, met on running frames, make no garbage.
    [Fact]
    public void A_new_worlds_first_timed_calls_allocate_nothing()
    {
        var (world, probe) = NewWorld();
        var ran = 0;
        // One delegate serves all the calls, so the measurement covers what Invoke itself needs.
        Action call = () => ran++;
        world.StepSeconds(0.5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Scheduler.Reserved; i++) probe.Invoke("Go", 0.1, call);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        world.StepSeconds(0.5);
        // All of them ran, though they share one name and one due time.
        Assert.Equal(Scheduler.Reserved, ran);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Timed_calls_cancel_by_name_and_never_coalesce()
    {
        var (world, probe) = NewWorld();
        var runs = new List<string>();
        // The second call under the same name neither replaces nor delays the first, so both
        // entries are expected, in order of due time.
        probe.Invoke("Reset", 0.2, () => runs.Add("reset-1"));
        probe.Invoke("Reset", 0.3, () => runs.Add("reset-2"));
        probe.Invoke("Other", 0.1, () => runs.Add("other"));
        Assert.True(probe.IsInvoking("Other"));
        probe.CancelInvoke("Other");
        Assert.False(probe.IsInvoking("Other"));
        world.StepSeconds(1);
        Assert.Equal(new[] { "reset-1", "reset-2" }, runs);
    }

    [Fact]
    public void Timed_call_survives_deactivation_but_is_skipped_once_destroyed()
    {
        var (world, probe) = NewWorld();
        var other = world.CreateObject("other").AddComponent<Probe>();
        var ran = new List<string>();
        probe.Invoke("A", 0.5, () => ran.Add("inactive owner"));
        other.Invoke("B", 0.5, () => ran.Add("destroyed owner"));
        probe.GameObject.SetActive(false);
        // Still pending at this point. It takes effect in the first frame, long before the call
        // falls due at 0.5 s.
        world.Destroy(other.GameObject);
        world.StepSeconds(1);
        Assert.Equal(new[] { "inactive owner" }, ran);
    }

    private static IEnumerator<Wait> Steps(List<string> log, World world)
    {
        log.Add($"start@{world.Clock.FrameCount}");
        yield return Wait.NextFrame;
        log.Add($"frame@{world.Clock.FrameCount}");
        yield return Wait.Seconds(0.5);
        log.Add($"seconds@{world.Clock.FrameCount}");
        var flag = false;
        // The flip is due 0.1 s, or 6 frames, after frame 32. The routine resumes on that same
        // frame 38, so timed calls must run before waiting routines are checked.
        world.CreateObject("later").AddComponent<Probe>().Invoke("flip", 0.1, () => flag = true);
        yield return Wait.Until(() => flag);
        log.Add($"until@{world.Clock.FrameCount}");
    }

    [Fact]
    public void Routine_runs_its_first_step_at_once_and_resumes_on_the_right_frames()
    {
        var (world, probe) = NewWorld();
        world.Step(Frame); // frame 1
        var log = new List<string>();
        // The iterator runs up to its first yield inside this call, so "start@1" is in the log
        // before another step.
        var routine = probe.StartRoutine(Steps(log, world));
        Assert.Equal(new[] { "start@1" }, log);
        world.StepSeconds(2);
        // Next frame is 2; 0.5 s after frame 2 is frame 32; the flag flips 0.1 s later (frame 38).
        Assert.Equal(new[] { "start@1", "frame@2", "seconds@32", "until@38" }, log);
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// Ticks once on being started and then once for each resumed frame, so the list's length tells
    /// how long it ran.
    /// </summary>
    private static IEnumerator<Wait> Forever(List<int> ticks)
    {
        while (true)
        {
            ticks.Add(1);
            yield return Wait.NextFrame;
        }
    }

    [Fact]
    public void Routine_stops_for_good_when_its_object_is_deactivated_or_destroyed()
    {
        var (world, probe) = NewWorld();
        var ticks = new List<int>();
        var routine = probe.StartRoutine(Forever(ticks));
        world.Step(Frame);
        probe.GameObject.SetActive(false);
        // Switched back on with no step between, so the routine must end at the deactivation
        // itself and not at some later check of the active state.
        probe.GameObject.SetActive(true);
        world.StepSeconds(0.5);
        Assert.False(routine.IsRunning);
        // One tick came from StartRoutine and one from the single step before the deactivation.
        Assert.Equal(2, ticks.Count);

        var second = probe.StartRoutine(Forever(ticks));
        world.Destroy(probe.GameObject);
        world.StepSeconds(0.5);
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void A_routine_started_on_an_inactive_object_never_runs_and_is_logged_once_per_host()
    {
        var (world, probe) = NewWorld();
        // A child of the probe, so deactivating the probe makes this one inactive too, though its
        // own object is not switched off.
        var other = world.CreateObject("other", probe.Transform).AddComponent<Probe>();
        probe.GameObject.SetActive(false);
        var ticks = new List<int>();
        using var log = Spindle.Platform.Log.Capture();

        var first = probe.StartRoutine(Forever(ticks));
        var again = probe.StartRoutine(Forever(ticks));
        var child = other.StartRoutine(Forever(ticks));
        // Activating again does not bring back the three starts that were refused.
        probe.GameObject.SetActive(true);
        world.StepSeconds(0.2);

        Assert.All([first, again, child], r => Assert.False(r.IsRunning));
        Assert.Empty(ticks);
        // Two starts on the probe give one warning, and the child host gets its own.
        Assert.Equal(1, log.Count(Spindle.Platform.LogLevel.Warning, "'probe'"));
        Assert.Equal(1, log.Count(Spindle.Platform.LogLevel.Warning, "'other'"));
        // Once active again, the same host starts routines as usual.
        Assert.True(probe.StartRoutine(Forever(ticks)).IsRunning);
    }

    [Fact]
    public void Disabling_the_component_alone_keeps_its_routine_running()
    {
        var (world, probe) = NewWorld();
        var ticks = new List<int>();
        probe.StartRoutine(Forever(ticks));
        probe.Enabled = false;
        world.StepSeconds(0.1);
        // The first tick comes from StartRoutine, before the component was disabled. A second one
        // shows that the routine was resumed afterwards.
        Assert.True(ticks.Count > 1);
    }

    [Fact]
    public void Held_world_freezes_clock_timed_calls_and_routines()
    {
        var (world, probe) = NewWorld();
        var ran = false;
        probe.Invoke("Go", 0.5, () => ran = true);
        world.Hold("ad");
        world.StepSeconds(2);
        Assert.False(ran);
        // Two seconds of steps left world time at 0, so the call's 0.5 s had not begun to run
        // down.
        Assert.Equal(0, world.Clock.Time);
        world.Release("ad");
        // The delay counts from here in world time, so 0.6 s is enough to pass it.
        world.StepSeconds(0.6);
        Assert.True(ran);
    }
}

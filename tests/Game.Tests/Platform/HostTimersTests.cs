/*
 * Checks the order in which HostTimers runs delayed work, using times passed in by the test, so
 * nothing waits on a real clock.
 */
using Game.Platform;

namespace Game.Tests.Platform;

public sealed class HostTimersTests
{
    [Fact]
    public void Due_work_runs_in_the_order_it_falls_due_then_in_the_order_it_was_added_and_work_it_adds_waits()
    {
        var timers = new HostTimers();
        var ran = new List<string>();
        foreach (var (name, seconds) in new[] { ("c", 0.3), ("a", 0.1), ("b1", 0.2), ("late", 5.0), ("b2", 0.2), ("now", 0.0) })
        {
            timers.After(0, seconds, () => ran.Add(name));
        }
        // "added" is due at 0.25, before "c" at 0.3, yet it must wait for the next Pump because it
        // was queued while this one was running.
        timers.After(0, 0.25, () =>
        {
            ran.Add("adds");
            timers.After(0.25, 0, () => ran.Add("added"));
        });

        timers.Pump(0.05);
        Assert.Equal(["now"], ran);
        timers.Pump(1.0);
        Assert.Equal(["now", "a", "b1", "b2", "adds", "c"], ran);
        timers.Pump(1.0);
        Assert.Equal(["now", "a", "b1", "b2", "adds", "c", "added"], ran);
        Assert.Equal(1, timers.PendingCount);
    }
}

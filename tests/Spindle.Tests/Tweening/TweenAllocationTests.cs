/*
 * Measures the managed memory allocated on this thread while a world steps through many kinds of
 * running tween, and expects none.
 */
using System.Numerics;

namespace Spindle.Tests.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var world = new World();
        var fill = 0f;
        for (var i = 0; i < 20; i++)
        {
            var t = world.CreateObject("o" + i).Transform;
            t.MoveTo(new Vector3(i, 1, 2), 5);
            t.MoveZ(9, 5);
            t.LocalRotateTo(new Vector3(0, 90, 0), 5);
            t.ScaleTo(2, 5);
            world.Tweens.To(() => fill, v => fill = v, 1, 5);
        }
        var punched = world.CreateObject("punched").Transform;
        punched.PunchScale(new Vector3(0.2f), 5);
        var shaken = world.CreateObject("shaken").Transform;
        shaken.ShakeScale(5, 0.2f);
        // Warm-up frames keep first-use costs out of the measurement.
        for (var i = 0; i < 10; i++) world.Step(1f / 60f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++) world.Step(1f / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 20 objects with 5 tweens each, plus the punch and the shake. The 130 frames take about
        // 2.2 of their 5 seconds, so all are still running.
        Assert.Equal(102, world.Tweens.ActiveCount);
        Assert.Equal(0, allocated);
    }
}

/*
 * Checks that volumes without a moving body are met at their current place, size and on/off state
 * after the world has already stepped with them. The tests share a pattern: build boxes with
 * Scene.Box, step so the world has seen them, change some, then compare the lines an EventLog on
 * the runner collects. The step before the change matters, because without it the change would
 * just be part of the initial set-up. The longer tests drive the runner along z with a Mover, so
 * the order of the lines is also the order along the track.
 */
using System.Numerics;

namespace Spindle.Tests.Physics;

public class StaticVolumeTests
{
    /// <summary>
    /// Ways to bring the pad from z 10 to the runner at the origin. MoveParent leaves the pad's own
    /// transform alone, and the last two change only the volume.
    /// </summary>
    public enum Change { MoveObject, MoveParent, Grow, ShiftCenter }

    [Theory]
    [InlineData(Change.MoveObject)]
    [InlineData(Change.MoveParent)]
    [InlineData(Change.Grow)]
    [InlineData(Change.ShiftCenter)]
    public void A_static_volume_is_met_where_it_is_now(Change change)
    {
        var world = new World();
        var log = new List<string>();
        var holder = world.CreateObject("holder");
        var pad = Scene.Box(world, "pad", new Vector3(0, 0, 10), Vector3.One);
        pad.Transform.SetParent(holder.Transform);
        var runner = Scene.Runner(world, "runner", Vector3.Zero);
        runner.AddComponent<EventLog>(l => l.Log = log);
        // The pad spans z 9.5 to 10.5 and the runner reaches 0.5, so nothing may be logged while
        // the world takes in the old place.
        Scene.Steps(world, 3);
        Assert.Empty(log);

        switch (change)
        {
            case Change.MoveObject: pad.Transform.Position = Vector3.Zero; break;
            case Change.MoveParent: holder.Transform.Position = new Vector3(0, 0, -10); break;
            // A depth of 20 around z 10 spans 0 to 20, which takes in the runner's centre without
            // moving the pad.
            case Change.Grow: pad.GetComponent<BoxVolume>()!.Size = new Vector3(1, 1, 20); break;
            default: pad.GetComponent<BoxVolume>()!.Center = new Vector3(0, 0, -10); break;
        }
        // A single step, so the change must count in the very next one.
        Scene.Steps(world, 1);

        Assert.Equal(new[] { "runner enter pad" }, log);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(300)]
    public void Volumes_built_in_any_order_are_met_in_track_order(int count)
    {
        var world = new World();
        var log = new List<string>();
        var order = Enumerable.Range(1, count).ToArray();
        // The fixed seed gives the same shuffled build order on each run, so a failure can be
        // repeated.
        new Random(3).Shuffle(order);
        var boxes = order.ToDictionary(i => i, i => Scene.Box(world, "v" + i, new Vector3(0, 0, i * 2), Vector3.One));
        Scene.Steps(world, 1);
        // Switched off after the sort, so each must still find its own place.
        foreach (var (i, box) in boxes) if (i % 3 == 0) box.SetActive(false);
        // With radius 0.25 the runner touches box i from z 2i - 0.75 to 2i + 0.75. That leaves 0.5
        // between neighbours, so contacts never overlap and each exit comes before the next enter.
        var runner = Scene.Runner(world, "runner", Vector3.Zero, radius: 0.25f);
        runner.AddComponent<Mover>(m => m.Velocity = new Vector3(0, 0, 40));
        runner.AddComponent<EventLog>(l => l.Log = log);

        // The time to reach the last box plus half a second, or 20 units more. For 5 boxes that is
        // 0.75 seconds and 30 units, with the last box at z 10.
        world.StepSeconds(count * 2 / 40.0 + 0.5);

        var expected = Enumerable.Range(1, count).Where(i => i % 3 != 0).SelectMany(i => new[] { $"runner enter v{i}", $"runner exit v{i}" });
        Assert.Equal(expected, log);
    }

    [Fact]
    public void Statics_that_trade_places_on_the_track_keep_their_own_state()
    {
        var world = new World();
        var log = new List<string>();
        var a = Scene.Box(world, "a", new Vector3(0, 0, 10), Vector3.One);
        Scene.Box(world, "b", new Vector3(0, 0, 20), Vector3.One);
        var c = Scene.Box(world, "c", new Vector3(0, 0, 30), Vector3.One);
        Scene.Steps(world, 1);
        // c jumps from last to first, so the track order changes from a, b, c to c, a, b. The
        // changes to a and c after the next step must then land on the right volumes.
        c.Transform.Position = new Vector3(0, 0, 5);
        Scene.Steps(world, 1);
        a.GetComponent<BoxVolume>()!.Enabled = false;
        c.GetComponent<BoxVolume>()!.Size = new Vector3(1, 1, 3);
        // Only the grown c reaches the runner's start.
        var runner = Scene.Runner(world, "runner", new Vector3(0, 0, 3.3f), radius: 0.25f);
        var mover = runner.AddComponent<Mover>();
        runner.AddComponent<EventLog>(l => l.Log = log);
        // The mover still has zero velocity, so this step tests the start position alone. The
        // runner reaches z 3.55; the grown c begins at 3.5, but at its old size it would begin at
        // 4.5.
        Scene.Steps(world, 1);
        Assert.Equal(new[] { "runner enter c" }, log);

        mover.Velocity = new Vector3(0, 0, 20);
        // Travels 30 units, to about z 33.3. That passes the disabled a at 10 and the place c left
        // at 30, and neither may log anything.
        world.StepSeconds(1.5);

        Assert.Equal(new[] { "runner enter c", "runner exit c", "runner enter b", "runner exit b" }, log);
    }

    [Fact]
    public void Switching_most_of_a_track_off_and_some_back_on_leaves_exactly_the_live_ones()
    {
        var world = new World();
        var log = new List<string>();
        var boxes = Enumerable.Range(1, 100).Select(i => Scene.Box(world, "v" + i, new Vector3(0, 0, i * 2), Vector3.One)).ToList();
        Scene.Steps(world, 1);
        // Here i counts from 0, so box v(i + 1) stays on when i is a multiple of 4: 25 stay and 75
        // go.
        foreach (var box in boxes.Where((_, i) => i % 4 != 0)) box.SetActive(false);
        Scene.Steps(world, 1);
        // Brings back indexes 1, 21, 41, 61 and 81, which are v2, v22 and so on, none of them
        // among the 25 left on.
        foreach (var box in boxes.Where((_, i) => i % 20 == 1)) box.SetActive(true);
        // These two kept their volumes but not their places in the index.
        boxes[8].SetActive(false);
        boxes[12].SetActive(false);
        var runner = Scene.Runner(world, "runner", Vector3.Zero, radius: 0.25f);
        runner.AddComponent<Mover>(m => m.Velocity = new Vector3(0, 0, 40));
        runner.AddComponent<EventLog>(l => l.Log = log);

        world.StepSeconds(6);

        // The same rules counted from 1, so indexes 8 and 12 become v9 and v13. That leaves 25 + 5
        // - 2 = 28 boxes to enter.
        var live = Enumerable.Range(1, 100).Where(i => ((i - 1) % 4 == 0 || (i - 1) % 20 == 1) && i is not (9 or 13));
        Assert.Equal(live.Select(i => $"runner enter v{i}"), log.Where(e => e.Contains("enter", StringComparison.Ordinal)));
    }
}

/*
 * Checks how overlaps between a runner and trigger volumes turn into enter and exit calls: who is
 * told, in what order and in which step. Tests build objects with the Scene helpers, attach
 * EventLog components that write lines such as "runner enter box" to a list, and step the world.
 * Contacts are reported during a step and not when a position or a flag changes, so a test makes
 * its change, steps, and then compares the list. Where it is left open which of two objects hears
 * first, the logs are kept apart or sorted.
 */
using System.Numerics;

namespace Spindle.Tests.Physics;

public class ContactRulesTests
{
    [Fact]
    public void Enter_and_exit_reach_every_component_of_both_objects_once_per_overlap()
    {
        var world = new World();
        // One log per object: the order among the components of an object is checked, the order
        // between the two objects is not.
        var runnerLog = new List<string>();
        var boxLog = new List<string>();
        var runner = Scene.Runner(world, "runner", new Vector3(0, 0, -3));
        // Travels from z = -3 to 7 in the two seconds, right through a box that spans -1 to 1, so
        // one enter and one exit are due.
        runner.AddComponent<Mover>(m => m.Velocity = new Vector3(0, 0, 5));
        runner.AddComponent<EventLog>(l => { l.Log = runnerLog; l.Label = "runner.1"; });
        runner.AddComponent<EventLog>(l => { l.Log = runnerLog; l.Label = "runner.2"; });
        var box = Scene.Box(world, "box", Vector3.Zero, new Vector3(2, 2, 2));
        box.AddComponent<EventLog>(l => { l.Log = boxLog; l.Label = "box.1"; });
        box.AddComponent<EventLog>(l => { l.Log = boxLog; l.Label = "box.2"; });

        world.StepSeconds(2);

        Assert.Equal(new[] { "runner.1 enter box", "runner.2 enter box", "runner.1 exit box", "runner.2 exit box" }, runnerLog);
        Assert.Equal(new[] { "box.1 enter runner", "box.2 enter runner", "box.1 exit runner", "box.2 exit runner" }, boxLog);
        // The pair must be forgotten after its exit.
        Assert.Equal(0, world.Physics.ContactCount);
    }

    [Fact]
    public void Running_along_a_row_of_volumes_enters_and_exits_each_in_track_order()
    {
        var world = new World();
        var log = new List<string>();
        // Built back to front and of mixed shapes: the order of events must come from the track, not the build.
        for (var i = 5; i >= 1; i--)
        {
            var obj = world.CreateObject("v" + i);
            obj.Transform.Position = new Vector3(0, 0, i * 10);
            // Gives a box for 3, spheres for 1 and 4, and capsules for 2 and 5, so neighbours on
            // the track differ in shape.
            switch (i % 3)
            {
                case 0: obj.AddComponent<BoxVolume>(); break;
                case 1: obj.AddComponent<SphereVolume>(); break;
                default: obj.AddComponent<CapsuleVolume>(c => { c.Direction = 0; c.Height = 3; }); break;
            }
        }
        var runner = Scene.Runner(world, "runner", Vector3.Zero);
        runner.AddComponent<Mover>(m => m.Velocity = new Vector3(0, 0, 30));
        runner.AddComponent<EventLog>(l => l.Log = log);

        // At 30 units a second the runner ends at z = 66, well past the last volume at 50, so the
        // last exit is in the log too.
        world.StepSeconds(2.2);

        var expected = Enumerable.Range(1, 5).SelectMany(i => new[] { $"runner enter v{i}", $"runner exit v{i}" });
        Assert.Equal(expected, log);
    }

    [Fact]
    public void A_teleported_runner_leaves_and_touches_what_lies_at_its_new_place_on_the_next_step()
    {
        var world = new World();
        var log = new List<string>();
        Scene.Box(world, "start", Vector3.Zero, Vector3.One);
        Scene.Box(world, "finish", new Vector3(0, 0, 500), Vector3.One);
        var runner = Scene.Runner(world, "runner", Vector3.Zero);
        runner.AddComponent<EventLog>(l => l.Log = log);
        Scene.Steps(world, 2);

        runner.Transform.Position = new Vector3(0, 0, 500);
        // Setting the position reports nothing by itself. The next step finds both changes at once
        // and must tell the exit before the enter.
        Assert.Equal(new[] { "runner enter start" }, log);
        Scene.Steps(world, 1);

        Assert.Equal(new[] { "runner enter start", "runner exit start", "runner enter finish" }, log);
    }

    public enum SwitchOff { DeactivateObject, DeactivateParent, DisableVolume, Destroy }

    /// <summary>
    /// The second value picks the runner or the pad as the side that is switched off, the third is
    /// the number of steps it stays off.
    /// </summary>
    [Theory]
    [InlineData(SwitchOff.DeactivateObject, false, 5)]
    [InlineData(SwitchOff.DeactivateObject, true, 5)]
    [InlineData(SwitchOff.DeactivateParent, false, 5)]
    [InlineData(SwitchOff.DisableVolume, false, 5)]
    [InlineData(SwitchOff.DisableVolume, true, 5)]
    [InlineData(SwitchOff.Destroy, false, 5)]
    [InlineData(SwitchOff.Destroy, true, 5)]
    // Off and on again between two steps is still a new overlap.
    [InlineData(SwitchOff.DeactivateObject, false, 0)]
    [InlineData(SwitchOff.DisableVolume, true, 0)]
    public void Switching_a_volume_off_inside_sends_no_exit_and_switching_it_on_enters_on_the_next_step(SwitchOff how, bool theRunner, int stepsOff)
    {
        var world = new World();
        var log = new List<string>();
        var holder = world.CreateObject("holder");
        var pad = Scene.Box(world, "pad", Vector3.Zero, new Vector3(2, 2, 2));
        // Gives the DeactivateParent case something to switch. The holder stands at the origin, so
        // the pad stays where the runner is.
        pad.Transform.SetParent(holder.Transform);
        pad.AddComponent<EventLog>(l => l.Log = log);
        var runner = Scene.Runner(world, "runner", Vector3.Zero);
        runner.AddComponent<EventLog>(l => l.Log = log);
        Scene.Steps(world, 2);
        // Sorted, because either object may be told first.
        Assert.Equal(new[] { "pad enter runner", "runner enter pad" }, log.Order());

        var target = theRunner ? runner : pad;
        Action switchOn;
        switch (how)
        {
            case SwitchOff.DeactivateObject:
                target.SetActive(false);
                switchOn = () => target.SetActive(true);
                break;
            case SwitchOff.DeactivateParent:
                holder.SetActive(false);
                switchOn = () => holder.SetActive(true);
                break;
            case SwitchOff.DisableVolume:
                target.GetComponent<TriggerVolume>()!.Enabled = false;
                switchOn = () => target.GetComponent<TriggerVolume>()!.Enabled = true;
                break;
            default:
                world.Destroy(target);
                switchOn = () => { };
                break;
        }
        Scene.Steps(world, stepsOff);
        // Still the two enters: no exit goes to the side that went off, nor to the one that stayed
        // on.
        Assert.Equal(2, log.Count);
        if (how == SwitchOff.Destroy) return;

        switchOn();
        // Switching on reports nothing by itself. The next step treats the pair as new and tells
        // both sides again, which makes four entries; the five steps after it add none, since a
        // lasting overlap is told once.
        Assert.Equal(2, log.Count);
        Scene.Steps(world, 1);
        Assert.Equal(new[] { "pad enter runner", "pad enter runner", "runner enter pad", "runner enter pad" }, log.Order());
        Scene.Steps(world, 5);
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void A_volume_switched_off_by_an_enter_callback_gets_no_further_contacts_that_step()
    {
        var world = new World();
        var log = new List<string>();
        var cash = Scene.Box(world, "cash", Vector3.Zero, Vector3.One);
        cash.AddComponent<EventLog>(l => { l.Log = log; l.DisableVolumeOnEnter = true; });
        // Two runners reach the cash in the same step: whoever is told first takes it.
        foreach (var (name, x) in new[] { ("player", -0.6f), ("rival", 0.6f) })
        {
            // The two start as mirror images with equal speed, so neither reaches the cash a step
            // earlier.
            var runner = Scene.Runner(world, name, new Vector3(x, 0, -2));
            runner.AddComponent<Mover>(m => m.Velocity = new Vector3(0, 0, 10));
            runner.AddComponent<EventLog>(l => l.Log = log);
        }

        world.StepSeconds(1);

        // The cash goes off while its first pair is being told. That pair is still completed on
        // both sides, while the pair with the other runner is dropped.
        Assert.Single(log, e => e.StartsWith("cash enter", StringComparison.Ordinal));
        Assert.Equal(2, log.Count); // the cash's enter and one runner's; no exits
        Assert.Single(log, e => e.EndsWith("enter cash", StringComparison.Ordinal));
    }

    [Fact]
    public void An_object_switched_off_by_an_enter_callback_gets_no_further_contacts_that_step()
    {
        var world = new World();
        var log = new List<string>();
        // The runner overlaps both obstacles from the first step; the first one it is told about knocks it out.
        var first = Scene.Box(world, "first", new Vector3(0, 0, -0.5f), Vector3.One);
        first.AddComponent<EventLog>(l => { l.Log = log; l.DeactivateOtherOnEnter = true; });
        var second = Scene.Box(world, "second", new Vector3(0, 0, 0.5f), Vector3.One);
        second.AddComponent<EventLog>(l => l.Log = log);
        var runner = Scene.Runner(world, "runner", Vector3.Zero);

        // The boxes span z = -1 to 0 and 0 to 1, so the runner at 0 has two pairs due in the first
        // step. The callback of the first must cancel the second, and the later steps must not
        // bring it back.
        Scene.Steps(world, 3);

        Assert.Equal(new[] { "first enter runner" }, log);
        Assert.False(runner.ActiveSelf);
    }
}

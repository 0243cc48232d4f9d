/*
 * Checks when trigger contacts are reported, to whom and in which order, and that shape tests are
 * exact. Most tests build cubes with the Volume helper and give them one shared list, so a single
 * sequence shows the calls to both sides in the order they were made. At least one of two volumes
 * needs a MovingBody for a contact to arise. Time advances by plain 60-per-second frames, which
 * need not line up with physics steps.
 */
using System.Numerics;
using Spindle;

namespace Spindle.Tests.Physics;

/// <summary>
/// Records events as "self+other" for enter, "self-other" for exit and "self*emitter" for a
/// particle hit, so one shared list still tells which side was called.
/// </summary>
public sealed class ContactLog : Component
{
    public List<string> Events { get; set; } = new();
    public Action<TriggerVolume>? OnEnter { get; set; }

    protected internal override void OnTriggerEnter(TriggerVolume other)
    {
        Events.Add($"{GameObject.Name}+{other.GameObject.Name}");
        // Runs after the line is added, so an enter stays on record even when the callback
        // switches the other volume off.
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(TriggerVolume other) => Events.Add($"{GameObject.Name}-{other.GameObject.Name}");

    protected internal override void OnParticleHit(GameObject emitter) => Events.Add($"{GameObject.Name}*{emitter.Name}");
}

public class TriggerContactTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Builds a cube of edge 2, so two of these in line on one axis overlap while their centres are
    /// less than 2 apart. Without moving the object gets no MovingBody and counts as static.
    /// </summary>
    private static GameObject Volume(World world, string name, Vector3 at, List<string> log, bool moving = false)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = at;
        obj.AddComponent<BoxVolume>(b => b.Size = new Vector3(2, 2, 2));
        obj.AddComponent<ContactLog>(c => c.Events = log);
        if (moving) obj.AddComponent<MovingBody>();
        return obj;
    }

    [Fact]
    public void Runner_through_a_row_of_volumes_enters_and_leaves_each_once_in_track_order_and_both_sides_hear_it()
    {
        var world = new World();
        var log = new List<string>();
        var runner = Volume(world, "runner", Vector3.Zero, log, moving: true);
        for (var i = 1; i <= 3; i++) Volume(world, "gate" + i, new Vector3(0, 0, i * 10), log);

        // 240 frames of 1/6 unit carry the runner 40 units, past the last gate, which it leaves at
        // z 32. Contacts last from 2 units before a gate to 2 after, so with gates 10 apart they
        // never overlap.
        for (var i = 0; i < 240; i++)
        {
            runner.Transform.Position += new Vector3(0, 0, 10 * Frame); // 10 units a second, set directly
            world.Step(Frame);
        }

        // Within one contact the runner hears first and the gate second, for enter and exit alike.
        Assert.Equal(new[]
        {
            "runner+gate1", "gate1+runner", "runner-gate1", "gate1-runner",
            "runner+gate2", "gate2+runner", "runner-gate2", "gate2-runner",
            "runner+gate3", "gate3+runner", "runner-gate3", "gate3-runner",
        }, log);
    }

    [Fact]
    public void Static_volumes_never_touch_each_other()
    {
        var world = new World();
        var log = new List<string>();
        Volume(world, "a", Vector3.Zero, log);
        // The cubes overlap by 1.5 on x, so the empty log comes from the missing MovingBody and
        // not from distance.
        Volume(world, "b", new Vector3(0.5f, 0, 0), log);
        world.StepSeconds(0.2);
        Assert.Empty(log);
    }

    [Fact]
    public void Switching_off_inside_sends_no_exit_and_switching_on_again_enters_next_step()
    {
        var world = new World();
        var log = new List<string>();
        Volume(world, "runner", Vector3.Zero, log, moving: true);
        var pad = Volume(world, "pad", Vector3.Zero, log);
        world.StepSeconds(0.1);
        Assert.Equal(new[] { "runner+pad", "pad+runner" }, log);

        // Cleared before each change, so the next assertion sees only what that change caused.
        log.Clear();
        pad.SetActive(false);
        world.StepSeconds(0.1);
        Assert.Empty(log);

        // The runner has not moved, yet the contact counts as new: switching off forgot the old
        // one, so both sides get an enter again.
        pad.SetActive(true);
        world.Step(Frame); // no physics step may fall in this frame; the next one delivers
        world.Step(Frame);
        Assert.Equal(new[] { "runner+pad", "pad+runner" }, log);

        log.Clear();
        // Destroying a volume during a contact is as silent as switching it off: the runner gets
        // no exit.
        world.Destroy(pad);
        world.StepSeconds(0.1);
        Assert.Empty(log);
    }

    [Fact]
    public void Volume_disabled_by_an_enter_callback_gets_nothing_more_that_step()
    {
        var world = new World();
        var log = new List<string>();
        var runner = Volume(world, "runner", Vector3.Zero, log, moving: true);
        var cash = Volume(world, "cash", Vector3.Zero, log);
        // The runner takes the cash and switches it off before the cash would hear of it.
        runner.GetComponent<ContactLog>()!.OnEnter = other => other.Enabled = false;
        world.StepSeconds(0.1);
        // The missing "cash+runner" is the point: whether a volume is live must be checked again
        // before each side is called, not once per pair.
        Assert.Equal(new[] { "runner+cash" }, log);
        Assert.False(cash.GetComponent<BoxVolume>()!.IsLive);
    }

    /// <summary>
    /// Gaps sit just either side of the touching distance. For sphere and capsule that is 0.5 + 0.5
    /// = 1, and for the turned box 0.707 + 0.5 = 1.207, so 1.15 touches and 1.25 does not.
    /// </summary>
    [Theory]
    [InlineData("sphere", 0.9f, true)]
    [InlineData("sphere", 1.1f, false)]
    [InlineData("capsule", 0.9f, true)]
    [InlineData("capsule", 1.1f, false)]
    [InlineData("rotated box", 1.15f, true)]
    [InlineData("rotated box", 1.25f, false)]
    public void Shapes_overlap_exactly(string shape, float gap, bool expected)
    {
        var world = new World();
        var log = new List<string>();
        var mover = world.CreateObject("mover");
        mover.AddComponent<SphereVolume>(s => s.Radius = 0.5f);
        mover.AddComponent<MovingBody>();
        mover.AddComponent<ContactLog>(c => c.Events = log);
        var other = world.CreateObject("other");
        other.Transform.Position = new Vector3(gap, 0, 0);
        switch (shape)
        {
            case "sphere":
                other.AddComponent<SphereVolume>(s => s.Radius = 0.5f);
                break;
            case "capsule":
                other.AddComponent<CapsuleVolume>(c => { c.Radius = 0.5f; c.Height = 4; });
                other.Transform.Position = new Vector3(gap, 1.4f, 0); // the core segment spans y 0 .. 2.8
                break;
            default:
                // A unit box turned 45° about y reaches 0.707 towards the sphere.
                other.AddComponent<BoxVolume>(b => b.Size = Vector3.One);
                other.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
                break;
        }
        world.StepSeconds(0.05);
        // Only the mover carries a log, so one entry tells whether the pair met.
        Assert.Equal(expected, log.Contains("mover+other"));
    }
}

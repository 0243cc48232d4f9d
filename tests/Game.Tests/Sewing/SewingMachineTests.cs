/*
 * Checks how a sewing machine turns thread into fill, and fill into lit planes, sparkles, motion
 * and dresses. Thread arrives either as direct hits from Fixtures.Shoot or as a bundle from
 * Fixtures.Deliver, and both raise fillValue from its start of 0.6. Tests that care only about the
 * lighting set fillValue by hand and call UpdateStars. Flags in GameConstants are set after the
 * scene is built. The last two tests need no scene: they pass layout text to LevelChecker and read
 * its errors.
 */
using System.Numerics;
using Game.Content;
using Game.Core;
using Game.Flow;
using Game.Sewing;
using Spindle;

namespace Game.Tests.Sewing;

public sealed class SewingMachineTests
{
    // Each direct hit here is worth one sewing step, so the thresholds read in steps of 0.01 from 0.6.
    [Theory]
    [InlineData("machine", 13, 0)]
    [InlineData("machine", 26, 1)]
    [InlineData("machine", 40, 2)]
    [InlineData("machine-two", 20, 1)]
    public void A_plane_opens_at_its_step_and_not_one_step_before(string kind, int steps, int slot)
    {
        var scene = new GameplayScene();
        var machine = Fixtures.Machine(scene, 60, kind);
        // A direct hit is normally worth less than a sewing step, so the two amounts are made
        // equal here. The rows then put the planes of a plain machine at about 0.73, 0.86 and 1.0,
        // and the second plane of machine-two at about 0.80.
        machine.hitFillAmount = machine.fillAmount;
        var front = machine.Transform.Position + new Vector3(0, 3, -4);

        // Stopping one hit short and then adding the last one pins the threshold from both sides.
        Fixtures.Shoot(scene, front, 0.2f, steps - 1);
        Assert.False(machine.IsLit(slot));
        Fixtures.Shoot(scene, front, 0.2f, 1);
        Assert.True(machine.IsLit(slot));
        Assert.Equal(Tags.Change, machine.Plane(slot)!.Tag);
    }

    /// <summary>
    /// With the default amount a hit adds 0.003: 42 hits reach about 0.726 and 43 reach 0.729,
    /// where the first plane opens. The last assertion expects the sum with its float drift, so
    /// adding the amounts in another way can break it.
    /// </summary>
    [Fact]
    public void Forty_three_direct_hits_open_the_first_plane_and_forty_two_do_not()
    {
        var scene = new GameplayScene();
        var machine = Fixtures.Machine(scene, 60);
        var front = machine.Transform.Position + new Vector3(0, 3, -4);

        Fixtures.Shoot(scene, front, 0.2f, 42);
        Assert.False(machine.IsLit(0));
        Fixtures.Shoot(scene, front, 0.2f, 1);
        Assert.True(machine.IsLit(0));
        Assert.Equal(0.7290009f, machine.fillValue);
    }

    /// <summary>
    /// Even an empty bundle sews one step, and 10 sews 6, one more than half its counter. The same
    /// pattern would give 11 for 20, but the float sum gives 10, so take these numbers from the
    /// running code and not from exact arithmetic.
    /// </summary>
    [Theory]
    [InlineData(10, 6)]
    [InlineData(20, 10)]
    [InlineData(0, 1)]
    [InlineData(5, 3)]
    public void A_delivered_bundle_sews_in_steps_counted_in_float(int counter, int steps)
    {
        var scene = new GameplayScene();
        var machine = Fixtures.Machine(scene, 60);

        Fixtures.Deliver(scene, machine, counter);

        // StepsTaken repeats the float additions from 0.6 until it reaches the fill, which turns
        // fillValue back into a whole number of steps.
        Assert.Equal(steps, Fixtures.StepsTaken(machine.fillValue));
    }

    /// <summary>
    /// Both fills are beyond the points where a plain machine opens its first two planes, so slots
    /// 0 and 1 staying dark is what sets this kind apart.
    /// </summary>
    [Theory]
    [InlineData(0.95f, false)]
    [InlineData(0.99f, true)]
    public void A_single_machine_opens_only_its_third_plane_at_099(float fill, bool third)
    {
        var scene = new GameplayScene();
        var machine = Fixtures.Machine(scene, 60, "machine-single");
        machine.fillValue = fill;
        machine.UpdateStars();

        Assert.False(machine.IsLit(0));
        Assert.False(machine.IsLit(1));
        Assert.Equal(third, machine.IsLit(2));
    }

    [Fact]
    public void Each_star_sparkles_once_as_it_lights_not_when_lighting_repeats()
    {
        var scene = new GameplayScene();
        var machine = Fixtures.Machine(scene, 60);
        GameConstants.Sound = true;
        var device = (SilentAudioBackend)scene.World.Audio.Backend;
        // Played keeps past plays, so the count is a running total: 0.8 lights the first star
        // only, and 1 adds the other two to make 3.
        int Sparkles() => device.Played.Count(p => ReferenceEquals(p.Clip, SoundBank.StarClip));

        machine.fillValue = 0.8f;
        machine.UpdateStars();
        machine.UpdateStars();
        Assert.Equal(1, Sparkles());

        machine.fillValue = 1f;
        machine.UpdateStars();
        machine.UpdateStars();
        Assert.Equal(3, Sparkles());
        Assert.True(machine.IsLit(2));
    }

    [Fact]
    public void The_needle_bobs_while_thread_arrives_and_rests_up_when_it_stops_and_the_frame_swells_as_a_star_lights()
    {
        var scene = new GameplayScene();
        var machine = Fixtures.Machine(scene, 60);
        var motion = machine.motion!;
        var needle = motion.needle!;
        var rest = needle.LocalPosition;
        var frameScale = motion.frame!.LocalScale;

        // The bundle is placed directly and not through Deliver, which would step four seconds and
        // run past the motion to be watched.
        Fixtures.Bundle(scene, machine.Transform.Position + new Vector3(-9.5f, 2, -3), 10);
        var lowest = rest.Y;
        // The needle moves up and down, so its lowest point over half a second is kept; a single
        // frame might catch it near the top.
        for (var i = 0; i < 30; i++)
        {
            scene.Test.Step();
            lowest = MathF.Min(lowest, needle.LocalPosition.Y);
        }
        Assert.True(lowest < rest.Y - 0.3f, $"the needle went down only to {lowest} from {rest.Y} while sewing");

        scene.Test.StepSeconds(4);
        Assert.False(machine.GetComponent<Animator>()!.Enabled);
        Assert.Equal(rest, needle.LocalPosition);

        // The bundle of 10 left the fill at about 0.66, short of the first plane, so 0.8 lights a
        // star that was still dark and starts the pulse.
        machine.fillValue = 0.8f;
        machine.UpdateStars();
        // Half way through the pulse the frame is swollen; a full pulse length later it must be
        // back at its first size.
        scene.Test.StepSeconds(MachineMotion.PulseSeconds / 2);
        Assert.True(motion.frame.LocalScale.X > frameScale.X * 1.03f, "the frame did not swell as the star lit");
        scene.Test.StepSeconds(MachineMotion.PulseSeconds);
        Assert.Equal(frameScale.X, motion.frame.LocalScale.X, 4);
        Assert.Equal(frameScale.Z, motion.frame.LocalScale.Z);
    }

    [Fact]
    public void After_the_finish_a_display_machine_shows_a_dress_per_ten_units_of_thread()
    {
        var scene = new GameplayScene();
        var machine = Fixtures.Machine(scene, 60, display: 4);
        var display = machine.outDressObject!.Transform;
        // Past the finish, thread goes to the dress row and leaves fillValue at 0.6. Seven units
        // show the first dress; five more make 12, which passes ten and shows the second.
        // outDressIndex therefore counts units of thread, not dresses.
        GameConstants.reachFinish = true;

        Fixtures.Deliver(scene, machine, 7);
        Assert.True(display.GetChild(0).GameObject.ActiveSelf);
        Assert.False(display.GetChild(1).GameObject.ActiveSelf);
        Assert.Equal(0.6f, machine.fillValue);

        Fixtures.Deliver(scene, machine, 5);
        Assert.True(display.GetChild(1).GameObject.ActiveSelf);
        Assert.Equal(12, machine.outDressIndex);
        // The row: 1.5 apart towards −x, one unit further right per dress shown.
        Assert.Equal(new Vector3(-4, 5, 60), display.GetChild(0).Position);
        Assert.Equal(new Vector3(-5.5f, 5, 60), display.GetChild(1).Position);
    }

    [Fact]
    public void Prices_show_over_the_planes_and_after_a_crossing_nothing_fills_the_machine()
    {
        var scene = new GameplayScene();
        var machine = Fixtures.Machine(scene, 60);
        Assert.Equal(["$100", "$250", "$400"], machine.clothPriceText.Select(t => t!.Text));

        // Once crossed, the machine must ignore both ways in, the delivered bundle and the direct
        // hits, so the fill stays at its start value.
        machine.isCrossed = true;
        Fixtures.Deliver(scene, machine, 10);
        Fixtures.Shoot(scene, machine.Transform.Position + new Vector3(0, 3, -4), 0.2f, 3);
        Assert.Equal(0.6f, machine.fillValue);
    }

    /// <summary>
    /// The rows fit two seconds plus a tenth of the counter, held at four: 15 gives 3.5, while 50
    /// would give 7 and is cut to 4.
    /// </summary>
    [Theory]
    [InlineData(50f, 4f)]
    [InlineData(0f, 2f)]
    [InlineData(15f, 3.5f)]
    public void The_thread_is_drawn_in_over_two_to_four_seconds(float counter, float seconds)
    {
        var scene = new GameplayScene();
        var thread = scene.World.CreateObject("Thread").AddComponent<RopeThread>();
        thread.SewingRope(counter);
        Assert.Equal(seconds, thread.fillTime);
        scene.Test.StepSeconds(0.05 + seconds + 0.05);
        Assert.Equal(Vector3.Zero, thread.Transform.LocalScale);
    }

    [Fact]
    public void The_checker_refuses_a_machine_whose_volume_misses_the_side_line_three_units_short_of_it()
    {
        static string Layout(string machine) => $$"""
            { "name": "M", "length": 400, "laneHalfWidth": 5, "player": { "start": [0, 0, 0], "speed": 20 }, "rival": { "lane": 3, "speed": 18 },
              "objects": [ {{machine}}, { "kind": "finish", "z": 390 } ] }
            """;

        // A width of 12 around x 0 reaches only to -6, while the accepted machine at the end, 11
        // wide around x -4, reaches -9.5.
        var narrow = Assert.Throws<LevelFileException>(() => LevelChecker.Check("a.json", Layout("""{ "kind": "machine", "z": 50, "width": 12 }""")));
        Assert.Contains("object 0, field \"width\"", narrow.Message, StringComparison.Ordinal);
        // Half of depth 4 is 2, which falls short of the spot 3 before the machine where a bundle
        // is held.
        var shallow = Assert.Throws<LevelFileException>(() => LevelChecker.Check("a.json", Layout("""{ "kind": "machine-two", "z": 50, "depth": 4 }""")));
        Assert.Contains("field \"depth\"", shallow.Message, StringComparison.Ordinal);
        LevelChecker.Check("a.json", Layout("""{ "kind": "machine", "x": -4, "z": 50, "width": 11 }"""));
    }

    [Fact]
    public void The_checker_refuses_a_tenth_machine_before_the_end()
    {
        var machines = string.Join(", ", Enumerable.Range(1, 10).Select(i => $$"""{ "kind": "machine", "z": {{i * 30}} }"""));
        var text = $$"""
            { "name": "M", "length": 400, "laneHalfWidth": 5, "player": { "start": [0, 0, 0], "speed": 20 }, "rival": { "lane": 3, "speed": 18 },
              "objects": [ {{machines}}, { "kind": "finish", "z": 390 } ] }
            """;
        var error = Assert.Throws<LevelFileException>(() => LevelChecker.Check("a.json", text));
        // Objects are counted from 0, so object 9 is the tenth machine, the one at z 300.
        Assert.Contains("object 9", error.Message, StringComparison.Ordinal);
        Assert.Contains("more than 9 dresses", error.Message, StringComparison.Ordinal);
        // Turning the last machine into a bundle leaves nine, which pass. The searched text must
        // match the generated one character for character, or nothing is replaced and the check
        // throws.
        LevelChecker.Check("a.json", text.Replace("""{ "kind": "machine", "z": 300 }""", """{ "kind": "bundle", "z": 300 }""", StringComparison.Ordinal));
    }
}

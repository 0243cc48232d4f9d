/*
 * Builds single track objects in a running gameplay scene and checks how they look and move as the
 * game steps: materials swapped, parts shown or hidden, and scales, angles and fades over time.
 * Build makes the object from level text through the real checker and the kind's own builder, and
 * the tests then step the scene and read the components. The dress and spool tests use the scene's
 * player instead. Timings follow on from one another within a test, so an added step shifts the
 * checks after it.
 */
using System.Numerics;
using Game.Content;
using Game.Runner;
using Game.Sewing;
using Game.Tests.Sewing;
using Spindle;

namespace Game.Tests.Content;

public sealed class PropLookTests
{
    /// <summary>
    /// Only the first object of the layout is built. The finish is there because the checker
    /// refuses a level that nothing ends. The object comes back after one step, as the first child
    /// of a root made just for it.
    /// </summary>
    private static GameObject Build(GameplayScene scene, string obj)
    {
        var text = $$"""
            { "name": "P", "length": 400, "laneHalfWidth": 5, "player": { "start": [0, 0, 0], "speed": 20 }, "rival": { "lane": 3, "speed": 18 },
              "objects": [ {{obj}}, { "kind": "finish", "z": 390 } ] }
            """;
        var layout = LevelChecker.Check("p.json", text);
        var root = scene.World.CreateObject("Fixture");
        layout.Objects[0].Kind.Build(scene.World, root.Transform, layout, layout.Objects[0]);
        scene.Test.Step();
        return root.Transform.GetChild(0).GameObject;
    }

    [Fact]
    public void A_follower_is_grubby_until_cleaned_then_wears_its_dress_collar_and_bow_without_smudges()
    {
        var scene = new GameplayScene();
        var man = Build(scene, """{ "kind": "man", "z": 60, "hitMax": 2 }""").GetComponent<Man>()!;
        // Materials are compared by reference here and below, so a copy with the same colours
        // would not do.
        Assert.Same(man.dirty, man.manTop!.Material);
        Assert.False(man.dressUp!.ActiveSelf);
        Assert.True(man.smudges!.ActiveSelf);

        Fixtures.Shoot(scene, man.Transform.Position + new Vector3(0, 1.3f, -1f), 0.2f, 2);

        Assert.True(man.isReady);
        Assert.Same(man.clean, man.manMesh!.Material);
        Assert.Same(man.clean, man.manTop.Material);
        Assert.True(man.dressUp.ActiveSelf);
        Assert.False(man.smudges.ActiveSelf);
    }

    [Fact]
    public void The_shears_snip_between_shut_and_open_and_keep_their_halves_mirrored()
    {
        var scene = new GameplayScene();
        var shears = Build(scene, """{ "kind": "scissor", "z": 60 }""").GetComponent<ShearsSnip>()!;
        var seen = new List<float>();
        // These steps must take in both ends of the swing. A sampled frame can miss the exact
        // turning point, so the limits below allow 2 degrees short of each end but only 0.5 beyond
        // it.
        for (var i = 0; i < 80; i++)
        {
            scene.Test.Step();
            var left = shears.left!.LocalEulerAngles.Z;
            // The right half turns the other way, and its angle may be read as a value near 360: a
            // left of 20 beside a right of 340 becomes -(-20) = 20.
            Assert.Equal(left, -NormalisedZ(shears.right!), 2);
            seen.Add(left);
        }
        Assert.InRange(seen.Min(), ShearsSnip.Shut - 0.5f, ShearsSnip.Shut + 2f);
        Assert.InRange(seen.Max(), ShearsSnip.Open - 2f, ShearsSnip.Open + 0.5f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_four_legged_pet_has_each_leg_on_a_hip_pivot_the_window_poses(int index)
    {
        var scene = new GameplayScene();
        // The legs are looked up on the model, which is the first child of the built pet, not on
        // the pet itself.
        var pet = Build(scene, $$"""{ "kind": "pet", "z": 60, "index": {{index}} }""").Transform.GetChild(0);
        foreach (var name in (string[])["ArmL", "ArmR", "LegL", "LegR"])
        {
            var leg = pet.Find(name);
            Assert.NotNull(leg);
            // The leg hangs from its pivot down to the floor.
            Assert.True(leg!.LocalPosition.Y > 0.3f && leg.ChildCount == 2, name);
        }
    }

    private static float NormalisedZ(Transform t)
    {
        var z = t.LocalEulerAngles.Z;
        // Brings an angle from 0 to 360 into the range -180 to 180, so 340 becomes -20 while 180
        // itself stays.
        return z > 180 ? z - 360 : z;
    }

    [Fact]
    public void A_dress_change_mid_run_squashes_and_pops_the_character_and_shows_the_year_badge_but_not_at_the_level_start()
    {
        var scene = new GameplayScene();
        var player = scene.Player;
        var moment = player.GetComponent<DressMoment>()!;
        var model = moment.model!;
        var rest = model.LocalScale;

        Game.Core.GameConstants.LevelStarted = false;
        // The same dress is asked for again further down. With LevelStarted false it must change
        // without a show, so putting on the starting dress doesn't set off the badge.
        player.ChangeDress(1);
        Assert.False(moment.Playing);
        Assert.False(moment.badge!.GameObject.ActiveSelf);

        Game.Core.GameConstants.LevelStarted = true;
        Game.Core.GameConstants.CurrentYear = 1710;
        player.ChangeDress(1);
        Assert.True(moment.badge.GameObject.ActiveSelf);
        Assert.Equal("1710!", moment.badge.Text);
        scene.Test.StepSeconds(0.1);
        // At 0.1 s the model is in its squash, lower and wider than at rest. The next check, at
        // 0.29 s in all, meets the pop, when it is taller than at rest.
        Assert.True(model.LocalScale.Y < rest.Y * 0.9f && model.LocalScale.X > rest.X * 1.05f, $"no squash: {model.LocalScale}");
        scene.Test.StepSeconds(0.19);
        Assert.True(model.LocalScale.Y > rest.Y * 1.08f, $"no pop: {model.LocalScale}");

        scene.Test.StepSeconds(DressMoment.BadgeSeconds);
        // The comparison is exact, so the scale has to be set back to its resting value and not
        // just eased close to it; otherwise repeated changes could add up.
        Assert.Equal(rest, model.LocalScale);
        Assert.False(moment.badge.GameObject.ActiveSelf);
        Assert.False(moment.Playing);
    }

    [Fact]
    public void A_machines_arm_its_stars_and_exit_prices_fade_while_the_camera_passes_under_and_turn_solid_after()
    {
        var scene = new GameplayScene();
        var machine = Build(scene, """{ "kind": "machine", "z": 60 }""");
        var fade = machine.GetComponent<MachineArmFade>()!;
        var camera = scene.World.FindComponent<Spindle.Camera>()!;
        var arm = machine.Transform.Find("Machine Decor")!.Find("Frame")!.Find("Arm")!.GameObject.GetComponent<MeshRenderer>()!;
        var column = machine.Transform.Find("Machine Decor")!.Find("Frame")!.Find("Column")!.GameObject.GetComponent<MeshRenderer>()!;
        // Kept to show by reference that the arm changes to another material while faint and gets
        // this very one back afterwards.
        var solidArm = arm.Material;
        var star = fade.stars[0];
        var price = fade.prices[0];
        Assert.Equal(3, fade.prices.Length);

        (float Arm, float Star, float Price) At(float ahead)
        {
            var p = machine.Transform.Position;
            // The machine is placed relative to the camera, which can itself move during a step.
            // Placing it again before the second step keeps the distance close to the one asked
            // for when the fade is read.
            machine.Transform.Position = p with { Z = camera.Transform.Position.Z + ahead };
            scene.Test.Step();
            machine.Transform.Position = p with { Z = camera.Transform.Position.Z + ahead };
            scene.Test.Step();
            // Checked at each distance: only the arm, its stars and the prices fade, and the
            // column stays solid.
            Assert.Equal(1f, column.Material.Color.A);
            return (arm.Material.Color.A, star.Color.A, price.Color.A);
        }

        Assert.Equal((1f, 1f, 1f), At(40));
        Assert.Same(solidArm, arm.Material);
        var under = At(MachineArmFade.FaintFrom - 2);
        Assert.Equal((MachineArmFade.Faintest, MachineArmFade.Faintest, MachineArmFade.Faintest), under);
        Assert.NotSame(solidArm, arm.Material);
        // The faded twin keeps the solid part's colour.
        Assert.Equal(solidArm.Color.R, arm.Material.Color.R);
        // Halfway between the two distances the alpha must lie clearly between faintest and solid,
        // which a sudden switch would fail.
        var coming = At((MachineArmFade.FaintFrom + MachineArmFade.SolidFrom) / 2).Arm;
        Assert.InRange(coming, MachineArmFade.Faintest + 0.1f, 0.9f);
        // A negative distance puts the machine behind the camera, where it must be solid again.
        Assert.Equal((1f, 1f, 1f), At(-20));
        Assert.Same(solidArm, arm.Material);
    }

    [Fact]
    public void The_spool_in_the_runners_hand_spins_while_the_thread_pays_out_and_eases_to_a_stop_after()
    {
        // A clear track: nothing on it stops the run or holds the game.
        var scene = new GameplayScene(fixture: """
            { "name": "Clear", "length": 400, "laneHalfWidth": 5, "player": { "start": [0, 0, 0], "speed": 20 }, "rival": { "lane": 3, "speed": 18 },
              "objects": [ { "kind": "finish", "z": 390 } ] }
            """);
        var spool = scene.Player.GetComponentInChildren<SpoolSpin>()!;
        Assert.All(spool.streams, s => Assert.Same(spool.Transform.Find("Thread Eye"), s.StrandFrom));
        scene.Test.StepSeconds(0.5);
        // Until the player drags, no thread flows and the spool must stand quite still.
        Assert.False(scene.Player.ropeParticle!.IsPlaying);
        Assert.Equal(0f, spool.Turning);

        scene.DragOnTrack();
        scene.Test.StepSeconds(0.5);
        Assert.True(scene.Player.ropeParticle.IsPlaying);
        // Turning is only the speed, so the rotation is compared across one step as well, to show
        // that the spool really moves.
        var turned = spool.Transform.LocalRotation;
        scene.Test.Step();
        Assert.True(spool.Turning > SpoolSpin.Speed * 0.9f, $"turning at {spool.Turning}");
        Assert.NotEqual(turned, spool.Transform.LocalRotation);

        // Stopping the streams directly leaves the drag as it is, so the spool has to follow the
        // thread and not the player's input.
        foreach (var s in spool.streams) s.Stop();
        scene.Test.StepSeconds(0.2);
        // After 0.2 s it must be slower but still moving, which rules out both a dead stop and no
        // slowing at all. Easing only nears zero, so the last check, at 1.7 s, asks for less than
        // 2 % of full speed.
        Assert.InRange(spool.Turning, 1f, SpoolSpin.Speed * 0.8f);
        scene.Test.StepSeconds(1.5);
        Assert.True(spool.Turning < SpoolSpin.Speed * 0.02f, $"still turning at {spool.Turning}");
    }
}

/*
 * Checks how the computer-run rival meets obstacles, pets, sewing machines and the finish. Each
 * test builds a GameplayScene, puts objects in the rival's path or the rival on an object, steps
 * the simulation and reads the outcome from the components and the static GameConstants. Those
 * statics are shared with the game code, so a test sets LevelStarted and IsPlayerMoving only after
 * its scene has been built. RivalAlone builds a track where the player cannot touch anything.
 */
using System.Numerics;
using Game.Content;
using Game.Core;
using Game.Runner;
using Game.Sewing;
using Game.Tests.Sewing;
using Spindle;

namespace Game.Tests.Rival;

public sealed class RivalTests
{
    /// <summary>
    /// Controller and movement sit on the same object, so finding one in the world leads to the
    /// other.
    /// </summary>
    private static (AIPlayerController Rival, AIPlayerMovement Movement) Rival(GameplayScene scene)
    {
        var movement = scene.World.FindComponent<AIPlayerMovement>()!;
        return (movement.GetComponent<AIPlayerController>()!, movement);
    }

    // A fixture whose objects lie in the rival's lane (x = 3); the player is sent past the end, so only the rival runs the track.
    private static GameplayScene RivalAlone(string objects, Action<Spindle.Storage.PreferenceStore>? prefs = null)
    {
        var scene = new GameplayScene(prefs: prefs, fixture: $$"""
            { "name": "Rival lane", "length": 200, "laneHalfWidth": 5, "player": { "start": [0, 0, 0], "speed": 20 },
              "rival": { "lane": 3, "speed": 18 }, "objects": [ {{objects}}, { "kind": "finish", "z": 190 } ] }
            """);
        scene.Test.Step();
        GameConstants.LevelStarted = true;
        // The track is 200 long and its finish is at 190, so z 250 is beyond everything in the
        // fixture.
        scene.Player.Transform.Position = new Vector3(0, 0, 250);
        GameConstants.IsPlayerMoving = true;
        return scene;
    }

    [Fact]
    public void The_rival_wears_a_spool_in_its_lane_down_gets_through_and_takes_a_dress_at_the_machine_after_it()
    {
        var scene = RivalAlone("""{ "kind": "obstacle", "x": 3, "z": 20, "counter": 4 }, { "kind": "machine", "z": 70 }""");
        var (_, movement) = Rival(scene);
        var obstacle = scene.World.FindComponent<Obstacle>()!;
        var machine = scene.World.FindComponent<SewingMachine>()!;
        var counters = new List<int> { obstacle.counter };
        var zWhenBroken = float.NaN;
        // The loop ends as soon as the rival has a dress. The limit of 720 steps keeps a stuck
        // rival from hanging the test.
        for (var i = 0; i < 60 * 12 && GameConstants.collectedDressesAi.Count == 0; i++)
        {
            scene.Test.Step();
            if (counters[^1] != obstacle.counter) counters.Add(obstacle.counter);
            // NaN means "not broken yet", so only the position at the moment of breaking is kept.
            if (float.IsNaN(zWhenBroken) && obstacle.GameObject.IsDestroyed) zWhenBroken = movement.Transform.Position.Z;
        }

        // One hit point per contact, broken at 0, and never run through before it broke.
        Assert.Equal([4, 3, 2, 1, 0], counters);
        Assert.True(obstacle.GameObject.IsDestroyed);
        Assert.True(zWhenBroken < 20, $"The rival was at z {zWhenBroken} when the spool broke.");
        Assert.Single(GameConstants.collectedDressesAi);
        // Skip(1) leaves out the first entry, which the rival must not take.
        Assert.Contains(GameConstants.collectedDressPriceAi[0], machine.clothPriceByIndex.Skip(1));
        scene.Test.StepSeconds(2);
        Assert.True(movement.Transform.Position.Z > 70, "The rival runs on past the machine.");
    }

    /// <summary>
    /// Stored pet -1 means the player owns none, so pet 1 counts as found. When the player owns pet
    /// 1, touching pet 1 does not count but touching pet 2 does.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, true)]
    [InlineData(1, 1, false)]
    [InlineData(1, 2, true)]
    public void A_pet_the_rival_touches_leaves_the_track_and_counts_as_found_unless_it_is_the_players_own(int storedPet, int pet, bool hasPet)
    {
        var scene = RivalAlone($$"""{ "kind": "pet", "x": 3, "z": 15, "index": {{pet}} }""", prefs: p =>
        {
            p.SetInt(PrefKeys.PetClaimed, storedPet >= 0 ? 1 : 0);
            p.SetInt(PrefKeys.PetIndex, storedPet);
        });
        var pickup = scene.World.FindWithTag(Tags.Pet)!;
        var playerPets = scene.Player.petFollower!.Transform;
        var attached = Enumerable.Range(0, playerPets.ChildCount).Where(i => playerPets.GetChild(i).GameObject.ActiveSelf).ToList();
        // hasPet is static, so a value left over from elsewhere would make the later check
        // meaningless.
        Assert.False(GameConstants.hasPet);

        // At speed 18 the rival covers up to 27 units in 1.5 s, enough to reach the pet at z 15.
        scene.Test.StepSeconds(1.5);

        Assert.False(pickup.ActiveSelf);
        // Losing the tag as well means that a search for Tags.Pet no longer finds this object.
        Assert.Equal(GameObject.UntaggedTag, pickup.Tag);
        Assert.Equal(hasPet, GameConstants.hasPet);
        // No pet joins the rival, and the player's pets stay as they were.
        Assert.Equal(attached, Enumerable.Range(0, playerPets.ChildCount).Where(i => playerPets.GetChild(i).GameObject.ActiveSelf));
        Assert.Equal(storedPet, scene.Test.Prefs.GetInt(PrefKeys.PetIndex, -1));
    }

    [Fact]
    public void At_a_machine_with_three_entries_the_rival_takes_entry_one_or_two_never_the_first()
    {
        // The choice between entries is random; a fixed seed is there to make the 30 picks
        // repeatable.
        var scene = new GameplayScene(seed: 3);
        var (rival, _) = Rival(scene);
        var taken = new List<int>();
        for (var i = 0; i < 30; i++)
        {
            // Machines stand 11 units apart, from z 40 to z 359, so the rival is moved onto one at
            // a time.
            var machine = Fixtures.Machine(scene, 40 + 11 * i);
            machine.clothPriceByIndex = [100, 250, 400];
            // Set again before each machine so that the rival can be served once more. The final
            // count of 30 shows one dress per machine, although each visit lasts two steps.
            rival.stitchOnce = true;
            rival.Transform.Position = machine.Transform.Position;
            scene.Test.Step(2);
            taken.Add(GameConstants.collectedDressPriceAi[^1]);
            // The rival does not close the machine.
            Assert.Equal(Tags.Stitch, machine.GameObject.Tag);
        }
        Assert.Equal(30, GameConstants.collectedDressesAi.Count);
        Assert.DoesNotContain(100, taken);
        Assert.Contains(250, taken);
        Assert.Contains(400, taken);
    }

    [Fact]
    public void After_an_obstacle_the_rival_drops_to_eight_and_regains_its_own_speed_of_25()
    {
        var scene = new GameplayScene();
        var (_, movement) = Rival(scene);
        // Both values are raised to 25 to tell the rival's own speed from the player's, which
        // stays below 25.
        movement.playerSpeed = 25;
        movement.playerMaxSpeed = 25;
        // Both runners past the fixture's pop-up and finish, so nothing else on the track meets them.
        movement.Transform.Position = new Vector3(3, 0, 150);
        GameConstants.LevelStarted = true;
        scene.Player.Transform.Position = new Vector3(0, 0, 150);
        GameConstants.IsPlayerMoving = true;
        var obstacle = scene.World.CreateObject("Obstacle");
        obstacle.Tag = Tags.Obstacle;
        // The box is 1 deep and centred 3 ahead, so its near face is 2.5 away, which is what speed
        // 25 covers in the 0.1 s stepped below.
        obstacle.Transform.Position = movement.Transform.Position + new Vector3(0, 1, 3);
        obstacle.AddComponent<BoxVolume>(b => b.Size = new Vector3(2, 2, 1));

        scene.Test.StepSeconds(0.1);
        Assert.True(movement.moveBack);
        // The obstacle's last hit point: it is gone after this contact.
        obstacle.SetActive(false);
        scene.Test.StepSeconds(0.2);
        Assert.False(movement.moveBack);
        // The upper bound leaves room for about 0.1 s of regaining at 10 units/s² once the push
        // back has ended.
        Assert.InRange(movement.playerSpeed, 8, 9);
        Assert.Equal(25, movement.playerMaxSpeed);

        // 10 units/s² from 8: 25 again after 1.7 s, and no faster after that.
        scene.Test.StepSeconds(3);
        // The margin of 0.2 covers the last step's gain, about 0.17 at 60 steps a second.
        Assert.InRange(movement.playerSpeed, 25, 25.2f);
        Assert.True(scene.Movement.playerSpeed < 25, "The player's own cruising speed is not the rival's.");
    }

    [Fact]
    public void After_the_rivals_finish_a_second_finish_is_ignored_until_a_dress_change()
    {
        var scene = new GameplayScene();
        var (rival, movement) = Rival(scene);
        GameConstants.IsPlayerMoving = true;
        var finish = scene.World.CreateObject("Finish Line");
        finish.Tag = Tags.Finish;
        finish.Transform.Position = movement.Transform.Position + new Vector3(0, 1, 2);
        finish.AddComponent<BoxVolume>(b => b.Size = new Vector3(2, 2, 2));
        scene.Test.StepSeconds(0.5);

        Assert.True(movement.stop);
        // once works as a latch: reaching the finish clears it, and ChangeDress sets it again.
        Assert.False(rival.once);
        // An animator speed of 0 freezes the rival's pose where it stopped.
        Assert.Equal(0, rival.PlayerAnimator!.Speed);
        rival.ChangeDress(1);
        Assert.True(rival.once);
    }
}

/*
 * Covers what happens when the character touches something on the track: obstacles, cash, dress
 * machines, ramps, items, pets and followers, and how a level ends. Most tests create a tagged
 * volume with RunnerRig.Thing, bring it to the character with Touch, which also runs one physics
 * step, and then read the player, the movement component or the static GameConstants. Time-based
 * effects are checked after stepping the world by slightly more than their duration. A repeated
 * contact needs Leave in between, so that the volume enters the character anew.
 */
using System.Numerics;
using Game.Core;
using Game.Flow;
using Game.Runner;
using Spindle;

namespace Game.Tests.Runner;

public sealed class ContactTests
{
    /// <summary>
    /// A minimal machine with three slots, where clothIndex[i] costs clothPriceByIndex[i]. The
    /// numbers all differ, so a result shows which slot was taken.
    /// </summary>
    private sealed class TestMachine : Component, IDressMachine
    {
        public bool Crossed;
        public bool isCrossed { get => Crossed; set => Crossed = value; }
        public IReadOnlyList<int> clothIndex { get; set; } = [5, 6, 7];
        public IReadOnlyList<int> clothPriceByIndex { get; set; } = [100, 200, 300];
        public Emitter? dressParticle => null;
    }

    /// <summary>
    /// The exit plane is a child of the machine and is the only part Touch moves; the machine stays
    /// at x = 20. The exit therefore has to reach its machine through the parent link.
    /// </summary>
    private static (GameObject Machine, GameObject Plane) Machine(RunnerRig rig, string planeName)
    {
        var machine = rig.World.CreateObject("Machine");
        machine.Tag = Tags.Stitch;
        machine.Transform.Position = new Vector3(20, 0, 60);
        machine.AddComponent<TestMachine>();
        var plane = rig.Thing(Tags.Change, planeName, machine.Transform);
        return (machine, plane);
    }

    [Fact]
    public void An_obstacle_knocks_back_on_each_contact_and_breaks_on_the_fourth()
    {
        var rig = new RunnerRig();
        var obstacle = rig.Thing(Tags.Obstacle, "Obstacle");
        var hit = rig.World.CreateObject("Hit", obstacle.Transform).AddComponent<Emitter>(e => e.EmissionRate = 0);
        var counter = obstacle.AddComponent<Obstacle>();

        for (var contact = 1; contact <= 4; contact++)
        {
            rig.Touch(obstacle);
            // The counter reads 3 after the first contact and 0 after the fourth, which destroys
            // the obstacle.
            Assert.Equal(4 - contact, counter.counter);
            Assert.True(rig.Scene.Movement.moveBack);
            // The fourth contact may take the effect away together with the obstacle, so a
            // destroyed emitter is accepted too.
            Assert.True(hit.IsDestroyed || hit.IsPlaying);
            rig.Seconds(0.3);
            Assert.False(rig.Scene.Movement.moveBack);
            Assert.Equal(contact == 4, obstacle.IsDestroyed);
            // Without leaving, the next Touch would continue the same overlap instead of starting
            // a new contact. A destroyed obstacle can no longer be moved.
            if (!obstacle.IsDestroyed) rig.Leave(obstacle);
        }
    }

    [Fact]
    public void Two_cash_pickups_from_20_pop_up_the_running_totals_50_and_80()
    {
        var rig = new RunnerRig();
        // Each pickup adds 30 to this starting 20, and the pop-up shows the new total, not the
        // gain.
        Assert.Equal(20, PlayerController.m_cash);

        rig.Touch(rig.Thing(Tags.Cash, "Cash"));
        Assert.Equal(["+$50"], rig.PopupTexts());
        rig.Touch(rig.Thing(Tags.Cash, "Cash"));

        Assert.Equal(["+$50", "+$80"], rig.PopupTexts());
        Assert.Equal(80, PlayerController.m_cash);
        rig.Seconds(1.1);
        Assert.Empty(rig.PopupTexts());
    }

    [Fact]
    public void A_burst_of_more_pickups_than_pooled_pop_ups_shows_every_total()
    {
        var rig = new RunnerRig();
        // Three more than the pool holds, so the pool has to grow while its earlier pop-ups are
        // still showing.
        var burst = PlayerController.PopupCopies + 3;
        var expected = new List<string>();
        for (var i = 1; i <= burst; i++)
        {
            rig.Touch(rig.Thing(Tags.Cash, "Cash"));
            expected.Add("+$" + (20 + 30 * i).ToString(System.Globalization.CultureInfo.CurrentCulture));
        }

        Assert.Equal(expected, rig.PopupTexts());
        rig.Seconds(1.1);
        Assert.Empty(rig.PopupTexts());
        // The grown pool is reused: the next burst adds no copies.
        var copies = rig.Player.canvasObj!.Transform.ChildCount;
        // The first burst's pop-ups have expired by now, so the grown pool has enough free copies
        // for the whole second burst.
        for (var i = 0; i < burst; i++) rig.Touch(rig.Thing(Tags.Cash, "Cash"));
        Assert.Equal(burst, rig.PopupTexts().Count);
        Assert.Equal(copies, rig.Player.canvasObj.Transform.ChildCount);
    }

    /// <summary>
    /// The first digit in the plane's name decides both results. "Plane 1 2" uses the 1: slot 0 and
    /// 3 years; "3" gives slot 2 and 10 years. A 4 gives 15 years but has no fourth slot, so slot 0
    /// is used, and a name without a digit gives slot 0 and no years.
    /// </summary>
    [Theory]
    [InlineData("Plane 4", 5, 100, 15)]
    [InlineData("Plane 1 2", 5, 100, 3)]
    [InlineData("3", 7, 300, 10)]
    [InlineData("Plane", 5, 100, 0)]
    public void A_machine_exit_takes_the_slot_and_years_of_the_first_digit_rule(string name, int dress, int price, int years)
    {
        var rig = new RunnerRig();
        var start = GameConstants.CurrentYear;
        var (machine, plane) = Machine(rig, name);

        rig.Touch(plane);
        rig.Physics();

        Assert.Equal([dress], GameConstants.collectedDresses);
        Assert.Equal([price], GameConstants.collectedDressPrice);
        Assert.Equal(start + years, GameConstants.CurrentYear);
        Assert.True(machine.GetComponent<TestMachine>()!.Crossed);
        // The machine loses its tag once it has been used.
        Assert.Equal(GameObject.UntaggedTag, machine.Tag);
        Assert.Equal(dress, rig.Player.clothIndex);
    }

    [Fact]
    public void A_second_exit_in_the_same_moment_is_ignored_and_the_taken_machine_never_reacts_again()
    {
        var rig = new RunnerRig();
        var (_, first) = Machine(rig, "1");
        var (_, second) = Machine(rig, "2");
        // The second machine offers other dresses, so its slots differ from the first one's.
        second.Transform.Parent!.GameObject.GetComponent<TestMachine>()!.clothIndex = [8, 9, 10];

        // Both planes are placed before a single physics step, so both contacts fall in that step
        // and only one may count.
        first.Transform.Position = rig.At + Vector3.UnitY;
        second.Transform.Position = rig.At + Vector3.UnitY;
        rig.Physics();
        Assert.Single(GameConstants.collectedDresses);
        Assert.False(rig.Player.once);

        // The player's once flag is down during the step that took a dress and up again after the
        // next. The later touch of the first plane is therefore refused because its machine is
        // used up, not because of this flag.
        rig.Physics();
        Assert.True(rig.Player.once);
        rig.Leave(first);
        rig.Touch(first);
        Assert.Single(GameConstants.collectedDresses);
    }

    [Fact]
    public void A_striking_pet_touched_after_the_finish_switched_the_pets_off_joins_without_striking_and_without_throwing()
    {
        var rig = new RunnerRig();
        using var log = Spindle.Platform.Log.Capture();
        // Reaching the finish deactivates petFollower, the parent of all the pets that could join.
        rig.Player.ReachFinish(rig.World.FindWithTag(Tags.Finish)!);
        Assert.False(rig.Player.petFollower!.ActiveSelf);
        var puppy = rig.Player.petFollower.Transform.GetChild(1).GameObject.GetComponent<Pet>()!;
        Assert.True(puppy.isHand);
        var pickup = rig.Thing(Tags.Pet, "Puppy Pickup");
        pickup.AddComponent<Pet>(p => p.index = 1);

        rig.Touch(pickup);
        rig.Seconds(2.5);

        Assert.True(GameConstants.hasPet);
        Assert.False(pickup.ActiveSelf);
        Assert.True(puppy.isFollowing);
        Assert.Equal(0, puppy.petAnim!.TriggerCount("Hit"));
        // The strikes run as a routine, which cannot start under an inactive parent. The engine
        // logs one warning instead of throwing, and the pet still counts as following.
        Assert.Equal(1, log.Count(Spindle.Platform.LogLevel.Warning, "routine was not started on 'Puppy'"));
    }

    [Fact]
    public void A_ramp_while_jumping_raises_the_top_to_40_and_lands_the_jump_after_0_4_s()
    {
        var rig = new RunnerRig();
        var movement = rig.Scene.Movement;
        var ramp = rig.Thing(Tags.Jump, "Ramp");
        // The animator starts disabled so that the touch can be seen to enable it.
        var rampAnimator = ramp.AddComponent<Animator>(a => a.Enabled = false);
        // The character is already in a jump, so the ramp has to extend that jump rather than
        // begin one.
        movement.jump = true;
        // Sound must be on for the silent backend to have plays to count.
        GameConstants.Sound = true;
        var device = (SilentAudioBackend)rig.Scene.World.Audio.Backend;

        rig.Touch(ramp);
        // A jump has its own whoosh, not the bump of a spool.
        Assert.Equal(1, device.PlayCount("jump"));
        Assert.Equal(0, device.PlayCount("hit"));
        Assert.Equal(40, movement.topVal);
        Assert.True(movement.jump);
        Assert.True(rampAnimator.Enabled);
        Assert.Equal(GameObject.UntaggedTag, ramp.Tag);

        // Just past the 0.4 seconds of the jump; topVal drops from 40 back to 22 on landing.
        rig.Seconds(0.42);
        Assert.False(movement.jump);
        Assert.Equal(22, movement.topVal);
    }

    [Fact]
    public void An_item_touched_after_the_finish_puts_the_glasses_on_without_spin_or_cash()
    {
        var rig = new RunnerRig();
        var item = rig.Thing(Tags.Item, "Item");
        item.AddComponent<TriggerScript>(t => t.index = 1);
        // This is the state after the finish, in which an item only puts its glasses on.
        GameConstants.IsPlayerMoving = false;
        var spins = rig.Player.PlayerAnimator!.TriggerCount("Spin");

        rig.Touch(item);

        Assert.True(rig.Player.Glasses[1].ActiveSelf);
        Assert.False(rig.Player.Glasses[0].ActiveSelf);
        Assert.Equal(spins, rig.Player.PlayerAnimator.TriggerCount("Spin"));
        Assert.Equal(20, PlayerController.m_cash);
        Assert.Empty(rig.PopupTexts());
    }

    [Fact]
    public void Ending_on_blocks_without_a_target_still_completes_once()
    {
        var rig = new RunnerRig();
        GameConstants.IsPlayerMoving = true;

        // The second call must not start another ending: after 4.1 seconds only one completion is
        // recorded.
        rig.Player.FinishLevel();
        rig.Player.FinishLevel();
        Assert.False(GameConstants.IsPlayerMoving);
        Assert.False(rig.Player.Steer!.Enabled);

        rig.Seconds(4.1);
        Assert.True(rig.Scene.Manager.IsLevelCompleted);
        Assert.Equal(1, rig.Scene.Progressions("Complete", 1));
    }

    [Fact]
    public void A_follower_cleaned_on_its_third_hit_ignores_a_fourth_and_then_rides_in_the_first_slot()
    {
        var rig = new RunnerRig();
        var follower = rig.Thing(Tags.Man, "Follower");
        // Six units to the side and 20 ahead, the follower can be shot without touching the
        // character.
        follower.Transform.Position = rig.At + new Vector3(6, 1, 20);
        // Particles pass by a volume that does not take hits, and hitCounter would stay at 0.
        follower.GetComponent<BoxVolume>()!.TakesParticleHits = true;
        var clean = new Material("Clean", ColorF.White);
        var mesh = follower.AddComponent<MeshRenderer>();
        var man = follower.AddComponent<Man>(m =>
        {
            m.hitMax = 3;
            m.clean = clean;
            m.manMesh = mesh;
        });
        var thread = rig.Thread(follower.Transform.Position);

        rig.Shoot(thread);
        rig.Shoot(thread);
        Assert.False(man.isReady);
        rig.Shoot(thread);
        Assert.True(man.isReady);
        Assert.Same(clean, mesh.Material);
        // Once hitMax is reached, further hits leave the counter at 3.
        rig.Shoot(thread);
        Assert.Equal(3, man.hitCounter);

        GameConstants.Sound = true;
        rig.Touch(follower);
        Assert.True(man.isFollowing);
        Assert.Same(rig.Player.manFollower!.Transform.GetChild(0), follower.Transform.Parent);
        Assert.Equal(1, rig.Player.followerCount);
        Assert.Equal(1, ((SilentAudioBackend)rig.Scene.World.Audio.Backend).PlayCount("join"));

        // Riding, it keeps its volume: a thread particle aimed at it is stopped there and changes nothing.
        Assert.True(follower.GetComponent<BoxVolume>()!.Enabled);
        rig.Shoot(rig.Thread(follower.Transform.Position));
        Assert.Equal(3, man.hitCounter);
        Assert.True(man.isFollowing);
    }
}

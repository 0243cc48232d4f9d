/*
 * Turns each trigger contact of the player's runner into its effect on the run: movement, cash,
 * year, dress, followers, or the end of the level. OnTriggerEnter picks a handler by tag, and
 * handlers for one-time objects clear that tag so that the next contact matches nothing. The
 * effects land in state shared with the rest of the game, such as the year and run switch in
 * GameConstants, m_cash, clothIndex and Tally. Some of them arrive later, through Invoke, a
 * two-step routine or the ad's callback. ReachFinish has to run before WinAnimate, which moves the
 * character to the winPos stored here.
 */
using System.Globalization;
using System.Numerics;
using Game.Camera;
using Game.Core;
using Game.Flow;
using Game.Platform;
using Game.Services;
using Spindle;
using Spindle.Platform;

namespace Game.Runner;

// The tag table: what the character does on touching each kind of tagged track object. Tags are compared in
// this order and the first match is handled.
public sealed partial class PlayerController
{

    /// <summary>
    /// Places the confetti only; the runners use FinishArrivalHeight. A stage centre at (0, 0, 200)
    /// puts the confetti at (0, 13, 205).
    /// </summary>
    private static readonly Vector3 FinishStageOffset = new(0, 13, 5);

    /// <summary>How far above the stage centre the finish places both runners.</summary>
    public const float FinishArrivalHeight = 5f;

    /// <summary>
    /// There is no default case, so an untagged or unlisted object does nothing. Obstacles, gift
    /// boxes and the jump's end keep their tag here and act again on each new contact.
    /// </summary>
    protected override void OnTriggerEnter(TriggerVolume other)
    {
        var obj = other.GameObject;
        switch (obj.Tag)
        {
            case Tags.Target: ReachTarget(obj); break;
            case Tags.Obstacle: HitObstacle(obj); break;
            case Tags.GiftBox: KnockOnGiftBox(); break;
            case Tags.Finish: ReachFinish(obj); break;
            case Tags.AdGate: TakeAdGate(obj); break;
            case Tags.Cash: TakeCash(obj); break;
            case Tags.Change: TakeMachineExit(obj); break;
            case Tags.Stitch: PassMachine(obj); break;
            case Tags.Jump: TakeRamp(obj); break;
            case Tags.Man: TakeFollower(obj); break;
            case Tags.Pet: TakePet(obj); break;
            case Tags.StopJump: Land(); break;
            case Tags.Item: TakeItem(obj); break;
        }
    }

    /// <summary>
    /// Also hides the object from World.FindWithTag searches for its old tag, such as the target
    /// lookup in ConfettiAtTarget.
    /// </summary>
    private static void Untag(GameObject obj) => obj.Tag = GameObject.UntaggedTag;

    /// <summary>
    /// With switchOff false the emitter stops but its object stays active, which is what the finish
    /// stage asks for; the dance ending switches the object off too.
    /// </summary>
    private void StopThread(bool switchOff)
    {
        if (ropeParticle is null) return;
        ropeParticle.Stop();
        if (switchOff) ropeParticle.GameObject.SetActive(false);
    }

    /// <summary>
    /// StopAndDance turns the run switch off at once, while StopAtTarget only schedules Completion,
    /// so the result shown at the end of this method is up for the four seconds in between.
    /// </summary>
    private void ReachTarget(GameObject target)
    {
        Untag(target);
        StopAndDance();
        petFollower?.SetActive(false);
        StopAtTarget();
        // Positive when the player is further along Z: 120 against the rival's 112.5 logs 7.5.
        // Without a rival it is 0.
        var behind = AiPlayer is { } rival ? Transform.Position.Z - rival.Transform.Position.Z : 0;
        Log.Info($"The player reached the target first; the rival was {behind.ToString("0.0", CultureInfo.InvariantCulture)} units behind.");
        UIManager.inst?.ShowTargetResult(playerFirst: true);
    }

    // The run is over for both runners: the thread stops and goes, the character dances where it stands.
    protected override void StopAndDance()
    {
        StopThread(switchOff: true);
        Dance();
    }

    /// <summary>
    /// Counts contacts, not broken spools: a spool with three hit points can add three before
    /// KnockOnSpool destroys it.
    /// </summary>
    private void HitObstacle(GameObject obj)
    {
        Tally.ObstacleContacts++;
        KnockOnSpool(obj);
    }

    /// <summary>The finish stage: the run stops, both runners take their places on the stage and the score panel opens.</summary>
    public void ReachFinish(GameObject finish)
    {
        ArgumentNullException.ThrowIfNull(finish);
        Untag(finish);
        if (PlayerAnimator is { } anim)
        {
            anim.SetBool("Run", false);
            anim.SetLayerWeight(1, 0);
            anim.SetBool("Pose", true);
        }
        // Clears the rival model's local offset and turn before its pose starts; the call is
        // repeated 0.7 seconds after the rival is placed.
        ResetAICharacter();
        if (RivalAnimator is { } rivalAnim)
        {
            rivalAnim.Speed = 1;
            // A Spin trigger still pending from the run would otherwise be able to fire over the
            // pose.
            rivalAnim.ResetTrigger("Spin");
            rivalAnim.SetBool("Run", false);
            rivalAnim.SetBool("Pose", true);
        }
        if (Steer is { } steer) steer.Enabled = false;

        var stage = finish.Transform;
        finishSpotlight = stage.Find(Ending.Spotlight.ObjectName)?.GameObject.GetComponent<Ending.Spotlight>();
        var centreSpot = SceneSlots.Finish.CentreOf(stage);
        // A stage without a centre spot still works: its own position is used, and the camera
        // keeps its present targets because the check below needs the spot itself.
        var centre = centreSpot?.Position ?? stage.Position;
        confettiParticle = SceneSlots.Finish.ConfettiOf(stage);
        if (confettiParticle is not null)
        {
            confettiParticle.Transform.Position = centre + FinishStageOffset;
            confettiParticle.Play();
        }
        petFollower?.SetActive(false);
        Haptics.Success();
        confettiParticle?.Play();
        Haptics.Success();

        GameConstants.reachFinish = true;
        manFollower?.SetActive(false);
        if (qz_advancedCamFollow.Instance is { } rig)
        {
            rig.minDistance = 7;
            if (rig.targets.Length >= 2 && centreSpot is not null)
            {
                // Both targets get the same spot, so the camera frames the stage instead of the
                // two runners.
                rig.targets[0] = centreSpot;
                rig.targets[1] = centreSpot;
            }
            rig.generalOffset = new Vector3(0, 14, -7);
        }
        StopThread(switchOff: false);
        GameConstants.IsPlayerMoving = false;

        // The runners stand six units apart, either side of the centre: for (0, 0, 200) the player
        // goes to (3, 5, 200) and the rival to (-3, 5, 200).
        Transform.Position = centre + new Vector3(3, FinishArrivalHeight, 0);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 160f * MathF.PI / 180f);
        if (Model is { } model)
        {
            // Only the character's object was moved, so any offset left on the model would show it
            // beside its place.
            model.LocalRotation = Quaternion.Identity;
            model.LocalPosition = Vector3.Zero;
        }
        if (AiPlayer is { IsDestroyed: false } rival)
        {
            rival.Transform.Position = centre + new Vector3(-3, FinishArrivalHeight, 0);
            Invoke(nameof(ResetAICharacter), 0.7, ResetAICharacter);
            rival.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 150f * MathF.PI / 180f);
        }

        // Must follow the placement above: without a winner spot the fallback is the place the
        // player has just been given, and WinAnimate then moves it nowhere.
        winPos = SceneSlots.Finish.WinnerSpotOf(stage)?.Position ?? Transform.Position;
        EndManAnimator = SceneSlots.Finish.FigureAnimatorOf(stage);
        UIManager.inst?.ShowScorePanel();
    }

    /// <summary>
    /// The gate is spent on first touch, even when there is no ads manager and so no reward.
    /// </summary>
    private void TakeAdGate(GameObject gate)
    {
        Untag(gate);
        Haptics.Success();
        if (!MaxAdsManager.HasInstance) return;
        MaxAdsManager.Instance.ShowRewardedAd(() =>
        {
            // The callback may come after the level, and this runner with it, is gone.
            if (IsDestroyed) return;
            GameConstants.CurrentYear += 20;
            yearParticle?.Play();
            // Integer division gives one dress per full ten years: 37 years past the initial year
            // is dress 3, and the gate's 20 more make it 5.
            clothIndex = (GameConstants.CurrentYear - GameConstants.InitialYear) / 10;
            ChangeDress(clothIndex);
            Tally.AdGateRewards++;
            Tally.DressChanges++;
            Log.Info($"Ad gate reward: the year is {GameConstants.CurrentYear.ToString(CultureInfo.InvariantCulture)}, dress {clothIndex.ToString(CultureInfo.InvariantCulture)}.");
        });
    }

    /// <summary>
    /// Switching the object off takes the place of clearing its tag.
    /// </summary>
    private void TakeCash(GameObject cash)
    {
        cash.SetActive(false);
        CashBurst(cash.Transform.Position);
        // Holding 20 with a rewarded income of 10 gives 20 + (10 + 30) = 60, and the pop-up shows
        // that new total, not the 40 gained.
        m_cash = GameManager.SaturatingAdd(m_cash, GameManager.SaturatingAdd(GameConstants.RewardedIncome, CashPerPickup));
        ItemPricePopup(m_cash);
        Tally.CashPickups++;
        Haptics.Success();
        if (SoundManager.Live is { } sound) sound.Play(sound.s_cash);
    }

    /// <summary>The years a machine exit adds and the slot it gives, by the digit in the exit's name; the first digit rule wins.</summary>
    public static (int Slot, int Years) ExitByName(string name) =>
        name.Contains('1', StringComparison.Ordinal) ? (0, 3)
        : name.Contains('2', StringComparison.Ordinal) ? (1, 5)
        : name.Contains('3', StringComparison.Ordinal) ? (2, 10)
        : name.Contains('4', StringComparison.Ordinal) ? (0, 15)
        : name.Contains('5', StringComparison.Ordinal) ? (0, 30)
        : (0, 0);

    /// <summary>
    /// While once is false an exit changes nothing and keeps its tag. An exit without a machine
    /// returns before once is cleared, so another exit can still be taken.
    /// </summary>
    private void TakeMachineExit(GameObject plane)
    {
        if (!once) return;
        var machineObject = plane.Transform.Parent?.GameObject;
        var machine = machineObject?.GetComponent<IDressMachine>();
        if (machineObject is null || machine is null)
        {
            Log.Warning($"The machine exit \"{plane.Name}\" has no sewing machine as its parent; it is ignored.");
            return;
        }
        Untag(plane);
        // The machine loses its tag along with the exit, so a later contact with the machine
        // itself matches no case.
        Untag(machineObject);
        machine.isCrossed = true;
        if (SoundManager.Live is { } sound) sound.Play(sound.s_spin);
        once = false;

        // An exit named "Plane3" gives slot 2 and 10 years; a name with none of the digits 1 to 5
        // gives slot 0 and no years.
        var (slot, years) = ExitByName(plane.Name);
        GameConstants.CurrentYear += years;
        // Dress and price are added together or not at all, which keeps the two collected lists
        // aligned by index. On a miss the years still count and clothIndex stays as it was.
        if (slot < machine.clothIndex.Count && slot < machine.clothPriceByIndex.Count)
        {
            GameConstants.collectedDresses.Add(machine.clothIndex[slot]);
            GameConstants.collectedDressPrice.Add(machine.clothPriceByIndex[slot]);
            clothIndex = machine.clothIndex[slot];
        }
        else
        {
            Log.Warning($"The machine \"{machineObject.Name}\" has no dress for exit slot {slot.ToString(CultureInfo.InvariantCulture)}; no dress is recorded.");
        }
        UIManager.inst?.UpdateYear();
        StartRoutine(ChangeRoutineStep, machine);
    }

    private static readonly RoutineStep ChangeRoutineStep = ChangeRoutine;

    /// <summary>
    /// The first call gives the haptic and waits 0.01 seconds; the second dresses the runner and
    /// ends. It reads clothIndex only then, so the exit must set it before starting the routine.
    /// </summary>
    private static bool ChangeRoutine(Component host, object? state, ref RoutineLocals locals, out Wait next)
    {
        next = Wait.Seconds(0.01);
        if (locals.Step == 0)
        {
            Haptics.Medium();
            return true;
        }
        var player = (PlayerController)host;
        player.ChangeDress(player.clothIndex);
        player.Tally.DressChanges++;
        ((IDressMachine)state!).dressParticle?.Play();
        return false;
    }

    /// <summary>
    /// Clearing the tag limits the mid-level event to one per machine.
    /// </summary>
    private static void PassMachine(GameObject machine)
    {
        Untag(machine);
        GameManager.inst?.SendMidEvent();
    }

    private void TakeRamp(GameObject ramp)
    {
        if (ramp.GetComponent<Animator>() is { } rampAnimator) rampAnimator.Enabled = true;
        if (Movement is { } movement)
        {
            // A ramp met in mid-jump raises topVal from 32 to 40 and resets the movement 0.4
            // seconds later; the first ramp starts the jump, whose animation and camera laziness
            // last until Land.
            if (movement.jump)
            {
                ResetWeight();
                movement.topVal = 40;
                Untag(ramp);
                Invoke(nameof(ResetMovement), 0.4, ResetMovementCall);
            }
            else
            {
                if (qz_advancedCamFollow.Instance is { } rig) rig.laziness = 5;
                movement.topVal = 32;
                Untag(ramp);
                movement.jump = true;
                if (PlayerAnimator is { } anim)
                {
                    anim.SetBool("Run", false);
                    anim.SetBool("Jump", true);
                    anim.SetLayerWeight(1, 0);
                }
            }
        }
        SoundManager.Live?.Play(SoundBank.JumpClip);
    }

    private void TakeFollower(GameObject obj)
    {
        // A man who is not ready, or already follows, keeps his tag, so a later contact can try
        // again.
        if (obj.GetComponent<Man>() is not { isFollowing: false, isReady: true } man) return;
        // With every slot taken the follower stays where it is.
        if (manFollower is null || followerCount >= manFollower.Transform.ChildCount) return;
        Untag(obj);
        // followerCount doubles as the index of the next free slot: with three slots and two
        // followers the new one takes child 2, and the next is refused.
        obj.Transform.SetParent(manFollower.Transform.GetChild(followerCount));
        followerCount++;
        man.StartFollowing();
        Tally.FollowersJoined++;
        SoundManager.Live?.Play(SoundBank.JoinClip);
    }

    private void TakePet(GameObject obj)
    {
        if (obj.GetComponent<Pet>() is not { isFollowing: false } pet) return;
        Untag(obj);
        // InitializePlayer stores -1 when no pet is claimed, so any other index counts as new. A
        // pet matching the saved index only plays its sound and vanishes.
        if (Prefs.Store.GetInt(PrefKeys.PetIndex, -1) != pet.index)
        {
            GameConstants.hasPet = true;
            FoundPet = true;
            AttachPet(pet.index);
        }
        SoundManager.Live?.Play(SoundBank.PetClip);
        obj.SetActive(false);
    }

    private void TakeItem(GameObject item)
    {
        Untag(item);
        Haptics.Rigid();
        item.GetComponent<TriggerScript>()?.Additem(this);
        if (item.GetComponent<Animator>() is { } itemAnimator) itemAnimator.Enabled = false;
        PopItem(item);
        // After the run has stopped the item still applies its own effect and pops, but brings no
        // spin and no cash.
        if (!GameConstants.IsPlayerMoving) return;

        if (PlayerAnimator is { } anim)
        {
            var model = anim.GameObject;
            model.SetActive(false);
            model.Transform.LocalRotation = Quaternion.Identity;
            model.SetActive(true);
            anim.SetLayerWeight(1, 0);
            anim.SetBool("Run", false);
            anim.SetTrigger("Spin");
            anim.SetBool("Run", true);
        }
        // Layer 1 stays at zero weight for the spin and comes back a second later.
        Invoke(nameof(ResetWeight), 1, ResetWeightCall);
        CashBurst(item.Transform.Position);
        m_cash = GameManager.SaturatingAdd(m_cash, GameManager.SaturatingAdd(GameConstants.RewardedIncome, CashPerPickup));
        ItemPricePopup(m_cash);
    }

    protected override string SecondFinishNote => "FinishLevel was already run this level; this call is ignored.";

    /// <summary>A cash burst from an end block: 30 more cash, shown as the new total.</summary>
    public void CashParticle(Vector3 _targetPos)
    {
        CashBurst(_targetPos);
        m_cash = GameManager.SaturatingAdd(m_cash, CashPerPickup);
        ItemPricePopup(m_cash);
        Haptics.Success();
    }
}

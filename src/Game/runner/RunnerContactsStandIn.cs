/*
 * Handles the trigger volumes entered by the object that also carries PlayerController, choosing
 * the reaction by the other object's tag. A handled contact clears that tag or deactivates the
 * object, so touching it again does nothing. The target ends the run and schedules the player's
 * Completion, while a machine exit records a dress and leaves the visible change to a short
 * routine.
 */
using Game.Camera;
using Game.Core;
using Game.Flow;
using Game.Platform;
using Game.Sewing;
using Spindle;

namespace Game.Runner;

/// <summary>
/// PROVISIONAL: the player's contacts with machine exits ("Change"), machines ("Stitch"), cash pickups ("Cash")
/// and the final target ("Target"), until the runner's full tag table lands in <see cref="PlayerController"/>;
/// delete this component then.
/// </summary>
public sealed class RunnerContactsStandIn : Component
{
    private PlayerController? Player => GetComponent<PlayerController>();

    protected override void OnTriggerEnter(TriggerVolume other)
    {
        if (Player is not { } player) return;
        var obj = other.GameObject;
        switch (obj.Tag)
        {
            case "Target": ReachTarget(player, obj); break;
            case "Cash":
                obj.SetActive(false);
                player.CashBurst(obj.Transform.Position);
                // A pickup adds 30 plus RewardedIncome: from 20 with an income of 10 the total
                // becomes 60. The total is stored first because the pop-up shows it, not the
                // amount gained.
                PlayerController.m_cash = GameManager.SaturatingAdd(PlayerController.m_cash, GameManager.SaturatingAdd(GameConstants.RewardedIncome, 30));
                player.ItemPricePopup(PlayerController.m_cash);
                Haptics.Success();
                break;
            case SewingMachine.ChangeTag: TakeExit(player, obj); break;
            case Bundle.StitchTag:
                obj.Tag = GameObject.UntaggedTag;
                GameManager.inst?.SendMidEvent();
                break;
        }
    }

    private void ReachTarget(PlayerController player, GameObject target)
    {
        target.Tag = GameObject.UntaggedTag;
        if (player.ropeParticle is { } thread)
        {
            thread.Stop();
            thread.GameObject.SetActive(false);
        }
        if (player.PlayerAnimator is { } anim)
        {
            anim.SetBool("Run", false);
            anim.SetLayerWeight(1, 0);
            anim.SetBool("Dance", true);
        }
        // PlayerMovement advances only while this switch is on, so from here the slide to the
        // middle is what moves the runner.
        GameConstants.IsPlayerMoving = false;
        player.petFollower?.SetActive(false);
        if (qz_advancedCamFollow.Instance is { } rig) rig.minDistance = 12;
        if (player.Steer is { } steer) steer.Enabled = false;
        Transform.MoveX(0, 2f);
        // The slide takes two seconds and completion waits four, leaving about two of dancing at
        // the centre.
        player.Invoke(nameof(PlayerController.Completion), 4, player.Completion);
        Haptics.Success();
    }

    private void TakeExit(PlayerController player, GameObject plane)
    {
        // Both checks come before any change, so a plane whose parent has no SewingMachine stays
        // armed. Clearing once below blocks further exits until it is set true again.
        if (!player.once || plane.Transform.Parent?.GameObject.GetComponent<SewingMachine>() is not { } machine) return;
        plane.Tag = GameObject.UntaggedTag;
        machine.GameObject.Tag = GameObject.UntaggedTag;
        machine.isCrossed = true;
        SoundManager.Live?.Play(SoundManager.Live.s_spin);
        player.once = false;
        // A name with "2" gives slot 1 and 5 years; "12" matches "1" first, giving slot 0 and 3
        // years; no listed digit gives slot 0 and no years.
        var (index, years) = ExitOf(plane.Name);
        // Testing both arrays before either add keeps the two collected lists in step, entry for
        // entry. The machine is already used up when this returns.
        if (index >= machine.clothIndex.Length || index >= machine.clothPriceByIndex.Length) return;
        GameConstants.collectedDresses.Add(machine.clothIndex[index]);
        GameConstants.collectedDressPrice.Add(machine.clothPriceByIndex[index]);
        GameConstants.CurrentYear += years;
        player.clothIndex = machine.clothIndex[index];
        UIManager.inst?.UpdateYear();
        player.StartRoutine(ChangeRoutine(player, machine));
    }

    /// <summary>The exit's slot and years from its plane's name; the first digit rule that matches wins.</summary>
    public static (int Index, int Years) ExitOf(string name) =>
        name.Contains('1', StringComparison.Ordinal) ? (0, 3)
        : name.Contains('2', StringComparison.Ordinal) ? (1, 5)
        : name.Contains('3', StringComparison.Ordinal) ? (2, 10)
        : name.Contains('4', StringComparison.Ordinal) ? (0, 15)
        : name.Contains('5', StringComparison.Ordinal) ? (0, 30)
        : (0, 0);

    private static IEnumerator<Wait> ChangeRoutine(PlayerController player, SewingMachine machine)
    {
        Haptics.Medium();
        yield return Wait.Seconds(0.01);
        // The index is read after the wait, so a value set in the meantime is the one worn.
        player.ChangeDress(player.clothIndex);
        machine.dressParticle?.Play();
    }
}

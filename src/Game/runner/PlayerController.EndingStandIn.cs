using System.Numerics;
using Game.Camera;
using Game.Core;
using Game.Flow;
using Game.Platform;
using Spindle;
using Spindle.Platform;

namespace Game.Runner;

// PROVISIONAL: the two end-of-run calls the end blocks make, until the runner's own versions land; delete this
// file then (the compiler points at the duplicates).
public sealed partial class PlayerController
{
    private bool runFinished;

    /// <summary>Ends the run on the end blocks. Acts once per level: every standing block the character reaches calls it.</summary>
    public void FinishLevel()
    {
        if (runFinished)
        {
            Log.Info("The run has already finished on the end blocks; this second finish is ignored.");
            return;
        }
        runFinished = true;
        if (ropeParticle is not null)
        {
            ropeParticle.Stop();
            ropeParticle.GameObject.SetActive(false);
        }
        if (PlayerAnimator is { } anim)
        {
            anim.SetBool("Run", false);
            anim.SetLayerWeight(1, 0);
            anim.SetBool("Dance", true);
        }
        GameConstants.IsPlayerMoving = false;
        // A level that ends on blocks may have no target, or one already untagged: then no confetti.
        if (World.FindWithTag("Target") is { } target && target.Transform.ChildCount > 2 && target.Transform.GetChild(2).GameObject.GetComponent<Emitter>() is { } confetti)
        {
            confettiParticle = confetti;
            confetti.Transform.Position = Transform.Position;
            confetti.Play();
        }
        if (qz_advancedCamFollow.Instance is { } rig)
        {
            rig.minDistance = 8;
            rig.generalOffset = new Vector3(0, 10, -6);
        }
        if (Steer is { } steer) steer.Enabled = false;
        Transform.MoveX(0, 2f);
        Invoke(nameof(Completion), 4, Completion);
        Haptics.Success();
    }

    /// <summary>A cash burst at <paramref name="position"/> worth 30, with the running total's pop-up.</summary>
    public void CashParticle(Vector3 position)
    {
        CashBurst(position);
        m_cash = GameManager.SaturatingAdd(m_cash, 30);
        ItemPricePopup(m_cash);
        Haptics.Success();
    }
}

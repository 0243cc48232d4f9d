using System.Numerics;
using Game.Camera;
using Game.Core;
using Game.Flow;
using Game.Platform;
using Spindle;

namespace Game.Runner;

// Contacts with tagged track objects. For now only the finish zone: the run stops, the score panel opens, and
// the score comparison hands back to CompleteScoring. The full tag table joins here with the runner rules.
public sealed partial class PlayerController
{
    public const string FinishTag = "Finish";

    protected override void OnTriggerEnter(TriggerVolume other)
    {
        var obj = other.GameObject;
        if (obj.CompareTag(FinishTag)) ReachFinish(obj);
    }

    /// <summary>The run ends at the finish zone; the finish stage's own sequence replaces this with the ending parts.</summary>
    public void ReachFinish(GameObject finish)
    {
        finish.Tag = GameObject.UntaggedTag;
        if (PlayerAnimator is { } anim)
        {
            anim.SetBool("Run", false);
            anim.SetLayerWeight(1, 0);
            anim.SetBool("Pose", true);
        }
        if (Steer is { } steer) steer.Enabled = false;
        Haptics.Success();
        GameConstants.reachFinish = true;
        ropeParticle?.Stop();
        GameConstants.IsPlayerMoving = false;

        var stage = finish.Transform;
        winPos = stage.ChildCount > 4 ? stage.GetChild(4).Position : Transform.Position;
        if (stage.ChildCount > 0) confettiParticle = stage.GetChild(0).GameObject.GetComponent<Emitter>();
        if (qz_advancedCamFollow.Instance is { } rig) rig.minDistance = 7;
        UIManager.inst?.ShowScorePanel();
    }
}

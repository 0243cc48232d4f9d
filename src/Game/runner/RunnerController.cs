using System.Numerics;
using Game.Camera;
using Game.Core;
using Game.Platform;
using Spindle;
using Spindle.Platform;

namespace Game.Runner;

/// <summary>
/// What the player's and the rival's rules share: the character's parts, the animation switches, the cash-burst
/// pool, the knocks from spools and gift boxes, the jump's landing, and the level's end on a target or on the end
/// blocks. Each controller keeps its own contact table and forwards to these in one line, so a jump or contact fix
/// is made once.
/// </summary>
public abstract class RunnerController : Component
{
    public Animator? PlayerAnimator;
    public GameObject? cashParticle;
    public List<GameObject> Cloths = new();
    public List<GameObject> Hairs = new();
    public List<GameObject> Glasses = new();
    public List<GameObject> Pets = new();
    public List<GameObject> Bundles = new();
    public bool once = true;
    public int clothIndex;

    /// <summary>The catalogue dress the runner shows (what <see cref="ChangeDress"/> put on), −1 before any.</summary>
    public int wornDress = -1;
    public Vector3 startingPos;
    public int selectedCharacter;
    protected Emitter? confettiParticle;
    private bool finishedOnBlocks;

    /// <summary>The runner's motion, knocked back and reset by the contacts.</summary>
    protected abstract RunnerMovement? Motion { get; }

    /// <summary>The character's model (its animated body, below the character's object).</summary>
    protected Transform? Model => SceneSlots.Runner.ModelOf(Transform);

    /// <summary>What follows this runner's end of the run (the level's completion).</summary>
    public abstract void Completion();

    public void ResetWeight() => PlayerAnimator?.SetLayerWeight(1, 1f);

    public void Spin() => PlayerAnimator?.SetTrigger("Spin");

    public void ActivateAnimation(bool activate)
    {
        PlayerAnimator?.SetBool("Dance", false);
        ResetWeight();
        if (PlayerAnimator is not null) PlayerAnimator.Enabled = activate;
    }

    public void ResetMovement() => Motion?.ResetAfterContact();

    // Timed calls made on contacts take these delegates, made with the runner, so a contact allocates nothing.
    protected Action ResetMovementCall { get; }
    protected Action ResetWeightCall { get; }

    protected RunnerController()
    {
        ResetMovementCall = ResetMovement;
        ResetWeightCall = ResetWeight;
    }

    public void PopItem(GameObject _tempObj) => _tempObj.Transform.PunchScale(new Vector3(5, 5, 5), 3f);

    /// <summary>
    /// The start of a level: the year from the saved progress, the starting place, the year's dress, the animator
    /// at rest, and no pet found yet.
    /// </summary>
    protected void StartAtSavedYear()
    {
        GameConstants.CurrentYear = Prefs.Store.GetInt(PrefKeys.Year, 1700);
        Transform.Position = startingPos;
        if (Model is { } model) model.LocalRotation = Quaternion.Identity;
        clothIndex = (GameConstants.CurrentYear - GameConstants.InitialYear) / 10;
        ChangeDress(clothIndex);
        if (PlayerAnimator is { } anim)
        {
            anim.SetBool("Run", false);
            anim.SetBool("Dance", false);
            anim.SetLayerWeight(1, 0.1f);
        }
        GameConstants.hasPet = false;
    }

    public abstract void ChangeDress(int dressIndex);

    /// <summary>The runner stops where it stands and dances; the run switch goes off for both runners.</summary>
    protected void Dance()
    {
        if (PlayerAnimator is { } anim)
        {
            anim.SetBool("Run", false);
            anim.SetLayerWeight(1, 0);
            anim.SetBool("Dance", true);
        }
        GameConstants.IsPlayerMoving = false;
    }

    /// <summary>
    /// A spool takes a hit point per contact and breaks at none (both runners on one spool may destroy it twice in
    /// a frame, which is harmless); its dust plays and the runner is knocked back for a moment.
    /// </summary>
    protected void KnockOnSpool(GameObject obj)
    {
        var obstacle = obj.GetComponent<Obstacle>();
        if (obstacle is not null) obstacle.counter--;
        SceneSlots.Obstacle.HitEffectOf(obj.Transform)?.Play();
        if (Motion is { } motion) motion.moveBack = true;
        if (obstacle is not null && obstacle.counter < 1) Destroy(obj);
        Invoke(nameof(ResetMovement), 0.2, ResetMovementCall);
    }

    /// <summary>A gift box knocks the runner back a little longer than a spool.</summary>
    protected void KnockOnGiftBox()
    {
        if (Motion is { } motion) motion.moveBack = true;
        Invoke(nameof(ResetMovement), 0.3, ResetMovementCall);
    }

    /// <summary>The end of a jump section: the runner lands and runs on, and the camera follows closely again.</summary>
    protected void Land()
    {
        ResetWeight();
        if (PlayerAnimator is { } anim)
        {
            anim.SetBool("Jump", false);
            anim.SetBool("Run", true);
        }
        if (qz_advancedCamFollow.Instance is { } rig) rig.laziness = 15;
    }

    /// <summary>
    /// The runner goes to the middle of the track and <see cref="Completion"/> follows in four seconds; steering
    /// is over.
    /// </summary>
    protected void WalkToMiddleAndComplete()
    {
        if (GetComponent<DragSteer>() is { } steer) steer.Enabled = false;
        Transform.MoveX(0, 2f);
        Invoke(nameof(Completion), 4, Completion);
        Haptics.Success();
    }

    /// <summary>The target's confetti plays where the runner stands, when the level has a target that carries one.</summary>
    protected void ConfettiAtTarget()
    {
        var target = World.FindWithTag(Tags.Target);
        confettiParticle = target is null ? null : SceneSlots.Target.ConfettiOf(target.Transform);
        if (confettiParticle is null) return;
        confettiParticle.Transform.Position = Transform.Position;
        confettiParticle.Play();
    }

    /// <summary>The camera frames the end blocks from closer and higher.</summary>
    protected static void FrameEndBlocks()
    {
        if (qz_advancedCamFollow.Instance is not { } rig) return;
        rig.minDistance = 8;
        rig.generalOffset = new Vector3(0, 10, -6);
    }

    /// <summary>
    /// Ends this runner's run on the end blocks: it dances, the target's confetti plays where it stands, the camera
    /// frames the blocks and the level completes. Acts once per level: every standing block the runner slides into
    /// calls it, and a level with no target still completes.
    /// </summary>
    public void FinishLevel()
    {
        if (finishedOnBlocks)
        {
            Log.Info(SecondFinishNote);
            return;
        }
        finishedOnBlocks = true;
        StopAndDance();
        ConfettiAtTarget();
        FrameEndBlocks();
        WalkToMiddleAndComplete();
    }

    /// <summary>The log line for a second finish on the end blocks, which is ignored.</summary>
    protected abstract string SecondFinishNote { get; }

    /// <summary>The run stops here for this runner (the player's thread stops with it).</summary>
    protected virtual void StopAndDance() => Dance();

    /// <summary>The runner reached the target: the camera comes closer and the runner walks to the middle to complete.</summary>
    protected void StopAtTarget()
    {
        if (qz_advancedCamFollow.Instance is { } rig) rig.minDistance = 12;
        WalkToMiddleAndComplete();
    }

    /// <summary>A cash burst from the first idle emitter of the pool; with every one busy none shows.</summary>
    public void CashBurst(Vector3 position)
    {
        if (cashParticle is null) return;
        var pool = cashParticle.Transform;
        for (var i = 0; i < pool.ChildCount; i++)
        {
            var burst = pool.GetChild(i).GameObject;
            if (burst.ActiveSelf) continue;
            burst.SetActive(true);
            burst.Transform.Position = position;
            burst.GetComponent<Emitter>()?.Play();
            StartRoutine(SwitchOffStep, burst);
            return;
        }
    }

    private static readonly RoutineStep SwitchOffStep = SwitchOff;

    // A burst goes back to its pool a second later.
    private static bool SwitchOff(Component host, object? state, ref RoutineLocals locals, out Wait next)
    {
        next = Wait.Seconds(1);
        if (locals.Step == 0) return true;
        var obj = (GameObject)state!;
        if (!obj.IsDestroyed) obj.SetActive(false);
        return false;
    }
}

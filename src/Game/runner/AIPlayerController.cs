using System.Numerics;
using Game.Camera;
using Game.Core;
using Game.Flow;
using Game.Platform;
using Game.Services;
using Game.Sewing;
using Spindle;
using Spindle.Platform;

namespace Game.Runner;

/// <summary>
/// The rival's rules: the player's contact table without steering, jumps or machine exits. At a machine it takes
/// a dress of its own (never the first entry), it wears spools down as the player does, a pet it touches leaves the
/// track without joining it, its cash is its own, and its finish only freezes it.
/// </summary>
public sealed class AIPlayerController : Component
{
    public static int m_cash = 20;

    static AIPlayerController() => ProcessState.Register(() => m_cash = 20);

    public Animator? PlayerAnimator;
    public AIPlayerMovement? AiMovement;
    public GameObject? cashParticle;
    public List<GameObject> Cloths = new();
    public List<GameObject> Hairs = new();
    public List<GameObject> Glasses = new();
    public List<GameObject> Pets = new();
    public List<GameObject> Bundles = new();
    public bool once = true;
    public bool stitchOnce = true;
    public int clothIndex;
    public Vector3 startingPos;
    public int selectedCharacter;
    private Emitter? confettiParticle;
    private bool finished;

    private Action? completion;
    private Action? resetMovement;
    private Action? run;
    private Action? canChangeAgain;
    private Action? resetWeight;

    private Transform? Model => Transform.ChildCount > 1 ? Transform.GetChild(1) : null;

    protected override void OnCreate()
    {
        completion = Completion;
        resetMovement = ResetMovement;
        run = Run;
        canChangeAgain = CanChangeAgain;
        resetWeight = ResetWeight;
    }

    protected override void OnTriggerEnter(TriggerVolume other)
    {
        var obj = other.GameObject;
        switch (obj.Tag)
        {
            case "Target": ReachTarget(obj); break;
            case "Obstacle": HitObstacle(obj); break;
            case "GiftBox":
                if (AiMovement is not null) AiMovement.moveBack = true;
                Invoke(nameof(ResetMovement), 0.3, resetMovement!);
                break;
            case "Finish": ReachFinish(); break;
            case "AdGate": TakeAdGate(obj); break;
            case "Cash": TakeCash(obj); break;
            case Bundle.StitchTag: TakeDress(obj); break;
            case PlayerController.PetTag: TakePet(obj); break;
            case "StopJump":
                ResetWeight();
                PlayerAnimator?.SetBool("Jump", false);
                PlayerAnimator?.SetBool("Run", true);
                if (qz_advancedCamFollow.Instance is { } rig) rig.laziness = 15;
                break;
            case "Item": TakeItem(obj); break;
        }
    }

    private void ReachTarget(GameObject target)
    {
        target.Tag = GameObject.UntaggedTag;
        PlayerAnimator?.SetBool("Run", false);
        PlayerAnimator?.SetLayerWeight(1, 0);
        PlayerAnimator?.SetBool("Dance", true);
        GameConstants.IsPlayerMoving = false;
        if (qz_advancedCamFollow.Instance is { } rig) rig.minDistance = 12;
        if (GetComponent<DragSteer>() is { } steer) steer.Enabled = false;
        Transform.MoveX(0, 2f);
        Invoke(nameof(Completion), 4, completion!);
        Haptics.Success();
    }

    // As the player does: every contact takes a hit point, and the spool breaks at 0 (both runners on one spool
    // may destroy it twice in a frame, which is harmless).
    private void HitObstacle(GameObject obj)
    {
        var obstacle = obj.GetComponent<Obstacle>();
        if (obstacle is not null) obstacle.counter--;
        if (obj.Transform.ChildCount > 0) obj.Transform.GetChild(0).GameObject.GetComponent<Emitter>()?.Play();
        if (AiMovement is not null) AiMovement.moveBack = true;
        if (obstacle is not null && obstacle.counter <= 0) Destroy(obj);
        Invoke(nameof(ResetMovement), 0.2, resetMovement!);
    }

    // The rival takes a pet off the track but none runs with it; a pet new to the player still counts as found.
    private static void TakePet(GameObject obj)
    {
        if (obj.GetComponent<Pet>() is not { isFollowing: false } pet) return;
        obj.Tag = GameObject.UntaggedTag;
        if (Prefs.Store.GetInt(PrefKeys.PetIndex, -1) != pet.index) GameConstants.hasPet = true;
        obj.SetActive(false);
    }

    private void ReachFinish()
    {
        if (!once) return;
        once = false;
        Haptics.Success();
        if (AiMovement is not null)
        {
            AiMovement.playerMaxSpeed = 0;
            AiMovement.playerSpeed = 0;
            AiMovement.stop = true;
        }
        if (PlayerAnimator is not null) PlayerAnimator.Speed = 0;
    }

    private void TakeAdGate(GameObject gate)
    {
        gate.Tag = GameObject.UntaggedTag;
        Haptics.Success();
        if (!MaxAdsManager.HasInstance) return;
        MaxAdsManager.Instance.ShowRewardedAd(() =>
        {
            GameConstants.CurrentYear += 20;
            clothIndex = (GameConstants.CurrentYear - GameConstants.InitialYear) / 10;
            ChangeDress(clothIndex);
        });
    }

    private void TakeCash(GameObject pickup)
    {
        pickup.SetActive(false);
        CashBurst(pickup.Transform.Position);
        m_cash = GameManager.SaturatingAdd(m_cash, GameManager.SaturatingAdd(GameConstants.RewardedIncome, 30));
        Haptics.Success();
    }

    private void TakeDress(GameObject machineObject)
    {
        if (!stitchOnce) return;
        stitchOnce = false;
        if (machineObject.GetComponent<SewingMachine>() is not { } machine) return;
        var n = machine.clothIndex.Length;
        if (n < 2) return;
        var index = World.Random.RangeInclusive(1, n - 1);
        if (index >= machine.clothPriceByIndex.Length) return;
        GameConstants.collectedDressesAi.Add(machine.clothIndex[index]);
        GameConstants.collectedDressPriceAi.Add(machine.clothPriceByIndex[index]);
        clothIndex = machine.clothIndex[index];
        ChangeDress(clothIndex);
    }

    private void TakeItem(GameObject item)
    {
        item.Tag = GameObject.UntaggedTag;
        Haptics.Rigid();
        if (item.GetComponent<Animator>() is { } anim) anim.Enabled = false;
        PopItem(item);
        if (!GameConstants.IsPlayerMoving) return;
        if (Model is { } model)
        {
            model.GameObject.SetActive(false);
            model.GameObject.SetActive(true);
        }
        PlayerAnimator?.SetLayerWeight(1, 0);
        PlayerAnimator?.SetBool("Run", false);
        PlayerAnimator?.SetTrigger("Spin");
        PlayerAnimator?.SetBool("Run", true);
        Invoke(nameof(ResetWeight), 1, resetWeight!);
    }

    public void InitializePlayer()
    {
        SelectCharacter();
        ResetRopeParticle();
        var prefs = Prefs.Store;
        GameConstants.CurrentYear = prefs.GetInt(PrefKeys.Year, 1700);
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
        if (prefs.GetInt(PrefKeys.PetClaimed, 0) != 1) prefs.SetInt(PrefKeys.PetIndex, -1);
    }

    public void SelectCharacter()
    {
        selectedCharacter = Prefs.Store.GetInt(PrefKeys.Character, 0);
        foreach (var group in Hairs)
        {
            var t = group.Transform;
            for (var i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(false);
            if (t.ChildCount == 0) continue;
            var shown = selectedCharacter >= 0 && selectedCharacter < t.ChildCount ? selectedCharacter : 0;
            t.GetChild(shown).GameObject.SetActive(true);
        }
        SelectGlasses(-1);
    }

    public void SelectGlasses(int index)
    {
        foreach (var group in Glasses)
        {
            var t = group.Transform;
            for (var i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(false);
            if (index >= 0 && index < t.ChildCount) t.GetChild(index).GameObject.SetActive(true);
        }
    }

    // The rival has no thread emitter: only the model's mount is put back.
    public void ResetRopeParticle()
    {
        if (Model is { ChildCount: > 1 } model) model.GetChild(1).LocalPosition = new Vector3(0, -1.7f, 0);
    }

    public void ChangeDress(int dressIndex)
    {
        Wardrobe.PutOn(Cloths, dressIndex);
        PlayerAnimator?.SetBool("Run", false);
        PlayerAnimator?.SetTrigger("Spin");
        if (GameConstants.IsPlayerMoving)
        {
            Invoke(nameof(Run), 0.5, run!);
            Invoke(nameof(CanChangeAgain), 3, canChangeAgain!);
        }
        once = true;
    }

    public void CanChangeAgain() => stitchOnce = true;

    /// <summary>Ends the rival's run on the end blocks; acts once, and a level with no target still completes.</summary>
    public void FinishLevel()
    {
        if (finished)
        {
            Log.Info("The rival's run has already finished; this second finish is ignored.");
            return;
        }
        finished = true;
        PlayerAnimator?.SetBool("Run", false);
        PlayerAnimator?.SetLayerWeight(1, 0);
        PlayerAnimator?.SetBool("Dance", true);
        GameConstants.IsPlayerMoving = false;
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
        if (GetComponent<DragSteer>() is { } steer) steer.Enabled = false;
        Transform.MoveX(0, 2f);
        Invoke(nameof(Completion), 4, completion!);
        Haptics.Success();
    }

    public void Completion()
    {
        GameManager.inst?.OnLevelCompleted();
        if (confettiParticle is { IsDestroyed: false }) confettiParticle.Stop();
    }

    public void Run()
    {
        PlayerAnimator?.SetBool("Run", true);
        if (Model is { } model) model.LocalRotation = Quaternion.Identity;
    }

    public void Hit() => SoundManager.Live?.Play(SoundManager.Live.s_hit);

    public void Spin() => PlayerAnimator?.SetTrigger("Spin");

    public void ActivateAnimation(bool activate)
    {
        PlayerAnimator?.SetBool("Dance", false);
        ResetWeight();
        if (PlayerAnimator is not null) PlayerAnimator.Enabled = activate;
    }

    public void ResetWeight() => PlayerAnimator?.SetLayerWeight(1, 1f);

    public void ResetMovement()
    {
        if (AiMovement is not { } movement) return;
        movement.jump = false;
        movement.moveBack = false;
        movement.playerSpeed = 8;
        movement.topVal = 22;
    }

    public void ResetPos()
    {
        if (Model is { } model) model.LocalPosition = Vector3.Zero;
    }

    public void PopItem(GameObject _tempObj) => _tempObj.Transform.PunchScale(new Vector3(5, 5, 5), 3f);

    public void CashParticle(Vector3 position)
    {
        CashBurst(position);
        m_cash = GameManager.SaturatingAdd(m_cash, 30);
        Haptics.Success();
    }

    private void CashBurst(Vector3 position)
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
            StartRoutine(SwitchOff(burst));
            return;
        }
    }

    private static IEnumerator<Wait> SwitchOff(GameObject obj)
    {
        yield return Wait.Seconds(1);
        if (!obj.IsDestroyed) obj.SetActive(false);
    }
}

using System.Numerics;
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
/// track without joining it, its cash is its own, and its finish only freezes it. What it shares with the player
/// is <see cref="RunnerController"/>'s.
/// </summary>
public sealed class AIPlayerController : RunnerController
{
    // Each world keeps its own (GameContext.Services); the static names reach the one of the world in play.
    private sealed class State
    {
        public int m_cash = 20;
    }

    /// <summary>
    /// Looked up on each access, so the static m_cash follows whichever world is in play instead of
    /// holding on to an earlier one.
    /// </summary>
    private static State S => Game.Core.GameContext.Services.Get<State>();

    public static int m_cash { get => S.m_cash; set => S.m_cash = value; }

    public AIPlayerMovement? AiMovement;
    /// <summary>
    /// True while the rival may take a dress: TakeDress clears it, and CanChangeAgain sets it again
    /// after the delay that ChangeDress schedules.
    /// </summary>
    public bool stitchOnce = true;

    /// <summary>The player's runner, whose dress colour the rival's never repeats.</summary>
    public RunnerController? player;

    /// <summary>The rival shows its dress in the other colourway, as it would otherwise read as the player's.</summary>
    public bool wearsOtherColours;

    private Action? run;
    private Action? canChangeAgain;
    private Action? resetWeight;

    protected override RunnerMovement? Motion => AiMovement;

    protected override string SecondFinishNote => "The rival's run has already finished; this second finish is ignored.";

    protected override void OnCreate()
    {
        run = Run;
        canChangeAgain = CanChangeAgain;
        resetWeight = ResetWeight;
        // The rival's per-world state (its cash) is made with it, not at its first pickup mid-level.
        World.Services.Prepare<State>();
    }

    protected override void OnTriggerEnter(TriggerVolume other)
    {
        var obj = other.GameObject;
        switch (obj.Tag)
        {
            case Tags.Target: ReachTarget(obj); break;
            case Tags.Obstacle: KnockOnSpool(obj); break;
            case Tags.GiftBox: KnockOnGiftBox(); break;
            case Tags.Finish: ReachFinish(); break;
            case Tags.AdGate: TakeAdGate(obj); break;
            case Tags.Cash: TakeCash(obj); break;
            case Tags.Stitch: TakeDress(obj); break;
            case Tags.Pet: TakePet(obj); break;
            case Tags.StopJump: Land(); break;
            case Tags.Item: TakeItem(obj); break;
        }
    }

    private void ReachTarget(GameObject target)
    {
        target.Tag = GameObject.UntaggedTag;
        Dance();
        StopAtTarget();
        var behind = player is { } p ? Transform.Position.Z - p.Transform.Position.Z : 0;
        Log.Info($"The rival reached the target first; the player was {behind.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} units behind.");
        UIManager.inst?.ShowTargetResult(playerFirst: false);
    }

    // The rival takes a pet off the track but none runs with it; a pet new to the player still counts as found.
    private static void TakePet(GameObject obj)
    {
        // An object without a Pet, or a pet already following someone, keeps its tag and stays on
        // the track.
        if (obj.GetComponent<Pet>() is not { isFollowing: false } pet) return;
        obj.Tag = GameObject.UntaggedTag;
        if (Prefs.Store.GetInt(PrefKeys.PetIndex, -1) != pet.index) GameConstants.hasPet = true;
        obj.SetActive(false);
    }

    private void ReachFinish()
    {
        // Only the first contact gets past this until ChangeDress sets the flag back to true.
        if (!once) return;
        once = false;
        Haptics.Success();
        if (AiMovement is not null)
        {
            // Zeroing the maximum as well as the speed matters, since AIPlayerMovement accelerates
            // towards playerMaxSpeed each frame; stop then blocks its physics-step advance.
            // GameConstants.IsPlayerMoving is left alone, so the player runs on.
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
        // With no ads manager the gate is already spent and the dress stays. Otherwise year and
        // dress change only inside the callback; a year equal to InitialYear becomes 20 later,
        // giving index 20 / 10 = 2.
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
        // The pickup is worth RewardedIncome plus 30: with an income of 50, a purse of 20 becomes
        // 100.
        m_cash = GameManager.SaturatingAdd(m_cash, GameManager.SaturatingAdd(GameConstants.RewardedIncome, 30));
        Haptics.Success();
    }

    private void TakeDress(GameObject machineObject)
    {
        if (!stitchOnce) return;
        stitchOnce = false;
        if (machineObject.GetComponent<SewingMachine>() is not { } machine) return;
        var n = machine.clothIndex.Length;
        // Entry 0 is never drawn, so a machine needs at least two: with three entries the draw is
        // 1 or 2.
        if (n < 2) return;
        var index = World.Random.RangeInclusive(1, n - 1);
        // Checked before either list is touched, so a dress is never recorded without its price
        // and the two lists stay in step.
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
        // A standing rival still pops the item but skips the spin.
        if (!GameConstants.IsPlayerMoving) return;
        if (Model is { } model)
        {
            model.GameObject.SetActive(false);
            model.GameObject.SetActive(true);
        }
        // Layer 1 is silenced for the spin; the Invoke below calls ResetWeight after a delay of 1.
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
        StartAtSavedYear();
        var prefs = Prefs.Store;
        // Unless a pet was claimed, the saved index returns to -1, the same value TakePet assumes
        // when none is stored.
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
            // A saved character outside the group falls back to the first child: with three
            // children, 5 shows child 0. Empty groups were skipped above, as they have no child 0.
            var shown = selectedCharacter >= 0 && selectedCharacter < t.ChildCount ? selectedCharacter : 0;
            t.GetChild(shown).GameObject.SetActive(true);
        }
        SelectGlasses(-1);
    }

    /// <summary>
    /// Unlike the hair, an index out of range shows nothing, which is how SelectCharacter's -1
    /// takes all glasses off.
    /// </summary>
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
        if (SceneSlots.Runner.ModelMountOf(Transform) is { } mount) mount.LocalPosition = new Vector3(0, -1.7f, 0);
    }

    public override void ChangeDress(int dressIndex)
    {
        Wear(dressIndex);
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

    /// <summary>The player changed dress: the rival keeps its dress and answers in the colourway that differs.</summary>
    public void AnswerPlayersDress()
    {
        if (wornDress >= 0) Wear(wornDress);
    }

    private void Wear(int dressIndex)
    {
        var dresses = GameManager.inst?.dresslist;
        var count = dresses?.Count ?? 0;
        var shown = dressIndex >= 0 && dressIndex < count ? dressIndex : 1;
        var other = DressColours.RivalNeedsOther(dresses, shown, player?.wornDress ?? -1);
        if (wornDress == shown && wearsOtherColours == other) return;
        wornDress = Wardrobe.PutOn(Cloths, dressIndex, dresses, other);
        wearsOtherColours = other;
    }

    public override void Completion()
    {
        GameManager.inst?.OnLevelCompleted();
        if (confettiParticle is { IsDestroyed: false }) confettiParticle.Stop();
    }

    public void Run()
    {
        PlayerAnimator?.SetBool("Run", true);
        // Turns the model straight again relative to its parent as running resumes.
        if (Model is { } model) model.LocalRotation = Quaternion.Identity;
    }

    public void Hit() => SoundManager.Live?.Play(SoundManager.Live.s_hit);

    public void ResetPos()
    {
        if (Model is { } model) model.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// Pays a flat 30 without RewardedIncome, unlike TakeCash, and leaves hiding any pickup to the
    /// caller.
    /// </summary>
    public void CashParticle(Vector3 position)
    {
        CashBurst(position);
        m_cash = GameManager.SaturatingAdd(m_cash, 30);
        Haptics.Success();
    }
}

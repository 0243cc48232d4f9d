using System.Globalization;
using System.Numerics;
using Game.Camera;
using Game.Content;
using Game.Core;
using Game.Flow;
using Game.Platform;
using Spindle;
using Spindle.Platform;

namespace Game.Runner;

/// <summary>
/// The rules of the player's run: preparing the character, its thread emitter, the contacts with tagged track
/// objects, cash pop-ups, and the finish, win and lose sequences that end the level. What it shares with the rival
/// is <see cref="RunnerController"/>'s.
/// </summary>
public sealed partial class PlayerController : RunnerController, IFrameCall
{
    public const string CharacterName = "Character";
    public const int CashPerPickup = 30;
    public const string ThreadEmitterMark = "Windlines";

    // Each world keeps its own (GameContext.Services); the static names reach the one of the world in play.
    private sealed class State
    {
        public int m_cash = 20;
        public bool loggedCharacter;
        public bool loggedPet;
        public Emitter? thread;
    }

    private static State S => GameContext.Services.Get<State>();

    public static int m_cash { get => S.m_cash; set => S.m_cash = value; }

    /// <summary>The thread emitter of the player's runner in this world (the gates and the fire-rate upgrade tune it).</summary>
    public static Emitter? RopeParticle { get => S.thread; private set => S.thread = value; }

    public Label? m_cashText;
    public GameObject? canvasObj;
    public GameObject? cashPrefab;
    public Emitter? ropeParticle;
    public Material? ropeMaterial;
    public float deltaTime;
    public Label? fpsMeter;
    public Emitter? starBurst;
    public Emitter? fireRateParticle;
    public Emitter? yearParticle;
    public GameObject? manFollower;
    public GameObject? petFollower;
    public Emitter? petParticle;
    public int followerCount;
    public GameObject? AiPlayer;
    public Animator? EndManAnimator;
    private Vector3 winPos;
    public MeshRenderer? characterMesh;
    public List<Material> characterMaterials = new();

    // The run switch as it was when a pause or a pop-up took over; null when nothing is held.
    private bool? heldMoving;
    private int shownFps = -1;

    /// <summary>What this level's run went through, for the run report.</summary>
    public RunTally Tally { get; } = new();

    public DragSteer? Steer => GetComponent<DragSteer>();
    public PlayerMovement? Movement => GetComponent<PlayerMovement>();
    protected override RunnerMovement? Motion => Movement;
    public Vector3 WinPosition => winPos;

    /// <summary>
    /// The player took a pet new to it this level. The rival's find sets <see cref="GameConstants.hasPet"/> too,
    /// but only the player's own is one the level-end offer can show and keep.
    /// </summary>
    public bool FoundPet { get; internal set; }

    public void InitializePlayer()
    {
        Tally.Reset();
        FoundPet = false;
        SelectCharacter();
        ResetRopeParticle();
        StartAtSavedYear();
        var prefs = Prefs.Store;
        petParticle?.Stop();
        if (prefs.GetInt(PrefKeys.PetClaimed, 0) == 1) AttachPet(prefs.GetInt(PrefKeys.PetIndex, -1));
        else prefs.SetInt(PrefKeys.PetIndex, -1);
    }

    public void ResetRopeParticle()
    {
        if (ropeParticle is null) return;
        ropeParticle.Transform.LocalPosition = new Vector3(0.5f, 2.6f, 2.6f);
        RopeParticle = ropeParticle;
        ropeParticle.StartLifetime = 3f;
        if (Prefs.Store.GetInt(PrefKeys.Level, 1) == 1)
        {
            ropeParticle.StartLifetime = 3f;
            ropeParticle.TrailLifetime = 0.22f;
            ropeParticle.EmissionRate = 0.25f;
        }
        if (GameManager.inst is { } gm)
        {
            if (gm.colors.Count > 2) SetThreadColor(gm.colors[2]);
            gm.colorIndex = 2;
        }
    }

    public void UpdateLifeTime(float _val)
    {
        if (ropeParticle is not null) ropeParticle.StartLifetime += _val;
    }

    public void UpdateScore(int a)
    {
        if (m_cashText is null) return;
        m_cashText.Text = a < 0 ? "$0" : "$" + a.ToString(CultureInfo.CurrentCulture);
        m_cashText.Transform.PunchScale(Vector3.One, 0.5f);
    }

    void IFrameCall.OnFrame()
    {
        deltaTime += (World.Clock.FrameDeltaTime - deltaTime) * 0.1f;
        if (fpsMeter is null || deltaTime <= 0) return;
        // Rebuilt only when the shown number changes: no string per frame.
        var fps = (int)MathF.Round(1f / deltaTime, MidpointRounding.AwayFromZero);
        if (fps == shownFps) return;
        shownFps = fps;
        Span<char> shown = stackalloc char[16];
        fps.TryFormat(shown, out var digits, default, CultureInfo.CurrentCulture);
        " fps".CopyTo(shown[digits..]);
        fpsMeter.SetText(shown[..(digits + 4)]);
    }

    public void Run()
    {
        if (Model is { } model)
        {
            model.LocalRotation = Quaternion.Identity;
            model.LocalPosition = Vector3.Zero;
        }
        PlayerAnimator?.SetBool("Run", true);
        RivalAnimator?.SetBool("Run", true);
        ResetWeight();
    }

    public void Hit()
    {
        PlayerAnimator?.SetTrigger("Hit");
        SoundManager.Live?.Play(SoundManager.Live.s_hit);
    }

    public void ResetAICharacter()
    {
        if (AiPlayer is null || SceneSlots.Runner.ModelOf(AiPlayer.Transform) is not { } model) return;
        model.LocalRotation = Quaternion.Identity;
        model.LocalPosition = Vector3.Zero;
    }

    public void PlayStarParticle()
    {
        if (starBurst is null) return;
        starBurst.Transform.Position = Transform.Position + new Vector3(0, 2, 2);
        starBurst.Play();
    }

    /// <summary>Remembers the run switch before a pause or a pop-up holds the world.</summary>
    public void HoldMovement() => heldMoving ??= GameConstants.IsPlayerMoving;

    /// <summary>
    /// Puts the run switch back exactly as it was when the pause or pop-up began: never forces a run that was
    /// not going (before the first drag, after the finish).
    /// </summary>
    public void ResumePlayerMovement()
    {
        if (heldMoving is not { } moving) return;
        GameConstants.IsPlayerMoving = moving;
        heldMoving = null;
    }

    public void WinAnimate()
    {
        if (qz_advancedCamFollow.Instance is { } rig)
        {
            if (rig.targets.Length >= 2)
            {
                rig.targets[0] = Transform;
                rig.targets[1] = Transform;
            }
            rig.generalOffset = new Vector3(0, 6, -7);
        }
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        if (Model is { } model) model.LocalRotation = Quaternion.Identity;
        Transform.MoveTo(winPos, 1f);
        if (confettiParticle is not null)
        {
            confettiParticle.Transform.Position = winPos + new Vector3(0, 8, 5);
            confettiParticle.Play();
        }
        EndManAnimator?.SetBool("Done", true);
        PlayerAnimator?.SetBool("Dance", true);
        Invoke(nameof(Completion), 5, Completion);
    }

    public void LoseAnimate()
    {
        PlayerAnimator?.SetBool("Cry", true);
        Invoke(nameof(Completion), 4, Completion);
    }

    public override void Completion()
    {
        UIManager.inst?.HideScorePanel();
        GameManager.inst?.OnLevelCompleted();
        if (confettiParticle is { IsDestroyed: false }) confettiParticle.Stop();
    }

    /// <summary>
    /// A pop-up of the running cash total. Copies of the template are made when the level is built and reused,
    /// so a pickup normally creates nothing; a burst that finds every copy on screen adds one more copy to the
    /// pool, so no pop-up is ever dropped.
    /// </summary>
    public void ItemPricePopup(int a)
    {
        if (TakePopup() is not { } popup) return;
        var copy = popup.Object;
        if (popup.Widget is { } widget && canvasObj is not null && SceneSlots.PopupCanvas.MarkerOf(canvasObj.Transform) is { } marker)
        {
            widget.AnchorMin = marker.AnchorMin;
            widget.AnchorMax = marker.AnchorMax;
            widget.AnchoredPosition = marker.AnchoredPosition;
        }
        copy.SetActive(true);
        if (popup.Text is { } text)
        {
            // Into a stack buffer and the label's own: a pickup makes no string.
            Span<char> shown = stackalloc char[24];
            if (a >= 0)
            {
                text.SetText(shown[..Format(shown, "+$", a)]);
                text.Color = new ColorF(0, 1, 0.0509f, 1);
            }
            else
            {
                text.SetText(shown[..Format(shown, "-$", -(long)a)]);
                text.Color = new ColorF(1, 0, 0, 1);
            }
        }
        if (popup.Widget is not null)
        {
            // A world unit of rise is a line of the canvas (y grows downwards there).
            popup.StartY = popup.Widget.AnchoredPosition.Y;
            var rise = World.Random.RangeInclusive(1, 3) * PopupUnit;
            World.Tweens.To(popup.GetY, popup.SetY, popup.StartY - rise, 1f, copy);
        }
        StartRoutine(DestroyObjectStep, copy);
    }

    private static int Format(Span<char> into, string sign, long amount)
    {
        sign.CopyTo(into);
        amount.TryFormat(into[sign.Length..], out var digits, default, CultureInfo.CurrentCulture);
        return sign.Length + digits;
    }

    /// <summary>Canvas units that one unit of a pop-up's rise stands for.</summary>
    public const float PopupUnit = 40f;

    /// <summary>How many cash pop-up copies are made with the level; the pool grows past this when a burst needs it.</summary>
    public const int PopupCopies = 6;

    private sealed class Popup
    {
        public Popup(GameObject obj)
        {
            Object = obj;
            Widget = obj.GetComponent<Widget>();
            Text = SceneSlots.Captioned.CaptionOf(obj.Transform);
            Text?.ReserveText(24);
            GetY = () => Widget!.AnchoredPosition.Y;
            SetY = y => Widget!.AnchoredPosition = Widget.AnchoredPosition with { Y = y };
        }

        public GameObject Object { get; }
        public Widget? Widget { get; }
        public Label? Text { get; }
        public Func<float> GetY { get; }
        public Action<float> SetY { get; }
        public float StartY;
    }

    private readonly List<Popup> popups = new(PopupCopies);

    protected override void OnCreate()
    {
        FillPopupPool();
        // A follower is attached to its slot mid-level: the slot has room for it from the start.
        if (manFollower is { } followers)
        {
            for (var i = 0; i < followers.Transform.ChildCount; i++) followers.Transform.GetChild(i).ReserveChildren(1);
        }
    }

    private void FillPopupPool()
    {
        if (popups.Count > 0) return;
        for (var i = 0; i < PopupCopies; i++) AddPopupCopy();
    }

    private Popup? AddPopupCopy()
    {
        if (cashPrefab?.GetComponent<ObjectTemplate>() is not { } template || canvasObj is null) return null;
        if (template.Create(canvasObj.Transform) is not { } copy) return null;
        var popup = new Popup(copy);
        popups.Add(popup);
        return popup;
    }

    private Popup? TakePopup()
    {
        FillPopupPool();
        foreach (var popup in popups)
        {
            if (!popup.Object.IsDestroyed && !popup.Object.ActiveSelf) return popup;
        }
        return AddPopupCopy();
    }

    // The name is the original design's: the pop-up goes back to its pool, it is not destroyed.
    private static readonly RoutineStep DestroyObjectStep = DestroyObject;

    private static bool DestroyObject(Component host, object? state, ref RoutineLocals locals, out Wait next)
    {
        next = Wait.Seconds(1);
        if (locals.Step == 0) return true;
        var obj = (GameObject)state!;
        if (obj.IsDestroyed) return false;
        obj.KillTweens();
        obj.SetActive(false);
        return false;
    }

    private Animator? RivalAnimator =>
        AiPlayer is { IsDestroyed: false } rival ? SceneSlots.Runner.AnimatorOf(rival.Transform) : null;

}

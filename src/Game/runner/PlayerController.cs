using System.Globalization;
using System.Numerics;
using Game.Camera;
using Game.Core;
using Game.Flow;
using Game.Content;
using Game.Platform;
using Spindle;
using Spindle.Platform;

namespace Game.Runner;

/// <summary>
/// The rules of the player's run: preparing the character, its thread emitter, the contacts with tagged track
/// objects, cash pop-ups, and the finish, win and lose sequences that end the level.
/// </summary>
public sealed partial class PlayerController : Component
{
    public const string CharacterName = "Character";
    public const int CashPerPickup = 30;
    public const string ThreadEmitterMark = "Windlines";

    public static int m_cash = 20;

    static PlayerController() => ProcessState.Register(() =>
    {
        m_cash = 20;
        ResetAppearanceLogs();
    });

    public Animator? PlayerAnimator;
    public Label? m_cashText;
    public GameObject? canvasObj;
    public GameObject? cashPrefab;
    public Emitter? ropeParticle;
    public GameObject? cashParticle;
    public List<GameObject> Cloths = new();
    public List<GameObject> Hairs = new();
    public List<GameObject> Glasses = new();
    public List<GameObject> Pets = new();
    public List<GameObject> Bundles = new();
    public bool once = true;
    public Material? ropeMaterial;
    public int clothIndex;
    public float deltaTime;
    public Label? fpsMeter;
    public Vector3 startingPos;
    public Emitter? starBurst;
    public Emitter? fireRateParticle;
    public Emitter? yearParticle;
    public int selectedCharacter;
    private Emitter? confettiParticle;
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

    public DragSteer? Steer => GetComponent<DragSteer>();
    public PlayerMovement? Movement => GetComponent<PlayerMovement>();
    public Vector3 WinPosition => winPos;

    /// <summary>The character's model: child 1 of the character's object.</summary>
    private Transform? Model => Transform.ChildCount > 1 ? Transform.GetChild(1) : null;

    public void InitializePlayer()
    {
        RunTally.Reset();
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
        petParticle?.Stop();
        if (prefs.GetInt(PrefKeys.PetClaimed, 0) == 1) AttachPet(prefs.GetInt(PrefKeys.PetIndex, -1));
        else prefs.SetInt(PrefKeys.PetIndex, -1);
    }

    public void ResetRopeParticle()
    {
        if (ropeParticle is null) return;
        ropeParticle.Transform.LocalPosition = new Vector3(0.5f, 2.6f, 2.6f);
        GameConstants.RopeParticle = ropeParticle;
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

    protected override void OnFrame()
    {
        deltaTime += (World.Clock.FrameDeltaTime - deltaTime) * 0.1f;
        if (fpsMeter is null || deltaTime <= 0) return;
        // Rebuilt only when the shown number changes: no string per frame.
        var fps = (int)MathF.Round(1f / deltaTime, MidpointRounding.AwayFromZero);
        if (fps == shownFps) return;
        shownFps = fps;
        fpsMeter.Text = fps.ToString(CultureInfo.CurrentCulture) + " fps";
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
        if (Movement is not { } movement) return;
        movement.jump = false;
        movement.moveBack = false;
        movement.playerSpeed = 8;
        movement.topVal = 22;
    }

    public void ResetAICharacter()
    {
        if (AiPlayer is null || AiPlayer.Transform.ChildCount < 2) return;
        var model = AiPlayer.Transform.GetChild(1);
        model.LocalRotation = Quaternion.Identity;
        model.LocalPosition = Vector3.Zero;
    }

    public void PopItem(GameObject _tempObj) => _tempObj.Transform.PunchScale(new Vector3(5, 5, 5), 3f);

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

    public void Completion()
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
        if (popup.Widget is { } widget && canvasObj is not null && canvasObj.Transform.ChildCount > 0
            && canvasObj.Transform.GetChild(0).GameObject.GetComponent<Widget>() is { } marker)
        {
            widget.AnchorMin = marker.AnchorMin;
            widget.AnchorMax = marker.AnchorMax;
            widget.AnchoredPosition = marker.AnchoredPosition;
        }
        copy.SetActive(true);
        if (popup.Text is { } text)
        {
            if (a >= 0)
            {
                text.Text = "+$" + a.ToString(CultureInfo.CurrentCulture);
                text.Color = new ColorF(0, 1, 0.0509f, 1);
            }
            else
            {
                text.Text = "-$" + (-(long)a).ToString(CultureInfo.CurrentCulture);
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
        StartRoutine(DestroyObject(copy));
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
            Text = obj.Transform.ChildCount > 0 ? obj.Transform.GetChild(0).GameObject.GetComponent<Label>() : null;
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

    protected override void OnCreate() => FillPopupPool();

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

    /// <summary>A cash burst from the first idle emitter of the pool; with every one busy none shows.</summary>
    public void CashBurst(Vector3 position)
    {
        if (cashParticle is null) return;
        var pool = cashParticle.Transform;
        for (var i = 0; i < pool.ChildCount; i++)
        {
            var child = pool.GetChild(i).GameObject;
            if (child.ActiveSelf) continue;
            child.SetActive(true);
            child.Transform.Position = position;
            child.GetComponent<Emitter>()?.Play();
            StartRoutine(FalseActiveObject(child));
            return;
        }
    }

    private static IEnumerator<Wait> FalseActiveObject(GameObject obj)
    {
        yield return Wait.Seconds(1);
        if (!obj.IsDestroyed) obj.SetActive(false);
    }

    // The pop-up goes back to its pool instead of being destroyed.
    private static IEnumerator<Wait> DestroyObject(GameObject obj)
    {
        yield return Wait.Seconds(1);
        if (obj.IsDestroyed) yield break;
        obj.KillTweens();
        obj.SetActive(false);
    }

    private Animator? RivalAnimator =>
        AiPlayer is { IsDestroyed: false } rival && rival.Transform.ChildCount > 1
            ? rival.Transform.GetChild(1).GameObject.GetComponent<Animator>()
            : null;

}

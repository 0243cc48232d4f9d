/*
 * Runs one level for each load of the gameplay scene. OnCreate takes the level number from Prefs,
 * switches on one layout, clears the run's shared lists and sets the ad timers. Other components
 * then drive it through OnLevelStarted, CompleteScoring, OnLevelCompleted and LevelComplete, in
 * that order. LevelComplete reports the result, stores the next level number and loads a scene, so
 * progress passes from one scene to the next through Prefs rather than through this object's
 * fields. Run data is shared through the statics in GameConstants and PlayerController.m_cash.
 */
using System.Globalization;
using System.Numerics;
using Game.Camera;
using Game.Core;
using Game.Platform;
using Game.Runner;
using Game.Services;
using Game.Startup;
using Spindle;
using Spindle.Hosting;
using Spindle.Platform;

namespace Game.Flow;

/// <summary>
/// The level controller of the gameplay scene: picks the layout, prepares player, screens and ads, starts and
/// ends the run, and stores the progress before the next scene. Reached through <see cref="inst"/>.
/// The level's end, step by step: finish (<see cref="PlayerController.ReachFinish"/>) → score
/// (<c>ScoringPanel</c>) → result and dance (<see cref="CompleteScoring"/>) → level completed
/// (<see cref="OnLevelCompleted"/>) → multiplier and claim (<c>WinMultiplier</c>, <c>ClaimPanel</c>) → collect →
/// level complete (<see cref="LevelComplete"/>) → next scene (<see cref="ReloadScene"/>); the table with who
/// starts each step and how long each takes is docs/level-end.md.
/// </summary>
public sealed partial class GameManager : Component
{
    // Each world keeps its own (GameContext.Services); the static names reach the one of the world in play.
    private sealed class State
    {
        public GameManager? inst;
        public bool loggedBadLevel;
        public Action<LevelResult>? LevelEnded;
    }

    /// <summary>
    /// Looked up on each access instead of cached in a static field, so the static members below
    /// follow whichever world is in play.
    /// </summary>
    private static State S => Game.Core.GameContext.Services.Get<State>();

    // The scene numbers are SceneNumbers'; these names are kept for the callers that know them.
    public const int GameplayScene = SceneNumbers.Gameplay;
    public const int IdleScene = SceneNumbers.Idle;

    /// <summary>
    /// Used both when the run starts and when the level completes, so the camera has the same
    /// offset for the run and for the closing view.
    /// </summary>
    private static readonly Vector3 RunOffset = new(0, 11.5f, -6);

    public static GameManager? inst { get => S.inst; set => S.inst = value; }

    /// <summary>
    /// Held in State and not on the component, so the warning about a bad stored level is not
    /// logged again after each scene load.
    /// </summary>
    private static bool loggedBadLevel { get => S.loggedBadLevel; set => S.loggedBadLevel = value; }

#pragma warning disable IDE0052 // scene-set for parity with the scene; the rig owns the view
    private Spindle.Camera? mainCam;
#pragma warning restore IDE0052
    private GameObject? Levels;
    public PlayerController? PlayerController;
    public PlayerMovement? PlayerMovement;
    public Emitter? ropeParticle;
    public Emitter? ropeParticle2;
    public Emitter? ropeParticle3;
    public Emitter? rangeParticle;
    public Emitter? incomeParticle;
    public Transform? cameraTarget;
    public Label? coinText;
    public Label? m_levelText;
    private GameObject? AdsManager;
    /// <summary>
    /// Stays null when there is no Data instance or its object has no such component; code that
    /// uses it has to allow for that.
    /// </summary>
    private MaxAdsManager? MaxAds;
    public Material[] materials = [];
    public Material[] materialsNeg = [];
    public int m_currentLevel = 1;
    /// <summary>
    /// Zero-based child index under Levels, unlike the one-based m_currentLevel; -1 when there are
    /// no layouts, which makes ActiveLayout null.
    /// </summary>
    public int m_levelActive = 1;
    public Vector3 startV;
    public List<ColorF> colors = new()
    {
        new ColorF(0.73f, 0.23f, 0.33f, 1),
        new ColorF(0.23f, 0.66f, 0.73f, 1),
        new ColorF(0.85f, 0.6f, 0.42f, 1),
    };
    public int colorIndex = 2;
    private ReviewService? _reviewManager;
    private ReviewTicket? _playReviewInfo;
    private int reviewOnLevel = 3;
    private Action? updateBundle;
    public string[] clothSprites = [];
    public List<serializableClass> dresslist = new();

    // Acts once per level: the player's and the rival's endings may both report completion.
    private bool levelCompleted;

    public event Action UpdateBundle
    {
        add => updateBundle += value;
        remove => updateBundle -= value;
    }

    /// <summary>Scene wiring; the builder hands the private references over here.</summary>
    public void Wire(Spindle.Camera? camera, GameObject levels)
    {
        mainCam = camera;
        // Has to be set before OnCreate, because LoadLevel counts the children there and treats
        // null as no layouts.
        Levels = levels;
    }

    public GameObject? LevelsRoot => Levels;

    /// <summary>The layout child in play, or null before a level is loaded.</summary>
    public GameObject? ActiveLayout =>
        Levels is { } levels && m_levelActive >= 0 && m_levelActive < levels.Transform.ChildCount
            ? levels.Transform.GetChild(m_levelActive).GameObject
            : null;

    public bool IsLevelCompleted => levelCompleted;

    private double loadedAt;

    protected override void OnCreate()
    {
        // Start of the level's play time; CurrentResult subtracts it from the clock.
        loadedAt = World.Clock.Time;
        // During a scene change the previous manager may still be registered while on its way out,
        // so one that is destroyed or about to be gives way to this one. A live one keeps its
        // place.
        if (inst is null || inst.IsDestroyed || inst.GameObject.IsDestroyRequested) inst = this;

        AdsManager = Data.HasInstance ? Data.Instance.AdsManager : null;
        // Has to come before InitializeLevel, since OnLevelLoaded already calls MaxAds.
        if (AdsManager is not null) MaxAds = AdsManager.GetComponent<MaxAdsManager>();

        InitializeLevel();

        var prefs = Prefs.Store;
        prefs.SetInt(PrefKeys.Item(0), 3);
        reviewOnLevel = prefs.GetInt(PrefKeys.ReviewOnLevel, 3);
        // The bundle choice is cleared only after InitializeLevel, because OnLevelLoaded reads the
        // stored choice to decide on the start pop-up. Clearing it earlier would make that check
        // pass whatever was stored.
        GameConstants.selectedBundle = 0;
        prefs.SetInt(PrefKeys.SelectedBundle, 0);

        var device = PlatformServices.Device;
        device.QualityPreset = QualityPresets.ForMemory(device.MemoryMegabytes);
    }

    private void InitializeLevel()
    {
        LoadLevel();
        // A missing key counts as 1, so the network check runs unless the setting was stored as
        // something else. It follows LoadLevel, which shows the game UI first.
        if (Prefs.Store.GetInt(PrefKeys.InternetMust, 1) == 1) CheckedForInternet();
    }

    public void LoadLevel()
    {
        var prefs = Prefs.Store;
        m_currentLevel = prefs.GetInt(PrefKeys.Level, 1);
        if (m_currentLevel < 1)
        {
            if (!loggedBadLevel)
            {
                Log.Warning($"The stored \"{PrefKeys.Level}\" is {m_currentLevel.ToString(CultureInfo.InvariantCulture)}; levels start at 1, so level 1 is played.");
                loggedBadLevel = true;
            }
            m_currentLevel = 1;
        }
        // The year is worked out afresh from the initial year plus the claimed years on each load,
        // so claims don't add up twice. The next line reads back the value just stored.
        prefs.SetInt(PrefKeys.Year, GameConstants.InitialYear + prefs.GetInt(PrefKeys.ClaimedYear, 0));
        GameConstants.CurrentYear = prefs.GetInt(PrefKeys.Year, 1700);

        var layouts = Levels?.Transform;
        var n = layouts?.ChildCount ?? 0;
        // All layouts are switched off first, so that only the chosen one is active whatever state
        // the scene came in.
        for (var i = 0; i < n; i++) layouts!.GetChild(i).GameObject.SetActive(false);
        if (n == 0)
        {
            Log.Error("The gameplay scene has no level layouts; check content/levels.");
            m_levelActive = -1;
        }
        else
        {
            // Levels map to layouts in order until they run out, then one is drawn at random. With
            // 5 layouts, level 3 plays index 2, level 5 plays index 4, and level 6 plays any of 0
            // to 4.
            m_levelActive = m_currentLevel > n ? World.Random.RangeInclusive(0, n - 1) : m_currentLevel - 1;
            var chosen = layouts!.GetChild(m_levelActive).GameObject;
            // Built before it is activated, so its contents exist by the time the layout is
            // switched on.
            chosen.GetComponent<Game.Content.LayoutStart>()?.EnsureBuilt();
            chosen.SetActive(true);
        }

        // These lists are static and outlive the scene; without clearing, the last level's prices
        // would count in this level's score.
        GameConstants.collectedDressPrice.Clear();
        GameConstants.collectedDresses.Clear();
        GameConstants.collectedDressesAi.Clear();
        GameConstants.collectedDressPriceAi.Clear();
        OnLevelLoaded();
    }

    private void OnLevelLoaded()
    {
        PlayerController?.InitializePlayer();
        if (m_levelText is not null) m_levelText.Text = "Level " + m_currentLevel.ToString(CultureInfo.CurrentCulture);
        UIManager.inst?.ShowGameUI();
        GameConstants.reachFinish = false;
        GameConstants.LevelStarted = false;
        GameConstants.collectedDresses.Clear();
        GameConstants.collectedDressesAi.Clear();
        UpdateCoins(0);
        UIManager.inst?.InitSettings();
        GameConstants.dressIn = 0;
        MaxAds?.StartShowingAppOpen();
        // Both ad calls check their flags when the two seconds are up, not now, so ads that finish
        // initializing in between can still show.
        Invoke(nameof(ShowAppOpen), 2, ShowAppOpen);
        Invoke(nameof(ShowBannerAd), 2, ShowBannerAd);

        var prefs = Prefs.Store;
        var popups = Platform.PlatformServices.Workshop.Popups;
        // Offered on levels 4, 6, 8 and so on, and only while no bundle is selected.
        if (popups && m_currentLevel >= 4 && m_currentLevel % 2 == 0 && prefs.GetInt(PrefKeys.SelectedBundle, 0) == 0)
        {
            UIManager.inst?.ShowStartPopUp();
        }

        // Read again here because OnCreate loads the level before it fills this field, which would
        // still hold its initial 3.
        reviewOnLevel = prefs.GetInt(PrefKeys.ReviewOnLevel, 3);
        if (popups && m_currentLevel == reviewOnLevel)
        {
            // Cleared at once, ahead of the two-second ShowAppOpen call, so an app-open ad doesn't
            // cover the review request.
            GameConstants.canShowAppOpen = false;
            StartRoutine(RequestAppReview());
        }
    }

    public void OnLevelStarted()
    {
        GameConstants.LevelStarted = true;
        SetRopeParticle();
        ropeParticle?.Play();
        if (Prefs.Store.GetInt(PrefKeys.PetClaimed, 0) == 1) PlayerController?.petParticle?.Play();
        AnalyticsEvents.LevelStarted(m_currentLevel);
        UIManager.inst?.ShowCoinsUI();
        GameConstants.IsPlayerMoving = true;
        if (qz_advancedCamFollow.Instance is { } rig) rig.generalOffset = RunOffset;
        PlayerController?.Run();
    }

    public void SendMidEvent() => AnalyticsEvents.StitchReached(m_currentLevel);

    public void OnLevelCompleted()
    {
        if (levelCompleted)
        {
            Log.Info($"Level {m_currentLevel.ToString(CultureInfo.InvariantCulture)} was already completed; this second completion is ignored.");
            return;
        }
        // Set before the work below, so a second report that arrives while it runs is turned away
        // too.
        levelCompleted = true;

        if (qz_advancedCamFollow.Instance is { } rig)
        {
            // Both target slots get the same transform, so the camera settles on one point; a rig
            // with fewer than two slots keeps its targets.
            if (rig.targets.Length >= 2 && cameraTarget is not null)
            {
                rig.targets[0] = cameraTarget;
                rig.targets[1] = cameraTarget;
            }
            rig.minDistance = 6;
            rig.generalOffset = RunOffset;
            rig.endView = false;
            rig.followTargetsCenter = false;
        }
        if (Data.HasInstance) Data.Instance.StartLoadingSDKS();
        GameConstants.IsPlayerMoving = false;
        ropeParticle?.Stop();
        UIManager.inst?.ShowCompleteUI();
        AnalyticsEvents.LevelCompleted(m_currentLevel);
    }

    /// <summary>Raised as a level is left for the next scene, with what the run report records.</summary>
    public static event Action<LevelResult>? LevelEnded { add => S.LevelEnded += value; remove => S.LevelEnded -= value; }

    public void CompleteScoring(bool win)
    {
        if (win) PlayerController?.WinAnimate();
        else PlayerController?.LoseAnimate();
        PlayerController?.ShowOutcome(win);
        // Until this is set the result is null, and CurrentResult reports the level as Ended
        // rather than won or lost.
        LastResultWasWin = win;
        UIManager.inst?.HideScorePanel();
    }

    /// <summary>The result of the last score comparison of this level, for the run report.</summary>
    public bool? LastResultWasWin { get; private set; }

    public void ResumeMovement() => PlayerController?.ResumePlayerMovement();

    public void LevelComplete()
    {
        // Reported first, because the report reads m_cash, which the next line resets.
        ReportLevel();
        PlayerController.m_cash = 1;
        var prefs = Prefs.Store;
        prefs.SetInt(PrefKeys.Level, m_currentLevel + 1);
        // The store tutorial is armed once, when the coins exceed the shape price: at a price of
        // 1500, 1500 coins are not enough and 1501 are. CanShowTutorial then drops to 0, so the
        // next completed level takes the other branch and disarms it.
        if (prefs.GetInt(PrefKeys.ShapePrice, 1500) < prefs.GetInt(PrefKeys.Coins, 0) && prefs.GetInt(PrefKeys.CanShowTutorial, 1) == 1)
        {
            prefs.SetInt(PrefKeys.StoreTutorial, 1);
            prefs.SetInt(PrefKeys.CanShowTutorial, 0);
        }
        else
        {
            prefs.SetInt(PrefKeys.StoreTutorial, 0);
        }
        prefs.DeleteKey(PrefKeys.Restart);
        GameConstants.selectedBundle = 0;
        prefs.SetInt(PrefKeys.SelectedBundle, 0);
        ReloadScene();
    }

    /// <summary>
    /// With no subscriber the result is not even built, since the null check skips the argument as
    /// well.
    /// </summary>
    private void ReportLevel() => S.LevelEnded?.Invoke(CurrentResult());

    /// <summary>
    /// The level's result as it stands: the verdict once the scores are compared (the player's total is final from
    /// then on), the rival's dresses, the coins and time so far. <see cref="LevelEnded"/> reports it as the level is left.
    /// </summary>
    public LevelResult CurrentResult()
    {
        var rival = 0;
        foreach (var price in GameConstants.collectedDressPriceAi) rival = SaturatingAdd(rival, price);
        var outcome = LastResultWasWin switch
        {
            true => LevelOutcome.Win,
            false => LevelOutcome.Lose,
            null => LevelOutcome.Ended,
        };
        // m_cash is a static of the PlayerController type, so it can be read even when the field
        // of the same name is null; the tally needs the instance and falls back to an empty one.
        return new LevelResult(m_currentLevel, m_levelActive, outcome, PlayerController.m_cash, rival,
            Prefs.Store.GetInt(PrefKeys.Coins, 100), World.Clock.Time - loadedAt)
        { Tally = PlayerController?.Tally.Snapshot() ?? [] };
    }

    /// <summary>
    /// Only changes scene: the level is neither reported nor advanced, which LevelComplete does.
    /// </summary>
    public void NextLevel() => ReloadScene();

    public void ReloadScene()
    {
        // Goes to the idle scene only when ShowMeta is stored as 1; a missing key means another
        // gameplay scene.
        var target = Prefs.Store.GetInt(PrefKeys.ShowMeta, 0) == 1 ? IdleScene : GameplayScene;
        World.Scenes.Load(target);
    }

    public void CheckedForInternet()
    {
        if (PlatformServices.Device.IsNetworkReachable) UIManager.inst?.HideNoInternetPanel();
        else UIManager.inst?.ShowNoInternetPanel();
    }

    public void ShowBannerAd()
    {
        if (AdsManager is null || MaxAds is null) return;
        if (GameConstants.AdsRemoved)
        {
            // A banner may already be up when ads are removed, so it is hidden here rather than
            // just not shown.
            if (GameConstants.isMaxInitialized) MaxAds.HideBanner();
        }
        else if (GameConstants.isMaxInitialized)
        {
            MaxAds.ShowBanner();
        }
    }

    public void ShowMRECAd()
    {
        // Readiness is asked last, after the null check, and the frame below opens only when there
        // is an ad to fill it.
        if (GameConstants.AdsRemoved || !GameConstants.isMaxInitialized || MaxAds is null || !MaxAds.Is_MRecReady()) return;
        UIManager.inst?.ShowMrecUI();
        MaxAds.ShowMrec();
    }

    public void HideMRECAd()
    {
        // Doesn't ask about AdsRemoved, so a rectangle already on screen can still be taken down
        // after ads are removed.
        if (GameConstants.isMaxInitialized) MaxAds?.HideMrec();
    }

    public void ShowAppOpen()
    {
        if (GameConstants.canShowAppOpen && !GameConstants.AdsRemoved && GameConstants.isMaxInitialized) MaxAdsManager.ShowAdIfReady();
    }

    private IEnumerator<Wait> RequestAppReview()
    {
        GameConstants.canShowAppOpen = false;
        if (Data.IsFirebaseLoaded) AnalyticsEvents.ReviewRequested(m_currentLevel);
        _reviewManager = ReviewService.Current;
        var request = _reviewManager.RequestReviewFlow();
        yield return Wait.Until(() => request.IsDone);
        // A failed request ends the routine quietly; no ticket has been stored by then, so there
        // is nothing to clear.
        if (request.Error is not null) yield break;
        _playReviewInfo = request.Ticket;
        var flow = _reviewManager.LaunchReviewFlow(_playReviewInfo!);
        yield return Wait.Until(() => flow.IsDone);
        // The ticket is kept only while its review flow runs; another review starts with a new
        // request.
        _playReviewInfo = null;
    }
}

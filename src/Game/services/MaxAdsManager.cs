using Game.Core;
using Game.Platform;
using Spindle;
using Spindle.Platform;

namespace Game.Services;

/// <summary>
/// The one entry point for ads. It drives the mediation SDK's five formats (interstitial, rewarded video,
/// banner, medium rectangle, app-open), keeps the readiness flags of the shared state, reloads failed
/// interstitials and rewarded videos with a back-off of 2^min(n, 6) s, hands those two formats to the fallback
/// network when the mediation SDK has nothing ready or cannot display, and reports every paid impression.
/// Only one full-screen ad runs at a time, and each show's reward callback runs at most once.
/// </summary>
public sealed class MaxAdsManager : GenericSingletonClass<MaxAdsManager>
{
    // Each world keeps its own (GameContext.Services); the static names reach the one of the world in play.
    private sealed class State
    {
        public bool initializedSubscribed;
        public bool formatsPrepared;
        public string AppOpenAdUnitId = "";
    }

    private static State S => Game.Core.GameContext.Services.Get<State>();

    public const string UserId = "USER_ID";

    /// <summary>Colour of the banner's background: (255, 235, 4).</summary>
    public static readonly ColorF BannerBackground = new(1f, 0.92156863f, 0.015686275f, 1f);

    // The SDK's events are the world's (a run's): the formats are prepared, and the start-up report subscribed, once
    // per world. A second "initialised" report only sets the flag again, so no reward is ever paid twice.
    private static bool initializedSubscribed { get => S.initializedSubscribed; set => S.initializedSubscribed = value; }
    private static bool formatsPrepared { get => S.formatsPrepared; set => S.formatsPrepared = value; }

    private Action? OnRewardRecieved;

    // Kept, so an ad closing mid-level schedules its follow-up without allocating.
    private Action? canShowAppOpenAd;
    private readonly AdLoadRetry interstitialRetry;
    private readonly AdLoadRetry rewardedRetry;
    public int maxAdmobImpression = 1;
    private AdmobAdsManager? admobInstance;
    private readonly string InterstitialadUnitId;
    private readonly string bannerAdUnitId;
    private readonly string adUnitId;
    private readonly string MRecAdUnitId;
    private bool isMRecShowing;
    private bool isMRecReady;
    private static string AppOpenAdUnitId { get => S.AppOpenAdUnitId; set => S.AppOpenAdUnitId = value; }

    // The full-screen show of the mediation SDK in progress: from the request to hidden or a display failure.
    private bool showInProgress;

    public MaxAdsManager()
    {
        var settings = AdSettings.Current;
        InterstitialadUnitId = settings.MediationInterstitialUnit;
        bannerAdUnitId = settings.MediationBannerUnit;
        adUnitId = settings.MediationRewardedUnit;
        MRecAdUnitId = settings.MediationMRecUnit;
        AppOpenAdUnitId = settings.MediationAppOpenUnit;
        interstitialRetry = new AdLoadRetry(this, nameof(LoadInterstitial), LoadInterstitial, static ready => GameConstants.isMaxInterstitialAdReady = ready);
        rewardedRetry = new AdLoadRetry(this, nameof(LoadRewardedAd), LoadRewardedAd, static ready => GameConstants.isMaxRewardedAdReady = ready);
    }

    /// <summary>True while a full-screen ad of either network is being shown (from its request to its close).</summary>
    public static bool IsFullScreenAdShowing =>
        (HasInstance && Instance.showInProgress) || (AdmobAdsManager.HasInstance && AdmobAdsManager.Instance.IsShowingFullScreen);

    protected override void OnCreate()
    {
        base.OnCreate();
        if (GameObject.IsDestroyRequested) return;
        if (GetComponent<AdOverlay>() is null) GameObject.AddComponent<AdOverlay>();
    }

    protected override void OnFirstFrame()
    {
        var demo = AdSettings.Current.ShowAtStart;
        if (demo != DemoAdAtStart.None) StartRoutine(ShowAtStart(demo));
    }

    /// <summary>The settings' look at one format: shown once, as soon as it is ready.</summary>
    private IEnumerator<Wait> ShowAtStart(DemoAdAtStart demo)
    {
        Log.Info($"Settings ask for a demonstration {demo} ad at start; it shows once it is ready.");
        switch (demo)
        {
            case DemoAdAtStart.Interstitial:
                yield return Wait.Until(static () => GameConstants.isMaxInterstitialAdReady || GameConstants.isAdmobInterstitialAdReady);
                ShowInterstitialAd();
                break;
            case DemoAdAtStart.Rewarded:
                yield return Wait.Until(static () => GameConstants.isMaxRewardedAdReady || GameConstants.isAdmobRewardedAdReady);
                ShowRewardedAd(static () => Log.Info("The demonstration rewarded ad was watched to the end."));
                break;
            case DemoAdAtStart.AppOpen:
                yield return Wait.Until(() => GameConstants.isMaxInitialized && MediationAdSdk.IsAppOpenAdReady(AppOpenAdUnitId));
                ShowAdIfReady();
                break;
            case DemoAdAtStart.Banner:
                yield return Wait.Until(static () => GameConstants.isMaxInitialized);
                ShowBanner();
                break;
            case DemoAdAtStart.MRec:
                yield return Wait.Until(Is_MRecReady);
                // In its frame, as the start screen shows it, so its close control is there too.
                Flow.UIManager.inst?.ShowMrecUI();
                ShowMrec();
                break;
        }
    }

    // ---------------------------------------------------------------- start-up

    public void InitializeMaxAds()
    {
        if (PlatformServices.Device.MemoryMegabytes < GameConstants.memorySize || GameConstants.isMaxInitialized) return;
        if (!initializedSubscribed)
        {
            initializedSubscribed = true;
            MediationAdSdk.OnSdkInitializedEvent += OnSdkInitialized;
        }
        MediationAdSdk.SetSdkKey(AdSettings.Current.MediationSdkKey);
        MediationAdSdk.SetUserId(UserId);
        MediationAdSdk.InitializeSdk();
    }

    private static void OnSdkInitialized()
    {
        GameConstants.isMaxInitialized = true;
        if (!HasInstance) return;
        var manager = Instance;
        if (formatsPrepared)
        {
            Log.Info("The mediation SDK reported ready again; its formats are already prepared.");
        }
        else
        {
            formatsPrepared = true;
            manager.InitializeInterstitialAds();
            manager.InitializeBannerAds();
            manager.InitializeRewardedAds();
            manager.InitializeMRecAds();
            manager.InitializeAppOpenAds();
        }
        manager.maxAdmobImpression = Prefs.Store.GetInt(PrefKeys.MaxAdmobImpression, 1);
    }

    public void SetAdmobInstance(AdmobAdsManager manager) => admobInstance = manager;

    private AdmobAdsManager Fallback => admobInstance is { IsDestroyed: false } registered ? registered : AdmobAdsManager.Instance;

    // ---------------------------------------------------------------- interstitial

    public void InitializeInterstitialAds()
    {
        var events = MediationAdSdk.Interstitial;
        events.OnAdLoadedEvent += OnInterstitialLoaded;
        events.OnAdLoadFailedEvent += OnInterstitialLoadFailed;
        events.OnAdDisplayedEvent += OnInterstitialDisplayed;
        events.OnAdDisplayFailedEvent += OnInterstitialDisplayFailed;
        events.OnAdClickedEvent += OnInterstitialClicked;
        events.OnAdHiddenEvent += OnInterstitialHidden;
        events.OnAdRevenuePaidEvent += OnAdRevenuePaid;
        LoadInterstitial();
    }

    public void LoadInterstitial() => MediationAdSdk.LoadInterstitial(InterstitialadUnitId);

    public void ShowInterstitialAd()
    {
        if (GameConstants.AdsRemoved) return;
        GameConstants.canShowAppOpen = false;
        ShowInterstitial();
    }

    public void ShowInterstitial()
    {
        if (IsFullScreenAdShowing)
        {
            Log.Info("An ad is already showing; the interstitial request is dropped.");
            return;
        }
        if (GameConstants.isMaxInitialized && GameConstants.isMaxInterstitialAdReady)
        {
            showInProgress = true;
            MediationAdSdk.ShowInterstitial(InterstitialadUnitId);
        }
        else if (GameConstants.isAdmobInitialized && GameConstants.isAdmobInterstitialAdReady)
        {
            Fallback.ShowInterstitialAd();
        }
    }

    public bool Is_InterstitialReady() => GameConstants.isMaxInitialized && MediationAdSdk.IsInterstitialReady(InterstitialadUnitId);

    private void OnInterstitialLoaded(string unit, MaxAdInfo info) => interstitialRetry.Loaded();

    private void OnInterstitialLoadFailed(string unit, MaxErrorInfo error) => interstitialRetry.Failed();

    private void OnInterstitialDisplayed(string unit, MaxAdInfo info)
    {
        GameConstants.canShowAppOpen = false;
        GameConstants.isMaxInterstitialAdReady = false;
        AnalyticsEvents.MaxInterstitialDisplayed(info.AdUnitIdentifier);
    }

    private void OnInterstitialDisplayFailed(string unit, MaxErrorInfo error, MaxAdInfo info)
    {
        AnalyticsEvents.MaxInterstitialFailedToDisplay(info.AdUnitIdentifier);
        showInProgress = false;
        Fallback.ShowInterstitialAd();
        GameConstants.isMaxInterstitialAdReady = false;
        LoadInterstitial();
    }

    private void OnInterstitialClicked(string unit, MaxAdInfo info) => AnalyticsEvents.MaxInterstitialClicked(info.AdUnitIdentifier);

    private void OnInterstitialHidden(string unit, MaxAdInfo info)
    {
        showInProgress = false;
        Invoke(nameof(CanShowAppOpenAd), 3, canShowAppOpenAd ??= CanShowAppOpenAd);
        GameConstants.isMaxInterstitialAdReady = false;
        LoadInterstitial();
    }

    // ---------------------------------------------------------------- rewarded video

    public void InitializeRewardedAds()
    {
        var events = MediationAdSdk.Rewarded;
        events.OnAdLoadedEvent += OnRewardedLoaded;
        events.OnAdLoadFailedEvent += OnRewardedLoadFailed;
        events.OnAdDisplayedEvent += OnRewardedDisplayed;
        events.OnAdDisplayFailedEvent += OnRewardedDisplayFailed;
        events.OnAdHiddenEvent += OnRewardedHidden;
        events.OnAdReceivedRewardEvent += OnRewardedReceivedReward;
        events.OnAdRevenuePaidEvent += OnAdRevenuePaid;
        LoadRewardedAd();
    }

    public void LoadRewardedAd() => MediationAdSdk.LoadRewardedAd(adUnitId);

    /// <summary>
    /// Shows a rewarded video, from the mediation SDK or else the fallback network. <paramref name="onReward"/>
    /// runs once, on the main thread, only when the reward is earned; with nothing ready, or while another ad
    /// is showing, nothing is shown and it never runs.
    /// </summary>
    public void ShowRewardedAd(Action onReward)
    {
        ArgumentNullException.ThrowIfNull(onReward);
        GameConstants.canShowAppOpen = false;
        if (IsFullScreenAdShowing)
        {
            Log.Info("An ad is already showing; the rewarded request is dropped.");
        }
        else if (GameConstants.isMaxInitialized && GameConstants.isMaxRewardedAdReady)
        {
            OnRewardRecieved = onReward;
            showInProgress = true;
            MediationAdSdk.ShowRewardedAd(adUnitId);
        }
        else if (GameConstants.isAdmobInitialized && GameConstants.isAdmobRewardedAdReady)
        {
            Fallback.ShowRewardedAd(onReward);
        }
        if (GameConstants.revive) GameConstants.revive = false;
    }

    public void ShowRewardedAds(Action onReward) => ShowRewardedAd(onReward);

    public bool Is_RewardedReady() => GameConstants.isMaxInitialized && MediationAdSdk.IsRewardedAdReady(adUnitId);

    private void OnRewardedLoaded(string unit, MaxAdInfo info) => rewardedRetry.Loaded();

    private void OnRewardedLoadFailed(string unit, MaxErrorInfo error) => rewardedRetry.Failed();

    private void OnRewardedDisplayed(string unit, MaxAdInfo info)
    {
        GameConstants.isMaxRewardedAdReady = false;
        GameConstants.canShowAppOpen = false;
        AnalyticsEvents.MaxRewardedDisplayed(info.AdUnitIdentifier);
    }

    private void OnRewardedReceivedReward(string unit, MaxAdInfo info)
    {
        AnalyticsEvents.MaxRewardedRewardReceived(info.AdUnitIdentifier);
        GameConstants.revive = false;
        GameConstants.magnetAd = false;
        var reward = OnRewardRecieved;
        OnRewardRecieved = null;
        RewardCallback.Run(reward);
    }

    private void OnRewardedDisplayFailed(string unit, MaxErrorInfo error, MaxAdInfo info)
    {
        AnalyticsEvents.MaxRewardedFailedToDisplay(info.AdUnitIdentifier);
        showInProgress = false;
        // The same request goes to the fallback network, which pays the same callback if it has an ad.
        var reward = OnRewardRecieved;
        OnRewardRecieved = null;
        if (reward is not null) Fallback.ShowRewardedAd(reward);
        GameConstants.isMaxRewardedAdReady = false;
        LoadRewardedAd();
    }

    private void OnRewardedHidden(string unit, MaxAdInfo info)
    {
        AnalyticsEvents.MaxRewardedHidden(info.AdUnitIdentifier);
        showInProgress = false;
        OnRewardRecieved = null;
        Invoke(nameof(CanShowAppOpenAd), 3, canShowAppOpenAd ??= CanShowAppOpenAd);
        if (GameConstants.revive) GameConstants.revive = false;
        else if (GameConstants.magnetAd) GameConstants.IsPlayerMoving = true;
        GameConstants.isMaxRewardedAdReady = false;
        LoadRewardedAd();
    }

    // ---------------------------------------------------------------- banner

    public void InitializeBannerAds()
    {
        MediationAdSdk.CreateBanner(bannerAdUnitId, MaxBannerPosition.BottomCenter);
        MediationAdSdk.SetBannerBackgroundColor(bannerAdUnitId, BannerBackground);
        var events = MediationAdSdk.Banner;
        events.OnAdRevenuePaidEvent += OnAdRevenuePaid;
        events.OnAdClickedEvent += OnBannerClicked;
        events.OnAdLoadFailedEvent += OnBannerLoadFailed;
    }

    /// <summary>Shows the banner at the bottom centre; with ads removed it hides it instead.</summary>
    public void ShowBanner()
    {
        if (GameConstants.AdsRemoved)
        {
            HideBanner();
            return;
        }
        MediationAdSdk.ShowBanner(bannerAdUnitId);
        AnalyticsEvents.MaxBannerShowRequested(bannerAdUnitId);
    }

    public void HideBanner() => MediationAdSdk.HideBanner(bannerAdUnitId);

    private void OnBannerClicked(string unit, MaxAdInfo info) => AnalyticsEvents.MaxBannerClicked(info.AdUnitIdentifier);

    private void OnBannerLoadFailed(string unit, MaxErrorInfo error) => AnalyticsEvents.MaxBannerLoadFailed(unit);

    // ---------------------------------------------------------------- medium rectangle

    public void InitializeMRecAds()
    {
        var events = MediationAdSdk.MRec;
        events.OnAdLoadedEvent += OnMRecLoaded;
        events.OnAdLoadFailedEvent += OnMRecLoadFailed;
        events.OnAdClickedEvent += OnMRecClicked;
        events.OnAdRevenuePaidEvent += OnAdRevenuePaid;
        MediationAdSdk.CreateMRec(MRecAdUnitId, MaxMRecPosition.Centered);
        MediationAdSdk.StartMRecAutoRefresh(MRecAdUnitId);
    }

    /// <summary>Shows the medium rectangle once; repeated calls, and calls with ads removed, do nothing.</summary>
    public void ShowMrec()
    {
        if (isMRecShowing || GameConstants.AdsRemoved) return;
        MediationAdSdk.ShowMRec(MRecAdUnitId);
        isMRecShowing = true;
        AnalyticsEvents.MaxMrecShown(MRecAdUnitId);
    }

    public void HideMrec()
    {
        if (!isMRecShowing) return;
        MediationAdSdk.HideMRec(MRecAdUnitId);
        isMRecShowing = false;
    }

    public bool Is_MRecReady() => isMRecReady;

    private void OnMRecLoaded(string unit, MaxAdInfo info) => isMRecReady = true;

    private void OnMRecLoadFailed(string unit, MaxErrorInfo error)
    {
        AnalyticsEvents.MaxMrecLoadFailed(unit);
        isMRecReady = false;
    }

    private void OnMRecClicked(string unit, MaxAdInfo info) => AnalyticsEvents.MaxMrecClicked(info.AdUnitIdentifier);

    // ---------------------------------------------------------------- app-open

    public void InitializeAppOpenAds()
    {
        var events = MediationAdSdk.AppOpen;
        events.OnAdHiddenEvent += OnAppOpenHidden;
        events.OnAdDisplayFailedEvent += OnAppOpenDisplayFailed;
        events.OnAdRevenuePaidEvent += OnAdRevenuePaid;
        MediationAdSdk.LoadAppOpenAd(AppOpenAdUnitId);
    }

    /// <summary>
    /// Shows a loaded app-open ad, or asks for one. It tests the app-open gate itself (re-armed, ads not
    /// removed, SDK up) and never starts while another full-screen ad is showing.
    /// </summary>
    public static void ShowAdIfReady()
    {
        if (!GameConstants.canShowAppOpen || GameConstants.AdsRemoved || !GameConstants.isMaxInitialized || !HasInstance) return;
        if (IsFullScreenAdShowing) return;
        if (MediationAdSdk.IsAppOpenAdReady(AppOpenAdUnitId))
        {
            Instance.showInProgress = true;
            MediationAdSdk.ShowAppOpenAd(AppOpenAdUnitId);
            GameConstants.AppOpenCounter = 1;
        }
        else
        {
            MediationAdSdk.LoadAppOpenAd(AppOpenAdUnitId);
        }
    }

    /// <summary>Re-arms the app-open gate 5 s from now (called at every level load).</summary>
    public void StartShowingAppOpen() => Invoke(nameof(CanShowAppOpenAd), 5, CanShowAppOpenAd);

    public void CanShowAppOpenAd() => GameConstants.canShowAppOpen = true;

    private void OnAppOpenHidden(string unit, MaxAdInfo info)
    {
        showInProgress = false;
        MediationAdSdk.LoadAppOpenAd(AppOpenAdUnitId);
    }

    // Not a rule of its own: it only ends the show, so the next full-screen request is not refused.
    private void OnAppOpenDisplayFailed(string unit, MaxErrorInfo error, MaxAdInfo info) => showInProgress = false;

    // ---------------------------------------------------------------- revenue

    private void OnAdRevenuePaid(string unit, MaxAdInfo info) =>
        AnalyticsEvents.MaxRevenuePaid(info.NetworkName, info.AdUnitIdentifier, info.AdFormat, info.Revenue, info.Placement, maxAdmobImpression);

    /// <summary>Sends the revenue of one impression to the attribution service.</summary>
    public void TrackAdjustEvent(MaxAdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        AnalyticsEvents.MaxAdRevenueAttributed(adInfo.NetworkName, adInfo.AdUnitIdentifier, adInfo.AdFormat, adInfo.Revenue, adInfo.Placement);
    }
}

using Game.Core;
using Game.Flow;
using Game.Platform;
using Spindle.Platform;

namespace Game.Services;

/// <summary>
/// The fallback ad network's manager: keeps one interstitial and one rewarded video loaded so the mediation
/// manager can hand requests over. Each format walks its list of three units, moving on after every failed
/// load with a back-off of 2^min(n, 6) s and going back to the first after a success. Music pauses while its
/// full-screen ads are open, and the app-open gate stays closed until 3 s after they close.
/// </summary>
public sealed class AdmobAdsManager : GenericSingletonClass<AdmobAdsManager>
{
    // Each world keeps its own (GameContext.Services); the static names reach the one of the world in play.
    private sealed class State
    {
        public bool adsInitialized;
    }

    private static State S => Game.Core.GameContext.Services.Get<State>();

    // The loads of both formats are started once per world (a run), so there is one load-and-retry chain each.
    private static bool adsInitialized { get => S.adsInitialized; set => S.adsInitialized = value; }

    private Action? OnRewardRecieved;
    private FallbackInterstitialAd? interstitial;
    private FallbackRewardedAd? rewardedAd;
    private int RewardedAdIndex;
    private int InterstitialAdIndex;
    private string loadedRewardedId = "";
    private string loadedInterstitialId = "";

    private readonly IReadOnlyList<string> rewardedUnits;
    private readonly IReadOnlyList<string> interstitialUnits;
    private bool showingFullScreen;

    // The destroyed ads, handed back to their format's next load so it makes no new one.
    private FallbackRewardedAd? spentRewarded;
    private FallbackInterstitialAd? spentInterstitial;

    // Made once with the manager: loading an ad and hooking its events makes no delegate.
    private readonly Action<FallbackRewardedAd?, string?> rewardedLoaded;
    private readonly Action<FallbackInterstitialAd?, string?> interstitialLoaded;
    private readonly AdLoadRetry rewardedRetry, interstitialRetry;
    private readonly Action canShowAppOpen;
    private readonly Action<AdValue> rewardedPaid, interstitialPaid;
    private readonly Action rewardedOpened, rewardedClosed, interstitialOpened, interstitialClosed;
    private readonly Action<string> rewardedFailed, interstitialFailed;

    public AdmobAdsManager()
    {
        var settings = AdSettings.Current;
        rewardedUnits = settings.FallbackRewardedUnits;
        interstitialUnits = settings.FallbackInterstitialUnits;
        rewardedLoaded = OnRewardedLoaded;
        interstitialLoaded = OnInterstitialLoaded;
        rewardedRetry = new AdLoadRetry(this, nameof(LoadRewardedAd), LoadRewardedAd, static ready => GameConstants.isAdmobRewardedAdReady = ready);
        interstitialRetry = new AdLoadRetry(this, nameof(LoadLoadInterstitialAd), LoadLoadInterstitialAd, static ready => GameConstants.isAdmobInterstitialAdReady = ready);
        canShowAppOpen = CanShowAppOpenAd;
        rewardedPaid = OnRewardedPaid;
        rewardedOpened = OnRewardedOpened;
        rewardedClosed = OnRewardedClosed;
        rewardedFailed = OnRewardedFailed;
        interstitialPaid = OnInterstitialPaid;
        interstitialOpened = OnInterstitialOpened;
        interstitialClosed = OnInterstitialClosed;
        interstitialFailed = OnInterstitialFailed;
    }

    /// <summary>From a show request until that ad closes or fails to show.</summary>
    public bool IsShowingFullScreen => showingFullScreen;

    protected override void OnFirstFrame() => MaxAdsManager.Instance.SetAdmobInstance(this);

    public void InitializeAdmobAds()
    {
        if (adsInitialized)
        {
            Log.Info("The fallback network's ads are already loading; the second start is ignored.");
            return;
        }
        adsInitialized = true;
        LoadRewardedAd();
        LoadLoadInterstitialAd();
    }

    public void CanShowAppOpenAd() => GameConstants.canShowAppOpen = true;

    public void DestroyAd()
    {
        if (rewardedAd is { } ad)
        {
            ad.Destroy();
            spentRewarded = ad;
        }
        rewardedAd = null;
    }

    // ---------------------------------------------------------------- rewarded video

    public void LoadRewardedAd()
    {
        DestroyAd();
        FallbackAdSdk.LoadRewarded(UnitAt(rewardedUnits, RewardedAdIndex), rewardedLoaded, spentRewarded);
        spentRewarded = null;
    }

    private void OnRewardedLoaded(FallbackRewardedAd? ad, string? error)
    {
        // A completion with neither an ad nor an error counts as a failure, or the format would stop loading.
        if (error is not null || ad is null)
        {
            RewardedAdIndex = (RewardedAdIndex + 1) % AdSettings.FallbackUnitCount;
            rewardedRetry.Failed();
            return;
        }
        rewardedRetry.Loaded();
        loadedRewardedId = ad.AdUnitId;
        RewardedAdIndex = 0;
        rewardedAd = ad;
        ad.OnAdPaid += rewardedPaid;
        ad.OnAdFullScreenContentOpened += rewardedOpened;
        ad.OnAdFullScreenContentClosed += rewardedClosed;
        ad.OnAdFullScreenContentFailed += rewardedFailed;
    }

    // A destroyed ad raises nothing, so the one raising these is the loaded one.
    private void OnRewardedPaid(AdValue value) =>
        AnalyticsEvents.AdmobRevenuePaid(loadedRewardedId, AnalyticsEvents.AdmobRewardedFormat, value.Value, value.CurrencyCode, rewardedAd?.LoadedAdapterResponseInfo.AdSourceName ?? "");

    private void OnRewardedOpened()
    {
        SoundManager.Live?.PauseMusic();
        GameConstants.canShowAppOpen = false;
        AnalyticsEvents.AdmobRewardedOpened(loadedRewardedId);
    }

    private void OnRewardedClosed()
    {
        AnalyticsEvents.AdmobRewardedClosed();
        SoundManager.Live?.ResumeMusic();
        showingFullScreen = false;
        Invoke(nameof(CanShowAppOpenAd), 3, canShowAppOpen);
        GameConstants.isAdmobRewardedAdReady = false;
        LoadRewardedAd();
    }

    private void OnRewardedFailed(string _)
    {
        AnalyticsEvents.AdmobRewardedFailedToShow();
        showingFullScreen = false;
        GameConstants.isAdmobRewardedAdReady = false;
        LoadRewardedAd();
    }

    /// <summary>Shows the loaded rewarded video if it can be shown; <paramref name="onReward"/> runs once when it is earned.</summary>
    public void ShowRewardedAd(Action onReward)
    {
        ArgumentNullException.ThrowIfNull(onReward);
        if (showingFullScreen || rewardedAd is not { } ad || !ad.CanShowAd()) return;
        showingFullScreen = true;
        var pending = onReward;
        ad.Show(_ =>
        {
            if (pending is null) return;
            OnRewardRecieved = pending;
            pending = null;
            AnalyticsEvents.AdmobRewardedRewardReceived();
            var reward = OnRewardRecieved;
            OnRewardRecieved = null;
            RewardCallback.Run(reward);
        });
    }

    // ---------------------------------------------------------------- interstitial

    public void LoadLoadInterstitialAd()
    {
        if (interstitial is { } spent)
        {
            spent.Destroy();
            spentInterstitial = spent;
        }
        interstitial = null;
        FallbackAdSdk.LoadInterstitial(UnitAt(interstitialUnits, InterstitialAdIndex), interstitialLoaded, spentInterstitial);
        spentInterstitial = null;
    }

    private void OnInterstitialLoaded(FallbackInterstitialAd? ad, string? error)
    {
        if (error is not null || ad is null)
        {
            InterstitialAdIndex = (InterstitialAdIndex + 1) % AdSettings.FallbackUnitCount;
            interstitialRetry.Failed();
            return;
        }
        interstitialRetry.Loaded();
        loadedInterstitialId = ad.AdUnitId;
        InterstitialAdIndex = 0;
        interstitial = ad;
        ad.OnAdPaid += interstitialPaid;
        ad.OnAdFullScreenContentOpened += interstitialOpened;
        ad.OnAdFullScreenContentClosed += interstitialClosed;
        ad.OnAdFullScreenContentFailed += interstitialFailed;
    }

    private void OnInterstitialPaid(AdValue value) =>
        AnalyticsEvents.AdmobRevenuePaid(loadedInterstitialId, AnalyticsEvents.AdmobInterstitialFormat, value.Value, value.CurrencyCode, interstitial?.LoadedAdapterResponseInfo.AdSourceName ?? "");

    private void OnInterstitialOpened()
    {
        AnalyticsEvents.AdmobInterstitialOpened(loadedInterstitialId);
        SoundManager.Live?.PauseMusic();
        GameConstants.canShowAppOpen = false;
    }

    private void OnInterstitialClosed()
    {
        SoundManager.Live?.ResumeMusic();
        showingFullScreen = false;
        Invoke(nameof(CanShowAppOpenAd), 3, canShowAppOpen);
        GameConstants.isAdmobInterstitialAdReady = false;
        LoadLoadInterstitialAd();
    }

    private void OnInterstitialFailed(string _)
    {
        showingFullScreen = false;
        GameConstants.isAdmobInterstitialAdReady = false;
        LoadLoadInterstitialAd();
    }

    /// <summary>Shows the loaded interstitial if it can be shown; otherwise nothing happens.</summary>
    public void ShowInterstitialAd()
    {
        if (showingFullScreen || interstitial is not { } ad || !ad.CanShowAd()) return;
        showingFullScreen = true;
        ad.Show();
        // The network's report of a show request reads "FailedShow"; the real "Show" follows when it opens.
        AnalyticsEvents.AdmobInterstitialShowRequested();
    }

    private static string UnitAt(IReadOnlyList<string> units, int index) => index < units.Count ? units[index] : "";
}

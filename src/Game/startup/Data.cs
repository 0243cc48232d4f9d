using System.Globalization;
using Game.Core;
using Game.Platform;
using Game.Services;
using Spindle;
using Spindle.Platform;

namespace Game.Startup;

/// <summary>
/// The long-lived start-up manager of the loading scene: service checks, analytics, consent, the save file and,
/// 2 s later, the start of the two ad SDKs (again after every completed level). It forwards the consent choices
/// to the attribution service and tries an app-open ad when the game comes back from the background.
/// </summary>
public sealed class Data : GenericSingletonClass<Data>
{
    // Each world keeps its own (GameContext.Services); the static names reach the one of the world in play.
    private sealed class State
    {
        public bool fallbackSdkStarting;
        public bool fallbackSdkReady;
    }

    private static State S => Game.Core.GameContext.Services.Get<State>();

    public const string BackgroundHold = "background";

    private static readonly int[] PersonalisationPurposes = { 0, 1, 2, 3, 6, 8, 9 };

    // The fallback SDK is started once per world (a run); a later sequence only re-reads its state.
    private static bool fallbackSdkStarting { get => S.fallbackSdkStarting; set => S.fallbackSdkStarting = value; }
    private static bool fallbackSdkReady { get => S.fallbackSdkReady; set => S.fallbackSdkReady = value; }

    public bool firebaseLoaded;
    public bool admobInitilized;
    public bool admobConsentTest;
    public GameObject? AdsManager;
    private int AdsPersonalized;
    private int AdUserData;

    private bool runInBackground = true;
    private Routine? sequence;

    /// <summary>The event-analytics service is ready; false while no start-up manager exists.</summary>
    public static bool IsFirebaseLoaded => HasInstance && Instance.firebaseLoaded;

    /// <summary>True while an <see cref="InitializeSequence"/> is running.</summary>
    public bool IsStartingSdks => sequence is { IsRunning: true };

    internal int LastAdsPersonalized => AdsPersonalized;
    internal int LastAdUserData => AdUserData;

    protected override void OnFirstFrame()
    {
        runInBackground = false;
        firebaseLoaded = false;
        World.TargetFrameRate = 60;
        RemotePlatform.CheckAndFixDependencies(OnDependenciesChecked);
        GameAnalytics.Initialize();
        GameAnalytics.SubscribeMaxImpressions();
        RequestConsent();
        GameConstants.canShowAppOpen = true;
        Invoke(nameof(StartLoadingSDKS), 2.0, StartLoadingSDKS);
        SaveDataProgress.LoadData();
    }

    /// <summary>Starts the ad SDK start-up, unless one is still running.</summary>
    public void StartLoadingSDKS()
    {
        // A level workshop starts no ad network, so no ad of any kind can show.
        if (!PlatformServices.Workshop.Ads) return;
        if (IsStartingSdks)
        {
            Log.Info("The ad SDK start-up is already running; this request is ignored.");
            return;
        }
        sequence = StartRoutine(InitializeSequence());
    }

    public void LoadGameConstants() => GameConstants.InitializeConstants();

    public void FetchRemoteData()
    {
        if (firebaseLoaded && FirebaseRemote.Instance is { IsDestroyed: false } remote) _ = remote.FetchDataAsync();
    }

    /// <summary>Sends the consent signals to the attribution service.</summary>
    public void AdjustUpdateOption(string isEurArea, char isAdsPersonalized, char isAdUserData)
    {
        AdUserData = isAdUserData == '1' ? 1 : 0;
        AdsPersonalized = isAdsPersonalized == '1' ? 1 : 0;
        AnalyticsEvents.ConsentShared(isEurArea, AdsPersonalized, AdUserData);
    }

    /// <summary>'1' when purposes 1, 2, 3, 4, 7, 9 and 10 are all granted; '0' otherwise, also for a string too short to say.</summary>
    public static char PersonalisationSignal(string? purposeConsents)
    {
        if (string.IsNullOrEmpty(purposeConsents)) return '0';
        foreach (var position in PersonalisationPurposes)
        {
            if (position >= purposeConsents.Length || purposeConsents[position] != '1') return '0';
        }
        return '1';
    }

    private IEnumerator<Wait> InitializeSequence()
    {
        yield return Wait.Seconds(1);
        if (Prefs.Store.GetInt(PrefKeys.ShowMaxAds, 1) == 1 && !GameConstants.isMaxInitialized)
        {
            MaxAdsManager.Instance.InitializeMaxAds();
        }
        yield return Wait.Seconds(2);
        if (Prefs.Store.GetInt(PrefKeys.ShowMaxAds, 1) == 1 && !GameConstants.isAdmobInitialized)
        {
            StartFallbackSdk();
        }
    }

    private void StartFallbackSdk()
    {
        if (fallbackSdkReady)
        {
            // Cleared by the start-of-game reset, but the SDK is still running: only say so again.
            admobInitilized = true;
            GameConstants.isAdmobInitialized = true;
            return;
        }
        if (fallbackSdkStarting) return;
        fallbackSdkStarting = true;
        FallbackAdSdk.Initialize(() =>
        {
            fallbackSdkReady = true;
            admobInitilized = true;
            GameConstants.isAdmobInitialized = true;
            AdmobAdsManager.Instance.InitializeAdmobAds();
        });
    }

    private void OnDependenciesChecked(DependencyStatus status)
    {
        if (status == DependencyStatus.Available)
        {
            firebaseLoaded = true;
            if (FirebaseRemote.Instance is { IsDestroyed: false } remote) _ = remote.FetchDataAsync();
        }
        else
        {
            Log.Error($"Could not resolve all Firebase dependencies: {status}. Remote values and event analytics are off for this run; set platform.dependencyStatus to \"Available\" in settings.json to simulate a working platform.");
        }
        EventAnalytics.SetAnalyticsCollectionEnabled(true);
    }

    private void RequestConsent()
    {
        if (!PlatformServices.Workshop.Prompts)
        {
            Log.Info("Workshop: no consent prompt (workshop.prompts in settings.json brings it back).");
            return;
        }
        var parameters = new ConsentRequestParameters();
        if (admobConsentTest)
        {
            Log.Warning("Consent is in test mode: the EEA geography and the test devices of the settings are used. Set consent.testMode to false for real runs.");
            parameters = new ConsentRequestParameters(DebugGeographyEea: true, PlatformServices.Settings.ConsentTestDeviceIds);
        }
        ConsentSdk.RequestConsentInfoUpdate(parameters, error =>
        {
            if (error is not null)
            {
                Log.Error("Consent information could not be updated: " + error);
                return;
            }
            if (ConsentSdk.Status == ConsentStatus.Required) ConsentSdk.LoadForm(OnConsentFormLoaded);
        });
    }

    private void OnConsentFormLoaded(ConsentForm? form, string? error)
    {
        Log.Info("Show Form");
        if (form is null)
        {
            Log.Error("The consent form could not be loaded: " + error);
            return;
        }
        form.Show(OnConsentFormDismissed);
    }

    private void OnConsentFormDismissed(string? error)
    {
        if (error is not null)
        {
            Log.Error("The consent form failed: " + error);
            return;
        }
        var prefs = PlatformServices.PlatformPrefs;
        var consents = prefs.GetString(ConsentSdk.PurposeConsentsKey, "");
        var gdprApplies = prefs.GetInt(ConsentSdk.GdprAppliesKey, 0);
        var signal = PersonalisationSignal(consents);
        AdjustUpdateOption(gdprApplies.ToString(CultureInfo.InvariantCulture), signal, signal);
    }

    protected override void OnPauseChanged(bool paused)
    {
        if (paused) return;
        if (GameConstants.canShowAppOpen && !GameConstants.AdsRemoved && GameConstants.isMaxInitialized)
        {
            MaxAdsManager.ShowAdIfReady();
        }
    }

    protected override void OnFocusChanged(bool focused)
    {
        // The built-in player never stops for focus.
        if (runInBackground || PlatformServices.Autoplay) return;
        if (focused) World.Release(BackgroundHold);
        else World.Hold(BackgroundHold);
    }
}

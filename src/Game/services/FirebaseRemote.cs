/*
 * Carries settings from the remote configuration service to the preference store, with a copy in
 * the component's fields. OnCreate claims the world's single slot and fills most fields from
 * stored preferences, so earlier values serve until a fetch succeeds. FetchDataAsync hands its
 * outcome to FetchComplete, which activates the values and calls SetRecievedData only when the
 * service reports success. There the Read helpers turn each remote value into a typed one or null,
 * and null makes Set and Write leave the old value alone. The ad switch is settled last, because
 * it combines several of those values.
 */
using System.Globalization;
using System.Text.Json;
using Game.Core;
using Game.Platform;
using Game.Startup;
using Spindle;
using Spindle.Platform;

namespace Game.Services;

/// <summary>
/// Fetches the remote configuration and copies each value into the preference store, where the rest of the
/// game reads it. One instance lives for the whole run. A key the service does not hold, a value of the wrong
/// type and an integer outside 32 bits all leave their preference as it was (with a log line for the last two).
/// </summary>
public sealed class FirebaseRemote : Component
{
    // Each world keeps its own (GameContext.Services); the static names reach the one of the world in play.
    private sealed class State
    {
        /// <summary>
        /// Nothing in this class clears the slot when the component is destroyed, so OnCreate
        /// checks whether the held one is still alive.
        /// </summary>
        public FirebaseRemote? Instance;
        public string versionNumber = "";
        public string AppVersion = DeviceFacts.VersionText;
        /// <summary>
        /// Receives the preference key, which can differ in spelling from the remote key.
        /// </summary>
        public Action<string>? PreferenceWritten;
    }

    private static State S => Game.Core.GameContext.Services.Get<State>();

    public static FirebaseRemote? Instance { get => S.Instance; set => S.Instance = value; }

    public int memorySize = 1024;
    public int checkInternet = 1;
    public string Notification_Title = "";
    public string Notification_Description = "";
    public static string versionNumber { get => S.versionNumber; set => S.versionNumber = value; }
    /// <summary>
    /// The 12 lasts only until OnCreate, which loads the stored hour value or 24.
    /// </summary>
    public int NotificationTime = 12;
    public int ShowMaxAds;
    /// <summary>
    /// Not loaded from preferences: true until a fetch supplies Show_Max_Ads, and consulted only
    /// when the version texts differ.
    /// </summary>
    private bool canShowMax = true;
    /// <summary>
    /// The counterpart for equal version texts, true until a fetch supplies Show_Ads_With_Version.
    /// </summary>
    private bool canShowAdsWithVersion = true;
    public int canShowMeta;
    public int gameSetting;
    public int moveCamera;
    public int adMobImpression = 1;
    public int levelPerAd = 1;
    public int reviewOnLevel = 3;
    public int midLevelAd = 1;
    private int showGameAds;
    private int showMrecAds = 1;
    private int showAppOpen = 1;

    /// <summary>The version text the version switch compares with "Version_Number".</summary>
    internal static string AppVersion { get => S.AppVersion; set => S.AppVersion = value; }

    /// <summary>Raised after each preference this component writes (tests follow the order of writes).</summary>
    internal static event Action<string>? PreferenceWritten { add => S.PreferenceWritten += value; remove => S.PreferenceWritten -= value; }

    protected override void OnCreate()
    {
        // A newcomer yields only to a different instance that is alive and not about to be
        // destroyed; otherwise it takes the slot over.
        if (Instance is not null && Instance != this && !Instance.IsDestroyed && !Instance.GameObject.IsDestroyRequested)
        {
            // The whole game object goes, not just this component, and the return keeps the slot
            // and the static version text untouched.
            Destroy(GameObject);
            return;
        }
        Instance = this;
        // Made a root before being marked as kept, so that its place under a scene parent does not
        // matter afterwards.
        if (Transform.Parent is not null) Transform.SetParent(null, keepWorld: true);
        World.KeepAcrossScenes(GameObject);

        var prefs = Prefs.Store;
        var settings = PlatformServices.Settings;
        // The second argument is the fallback for a key not stored yet; the two notification texts
        // fall back to the platform settings instead of a constant.
        memorySize = prefs.GetInt(PrefKeys.AdmobMemoryLimit, 1024);
        checkInternet = prefs.GetInt(PrefKeys.InternetMust, 1);
        Notification_Title = prefs.GetString(PrefKeys.NoteTitle, settings.NotificationTitle);
        Notification_Description = prefs.GetString(PrefKeys.NoteDesc, settings.NotificationDescription);
        versionNumber = prefs.GetString(PrefKeys.VersionNumber, "");
        NotificationTime = prefs.GetInt(PrefKeys.NotificationTime, 24);
        ShowMaxAds = prefs.GetInt(PrefKeys.ShowMaxAds, 0);
        canShowMeta = prefs.GetInt(PrefKeys.ShowMeta, 0);
        gameSetting = prefs.GetInt(PrefKeys.GameSetting, 0);
        moveCamera = prefs.GetInt(PrefKeys.MoveCamera, 0);
        adMobImpression = prefs.GetInt(PrefKeys.MaxAdmobImpression, 1);
        midLevelAd = prefs.GetInt(PrefKeys.MidLevelAd, 1);
    }

    /// <summary>Fetches, reports the outcome and, on success, activates and copies the values.</summary>
    public Task FetchDataAsync()
    {
        Log.Info("Fetching data...");
        // The returned task is the continuation's, so a failed or cancelled fetch is logged rather
        // than passed on as a fault. It does not wait for the activation that FetchComplete
        // starts.
        return RemoteConfigService.FetchAsync(TimeSpan.Zero)
            .ContinueWith(FetchComplete, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Starts a fetch and lets it run on its own.</summary>
    public void FetchFirebaseData() => _ = FetchDataAsync();

    private void FetchComplete(Task fetchTask)
    {
        // The task's outcome only picks a log line. IsCompleted is also true for cancelled and
        // faulted tasks, so it has to be tested last.
        if (fetchTask.IsCanceled) Log.Info("Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Info("Fetch encountered an error.");
        else if (fetchTask.IsCompleted) Log.Info("Fetch completed successfully!");

        // The service's own status, not the task, decides whether any value is copied.
        switch (RemoteConfigService.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                // Reading is chained behind activation, so SetRecievedData does not run while
                // activation is still under way.
                RemoteConfigService.ActivateAsync().ContinueWith(_ =>
                {
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", RemoteConfigService.FormatTime(RemoteConfigService.FetchTime)));
                    SetRecievedData();
                }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
                break;
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
            case LastFetchStatus.Failure:
                switch (RemoteConfigService.LastFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        Log.Info("Fetch throttled until " + RemoteConfigService.FormatTime(RemoteConfigService.ThrottledEndTime));
                        break;
                    case FetchFailureReason.Error:
                        Log.Info("Fetch failed for unknown reason");
                        break;
                }
                break;
        }
    }

    /// <summary>Copies the activated values into the fields and the preferences, then applies the ad switch.</summary>
    public void SetRecievedData()
    {
        // Every key is read once, up front, and the result is used for both field and preference,
        // so a bad value logs one warning instead of two.
        var memory = ReadInt("AdmobMemoryLimit");
        var internet = ReadInt("Internet_Must");
        var title = ReadText("Notification_Title");
        var description = ReadText("Notification_Description");
        var showMax = ReadBool("Show_Max_Ads");
        var notificationTime = ReadInt("Notification_Time");
        var adsWithVersion = ReadBool("Show_Ads_With_Version");
        var version = ReadText("Version_Number");
        var setting = ReadInt("Game_Setting");
        var camera = ReadInt("Move_Camera");
        var impression = ReadInt("MaxAdmob_Impression");
        var perAd = ReadInt("LevelPerAd");
        var review = ReadInt("ReviewOnLevel");
        var midLevel = ReadInt("MidLevelAd");
        var gameAds = ReadInt("InGame_Ads");
        var mrec = ReadInt("Mrec_Ads");
        var appOpen = ReadInt("AppOpen_Ads");
        var meta = ReadInt("Show_Meta");
        // Has no field here; it goes to the preferences only.
        var missions = ReadInt("Missions_On");

        // Fields are set before the first write, so a PreferenceWritten handler already finds
        // these new values in them.
        Set(ref memorySize, memory);
        Set(ref checkInternet, internet);
        Set(ref Notification_Title, title);
        Set(ref Notification_Description, description);
        if (showMax is { } m) canShowMax = m;
        Set(ref NotificationTime, notificationTime);
        if (adsWithVersion is { } v) canShowAdsWithVersion = v;
        // A property cannot be passed by ref, so this reaches the state's field directly.
        Set(ref S.versionNumber, version);
        Set(ref gameSetting, setting);
        Set(ref moveCamera, camera);
        Set(ref adMobImpression, impression);
        Set(ref levelPerAd, perAd);
        Set(ref reviewOnLevel, review);
        Set(ref midLevelAd, midLevel);
        Set(ref showGameAds, gameAds);
        Set(ref showMrecAds, mrec);
        Set(ref showAppOpen, appOpen);
        Set(ref canShowMeta, meta);

        // Subscribers can observe the order of these writes, so moving a line changes what they
        // see.
        Write(PrefKeys.AdmobMemoryLimit, memory);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"1  {showGameAds}  2  {midLevelAd}   3  {levelPerAd}"));
        Write(PrefKeys.LevelPerAd, perAd);
        Write(PrefKeys.ReviewOnLevel, review);
        Write(PrefKeys.MidLevelAd, midLevel);
        Write(PrefKeys.InGameAd, gameAds);
        Write(PrefKeys.MrecAds, mrec);
        Write(PrefKeys.AppOpenAds, appOpen);
        Write(PrefKeys.InternetMust, internet);
        Write(PrefKeys.NoteTitle, title);
        Write(PrefKeys.NoteDesc, description);
        Write(PrefKeys.VersionNumber, version);
        Write(PrefKeys.NotificationTime, notificationTime);
        Write(PrefKeys.GameSetting, setting);
        Write(PrefKeys.MoveCamera, camera);
        Write(PrefKeys.MaxAdmobImpression, impression);
        Write(PrefKeys.ShowMeta, meta);
        Write(PrefKeys.MissionsOn, missions);

        // With neither ad switch in the configuration there is nothing to decide.
        if (showMax is null && adsWithVersion is null) return;
        // With equal versions Show_Ads_With_Version decides alone: if it is false, 0 is stored
        // even when Show_Max_Ads is true. With different versions Show_Max_Ads decides. A switch
        // or version absent from this fetch takes part with the value it already had.
        if (string.Equals(AppVersion, versionNumber, StringComparison.Ordinal))
        {
            if (!canShowAdsWithVersion)
            {
                Write(PrefKeys.ShowMaxAds, 0);
                ShowMaxAds = 0;
            }
            else
            {
                ShowMaxAds = 1;
                Write(PrefKeys.ShowMaxAds, 1);
            }
        }
        else
        {
            Write(PrefKeys.ShowMaxAds, canShowMax ? 1 : 0);
        }
    }

    /// <summary>Lists every key the service holds, then those of the test prefix.</summary>
    public void DisplayAllKeys()
    {
        foreach (var key in RemoteConfigService.Keys) Log.Info("    " + key);
        Log.Info("GetKeysByPrefix(\"config_test_s\"):");
        foreach (var key in RemoteConfigService.GetKeysByPrefix("config_test_s")) Log.Info("    " + key);
    }

    private static int? ReadInt(string key)
    {
        var value = RemoteConfigService.GetValue(key);
        // An absent key is an ordinary case and returns without a warning.
        if (value.Raw is not { } raw) return null;
        // The kind is tested first because TryGetInt64 throws on anything but a number. It returns
        // false for 2.5 and for numbers beyond 64 bits, which therefore get this message too.
        if (raw.ValueKind != JsonValueKind.Number || !raw.TryGetInt64(out var wide))
        {
            WrongType(key, "a whole number");
            return null;
        }
        // 3000000000 fits 64 bits but stops here; the cast below would otherwise wrap it to
        // -1294967296.
        if (wide is < int.MinValue or > int.MaxValue)
        {
            Log.Warning($"Remote value \"{key}\" is outside the allowed range -2147483648 to 2147483647; its preference keeps its stored value. Set a smaller number in the remote configuration.");
            return null;
        }
        return (int)wide;
    }

    private static bool? ReadBool(string key)
    {
        var value = RemoteConfigService.GetValue(key);
        if (value.Raw is not { } raw) return null;
        // Only the JSON literals count: 1 or "true" in quotes is refused with a warning.
        if (raw.ValueKind is JsonValueKind.True or JsonValueKind.False) return raw.ValueKind == JsonValueKind.True;
        WrongType(key, "true or false");
        return null;
    }

    private static string? ReadText(string key)
    {
        var value = RemoteConfigService.GetValue(key);
        if (value.Raw is not { } raw) return null;
        // Numbers are not converted, so a version sent as 12 without quotes is refused. An empty
        // text is accepted and replaces the old one.
        if (raw.ValueKind == JsonValueKind.String) return raw.GetString();
        WrongType(key, "a text in quotes");
        return null;
    }

    /// <summary>
    /// The promise in the message holds because each caller returns null right after, which Set and
    /// Write skip.
    /// </summary>
    private static void WrongType(string key, string form) =>
        Log.Warning($"Remote value \"{key}\" is not {form}; its preference keeps its stored value. Fix the value in the remote configuration.");

    private static void Set(ref int field, int? value)
    {
        // Zero is a value like any other and is stored; only null is skipped.
        if (value is { } v) field = v;
    }

    private static void Set(ref string field, string? value)
    {
        if (value is not null) field = value;
    }

    private static void Write(string key, int? value)
    {
        if (value is not { } v) return;
        Prefs.Store.SetInt(key, v);
        // Raised after the store is updated, so a handler can read the new value back; a skipped
        // null raises nothing.
        S.PreferenceWritten?.Invoke(key);
    }

    private static void Write(string key, string? value)
    {
        if (value is null) return;
        Prefs.Store.SetString(key, value);
        S.PreferenceWritten?.Invoke(key);
    }
}

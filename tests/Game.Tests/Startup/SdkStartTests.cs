/*
 * Checks how the Data component starts the two ad SDKs and the platform services, and how it
 * reacts to pause and focus changes. StartData builds the world in a fixed order: settings, line
 * store and device first, then the ad managers, then Data. Tests step the clock and read the
 * outcome from GameConstants, from the request lists of the SDK doubles, or from the captured log.
 * Those are shared by the whole process, so each test begins with a new TestWorld.
 */
using Game.Core;
using Game.Platform;
using Game.Services;
using Game.Startup;
using Spindle.Platform;

namespace Game.Tests.Startup;

public class SdkStartTests
{
    /// <summary>
    /// Begins with a comma because it is spliced in after the consent member of the settings
    /// object. Zero delays here leave the 3 s and 5 s of the start sequence as the only waits.
    /// </summary>
    private const string NoDelays = """, "ads": { "mediation": { "startupDelaySeconds": 0 }, "fallback": { "startupDelaySeconds": 0 } }""";

    private static (TestWorld Test, Data Data) StartData(string? settings = null)
    {
        var t = new TestWorld();
        // A caller's settings replace the whole default text, including NoDelays.
        PlatformServices.Settings = ServiceSettings.FromText(null, "content/settings.json", settings ?? "{ \"consent\": { \"region\": \"Other\" }" + NoDelays + " }", "/data/settings.json");
        PlatformServices.Lines = new RecordingLineStore();
        // Pins the memory size, so results do not depend on the machine that runs the tests.
        PlatformServices.Device.MemoryOverrideMegabytes = 4096;
        PlatformServices.Attach(t.World);
        var ads = t.World.CreateObject("AdsManager");
        ads.AddComponent<MaxAdsManager>();
        ads.AddComponent<AdmobAdsManager>();
        var data = t.World.CreateObject("Data").AddComponent<Data>();
        return (t, data);
    }

    // The start requests the two ad SDKs received.
    private static int MaxStarts => MediationAdSdk.StartRequests;

    private static int FallbackStarts => FallbackAdSdk.StartRequests;

    private static bool AppOpenTried => MediationAdSdk.LoadRequests.Any(r => r.Format == AdFormatKind.AppOpen);

    [Fact]
    public void The_mediation_sdk_starts_3_s_and_the_fallback_5_s_after_the_first_frame()
    {
        var (t, _) = StartData();
        // The steps add up to 2.95, 3.05, 4.95 and 5.15 s, which brackets each start closely from
        // both sides.
        t.StepSeconds(2.95);
        Assert.Equal(0, MaxStarts);
        t.StepSeconds(0.1);
        Assert.Equal(1, MaxStarts);
        t.StepSeconds(1.9);
        Assert.False(GameConstants.isAdmobInitialized);
        t.StepSeconds(0.2);
        Assert.True(GameConstants.isAdmobInitialized);
        Assert.Equal(1, FallbackStarts);
    }

    [Fact]
    public void A_second_start_while_one_runs_is_ignored_and_the_fallback_starts_once_per_process()
    {
        using var log = Log.Capture();
        var (t, data) = StartData();
        // At 2.5 s the sequence is waiting for its first start. Had the second call begun a
        // sequence of its own, the mediation SDK would start again at 5.5 s, inside the 6.5 s
        // stepped in all.
        t.StepSeconds(2.5);
        data.StartLoadingSDKS();
        Assert.True(log.Contains("already running"));
        t.StepSeconds(4);
        Assert.Equal(1, MaxStarts);

        // The start-of-game reset clears the flags; a level completion starts the sequence again.
        GameConstants.InitializeConstants();
        data.StartLoadingSDKS();
        // Four seconds pass the 3 s mark but not the 5 s one, so the fallback flag comes back
        // without waiting for its delay and without a new start request.
        t.StepSeconds(4);
        Assert.Equal(2, MaxStarts);
        Assert.Equal(1, FallbackStarts);
        Assert.True(GameConstants.isAdmobInitialized);
        Assert.True(data.admobInitilized);
    }

    [Fact]
    public void With_the_ad_switch_off_neither_sdk_starts()
    {
        var (t, _) = StartData();
        // Set after the components exist but before the first frame, which is early enough for the
        // switch to count.
        t.Prefs.SetInt(PrefKeys.ShowMaxAds, 0);
        t.StepSeconds(6);
        Assert.Equal(0, MaxStarts);
        Assert.False(GameConstants.isAdmobInitialized);
    }

    /// <summary>
    /// The first row meets all three conditions; each of the others breaks exactly one.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, true)]
    [InlineData(false, false, true, false)]
    [InlineData(true, true, true, false)]
    [InlineData(true, false, false, false)]
    public void Returning_from_the_background_tries_an_app_open_ad_only_when_all_three_allow(bool canShowAppOpen, bool adsRemoved, bool maxInitialized, bool tried)
    {
        var (t, _) = StartData();
        // One frame is far short of 3 s, so the flags below are set by hand and not by a real SDK
        // start.
        t.Step();
        GameConstants.canShowAppOpen = canShowAppOpen;
        GameConstants.AdsRemoved = adsRemoved;
        GameConstants.isMaxInitialized = maxInitialized;
        t.World.NotifyPause(true);
        // Going to the background must not request an ad; only the return may.
        Assert.False(AppOpenTried);
        t.World.NotifyPause(false);
        Assert.Equal(tried, AppOpenTried);
    }

    [Fact]
    public void Losing_focus_holds_the_world_until_it_comes_back()
    {
        var (t, _) = StartData();
        t.Step();
        t.World.NotifyFocus(false);
        // Checked without a step in between: the hold takes effect within the notification itself.
        Assert.True(t.World.IsHeld);
        t.World.NotifyFocus(true);
        Assert.False(t.World.IsHeld);
    }

    [Fact]
    public void A_failed_dependency_check_is_one_error_naming_the_status_and_keeps_remote_values_and_events_off()
    {
        using var log = Log.Capture();
        // The failure is injected through the settings, which makes it the same on every run.
        var (t, data) = StartData("""{ "consent": { "region": "Other" }, "platform": { "dependencyStatus": "UnavailableMissing" } }""");
        t.World.CreateObject("FirebaseRemote").AddComponent<Game.Services.FirebaseRemote>();
        t.Step(3);
        Assert.False(data.firebaseLoaded);
        // An exact count, so an error repeated on later frames would fail the test.
        Assert.Equal(1, log.Count(LogLevel.Error, "UnavailableMissing"));
        Assert.False(log.Contains("Fetching data..."));
        var lines = (RecordingLineStore)PlatformServices.Lines;
        Assert.Contains("events.jsonl:collection", lines.Tags());
    }

    [Fact]
    public void A_working_platform_sets_the_flag_and_fetches_the_remote_values()
    {
        using var log = Log.Capture();
        var (t, data) = StartData();
        t.World.CreateObject("FirebaseRemote").AddComponent<Game.Services.FirebaseRemote>();
        // The same three frames as in the failing case, so the dependency status is what separates
        // the two outcomes.
        t.Step(3);
        Assert.True(data.firebaseLoaded);
        Assert.True(log.Contains("Fetching data..."));
    }
}

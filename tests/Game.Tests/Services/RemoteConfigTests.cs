/*
 * Drives the FirebaseRemote component against a configuration file held in the test world and
 * checks which preferences a fetch writes, in what order, and what it logs. Start sets the
 * platform services and the static path, file store and clock of RemoteConfigService, then adds
 * the component; Fetch runs one fetch to its end. Tests put older preference values in place
 * between the two calls, so that a value left alone can be told from one written. The services and
 * paths are static, so each test goes through Start before it fetches.
 */
using Game.Core;
using Game.Platform;
using Game.Services;
using Spindle.Platform;

namespace Game.Tests.Services;

/// <summary>
/// xUnit runs the tests of one collection one after another, which the static settings, paths and
/// clock set in Start depend on.
/// </summary>
[Collection(nameof(RemoteConfigTests))]
public class RemoteConfigTests
{
    /// <summary>
    /// Several keys are stored under another preference name, such as Notification_Title as
    /// Note_title and InGame_Ads as InGameAd, so a renamed key has to be followed on both sides.
    /// The config_test_s1 entry has no preference of its own and must not appear among the writes.
    /// </summary>
    private const string FullConfig = """
        {
          "AdmobMemoryLimit": 2048, "Internet_Must": 0, "Notification_Title": "T", "Notification_Description": "D",
          "Show_Max_Ads": true, "Notification_Time": 6, "Show_Ads_With_Version": true, "Version_Number": "9.9.9",
          "Game_Setting": 1, "Move_Camera": 1, "MaxAdmob_Impression": 0, "LevelPerAd": 2, "ReviewOnLevel": 5,
          "MidLevelAd": 0, "InGame_Ads": 1, "Mrec_Ads": 0, "AppOpen_Ads": 0, "Show_Meta": 1, "config_test_s1": "x"
        }
        """;

    /// <summary>
    /// A fixed time makes the logged times exact: a success reports 12:00:00Z and a throttled fetch
    /// ends at 13:00:00Z.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A null config puts no file in place, and null settings leave the platform settings as they
    /// are. Nothing is fetched yet, so the caller can still set preferences or the app version.
    /// </summary>
    private static (TestWorld Test, FirebaseRemote Remote) Start(string? config, string? settings = null)
    {
        var t = TestWorld.Beside();
        // The settings go in before Attach and before the component exists, so both start with the
        // fetch status under test.
        if (settings is not null) PlatformServices.Settings = ServiceSettings.FromText(null, "content/settings.json", settings, "/data/settings.json");
        PlatformServices.Attach(t.World);
        RemoteConfigService.UserFiles = t.Files;
        RemoteConfigService.UserPath = "/data/remote-config.json";
        RemoteConfigService.UtcNow = () => Now;
        if (config is not null) t.Files.Put("/data/remote-config.json", config);
        var remote = t.World.CreateObject("FirebaseRemote").AddComponent<FirebaseRemote>();
        return (t, remote);
    }

    private static void Fetch(TestWorld t, FirebaseRemote remote)
    {
        // The task is not awaited because the fetch moves on with the world's frames; the four
        // steps carry it to its end before the caller asserts.
        _ = remote.FetchDataAsync();
        t.Step(4);
    }

    [Fact]
    public void Received_values_are_written_in_the_fixed_order_with_the_diagnostic_line_after_the_first()
    {
        using var log = Log.Capture();
        var (t, remote) = Start(FullConfig);
        var writes = new List<string>();
        // The handler runs at the moment of each write and looks for the diagnostic line in the
        // log so far. A key written too early carries the suffix, so a single list proves both the
        // order and the place of the line.
        FirebaseRemote.PreferenceWritten += key => writes.Add(log.Contains("1  1  2  0   3  2") ? key : key + " (before the line)");
        Fetch(t, remote);

        // Only the first key may carry the suffix. ShowMaxAds comes last although Show_Max_Ads
        // stands near the top of the file, so the order comes from the code and not from the JSON.
        Assert.Equal(new[]
        {
            "AdmobMemoryLimit (before the line)", "LevelPerAd", "ReviewOnLevel", "MidLevelAd", "InGameAd", "MrecAds", "AppOpenAds",
            "Internet_Must", "Note_title", "Note_desc", "Version_Number", "Notification_Time", "Game_Setting", "Move_Camera",
            "MaxAdmob_Impression", "ShowMeta", "ShowMaxAds",
        }, writes);
        Assert.Equal((2048, 2, 0, 1, "T"), (t.Prefs.GetInt("AdmobMemoryLimit"), t.Prefs.GetInt("LevelPerAd"), t.Prefs.GetInt("MidLevelAd"), t.Prefs.GetInt("InGameAd"), t.Prefs.GetString("Note_title")));
    }

    /// <summary>
    /// The two switches hold opposite values in each row, so reading the wrong one gives the wrong
    /// result. In the first row the versions match, Show_Ads_With_Version is false and Show_Max_Ads
    /// is true: the result is 0.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, 0)]
    [InlineData(true, true, false, 1)]
    [InlineData(false, false, true, 1)]
    [InlineData(false, true, false, 0)]
    public void The_build_named_by_the_version_follows_its_own_switch_and_every_other_build_the_general_one(bool sameVersion, bool adsWithVersion, bool showMax, int expected)
    {
        var (t, remote) = Start($$"""{ "Version_Number": "1.2.3", "Show_Ads_With_Version": {{(adsWithVersion ? "true" : "false")}}, "Show_Max_Ads": {{(showMax ? "true" : "false")}} }""");
        FirebaseRemote.AppVersion = sameVersion ? "1.2.3" : "1.2.4";
        Fetch(t, remote);
        // The default of -1 tells a missing preference from a stored 0.
        Assert.Equal(expected, t.Prefs.GetInt(PrefKeys.ShowMaxAds, -1));
        // The component's own value follows the switch only for the named version. In the third
        // row the preference becomes 1 while this stays 0.
        Assert.Equal(sameVersion ? expected : 0, remote.ShowMaxAds);
    }

    [Fact]
    public void Without_either_ad_switch_the_stored_switch_is_left_alone()
    {
        var (t, remote) = Start("""{ "LevelPerAd": 3 }""");
        // The stored 0 differs from the -1 default read below, so both an overwrite and a removal
        // would show. LevelPerAd arriving as 3 proves that the fetch was applied.
        t.Prefs.SetInt(PrefKeys.ShowMaxAds, 0);
        Fetch(t, remote);
        Assert.Equal((0, 3), (t.Prefs.GetInt(PrefKeys.ShowMaxAds, -1), t.Prefs.GetInt(PrefKeys.LevelPerAd, -1)));
    }

    /// <summary>
    /// A pending fetch still logs that the task completed successfully, yet writes no preference:
    /// the status decides, not the end of the task.
    /// </summary>
    [Theory]
    [InlineData("Success", "Fetch completed successfully!", "Remote data loaded and ready (last fetch time 2026-03-01T12:00:00Z).")]
    [InlineData("Pending", "Fetch completed successfully!", "Latest Fetch call still pending.")]
    [InlineData("Throttled", "Fetch encountered an error.", "Fetch throttled until 2026-03-01T13:00:00Z")]
    [InlineData("Failed", "Fetch encountered an error.", "Fetch failed for unknown reason")]
    public void Each_fetch_outcome_has_its_log_lines_and_only_success_changes_preferences(string status, string taskLine, string statusLine)
    {
        using var log = Log.Capture();
        var (t, remote) = Start(FullConfig, $$"""{ "remoteConfig": { "fetchStatus": "{{status}}" } }""");
        Fetch(t, remote);
        // Keeps only the lines about the fetch, so other start-up messages don't disturb the exact
        // comparison.
        var lines = log.Lines.Where(l => l.StartsWith("[Info] Fetch", StringComparison.Ordinal) || l.Contains("Remote data", StringComparison.Ordinal) || l.Contains("pending", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "[Info] Fetching data...", "[Info] " + taskLine, "[Info] " + statusLine }, lines);
        Assert.Equal(status == "Success", t.Prefs.HasKey(PrefKeys.LevelPerAd));
    }

    /// <summary>
    /// The rows are a file cut short, a key with half a surrogate pair and a text value with half a
    /// pair. In the last two LevelPerAd itself is readable, but one bad escape rejects the whole
    /// file.
    /// </summary>
    [Theory]
    [InlineData("{ \"LevelPerAd\": 3, ", "The remote configuration /data/remote-config.json is not valid JSON")]
    [InlineData("{ \"LevelPerAd\": 3, \"\\udfff\": 1 }", "The remote configuration /data/remote-config.json: a key at the top level holds a \\u escape of half a UTF-16 pair")]
    [InlineData("{ \"LevelPerAd\": 3, \"Notification_Title\": \"\\ud800\" }", "remote-config.json: Notification_Title holds a \\u escape")]
    public void A_file_that_cannot_be_read_is_reported_and_changes_nothing(string text, string line)
    {
        using var log = Log.Capture();
        var (t, remote) = Start(text);
        // 7 differs from the 3 in each file, so a partly applied file would show.
        t.Prefs.SetInt(PrefKeys.LevelPerAd, 7);
        Fetch(t, remote);
        Assert.True(log.Contains(LogLevel.Warning, line));
        Assert.Equal(7, t.Prefs.GetInt(PrefKeys.LevelPerAd));
        Assert.False(t.Prefs.HasKey(PrefKeys.AdmobMemoryLimit));
    }

    [Fact]
    public void Wrong_types_and_out_of_range_integers_keep_their_preference_and_absent_keys_are_untouched()
    {
        using var log = Log.Capture();
        // Each entry is judged alone, unlike a broken file: a text, an integer beyond 32 bits, a
        // fraction and a number in place of a text are refused, while Show_Meta beside them is
        // still written as 1.
        var (t, remote) = Start("""{ "LevelPerAd": "3", "AdmobMemoryLimit": 5000000000, "ReviewOnLevel": 2.5, "Show_Meta": 1, "Version_Number": 12 }""");
        t.Prefs.SetInt(PrefKeys.LevelPerAd, 7);
        t.Prefs.SetInt(PrefKeys.AdmobMemoryLimit, 1500);
        // Internet_Must is absent from the file, so this 0 has to survive the fetch.
        t.Prefs.SetInt(PrefKeys.InternetMust, 0);
        Fetch(t, remote);

        Assert.Equal((7, 1500, 0, 1), (t.Prefs.GetInt(PrefKeys.LevelPerAd), t.Prefs.GetInt(PrefKeys.AdmobMemoryLimit), t.Prefs.GetInt(PrefKeys.InternetMust), t.Prefs.GetInt(PrefKeys.ShowMeta)));
        Assert.False(t.Prefs.HasKey(PrefKeys.ReviewOnLevel));
        Assert.False(t.Prefs.HasKey(PrefKeys.VersionNumber));
        Assert.True(log.Contains(LogLevel.Warning, "Remote value \"LevelPerAd\" is not a whole number"));
        Assert.True(log.Contains(LogLevel.Warning, "Remote value \"ReviewOnLevel\" is not a whole number"));
        Assert.True(log.Contains(LogLevel.Warning, "Remote value \"Version_Number\" is not a text"));
        Assert.True(log.Contains(LogLevel.Warning, "Remote value \"AdmobMemoryLimit\" is outside the allowed range -2147483648 to 2147483647"));
    }

    [Fact]
    public void Listing_the_keys_names_every_key_then_the_test_prefix()
    {
        var (t, remote) = Start("""{ "LevelPerAd": 1, "config_test_s1": "a", "config_test_x": "b" }""");
        Fetch(t, remote);
        // Capturing starts after the fetch, so the log holds nothing but the listing and can be
        // compared whole.
        using var log = Log.Capture();
        remote.DisplayAllKeys();
        // config_test_x is in the full list but not in the second one, because the prefix ends in
        // "s".
        Assert.Equal(new[]
        {
            "[Info]     LevelPerAd", "[Info]     config_test_s1", "[Info]     config_test_x",
            "[Info] GetKeysByPrefix(\"config_test_s\"):", "[Info]     config_test_s1",
        }, log.Lines);
    }

    [Fact]
    public void A_second_instance_destroys_itself_and_the_first_keeps_working()
    {
        var (t, remote) = Start(FullConfig);
        var second = t.World.CreateObject("FirebaseRemote").AddComponent<FirebaseRemote>();
        t.Step();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(remote, FirebaseRemote.Instance);
    }
}

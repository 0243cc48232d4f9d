/*
 * Checks how ServiceSettings lays a user file over the shipped one and how it reports what it
 * cannot use. A wrong value costs only its own key, while text that does not parse drops the whole
 * user file; either way the shipped value stays. The tests start Log.Capture before they read
 * settings, because the messages are logged during the reading.
 */
using Game.Platform;
using Spindle.Platform;

namespace Game.Tests.Platform;

[Collection(nameof(ServiceSettingsTests))]
public class ServiceSettingsTests
{
    /// <summary>
    /// Points at the copy of the shipped file beside the test assembly, so a change to a shipped
    /// default shows up in these tests.
    /// </summary>
    private static readonly string ShippedPath = Path.Combine(AppContext.BaseDirectory, "content", ServiceSettings.FileName);

    /// <summary>
    /// Only the shipped file is read from disk. The user text is passed in, null meaning there is
    /// none, and its path serves just as the name used in messages.
    /// </summary>
    private static ServiceSettings WithUser(string? user) =>
        ServiceSettings.FromText(File.ReadAllText(ShippedPath), "content/settings.json", user, "/data/settings.json");

    [Fact]
    public void The_shipped_file_reads_cleanly_with_the_documented_defaults()
    {
        using var log = Log.Capture();
        var s = WithUser(null);
        Assert.Empty(log.Lines);
        Assert.Equal(DependencyStatus.Available, s.Dependency);
        Assert.Equal(FetchOutcome.Success, s.FetchOutcome);
        Assert.Equal(ConsentRegion.EEA, s.ConsentRegion);
        Assert.False(s.ConsentTestMode);
        Assert.Equal(2, s.ConsentTestDeviceIds.Count);
        Assert.Equal(37, s.PrivacyLink.Length);
        Assert.StartsWith("https://", s.PrivacyLink, StringComparison.Ordinal);
        Assert.Equal(("Stitchtime", "Your next dress is waiting — come back and sew!"), (s.NotificationTitle, s.NotificationDescription));
        Assert.Equal(NetworkOverride.System, s.Network);
    }

    /// <summary>
    /// Enum names match whatever their case, as "throttled" shows. Giving one key of remoteConfig
    /// leaves its neighbour throttleMinutes at the shipped 60.
    /// </summary>
    [Fact]
    public void The_user_file_overrides_key_by_key()
    {
        var s = WithUser("""{ "remoteConfig": { "fetchStatus": "throttled" }, "network": { "reachable": "Unreachable" } }""");
        Assert.Equal(FetchOutcome.Throttled, s.FetchOutcome);
        Assert.Equal(60, s.ThrottleMinutes);
        Assert.Equal(NetworkOverride.Unreachable, s.Network);
        Assert.Equal(ConsentRegion.EEA, s.ConsentRegion);
    }

    /// <summary>
    /// Each row breaks one key in its own way: a string for a boolean, an unknown name, a number
    /// below the minimum of 1 and an id of the wrong form.
    /// </summary>
    [Theory]
    [InlineData("""{ "consent": { "testMode": "yes" } }""", "consent.testMode", "true or false")]
    [InlineData("""{ "platform": { "dependencyStatus": "Broken" } }""", "platform.dependencyStatus", "one of \"Available\"")]
    [InlineData("""{ "remoteConfig": { "throttleMinutes": 0 } }""", "remoteConfig.throttleMinutes", "a whole number from 1 to")]
    [InlineData("""{ "consent": { "testDeviceIds": ["secret-device"] } }""", "consent.testDeviceIds", "a list of ids of 32 upper-case hexadecimal")]
    public void A_wrong_value_names_file_key_and_form_keeps_the_shipped_value_and_never_shows_the_value(string user, string key, string form)
    {
        using var log = Log.Capture();
        var s = WithUser(user);
        // One wrong value gives exactly one message. It names file, key and expected form but does
        // not repeat the value, which could be a device id.
        var line = Assert.Single(log.Lines);
        Assert.Contains($"Setting \"{key}\" in /data/settings.json is not {form}", line, StringComparison.Ordinal);
        Assert.DoesNotContain("secret-device", line, StringComparison.Ordinal);
        Assert.DoesNotContain("yes", line.Replace(key, "", StringComparison.Ordinal), StringComparison.Ordinal);
        // These checks run for every row, so they show both that the broken key falls back and
        // that the others are untouched.
        Assert.Equal(WithUser(null).ConsentTestDeviceIds, s.ConsentTestDeviceIds);
        Assert.False(s.ConsentTestMode);
        Assert.Equal(DependencyStatus.Available, s.Dependency);
        Assert.Equal(60, s.ThrottleMinutes);
    }

    [Fact]
    public void A_broken_user_file_is_reported_and_left_alone_and_an_unknown_key_is_named()
    {
        using var log = Log.Capture();
        var broken = WithUser("{ \"consent\": ");
        Assert.True(log.Contains(LogLevel.Warning, "The settings file /data/settings.json is not valid"));
        Assert.Equal(ConsentRegion.EEA, broken.ConsentRegion);

        // The region here is valid, yet it is not taken: one key that is no proper text makes the
        // whole file invalid, unlike a wrong value, which costs only itself.
        var loneHalf = WithUser("{ \"consent\": { \"region\": \"Other\", \"\\ud800\": 1 } }");
        Assert.True(log.Contains(LogLevel.Warning, "is not valid (a key of consent holds a \\u escape of half a UTF-16 pair"));
        Assert.Equal(ConsentRegion.EEA, loneHalf.ConsentRegion);

        WithUser("""{ "consent": { "regoin": "Other" } }""");
        Assert.True(log.Contains(LogLevel.Warning, "Setting \"consent.regoin\" in /data/settings.json is not a known setting"));
    }

    [Fact]
    public void The_settings_keep_every_problem_they_log_in_the_same_words_and_order()
    {
        using var log = Log.Capture();
        var misspelt = WithUser("""{ "consent": { "regoin": "Other", "testMode": "yes" } }""");
        // Both texts are unusable, "{" because it is cut short and "[]" because it is JSON but not
        // an object. Settings still come back, with the shipped file's problem listed first.
        var broken = ServiceSettings.FromText("{", "content/settings.json", "[]", "/data/settings.json");

        // The cut removes each log line's prefix up to "] ", leaving the bare message. The two
        // objects were read in this order, so joining their problems must give the log.
        Assert.Equal(log.Lines.Select(l => l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..]), misspelt.Problems.Concat(broken.Problems));
        Assert.Collection(misspelt.Problems,
            p => Assert.StartsWith("Setting \"consent.regoin\" in /data/settings.json is not a known setting", p, StringComparison.Ordinal),
            p => Assert.StartsWith("Setting \"consent.testMode\" in /data/settings.json is not true or false", p, StringComparison.Ordinal));
        Assert.Collection(broken.Problems,
            p => Assert.StartsWith("The shipped settings content/settings.json are not valid", p, StringComparison.Ordinal),
            p => Assert.StartsWith("The settings file /data/settings.json is not valid", p, StringComparison.Ordinal));
        Assert.Empty(WithUser(null).Problems);
    }

    private sealed record AdsSection(string SdkKey, int LatencyMs);

    [Fact]
    public void Another_subsystem_reads_its_own_section_once_with_the_same_override_rules()
    {
        var s = ServiceSettings.FromText("""{ "ads": { "sdkKey": "k", "latencyMs": 300 } }""", "content/settings.json", """{ "ads": { "latencyMs": 50 } }""", "/data/settings.json");
        // The reader gives a dotted key and a fallback, and for a number also its range. The user
        // file sets only latencyMs, so 50 replaces 300 and sdkKey stays "k".
        var ads = s.Section(src => new AdsSection(src.String("ads.sdkKey", ""), src.Int("ads.latencyMs", 0, 0, 60000)));
        Assert.Equal(new AdsSection("k", 50), ads);
        // Assert.Same compares references, since records with equal values would pass
        // Assert.Equal. The first result is handed back, and the values from the second delegate
        // do not appear.
        Assert.Same(ads, s.Section(_ => new AdsSection("other", 1)));
    }

    [Fact]
    public void With_no_link_anywhere_the_link_control_opens_nothing_and_says_which_setting_to_set()
    {
        using var log = Log.Capture();
        var opener = new LoggingUrlOpener();
        // The key is passed along with the link so that the message can name the setting to
        // change. The built-in settings come from no file and hold no link the opener would
        // accept.
        opener.Open(ServiceSettings.BuiltIn().PrivacyLink, ServiceSettings.PrivacyLinkKey);
        Assert.Empty(opener.Opened);
        Assert.True(log.Contains("Set privacy.link to an https address"));
    }
}

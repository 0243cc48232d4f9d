/*
 * Pins down which analytics lines each game event writes, to which of three outputs, and in what
 * order. The tests call AnalyticsEvents directly and read the result from a RecordingLineStore set
 * as PlatformServices.Lines. Lines for events.jsonl depend on the firebaseLoaded flag of a Data
 * component, while game.jsonl and attribution.jsonl are written without it. The store is static
 * state, so each test installs its own before the first event.
 */
using System.Text.Json;
using Game.Platform;
using Game.Services;
using Game.Startup;

namespace Game.Tests.Services;

public class AnalyticsTests
{
    /// <summary>
    /// Puts a Data component with the given flag into a new world and returns the store that
    /// receives the lines. No frame is stepped, so events sent right after the call meet the flag
    /// as it was set here.
    /// </summary>
    private static RecordingLineStore Start(bool firebaseLoaded)
    {
        var t = new TestWorld();
        var lines = new RecordingLineStore();
        PlatformServices.Lines = lines;
        t.World.CreateObject("Data").AddComponent<Data>().firebaseLoaded = firebaseLoaded;
        return lines;
    }

    [Fact]
    public void Level_four_completion_sends_progression_completion_star_player_and_design_in_that_order()
    {
        var lines = Start(firebaseLoaded: true);
        AnalyticsEvents.LevelCompleted(4);
        Assert.Equal(new[]
        {
            "game.jsonl:Complete Level_4",
            "events.jsonl:Level_Complete",
            "events.jsonl:Star_Player",
            "game.jsonl:Star_Player: Level",
        }, lines.Tags());
        // Index 1 is the second line within game.jsonl, the Star_Player design event, as In
        // filters by output while Tags spans all of them.
        Assert.Equal(4, lines.In("game.jsonl")[1].GetProperty("value").GetDouble());
        var level = lines.In("events.jsonl")[0].GetProperty("parameters")[0];
        Assert.Equal(("Level", "int", 4), (level.GetProperty("name").GetString(), level.GetProperty("type").GetString(), level.GetProperty("value").GetInt32()));
    }

    [Fact]
    public void Without_the_platform_only_event_analytics_is_dropped()
    {
        var lines = Start(firebaseLoaded: false);
        AnalyticsEvents.LevelStarted(3);
        AnalyticsEvents.FireRateBoughtWithCash();
        AnalyticsEvents.SplashViewed();
        AnalyticsEvents.MaxInterstitialDisplayed("0123456789abcdef");
        AnalyticsEvents.MaxRevenuePaid("AppLovin", "0123456789abcdef", "INTER", 0.01, "level_end", admobImpressionSwitch: 1);

        Assert.Empty(lines.In("events.jsonl"));
        // Five calls leave four lines: the splash view leaves none, and the revenue call keeps
        // only its attribution record.
        Assert.Equal(new[] { "game.jsonl:Start Level_3", "game.jsonl:Card_Update: FireRate: With_Cash", "game.jsonl:ad", "attribution.jsonl:ad_revenue" }, lines.Tags());
    }

    [Fact]
    public void No_start_up_manager_at_all_also_means_no_event_analytics()
    {
        // The world is discarded and holds no Data object, so there is no loaded flag to read, and
        // that must count as not loaded rather than fail.
        _ = new TestWorld();
        var lines = new RecordingLineStore();
        PlatformServices.Lines = lines;
        AnalyticsEvents.IdleStarted();
        Assert.Equal(new[] { "game.jsonl:Idle_Start" }, lines.Tags());
    }

    [Theory]
    [InlineData("Google AdMob", 0, false)]
    [InlineData("Google AdMob", 1, true)]
    [InlineData("AppLovin", 0, true)]
    [InlineData("admob bidding", 0, true)]
    public void Mediation_revenue_skips_admob_served_events_only_while_the_switch_is_off_and_always_attributes(string network, int impressionSwitch, bool eventsSent)
    {
        var lines = Start(firebaseLoaded: true);
        AnalyticsEvents.MaxRevenuePaid(network, "0123456789abcdef", "REWARDED", 0.002, "store", impressionSwitch);

        var events = lines.In("events.jsonl");
        // "Google AdMob" with switch 0 expects an empty list, yet "admob bidding" with switch 0
        // expects both events, so a name merely containing admob in lower case is not skipped.
        Assert.Equal(eventsSent ? new[] { "ad_impression", "paid_ad_impression" } : Array.Empty<string>(), events.Select(e => e.GetProperty("name").GetString()).ToArray());
        if (eventsSent)
        {
            Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency" },
                events[0].GetProperty("parameters").EnumerateArray().Select(p => p.GetProperty("name").GetString()).ToArray());
        }
        // This stands outside the condition because the attribution record is due even when both
        // events are held back.
        var record = Assert.Single(lines.In("attribution.jsonl"));
        Assert.Equal("applovin_max_sdk", record.GetProperty("source").GetString());
        // The ad unit is the format and the unit id joined by an underscore.
        Assert.Equal("REWARDED_0123456789abcdef", record.GetProperty("adUnit").GetString());
        Assert.Equal(network, record.GetProperty("network").GetString());
    }

    [Theory]
    [InlineData(1234L, 0.0012339999666437507)]
    [InlineData(1500L, 0.001500000013038516)]
    public void Fallback_revenue_is_divided_in_single_precision_and_written_exactly(long micros, double expected)
    {
        var lines = Start(firebaseLoaded: true);
        AnalyticsEvents.AdmobRevenuePaid("ca-app-pub-0000000000000000/0000000000", "Admob_Rewarded", micros, "EUR", "AdMob Network");

        // Index 4 is the value parameter, after platform, source, unit name and format.
        var value = lines.In("events.jsonl")[0].GetProperty("parameters")[4];
        // The comparison has no tolerance. For 1234 micros a double division would give 0.001234
        // and fail, while single precision gives 0.0012339999666437507.
        Assert.Equal(("double", expected), (value.GetProperty("type").GetString(), value.GetProperty("value").GetDouble()));
        var record = Assert.Single(lines.In("attribution.jsonl"));
        Assert.Equal(expected, record.GetProperty("revenue").GetDouble());
        Assert.Equal(("admob_sdk", "EUR", "AdMob Network"), (record.GetProperty("source").GetString(), record.GetProperty("currency").GetString(), record.GetProperty("network").GetString()));
        // The field must be absent altogether; a null adUnit would still make TryGetProperty
        // return true.
        Assert.False(record.TryGetProperty("adUnit", out _));
    }

    [Fact]
    public void A_pet_attaching_reports_its_index_as_text_and_as_an_integer()
    {
        var lines = Start(firebaseLoaded: true);
        AnalyticsEvents.PetAttached(2);
        Assert.Equal(new[] { "events.jsonl:Pet_Attached", "game.jsonl:Pet_Attached: Pet_Index: 2" }, lines.Tags());
        // GetInt64 throws on a JSON string, so this also proves the parameter is written as a
        // number, unlike the text in the tag above.
        Assert.Equal(2, lines.In("events.jsonl")[0].GetProperty("parameters")[0].GetProperty("value").GetInt64());
    }

    [Fact]
    public void Every_line_carries_the_game_time()
    {
        var t = new TestWorld();
        var lines = new RecordingLineStore();
        PlatformServices.Lines = lines;
        t.StepSeconds(1.5);
        AnalyticsEvents.IdleEnded();
        // Exact equality holds because no frame runs between writing the line and reading the
        // clock.
        Assert.Equal(t.World.Clock.Time, lines.In("game.jsonl")[0].GetProperty("t").GetDouble());
        // Rules out a clock stuck at zero, which would satisfy the equality above.
        Assert.True(t.World.Clock.Time >= 1.5);
    }

    [Fact]
    public void Every_line_carries_the_wall_clock_time_and_one_session_id_per_run()
    {
        var start = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        var lines = new RecordingLineStore();
        var t = new TestWorld();
        PlatformServices.Lines = lines;
        // Wall time is tied to the world's host clock, so stepping two seconds moves it by about
        // two seconds and the test does not depend on the real date.
        RemoteConfigService.UtcNow = () => start.AddSeconds(t.World.Clock.HostTime);
        AnalyticsEvents.IdleEnded();
        t.StepSeconds(2);
        AnalyticsEvents.IdleEnded();
        var first = lines.In("game.jsonl")[0];
        var second = lines.In("game.jsonl")[1];

        Assert.Equal("2026-03-04T05:06:07.000Z", first.GetProperty("time").GetString());
        // Stepping goes by whole frames, so the elapsed time may miss two seconds slightly; the 50
        // ms tolerance absorbs that. AdjustToUniversal keeps the parsed time in UTC on a machine
        // in any time zone.
        Assert.Equal(start.AddSeconds(2), DateTime.Parse(second.GetProperty("time").GetString()!, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal), TimeSpan.FromMilliseconds(50));
        Assert.Equal(first.GetProperty("session").GetString(), second.GetProperty("session").GetString());

        // The next run (a fresh process, a minute later) is another session.
        var next = new TestWorld();
        // The same store is installed again, so the new run's line lands at index 2, beside the
        // two it is compared with.
        PlatformServices.Lines = lines;
        RemoteConfigService.UtcNow = () => start.AddMinutes(1);
        AnalyticsEvents.IdleEnded();
        Assert.NotEqual(first.GetProperty("session").GetString(), lines.In("game.jsonl")[2].GetProperty("session").GetString());
    }
}

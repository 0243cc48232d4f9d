/*
 * Checks how ads are loaded, shown, paid and reported over two simulated networks, with mediation
 * asked first and the fallback used when mediation cannot show. AdsRig takes JSON fragments that
 * script the answers of each network. A test then starts one or both, steps until the needed ads
 * are ready, makes a request through rig.Max and ends the ad with WatchToEndAndClose or Close.
 * Outcomes are read from the overlay, the static GameConstants flags, the static request and show
 * counts of the SDKs, and the recorded events and attributions.
 */
using Game.Core;
using Game.Platform;
using Game.Services;
using Spindle;
using Spindle.Platform;

namespace Game.Tests.Services;

public class AdManagerTests
{
    /// <summary>
    /// Waits in seconds after the first to the seventh failure in a row. They double up to 64 and
    /// stay there; the second 64 is what tests the ceiling.
    /// </summary>
    private static readonly double[] Backoff = { 2, 4, 8, 16, 32, 64, 64 };

    [Theory]
    [InlineData("mediation", "interstitial")]
    [InlineData("mediation", "rewarded")]
    [InlineData("fallback", "interstitial")]
    [InlineData("fallback", "rewarded")]
    public void Failed_loads_are_retried_after_2_4_8_16_32_then_64_s_and_a_success_starts_the_count_again(string network, string format)
    {
        // Seven failures use up the whole back-off table, the fill ends the run, and the last
        // failure tests the count after a success. The fragment opens with a comma because it
        // continues a JSON object that already has members.
        var failures = string.Join(", ", Enumerable.Repeat("\"noFill\"", 7));
        var script = $$""", "loadScript": { "{{format}}": [{{failures}}, "fill", "noFill"] }""";
        var rig = network == "mediation" ? new AdsRig(mediation: script) : new AdsRig(fallback: script);
        var kind = format == "rewarded" ? AdFormatKind.Rewarded : AdFormatKind.Interstitial;
        // Queries the static list anew on each call, so it can be polled inside StepUntil. It uses
        // host time, since the world's clock stands still under a full-screen ad.
        IReadOnlyList<double> Requests() => (network == "mediation" ? MediationAdSdk.LoadRequests : FallbackAdSdk.LoadRequests)
            .Where(r => r.Format == kind).Select(r => r.HostTime).ToList();
        bool Ready() => (network, kind) switch
        {
            ("mediation", AdFormatKind.Rewarded) => GameConstants.isMaxRewardedAdReady,
            ("mediation", _) => GameConstants.isMaxInterstitialAdReady,
            (_, AdFormatKind.Rewarded) => GameConstants.isAdmobRewardedAdReady,
            _ => GameConstants.isAdmobInterstitialAdReady,
        };
        if (network == "mediation") rig.StartMediation();
        else rig.StartFallback();

        // The waits add up to 190 s and the eight answers to 4 s, so the limit of 300 s leaves
        // room.
        rig.StepUntil(Ready, maxSeconds: 300);
        var times = Requests();
        Assert.Equal(8, times.Count);
        // The gap between two requests is the 0.5 s answer time plus the wait, so the first one
        // lies between 2.5 and 2.55 s. The 0.05 s allows for the length of a frame.
        for (var i = 0; i < Backoff.Length; i++)
        {
            // Each answer takes the load latency; the retry then waits its back-off.
            Assert.InRange(times[i + 1] - times[i], 0.5 + Backoff[i], 0.5 + Backoff[i] + 0.05);
        }

        // Shown and closed: the next load goes out at once, fails, and waits 2 s again.
        if (kind == AdFormatKind.Rewarded) rig.Max.ShowRewardedAd(() => { });
        else rig.Max.ShowInterstitial();
        rig.Test.Step(2);
        rig.WatchToEndAndClose();
        // Request 8, counting from 0, is the one sent on closing, and request 9 is its retry. A
        // gap of 2.5 s shows that the success reset the count; otherwise the wait would still be
        // 64 s.
        rig.StepUntil(() => Requests().Count == 10, maxSeconds: 10);
        times = Requests();
        Assert.InRange(times[9] - times[8], 0.5 + 2, 0.5 + 2 + 0.05);
    }

    [Fact]
    public void The_fallback_network_moves_to_the_next_unit_after_each_failure_and_back_to_the_first_after_a_success()
    {
        var rig = new AdsRig(fallback: """, "loadScript": { "rewarded": ["noFill", "noFill", "fill"], "interstitial": ["noFill", "noFill", "noFill", "fill"] }""");
        rig.StartFallback();
        rig.StepUntil(() => GameConstants.isAdmobRewardedAdReady && GameConstants.isAdmobInterstitialAdReady, maxSeconds: 60);

        var rewarded = rig.Ads.FallbackRewardedUnits;
        var interstitial = rig.Ads.FallbackInterstitialUnits;
        // The three units must differ, or the order checks below would pass whichever unit was
        // asked for.
        Assert.Equal(3, rewarded.Distinct().Count());
        Assert.Equal(new[] { rewarded[0], rewarded[1], rewarded[2] }, Units(AdFormatKind.Rewarded));
        // The fourth request goes to unit 0 again, because after the third failure the list wraps
        // around.
        Assert.Equal(new[] { interstitial[0], interstitial[1], interstitial[2], interstitial[0] }, Units(AdFormatKind.Interstitial));

        // The loaded unit is the one reported; the next load starts again at the first unit.
        rig.Max.ShowRewardedAd(() => { });
        rig.Test.Step(2);
        rig.WatchToEndAndClose();
        var opened = Assert.Single(rig.Events("Admob_ads"));
        Assert.Equal(("Rewarded_Ad_Id", rewarded[2]), (opened.GetProperty("parameters")[0].GetProperty("name").GetString(), AdsRig.Text(opened.GetProperty("parameters")[0])));
        Assert.Equal(rewarded[0], Units(AdFormatKind.Rewarded)[^1]);
        Assert.Equal(4, Units(AdFormatKind.Rewarded).Count);

        static List<string> Units(AdFormatKind format) => FallbackAdSdk.LoadRequests.Where(r => r.Format == format).Select(r => r.Unit).ToList();
    }

    /// <summary>
    /// The first answer carries neither an ad nor an error. It must still move on to the second
    /// unit and wait 0.5 + 2 s; if it were ignored, no further load would be sent and the format
    /// would stay empty.
    /// </summary>
    [Fact]
    public void A_fallback_load_that_answers_with_neither_ad_nor_error_is_retried_like_a_failure()
    {
        var rig = new AdsRig(fallback: """, "loadScript": { "rewarded": ["empty"] }""");
        rig.StartFallback();
        rig.StepUntil(() => GameConstants.isAdmobRewardedAdReady, maxSeconds: 10);
        var loads = FallbackAdSdk.LoadRequests.Where(r => r.Format == AdFormatKind.Rewarded).ToList();
        Assert.Equal(new[] { rig.Ads.FallbackRewardedUnits[0], rig.Ads.FallbackRewardedUnits[1] }, loads.Select(l => l.Unit));
        Assert.InRange(loads[1].HostTime - loads[0].HostTime, 2.5, 2.55);
    }

    [Fact]
    public void With_no_mediation_fill_the_fallback_shows_the_rewarded_video_and_pays_once()
    {
        // With nothing filled, mediation initialises but has no ad to show, which forces the
        // request over to the fallback.
        var rig = new AdsRig(mediation: """, "fillRate": 0""");
        rig.StartBoth();
        rig.StepUntil(() => GameConstants.isMaxInitialized && GameConstants.isAdmobRewardedAdReady);
        Assert.False(GameConstants.isMaxRewardedAdReady);
        var paid = 0;

        rig.Max.ShowRewardedAd(() => paid++);
        rig.Test.Step();
        Assert.StartsWith("fallback", rig.Overlay.CurrentSession!.NetworkLabel, StringComparison.Ordinal);
        var texts = new List<Label>();
        rig.World.FindComponents(texts);
        Assert.Contains(texts, l => l.Text == "DEMONSTRATION AD");
        // The ad may show its demonstration text, but no label may contain a unit id.
        Assert.DoesNotContain(texts, l => rig.Ads.FallbackRewardedUnits.Any(u => l.Text.Contains(u, StringComparison.Ordinal)));
        // Under the ad the world stands still and the game sees no input.
        var time = rig.World.Clock.Time;
        rig.Test.Step(30);
        Assert.True(rig.World.IsHeld);
        Assert.True(rig.World.Input.Blocked);
        Assert.Equal(time, rig.World.Clock.Time);
        Assert.Equal(0, paid);

        rig.WatchToEndAndClose();
        // The long wait after closing gives a second payment time to turn up.
        rig.Test.StepSeconds(10);
        Assert.Equal(1, paid);
        Assert.False(rig.World.IsHeld);
        Assert.False(rig.World.Input.Blocked);
        Assert.Equal(0, MediationAdSdk.ShowCount(rig.Ads.MediationRewardedUnit));
        // The reward is reported before the show, and the list is compared in order.
        Assert.Equal(new[] { "RewardReceived RewardedVideo admob", "Show RewardedVideo admob" }, rig.AdEvents());
    }

    [Fact]
    public void A_mediation_rewarded_video_that_fails_to_display_is_paid_by_the_fallback_with_the_same_callback()
    {
        var rig = new AdsRig(mediation: """, "displayScript": { "rewarded": ["fail"] }""");
        rig.StartBoth();
        // Both networks must be ready before the request. If the fallback had no ad yet, the
        // failed display would have nothing to hand over to.
        rig.StepUntil(() => GameConstants.isMaxRewardedAdReady && GameConstants.isAdmobRewardedAdReady);
        var paid = 0;

        rig.Max.ShowRewardedAds(() => paid++);
        rig.StepUntil(() => rig.Overlay.IsShowingFullScreen, maxSeconds: 1);
        Assert.StartsWith("fallback", rig.Overlay.CurrentSession!.NetworkLabel, StringComparison.Ordinal);
        rig.WatchToEndAndClose();
        rig.Test.StepSeconds(5);

        Assert.Equal(1, paid);
        Assert.Equal(new[] { "FailedShow RewardedVideo MaxAd", "RewardReceived RewardedVideo admob", "Show RewardedVideo admob" }, rig.AdEvents());
        // The mediation unit loads again after the failure.
        Assert.True(GameConstants.isMaxRewardedAdReady);
    }

    [Fact]
    public void A_mediation_interstitial_that_fails_to_display_is_shown_by_the_fallback()
    {
        var rig = new AdsRig(mediation: """, "displayScript": { "interstitial": ["fail"] }""");
        rig.StartBoth();
        rig.StepUntil(() => GameConstants.isMaxInterstitialAdReady && GameConstants.isAdmobInterstitialAdReady);

        // The failure is reported only after some frames, so the test waits for the overlay and
        // does not expect it at once.
        rig.Max.ShowInterstitialAd();
        rig.StepUntil(() => rig.Overlay.IsShowingFullScreen, maxSeconds: 1);
        rig.WatchToEndAndClose();

        Assert.Equal(new[] { "FailedShow Interstitial MaxAd", "FailedShow Interstitial admob", "Show Interstitial admob" }, rig.AdEvents());
        Assert.Equal(1, FallbackAdSdk.ShowCount(rig.Ads.FallbackInterstitialUnits[0]));
    }

    /// <summary>
    /// Covers two ways of closing early on each network: by hand after 1.5 s, or by the built-in
    /// player when its settings say closeEarly. In every case the show is still reported, but there
    /// is no RewardReceived event and no payment.
    /// </summary>
    [Theory]
    [InlineData("mediation", false)]
    [InlineData("fallback", false)]
    [InlineData("mediation", true)]
    [InlineData("fallback", true)]
    public void A_rewarded_video_closed_before_its_countdown_ends_pays_nothing(string network, bool builtInPlayerClosesEarly)
    {
        var rig = new AdsRig(
            mediation: network == "fallback" ? """, "fillRate": 0""" : "",
            autoplay: builtInPlayerClosesEarly ? """, "closeEarly": true""" : "",
            builtInPlayer: builtInPlayerClosesEarly);
        rig.StartBoth();
        rig.StepUntil(() => GameConstants.isAdmobRewardedAdReady && (network == "fallback" || GameConstants.isMaxRewardedAdReady));
        var paid = 0;

        rig.Max.ShowRewardedAd(() => paid++);
        if (builtInPlayerClosesEarly)
        {
            rig.StepUntil(() => !MaxAdsManager.IsFullScreenAdShowing, maxSeconds: 1);
        }
        else
        {
            rig.Test.StepSeconds(1.5);
            rig.Close();
        }
        // Leaves time for a late payment and for the world to be released.
        rig.Test.StepSeconds(10);

        Assert.Equal(0, paid);
        Assert.Equal(network == "fallback" ? "Show RewardedVideo admob" : "Show RewardedVideo MaxAd", Assert.Single(rig.AdEvents()));
        Assert.False(rig.World.IsHeld);
    }

    [Fact]
    public void A_rewarded_request_with_nothing_ready_shows_nothing_and_keeps_the_app_open_gate_shut_until_it_is_re_armed()
    {
        var rig = new AdsRig(mediation: """, "fillRate": 0""", fallback: """, "fillRate": 0""");
        rig.StartBoth();
        rig.StepUntil(() => GameConstants.isMaxInitialized && GameConstants.isAdmobInitialized);
        var paid = 0;

        // The request itself shuts the gate for app open ads, even though no video can be shown,
        // and the gate does not open again by itself in the next 4 s.
        rig.Max.ShowRewardedAd(() => paid++);
        rig.Test.StepSeconds(4);
        Assert.False(rig.Overlay.IsShowingFullScreen);
        Assert.False(GameConstants.canShowAppOpen);

        // The next level load re-arms it 5 s later.
        rig.Max.StartShowingAppOpen();
        // 4.9 s is just short of the 5 s delay, and the further 0.15 s brings the total to 5.05 s,
        // just past it.
        rig.Test.StepSeconds(4.9);
        Assert.False(GameConstants.canShowAppOpen);
        rig.Test.StepSeconds(0.15);
        Assert.True(GameConstants.canShowAppOpen);
        Assert.Equal(0, paid);
    }

    [Fact]
    public void A_second_request_while_a_rewarded_video_is_showing_is_dropped_and_the_first_pays_once()
    {
        var rig = new AdsRig();
        rig.StartBoth();
        rig.StepUntil(() => GameConstants.isMaxRewardedAdReady && GameConstants.isAdmobRewardedAdReady);
        var first = 0;
        var second = 0;

        rig.Max.ShowRewardedAd(() => first++);
        // The second request comes before any frame has run and the third once the video is up.
        // Both must be dropped, and neither may replace the callback of the first or pass over to
        // the fallback.
        rig.Max.ShowRewardedAd(() => second++);
        rig.Test.Step(2);
        rig.Max.ShowRewardedAd(() => second++);
        rig.WatchToEndAndClose();
        rig.Test.StepSeconds(5);

        Assert.Equal((1, 0), (first, second));
        Assert.Equal(1, MediationAdSdk.ShowCount(rig.Ads.MediationRewardedUnit));
        Assert.Equal(0, FallbackAdSdk.ShowCount(rig.Ads.FallbackRewardedUnits[0]));
    }

    [Fact]
    public void A_second_initialised_report_prepares_nothing_again_and_a_reward_is_paid_once()
    {
        var rig = new AdsRig();
        rig.StartMediation();
        rig.StepUntil(() => GameConstants.isMaxRewardedAdReady);
        // Taken once the rewarded ad is ready, so that loads sent by the second start-up would
        // show as a difference.
        var loadsBefore = MediationAdSdk.LoadRequests.Count;

        // The start-of-game reset clears the flag; the next start-up starts the SDK again.
        GameConstants.isMaxInitialized = false;
        rig.StartMediation();
        rig.StepUntil(() => GameConstants.isMaxInitialized, maxSeconds: 1);
        rig.Test.StepSeconds(2);
        Assert.Equal(loadsBefore, MediationAdSdk.LoadRequests.Count);

        var paid = 0;
        rig.Max.ShowRewardedAd(() => paid++);
        rig.Test.Step(2);
        rig.WatchToEndAndClose();
        rig.Test.StepSeconds(2);

        Assert.Equal(1, paid);
        Assert.Equal(new[] { "RewardReceived RewardedVideo MaxAd", "Show RewardedVideo MaxAd" }, rig.AdEvents());
        // One event of each name for the single show; handlers registered twice would raise the
        // sum to 4.
        Assert.Equal(2, rig.Events("ad_impression").Count + rig.Events("paid_ad_impression").Count);
        // The first rewarded load is taken off, which leaves the one sent after closing. A doubled
        // close handler would give 2.
        Assert.Equal(1, MediationAdSdk.LoadRequests.Count(r => r.Format == AdFormatKind.Rewarded) - 1);
    }

    [Theory]
    [InlineData("banner")]
    [InlineData("mrec")]
    [InlineData("interstitial")]
    [InlineData("appOpen")]
    [InlineData("rewarded")]
    public void With_ads_removed_only_the_rewarded_video_still_shows(string format)
    {
        var rig = new AdsRig();
        rig.StartBoth();
        // Everything is loaded before the ads are removed, so that a missing show below can only
        // come from the removal and not from an ad that was not ready.
        rig.StepUntil(() => GameConstants.isMaxInterstitialAdReady && GameConstants.isMaxRewardedAdReady && rig.Max.Is_MRecReady()
            && MediationAdSdk.IsAppOpenAdReady(rig.Ads.MediationAppOpenUnit) && GameConstants.isAdmobInterstitialAdReady);
        GameConstants.AdsRemoved = true;
        var paid = 0;

        switch (format)
        {
            case "banner": rig.Max.ShowBanner(); break;
            case "mrec": rig.Max.ShowMrec(); break;
            case "interstitial": rig.Max.ShowInterstitialAd(); break;
            case "appOpen": MaxAdsManager.ShowAdIfReady(); break;
            default: rig.Max.ShowRewardedAd(() => paid++); break;
        }
        rig.Test.Step(3);

        // Adds up the shows of the formats that must stay away, including the fallback
        // interstitial, which could otherwise step in for the blocked one.
        var shows = MediationAdSdk.ShowCount(rig.Ads.MediationBannerUnit) + MediationAdSdk.ShowCount(rig.Ads.MediationMRecUnit)
            + MediationAdSdk.ShowCount(rig.Ads.MediationInterstitialUnit) + MediationAdSdk.ShowCount(rig.Ads.MediationAppOpenUnit)
            + FallbackAdSdk.ShowCount(rig.Ads.FallbackInterstitialUnits[0]);
        Assert.Equal(0, shows);
        // The rewarded unit is the only one that may appear in the show events, whichever format
        // was requested.
        Assert.DoesNotContain(rig.Events("Max_ads"), e => AdsRig.Text(e.GetProperty("parameters")[0]) != rig.Ads.MediationRewardedUnit);
        if (format == "rewarded")
        {
            rig.WatchToEndAndClose();
            Assert.Equal(1, paid);
        }
        else
        {
            Assert.False(rig.Overlay.IsShowingFullScreen);
        }
    }

    [Fact]
    public void Showing_the_medium_rectangle_twice_is_one_show_and_hiding_twice_one_hide()
    {
        var rig = new AdsRig();
        rig.StartMediation();
        rig.StepUntil(() => rig.Max.Is_MRecReady());
        var card = rig.World.Find("AdMRec");
        Assert.Null(card);

        // Two calls without a frame between them must give one show, one event and one view.
        rig.Max.ShowMrec();
        rig.Max.ShowMrec();
        rig.Test.Step(2);
        Assert.Equal(1, MediationAdSdk.ShowCount(rig.Ads.MediationMRecUnit));
        Assert.Single(rig.Events("Max_ads"));
        Assert.NotNull(rig.World.Find("AdMRec"));

        rig.Max.HideMrec();
        rig.Max.HideMrec();
        // Checked without a step in between: the view is gone as soon as it is hidden, and the
        // second hide does no harm.
        Assert.Null(rig.World.Find("AdMRec"));
        rig.Max.ShowMrec();
        rig.Test.Step(2);
        // A show after a hide counts again, with its own event and attribution.
        Assert.Equal(2, MediationAdSdk.ShowCount(rig.Ads.MediationMRecUnit));
        Assert.Equal(2, rig.Events("Max_ads").Count);
        Assert.Equal(2, rig.Attributions().Count);
    }

    [Fact]
    public void The_banner_is_a_strip_across_the_bottom_in_the_banner_colour()
    {
        var rig = new AdsRig();
        rig.StartMediation();
        rig.StepUntil(() => GameConstants.isMaxInitialized);
        rig.Max.ShowBanner();
        rig.StepUntil(() => rig.World.Find("AdBanner") is not null, maxSeconds: 2);

        var banner = rig.World.Find("AdBanner")!.GetComponent<Button>()!;
        // Lays the interface out for a fixed size, so that the edges can be compared exactly. The
        // strip must reach from 0 to 540 and end at the bottom edge, 960; its height is not
        // checked.
        rig.World.Ui.Layout(new System.Numerics.Vector2(540, 960));
        var rect = banner.ScreenRect;
        Assert.Equal((0f, 540f, 960f), (rect.X, rect.Right, rect.Bottom));
        Assert.Equal(new ColorF(255 / 255f, 235 / 255f, 4 / 255f), banner.NormalColor);
        var canvas = rig.World.Find("AdCanvas")!.GetComponent<Canvas>()!;
        Assert.Equal(UiLayer.AdViews, canvas.Layer);
    }

    /// <summary>
    /// The switch matters only when AdMob served the impression: off drops both impression events,
    /// on sends them. Another network sends them even with the switch off. The attribution record
    /// is written in all three cases.
    /// </summary>
    [Theory]
    [InlineData("Google AdMob", 0, false)]
    [InlineData("Google AdMob", 1, true)]
    [InlineData("Unity Ads", 0, true)]
    public void An_impression_served_by_AdMob_skips_the_impression_events_while_the_switch_is_off_but_is_always_attributed(string networkName, int impressionSwitch, bool eventsSent)
    {
        // With two dollar signs a value is inserted by double braces, so single braces could stand
        // in the text as plain JSON.
        var rig = new AdsRig(mediation: $$""", "networkNames": ["{{networkName}}"], "revenuePerImpression": 0.0125""");
        rig.Test.Prefs.SetInt(PrefKeys.MaxAdmobImpression, impressionSwitch);
        rig.StartMediation();
        rig.StepUntil(() => GameConstants.isMaxInterstitialAdReady);

        rig.Max.ShowInterstitialAd();
        rig.Test.Step(3);
        rig.WatchToEndAndClose();

        Assert.Equal(eventsSent ? 1 : 0, rig.Events("ad_impression").Count);
        Assert.Equal(eventsSent ? 1 : 0, rig.Events("paid_ad_impression").Count);
        var record = Assert.Single(rig.Attributions());
        // The attribution puts INTER_ before the unit id, while the event below carries the bare
        // id and gives the format separately.
        Assert.Equal(("applovin_max_sdk", networkName, 0.0125, "INTER_" + rig.Ads.MediationInterstitialUnit),
            (record.GetProperty("source").GetString(), record.GetProperty("network").GetString(), record.GetProperty("revenue").GetDouble(), record.GetProperty("adUnit").GetString()));
        if (eventsSent)
        {
            var parameters = rig.Events("ad_impression")[0].GetProperty("parameters").EnumerateArray()
                .Select(p => p.GetProperty("name").GetString() + "=" + AdsRig.Text(p)).ToArray();
            Assert.Equal(new[]
            {
                "ad_platform=AppLovin", "ad_source=" + networkName, "ad_unit_name=" + rig.Ads.MediationInterstitialUnit,
                "ad_format=INTER", "value=0.0125", "currency=USD",
            }, parameters);
        }
    }

    [Theory]
    [InlineData("mediation", "interstitial")]
    [InlineData("fallback", "interstitial")]
    [InlineData("mediation", "rewarded")]
    [InlineData("fallback", "rewarded")]
    public void No_app_open_ad_follows_within_3_s_of_a_closed_full_screen_ad(string network, string format)
    {
        // For the fallback cases only the first interstitial and rewarded loads of mediation fail.
        // The app open ad also comes from mediation and has to load, because the test needs it
        // ready when the gate is tried.
        var rig = new AdsRig(mediation: network == "fallback" ? """, "loadScript": { "interstitial": ["noFill"], "rewarded": ["noFill"] }""" : "");
        rig.StartBoth();
        rig.StepUntil(() => MediationAdSdk.IsAppOpenAdReady(rig.Ads.MediationAppOpenUnit) && GameConstants.isAdmobInterstitialAdReady && GameConstants.isAdmobRewardedAdReady);
        if (format == "interstitial") rig.Max.ShowInterstitialAd();
        else rig.Max.ShowRewardedAd(() => { });
        rig.Test.Step(2);
        // Makes sure that the intended network showed the ad, or the case would test the other
        // one's close handling.
        Assert.StartsWith(network, rig.Overlay.CurrentSession!.NetworkLabel, StringComparison.Ordinal);
        rig.WatchToEndAndClose();

        // The game comes back from the background 1 s after the close: the gate is still shut.
        rig.Test.StepSeconds(1);
        MaxAdsManager.ShowAdIfReady();
        rig.Test.Step(2);
        Assert.False(rig.Overlay.IsShowingFullScreen);

        // Together with the second and the two frames before it, this passes the 3 s mark, so the
        // next attempt is allowed.
        rig.Test.StepSeconds(2.1);
        MaxAdsManager.ShowAdIfReady();
        rig.Test.Step(2);
        Assert.Equal(FullScreenAdKind.AppOpen, rig.Overlay.CurrentSession?.Kind);
        // Two attempts were made, but the one refused at the gate is not counted.
        Assert.Equal(1, GameConstants.AppOpenCounter);
    }

    [Fact]
    public void Fallback_revenue_is_micro_units_divided_in_single_precision_with_its_currency()
    {
        var rig = new AdsRig(mediation: """, "fillRate": 0""", fallback: """, "revenueMicros": 1234, "currency": "EUR", "networkNames": ["AdMob Network"]""");
        rig.StartBoth();
        rig.StepUntil(() => GameConstants.isAdmobInterstitialAdReady);
        rig.Max.ShowInterstitialAd();
        rig.Test.Step(3);
        rig.WatchToEndAndClose();

        // Index 4 is the value parameter, after platform, source, unit and format. 1234
        // micro-units divided as a float and widened to a double give 0.0012339999666437507; a
        // division in double precision would give 0.001234, so the exact comparison tells the two
        // apart.
        var value = rig.Events("paid_ad_impression").Single().GetProperty("parameters")[4].GetProperty("value").GetDouble();
        Assert.Equal(0.0012339999666437507, value);
        var record = Assert.Single(rig.Attributions());
        Assert.Equal(("admob_sdk", "EUR", "AdMob Network", 0.0012339999666437507), (record.GetProperty("source").GetString(), record.GetProperty("currency").GetString(), record.GetProperty("network").GetString(), record.GetProperty("revenue").GetDouble()));
        // Unlike the mediation record, the fallback's attribution names no ad unit.
        Assert.False(record.TryGetProperty("adUnit", out _));
    }

    [Fact]
    public void A_malformed_unit_or_key_is_named_by_its_setting_and_never_written_to_the_log()
    {
        // Opened before the rig is built, so that anything logged while the settings are read is
        // captured too.
        using var log = Log.Capture();
        const string badUnit = "NOT-A-UNIT-0000";
        var rig = new AdsRig(mediation: $$""", "units": { "rewarded": "{{badUnit}}" }""");
        rig.StartBoth();
        rig.StepUntil(() => GameConstants.isMaxInterstitialAdReady && GameConstants.isAdmobRewardedAdReady);
        rig.Test.StepSeconds(3);

        // The shipped unit stands in for the refused one.
        Assert.True(GameConstants.isMaxRewardedAdReady);
        Assert.True(log.Contains(LogLevel.Warning, "Setting \"ads.mediation.units.rewarded\""));
        // The search covers the refused unit and also a valid key and valid units, so no log line
        // may contain any of these ids.
        var secrets = new[] { badUnit, rig.Ads.MediationSdkKey, rig.Ads.MediationInterstitialUnit, rig.Ads.FallbackRewardedUnits[0] };
        Assert.DoesNotContain(log.Lines, line => secrets.Any(s => line.Contains(s, StringComparison.Ordinal)));
    }
}

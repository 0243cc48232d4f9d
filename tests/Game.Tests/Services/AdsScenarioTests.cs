/*
 * Runs the game headless from its first scene and follows one rewarded video from request to
 * payout and reporting. Mediation is set up without fill, so the request made through
 * MaxAdsManager has to be served by the fallback network. The test waits for start-up to finish,
 * asks for the video, lets the built-in player close it, then reads the recorded lines and the
 * captured log.
 */
using Game.Core;
using Game.Platform;
using Game.Services;
using Spindle.Platform;

namespace Game.Tests.Services;

public class AdsScenarioTests
{
    [Fact]
    public void Headless_with_no_mediation_fill_a_rewarded_request_is_served_by_the_fallback_paid_once_and_reported()
    {
        using var log = Log.Capture();
        // The fragments start with a comma because they are spliced in after "fillRate": 1 in the
        // settings text. The mediation block then holds fillRate twice, and the test relies on the
        // later 0 being the one used.
        var settings = AdsRig.Settings(mediation: """, "fillRate": 0""", fallback: """, "revenueMicros": 1500, "networkNames": ["AdMob Network"]""");
        // A track with no ad gate, so the only video is the one this test asks for.
        var run = new StartupRun(autoplay: true, userSettings: settings, levels: [Game.Content.LevelChecker.Check("plain.json", GameplayScene.FixtureText)]);
        PlatformServices.Device.MemoryOverrideMegabytes = 4096;
        run.World.Scenes.LoadNow(run.FirstScene);
        // Waiting for isMaxInitialized as well gives the next check its meaning: mediation is up
        // and still has no video, rather than not having started yet.
        run.StepUntil(() => run.World.Scenes.ActiveIndex == GameSetup.GameplayScene && GameConstants.isAdmobRewardedAdReady && GameConstants.isMaxInitialized);
        Assert.False(GameConstants.isMaxRewardedAdReady);
        var paid = 0;

        MaxAdsManager.Instance.ShowRewardedAd(() => paid++);
        run.StepUntil(() => MaxAdsManager.IsFullScreenAdShowing && run.World.IsHeld, maxSeconds: 1);
        // The built-in player watches to the end and closes it.
        run.StepUntil(() => !MaxAdsManager.IsFullScreenAdShowing, maxSeconds: 10);
        // The extra five seconds give a second payout or a late duplicate report time to appear
        // before the counts are checked.
        run.Test.StepSeconds(5);

        Assert.Equal(1, paid);
        Assert.False(run.World.IsHeld);
        var ads = run.Lines.In("game.jsonl").Where(e => e.GetProperty("type").GetString() == "ad" && e.GetProperty("adType").GetString() == "RewardedVideo")
            .Select(e => $"{e.GetProperty("action").GetString()} {e.GetProperty("network").GetString()} {e.GetProperty("placement").GetString()}");
        // Lines are compared in the order written, so the reward must be recorded before the show.
        Assert.Equal(new[] { "RewardReceived admob Rewarded", "Show admob Rewarded" }, ads);

        var unit = AdSettings.Current.FallbackRewardedUnits[0];
        var events = run.Lines.In("events.jsonl").Where(e => e.GetProperty("type").GetString() == "event").ToList();
        var names = events.Select(e => e.GetProperty("name").GetString()).Where(n => n is "Admob_ads" or "ad_impression" or "paid_ad_impression");
        Assert.Equal(new[] { "Admob_ads", "ad_impression", "paid_ad_impression" }, names);
        var impression = events.Single(e => e.GetProperty("name").GetString() == "paid_ad_impression").GetProperty("parameters").EnumerateArray()
            .Select(p => p.GetProperty("name").GetString() + "=" + AdsRig.Text(p)).ToArray();
        // 1500 micros is 0.0015 in currency units. Divided in single precision and widened to
        // double it becomes 0.001500000013038516, which is why the text has these digits.
        Assert.Equal(new[] { "ad_platform=Admob", "ad_source=Simple Admob", "ad_unit_name=" + unit, "ad_format=Admob_Rewarded", "value=0.001500000013038516", "currency=USD" }, impression);

        var revenue = Assert.Single(run.Lines.In("attribution.jsonl"), e => e.GetProperty("type").GetString() == "ad_revenue");
        Assert.Equal(("admob_sdk", 0.001500000013038516, "USD", "AdMob Network"),
            (revenue.GetProperty("source").GetString(), revenue.GetProperty("revenue").GetDouble(), revenue.GetProperty("currency").GetString(), revenue.GetProperty("network").GetString()));

        // The log capture opened before start-up, so this covers everything logged in the run:
        // neither the SDK key nor either rewarded unit id may appear in a line.
        var secrets = new[] { AdSettings.Current.MediationSdkKey, unit, AdSettings.Current.MediationRewardedUnit };
        Assert.DoesNotContain(log.Lines, line => secrets.Any(s => line.Contains(s, StringComparison.Ordinal)));
    }
}

/*
 * Turns occasions in play and in the ad managers into calls on up to three services:
 * EventAnalytics takes a name with parameters, GameAnalytics a progression, design or ad event,
 * and Attribution the revenue and consent records. Callers pass only ids, levels or amounts; the
 * event names and id formats are built here, by Both and Progression for the repeated shapes. The
 * class holds no state and filters no repeats, so a caller that reports twice is counted twice.
 * The upgrade and idle-unlock reports also advance MissionBoard, which makes those calls part of
 * mission progress and not just reporting.
 */
using System.Globalization;

namespace Game.Services;

/// <summary>
/// One function per occasion the game reports, so every identifier, parameter and order is written once.
/// Where one occasion reaches two services the order is the one the reports are read in.
/// </summary>
public static class AnalyticsEvents
{
    /// <summary>
    /// The network label on GameAnalytics ad events only. The impression events and the attribution
    /// record spell the network their own way, so changing this constant leaves those unchanged.
    /// </summary>
    public const string MaxNetwork = "MaxAd";
    public const string AdmobNetwork = "admob";
    /// <summary>
    /// The fallback network's GameAnalytics ad events carry these fixed words in the argument where
    /// the mediation ones carry the ad unit id. The unit id of a fallback ad goes to EventAnalytics
    /// instead.
    /// </summary>
    public const string AdmobInterstitialPlacement = "Inter";
    public const string AdmobRewardedPlacement = "Rewarded";
    /// <summary>
    /// Sent as "ad_format" with paid impressions; AdmobAdsManager picks the one that matches the ad
    /// that was paid.
    /// </summary>
    public const string AdmobRewardedFormat = "Admob_Rewarded";
    public const string AdmobInterstitialFormat = "Admob_Interstitial";

    // ------------------------------------------------------------------ play

    public static void LevelStarted(int level)
    {
        // "Level_" is 6 characters and an int takes at most 11 with its sign, so 17 of the 24 are
        // used at the longest and the id always fits.
        Span<char> id = stackalloc char[24];
        GameAnalytics.NewProgressionEvent(ProgressionStatus.Start, Progression(level, id));
        EventAnalytics.LogEvent("Level_Start", EventParameter.Of("Level", level));
    }

    /// <summary>Also the star-player pair on level 4, after the two completion events.</summary>
    public static void LevelCompleted(int level)
    {
        Span<char> id = stackalloc char[24];
        GameAnalytics.NewProgressionEvent(ProgressionStatus.Complete, Progression(level, id));
        EventAnalytics.LogEvent("Level_Complete", EventParameter.Of("Level", level));
        // Level 4 sends four events in all, any other level two. The test is for equality, so
        // finishing level 5 sends no star-player pair, and completing level 4 again sends it
        // again.
        if (level == 4)
        {
            EventAnalytics.LogEvent("Star_Player", EventParameter.Of("Level", 4));
            GameAnalytics.NewDesignEvent("Star_Player: Level", 4);
        }
    }

    /// <summary>The player ran into a machine still tagged "Stitch".</summary>
    public static void StitchReached(int level)
    {
        EventAnalytics.LogEvent("In_Game", EventParameter.Of("Level", level));
        // The level travels as the event's value, so all levels share the one id "In_Game: Level".
        GameAnalytics.NewDesignEvent("In_Game: Level", level);
    }

    /// <summary>
    /// Goes to EventAnalytics alone, as does SplashViewed; neither has a design event beside it.
    /// </summary>
    public static void ReviewRequested(int level) =>
        EventAnalytics.LogEvent("App_Store_Rating", EventParameter.Of("Level", level));

    public static void SplashViewed() =>
        EventAnalytics.LogEvent("Splash_Screen", EventParameter.Of("Splash_View", "Viewed"));

    /// <summary>
    /// Both joins its three words, so this one's design id is "PopUp_Update: Bundle: Updated" while
    /// EventAnalytics gets the parameter "Bundle" with the value "Updated".
    /// </summary>
    public static void BundlePopUpGranted() => Both("PopUp_Update", "Bundle", "Updated");
    public static void RangePopUpGranted() => Both("PopUp_Update", "Range", "Updated");
    public static void IncomePopUpGranted() => Both("PopUp_Update", "Income", "Updated");

    // An upgrade card counts towards the missions that ask for upgrades, however it was paid.
    public static void FireRateBoughtWithCash() => Upgrade("FireRate", "With_Cash");
    public static void FireRateGrantedByAd() => Upgrade("FireRate", "With_Ad");
    public static void YearBoughtWithCash() => Upgrade("Year", "With_Cash");
    public static void YearGrantedByAd() => Upgrade("Year", "With_Ad");

    /// <summary>
    /// Shared by the four card reports, so each sends its pair of events and then adds exactly one
    /// note to the upgrade missions. A new kind of card should come through here too, or those
    /// missions will not count it.
    /// </summary>
    private static void Upgrade(string card, string how)
    {
        Both("Card_Update", card, how);
        Meta.MissionBoard.Note(Content.MissionGoal.Upgrades);
    }

    /// <summary>
    /// Unlike the level in StitchReached, the pet index is part of the design id: pet 3 gives
    /// "Pet_Attached: Pet_Index: 3", a separate id for each pet. The invariant culture keeps that
    /// text the same whatever the device's language.
    /// </summary>
    public static void PetAttached(int petIndex)
    {
        EventAnalytics.LogEvent("Pet_Attached", EventParameter.Of("Pet_Index", petIndex));
        Span<char> id = stackalloc char[48];
        // The fixed text is 25 characters and an int at most 11, so 36 of the 48 suffice. The
        // string branch would matter only if the text grew past the buffer.
        GameAnalytics.NewDesignEvent(id.TryWrite(CultureInfo.InvariantCulture, $"Pet_Attached: Pet_Index: {petIndex}", out var length)
            ? id[..length]
            : "Pet_Attached: Pet_Index: " + petIndex.ToString(CultureInfo.InvariantCulture));
    }

    public static void PetClaimed() => Both("Pet_Claimed", "Claimed", "With_Ad");
    public static void ClaimOfferGranted() => Both("Unlock_Item", "Item", "Claimed");

    /// <summary>Only the third rewarded ad of a store item, the one that completes its unlock.</summary>
    public static void StoreItemUnlocked() => Both("Unlock_Item", "Item", "Unlocked");

    public static void WinScoreDoubled() => Both("Score", "Win_Score", "Doubled");

    /// <summary>
    /// Has no parameter to send, so it makes its two calls directly instead of going through Both,
    /// which needs a parameter and a value.
    /// </summary>
    public static void IdleStarted()
    {
        EventAnalytics.LogEvent("Idle_Start");
        GameAnalytics.NewDesignEvent("Idle_Start");
    }

    public static void IdleEnded()
    {
        EventAnalytics.LogEvent("Idle_End");
        GameAnalytics.NewDesignEvent("Idle_End");
    }

    public static void IdleItemUnlockedWithCash()
    {
        Both("Idle_Item", "Unlocked", "With_Cash");
        // The same note as for an unlock by ad, so the missions count both alike; only the
        // reported "With_Cash" or "With_Ad" tells them apart.
        Meta.MissionBoard.Note(Content.MissionGoal.IdleItems);
    }

    /// <summary>An idle item or a cash point unlocked by a rewarded ad.</summary>
    public static void IdleItemUnlockedWithAd()
    {
        Both("Idle_Item", "Unlocked", "With_Ad");
        Meta.MissionBoard.Note(Content.MissionGoal.IdleItems);
    }

    /// <summary>A finished mission was paid on the start screen.</summary>
    public static void MissionCompleted(string missionId)
    {
        EventAnalytics.LogEvent("Mission_Complete", EventParameter.Of("Mission", missionId));
        // The mission id becomes part of the design id, so each mission is counted under its own
        // id.
        GameAnalytics.NewDesignEvent("Mission_Complete: " + missionId);
    }

    /// <summary>The daily reward of <paramref name="day"/> (1–7 of the streak) was claimed.</summary>
    public static void DailyRewardClaimed(int day)
    {
        EventAnalytics.LogEvent("Daily_Reward", EventParameter.Of("Day", day));
        // The day is the event's value, under one shared id. The range is up to the caller:
        // nothing here checks it.
        GameAnalytics.NewDesignEvent("Daily_Reward: Day", day);
    }

    // ------------------------------------------------------------------ mediation SDK

    public static void MaxInterstitialDisplayed(string adUnitId)
    {
        GameAnalytics.NewAdEvent(AdAction.Show, AdType.Interstitial, MaxNetwork, adUnitId);
        EventAnalytics.LogEvent("Max_ads", EventParameter.Of("Interstitial_Ad_Id", adUnitId));
    }

    public static void MaxInterstitialFailedToDisplay(string adUnitId) => GameAnalytics.NewAdEvent(AdAction.FailedShow, AdType.Interstitial, MaxNetwork, adUnitId);
    public static void MaxInterstitialClicked(string adUnitId) => GameAnalytics.NewAdEvent(AdAction.Clicked, AdType.Interstitial, MaxNetwork, adUnitId);

    /// <summary>
    /// Tells only EventAnalytics. The GameAnalytics Show of a rewarded video is sent by
    /// MaxRewardedHidden, when the ad goes away, whereas an interstitial's is sent as it is
    /// displayed.
    /// </summary>
    public static void MaxRewardedDisplayed(string adUnitId) => EventAnalytics.LogEvent("Max_ads", EventParameter.Of("Rewarded_Ad_Id", adUnitId));
    public static void MaxRewardedFailedToDisplay(string adUnitId) => GameAnalytics.NewAdEvent(AdAction.FailedShow, AdType.RewardedVideo, MaxNetwork, adUnitId);
    public static void MaxRewardedHidden(string adUnitId) => GameAnalytics.NewAdEvent(AdAction.Show, AdType.RewardedVideo, MaxNetwork, adUnitId);
    public static void MaxRewardedRewardReceived(string adUnitId) => GameAnalytics.NewAdEvent(AdAction.RewardReceived, AdType.RewardedVideo, MaxNetwork, adUnitId);

    public static void MaxBannerShowRequested(string bannerUnitId) => EventAnalytics.LogEvent("Max_ads", EventParameter.Of("Banner_Ad_Id", bannerUnitId));
    public static void MaxBannerClicked(string adUnitId) => GameAnalytics.NewAdEvent(AdAction.Clicked, AdType.Banner, MaxNetwork, adUnitId);
    /// <summary>
    /// A failed load is reported with the FailedShow action, as is a failed MREC load.
    /// </summary>
    public static void MaxBannerLoadFailed(string adUnitId) => GameAnalytics.NewAdEvent(AdAction.FailedShow, AdType.Banner, MaxNetwork, adUnitId);

    public static void MaxMrecShown(string mrecUnitId) => EventAnalytics.LogEvent("Max_ads", EventParameter.Of("Mrec_Ad_Id", mrecUnitId));
    /// <summary>
    /// MREC events are filed under the OfferWall type, which keeps them apart from the banner's in
    /// GameAnalytics.
    /// </summary>
    public static void MaxMrecLoadFailed(string adUnitId) => GameAnalytics.NewAdEvent(AdAction.FailedShow, AdType.OfferWall, MaxNetwork, adUnitId);
    public static void MaxMrecClicked(string adUnitId) => GameAnalytics.NewAdEvent(AdAction.Clicked, AdType.OfferWall, MaxNetwork, adUnitId);

    /// <summary>
    /// A paid impression of the mediation SDK: "ad_impression" and "paid_ad_impression" (skipped for a network
    /// named with "AdMob" while <paramref name="admobImpressionSwitch"/> is not 1), then always the attribution record.
    /// </summary>
    public static void MaxRevenuePaid(string networkName, string adUnitId, string adFormat, double revenue, string? placement, int admobImpressionSwitch)
    {
        // Checked before anything is sent, so a null name throws without leaving a partial report.
        ArgumentNullException.ThrowIfNull(networkName);
        // The match is case-sensitive. "Google AdMob" with the switch at 0 skips both events, with
        // 1 sends them; a name without "AdMob" sends them at any switch value.
        if (!(networkName.Contains("AdMob", StringComparison.Ordinal) && admobImpressionSwitch != 1))
        {
            ReadOnlySpan<EventParameter> parameters =
            [
                EventParameter.Of("ad_platform", "AppLovin"),
                EventParameter.Of("ad_source", networkName),
                EventParameter.Of("ad_unit_name", adUnitId),
                EventParameter.Of("ad_format", adFormat),
                EventParameter.Of("value", revenue),
                EventParameter.Of("currency", "USD"),
            ];
            EventAnalytics.LogEvent("ad_impression", parameters);
            EventAnalytics.LogEvent("paid_ad_impression", parameters);
        }
        // Outside the condition, so revenue is attributed even when both impression events were
        // skipped.
        MaxAdRevenueAttributed(networkName, adUnitId, adFormat, revenue, placement);
    }

    /// <summary>The attribution record of one paid impression of the mediation SDK.</summary>
    public static void MaxAdRevenueAttributed(string networkName, string adUnitId, string adFormat, double revenue, string? placement) =>
        Attribution.TrackAdRevenue(new AdRevenueRecord("applovin_max_sdk", revenue, "USD", networkName, adFormat, placement, adUnitId));

    // ------------------------------------------------------------------ fallback network

    /// <summary>Sent right after the show request, before the ad opens.</summary>
    public static void AdmobInterstitialShowRequested() => GameAnalytics.NewAdEvent(AdAction.FailedShow, AdType.Interstitial, AdmobNetwork, AdmobInterstitialPlacement);

    public static void AdmobInterstitialOpened(string loadedUnitId)
    {
        GameAnalytics.NewAdEvent(AdAction.Show, AdType.Interstitial, AdmobNetwork, AdmobInterstitialPlacement);
        EventAnalytics.LogEvent("Admob_ads", EventParameter.Of("Interstitial_Ad_Id", loadedUnitId));
    }

    public static void AdmobRewardedOpened(string loadedUnitId) => EventAnalytics.LogEvent("Admob_ads", EventParameter.Of("Rewarded_Ad_Id", loadedUnitId));
    /// <summary>
    /// Sent when the ad closes, not when it opens; AdmobRewardedOpened tells only EventAnalytics. A
    /// video that fails to show therefore yields FailedShow and no Show.
    /// </summary>
    public static void AdmobRewardedClosed() => GameAnalytics.NewAdEvent(AdAction.Show, AdType.RewardedVideo, AdmobNetwork, AdmobRewardedPlacement);
    public static void AdmobRewardedFailedToShow() => GameAnalytics.NewAdEvent(AdAction.FailedShow, AdType.RewardedVideo, AdmobNetwork, AdmobRewardedPlacement);
    public static void AdmobRewardedRewardReceived() => GameAnalytics.NewAdEvent(AdAction.RewardReceived, AdType.RewardedVideo, AdmobNetwork, AdmobRewardedPlacement);

    /// <summary>The paid value in micro-units, divided in single precision as the network reports it.</summary>
    public static double AdmobRevenueValue(long valueMicros)
    {
        // 1,250,000 micro-units give 1.25. A float holds about seven digits, so 10,000 gives
        // roughly 0.0099999998 once widened to double, and dividing as double would report
        // slightly different amounts.
        float value = (float)valueMicros / 1000000f;
        return value;
    }

    /// <param name="adFormat"><see cref="AdmobRewardedFormat"/> or <see cref="AdmobInterstitialFormat"/>.</param>
    /// <param name="adapterSourceName">Ad source name of the adapter that served the ad.</param>
    public static void AdmobRevenuePaid(string loadedUnitId, string adFormat, long valueMicros, string currencyCode, string adapterSourceName)
    {
        // Converted once, so both impression events and the attribution record carry the same
        // amount.
        var value = AdmobRevenueValue(valueMicros);
        ReadOnlySpan<EventParameter> parameters =
        [
            EventParameter.Of("ad_platform", "Admob"),
            EventParameter.Of("ad_source", "Simple Admob"),
            EventParameter.Of("ad_unit_name", loadedUnitId),
            EventParameter.Of("ad_format", adFormat),
            EventParameter.Of("value", value),
            EventParameter.Of("currency", currencyCode),
        ];
        EventAnalytics.LogEvent("ad_impression", parameters);
        EventAnalytics.LogEvent("paid_ad_impression", parameters);
        // The adapter's source name goes only into this record, while the events above send a
        // fixed "ad_source". The unit id and the format, in turn, are not passed here.
        Attribution.TrackAdRevenue(new AdRevenueRecord("admob_sdk", value, currencyCode, adapterSourceName));
    }

    // ------------------------------------------------------------------ consent

    /// <summary>The consent signals, once the consent form is dismissed.</summary>
    public static void ConsentShared(string eea, int adPersonalization, int adUserData) =>
        Attribution.TrackThirdPartySharing("google_dma", new KeyValuePair<string, string>[]
        {
            new("eea", eea),
            new("ad_personalization", adPersonalization.ToString(CultureInfo.InvariantCulture)),
            new("ad_user_data", adUserData.ToString(CultureInfo.InvariantCulture)),
        });

    // Ids are formatted into the caller's stack buffer: a report makes no string.
    private static ReadOnlySpan<char> Progression(int level, Span<char> into)
    {
        // Level 12 writes "Level_12" and sets length to 8. The result is a view of the caller's
        // buffer, valid only while the calling method runs; a buffer too small would give an empty
        // id, as length would then be 0.
        into.TryWrite(CultureInfo.InvariantCulture, $"Level_{level}", out var length);
        return into[..length];
    }

    /// <summary>
    /// Sends one occasion to both services: name, parameter and value to EventAnalytics, then the
    /// three joined by ": " as a design id.
    /// </summary>
    private static void Both(string name, string parameter, string value)
    {
        EventAnalytics.LogEvent(name, EventParameter.Of(parameter, value));
        Span<char> id = stackalloc char[128];
        // "Card_Update: FireRate: With_Cash" takes 32 of the 128 characters. Text too long for the
        // buffer is joined as a string instead, so the id is never cut short or dropped.
        if (id.TryWrite($"{name}: {parameter}: {value}", out var length)) GameAnalytics.NewDesignEvent(id[..length]);
        else GameAnalytics.NewDesignEvent(name + ": " + parameter + ": " + value);
    }
}

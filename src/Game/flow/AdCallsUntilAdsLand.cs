using Game.Core;
using Game.Services;

namespace Game.Flow;

/// <summary>
/// The ad operations the level flow calls, as the ad manager will offer them. Until the ads subsystem lands
/// no network has an ad ready: shows do nothing and reward callbacks never run, exactly as with no fill. The
/// manager's own methods take precedence over these once it declares them.
/// </summary>
internal static class AdCallsUntilAdsLand
{
    public static void StartShowingAppOpen(this MaxAdsManager ads) =>
        ads.Invoke("CanShowAppOpenAd", 5, static () => GameConstants.canShowAppOpen = true);

    public static void ShowBanner(this MaxAdsManager ads) { }

    public static void HideBanner(this MaxAdsManager ads) { }

    public static void ShowMrec(this MaxAdsManager ads) { }

    public static void HideMrec(this MaxAdsManager ads) { }

    public static bool Is_MRecReady(this MaxAdsManager ads) => false;

    public static void ShowInterstitialAd(this MaxAdsManager ads) { }

    public static void ShowRewardedAd(this MaxAdsManager ads, Action onReward) { }

    public static void ShowRewardedAds(this MaxAdsManager ads, Action onReward) { }
}

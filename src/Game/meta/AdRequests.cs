using Game.Core;
using Game.Flow;
using Game.Services;

namespace Game.Meta;

/// <summary>What the idle area, the store and the offers need from the ad manager.</summary>
internal interface IAdRequests
{
    void ShowRewardedAd(Action onReward);
    void ShowInterstitialAd();
}

/// <summary>
/// The way from the idle area, the store and the offers to <see cref="MaxAdsManager"/>. Tests put a stand-in
/// network here to grant or withhold rewards; without one, no manager means no ad and no reward.
/// </summary>
internal static class AdRequests
{
    static AdRequests() => ProcessState.Register(() => StandIn = null);

    public static IAdRequests? StandIn { get; set; }

    public static void ShowRewardedAd(Action onReward)
    {
        if (StandIn is { } standIn) standIn.ShowRewardedAd(onReward);
        else if (MaxAdsManager.HasInstance) MaxAdsManager.Instance.ShowRewardedAd(onReward);
    }

    public static void ShowRewardedAds(Action onReward)
    {
        if (StandIn is { } standIn) standIn.ShowRewardedAd(onReward);
        else if (MaxAdsManager.HasInstance) MaxAdsManager.Instance.ShowRewardedAds(onReward);
    }

    public static void ShowInterstitialAd()
    {
        if (StandIn is { } standIn) standIn.ShowInterstitialAd();
        else if (MaxAdsManager.HasInstance) MaxAdsManager.Instance.ShowInterstitialAd();
    }
}

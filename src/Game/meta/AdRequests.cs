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
    // Each world keeps its own (GameContext.Services); the static names reach the one of the world in play.
    private sealed class State
    {
        public IAdRequests? StandIn;
    }

    private static State S => Game.Core.GameContext.Services.Get<State>();

    public static IAdRequests? StandIn { get => S.StandIn; set => S.StandIn = value; }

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

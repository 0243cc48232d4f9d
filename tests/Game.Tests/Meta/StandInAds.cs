using Game.Meta;

namespace Game.Tests.Meta;

/// <summary>A network that always has a video: each request waits until the test grants or drops it.</summary>
internal sealed class StandInAds : IAdRequests
{
    private readonly List<Action> pending = new();

    public StandInAds() => AdRequests.StandIn = this;

    public int RewardedRequests { get; private set; }
    public int Interstitials { get; private set; }
    public int Pending => pending.Count;

    public void ShowRewardedAd(Action onReward)
    {
        RewardedRequests++;
        pending.Add(onReward);
    }

    public void ShowInterstitialAd() => Interstitials++;

    /// <summary>The oldest waiting video is watched to the end.</summary>
    public void Grant()
    {
        Assert.NotEmpty(pending);
        var reward = pending[0];
        pending.RemoveAt(0);
        reward();
    }
}

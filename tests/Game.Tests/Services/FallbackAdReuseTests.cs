using Game.Platform;

namespace Game.Tests.Services;

/// <summary>
/// A destroyed fallback ad stays destroyed unless its owner hands it back to a load of its format; handed back, it
/// comes back as that load's ad, with nothing of its old life: no handlers, no show, no queued callback.
/// </summary>
public sealed class FallbackAdReuseTests
{
    [Fact]
    public void A_destroyed_ad_stays_destroyed_and_one_handed_back_is_loaded_again_without_anything_of_its_old_life()
    {
        var rig = new AdsRig();
        FallbackAdSdk.Initialize(() => { });
        rig.StepUntil(() => FallbackAdSdk.IsInitialized);
        var unit = rig.Ads.FallbackRewardedUnits[0];
        FallbackRewardedAd Load(FallbackRewardedAd? reuse = null)
        {
            FallbackRewardedAd? loaded = null;
            FallbackAdSdk.LoadRewarded(unit, (ad, _) => loaded = ad, reuse);
            rig.StepUntil(() => loaded is not null);
            return loaded!;
        }

        var first = Load();
        var oldLife = new List<string>();
        first.OnAdFullScreenContentClosed += () => oldLife.Add("closed");
        first.Show(_ => oldLife.Add("reward"));
        rig.StepUntil(() => rig.Overlay.CurrentSession is not null);
        first.Destroy();

        // Not handed back: the next load makes a new ad; the first stays destroyed.
        var second = Load();
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.False(first.CanShowAd());

        // A live ad offered for reuse is left to its owner.
        Assert.NotSame(second, Load(reuse: second));
        Assert.False(second.IsDestroyed);

        // Handed back while destroyed: the same object, alive and showable again.
        var again = Load(reuse: first);
        Assert.Same(first, again);
        Assert.False(again.IsDestroyed);
        Assert.True(again.CanShowAd());
        Assert.Equal(unit, again.AdUnitId);

        // The old show's countdown ends and it is closed after the ad came back: neither reaches the new life.
        rig.WatchToEndAndClose();
        rig.Test.Step();
        Assert.Empty(oldLife);

        var newLife = new List<string>();
        again.OnAdFullScreenContentOpened += () => newLife.Add("opened");
        again.Show(_ => newLife.Add("reward"));
        rig.WatchToEndAndClose();
        rig.Test.Step();
        Assert.Equal(["opened", "reward"], newLife);
        Assert.Empty(oldLife);
    }
}

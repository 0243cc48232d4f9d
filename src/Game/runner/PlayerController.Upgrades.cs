/*
 * Applies a fire-rate step or ten more years, each by one of two routes. With enough saved coins
 * the step happens at once and the price is deducted; otherwise the same step is handed to the
 * rewarded ad as a callback and the coins stay untouched. FireRateStep and AddTenYears hold what
 * both routes share, while payment, analytics and card refresh belong to the callers.
 */
using Game.Core;
using Game.Flow;
using Game.Services;

namespace Game.Runner;

// The two upgrades of the start screen's cards, paid with coins or, when coins are short, with a video.
public sealed partial class PlayerController
{
    public void IncrementFireRate()
    {
        var prefs = Prefs.Store;
        var price = GamePlayUI.ReadPrice(PrefKeys.FireRate);
        // Coins equal to the price are enough: 100 at a price of 100 leaves 0.
        if (prefs.GetInt(PrefKeys.Coins, 100) < price)
        {
            ShowRewardedAd(() =>
            {
                FireRateStep();
                AnalyticsEvents.FireRateGrantedByAd();
                fireRateParticle?.Play();
                UIManager.inst?.UpdateFireRateCard();
            });
            return;
        }
        FireRateStep();
        fireRateParticle?.Play();
        prefs.SetInt(PrefKeys.Coins, prefs.GetInt(PrefKeys.Coins, 100) - price);
        AnalyticsEvents.FireRateBoughtWithCash();
        GameManager.inst?.UpdateCoins(0);
        UIManager.inst?.UpdateFireRateCard();
    }

    public void IncrementYear()
    {
        var prefs = Prefs.Store;
        var price = GamePlayUI.ReadPrice(PrefKeys.YearPrice);
        if (prefs.GetInt(PrefKeys.Coins, 100) < price)
        {
            ShowRewardedAd(() =>
            {
                AddTenYears();
                AnalyticsEvents.YearGrantedByAd();
                UIManager.inst?.UpdateYearCard();
            });
            return;
        }
        AddTenYears();
        prefs.SetInt(PrefKeys.Coins, prefs.GetInt(PrefKeys.Coins, 100) - price);
        prefs.SetInt(PrefKeys.ClaimedYear, prefs.GetInt(PrefKeys.ClaimedYear, 0) + 10);
        AnalyticsEvents.YearBoughtWithCash();
        GameManager.inst?.UpdateCoins(0);
        UIManager.inst?.UpdateYearCard();
    }

    /// <summary>
    /// The saved level rises even when there is no thread emitter or its rate is past the maximum.
    /// </summary>
    private static void FireRateStep()
    {
        if (RopeParticle is { } rope && rope.EmissionRate <= GameConstants.MaxParticleRate) rope.EmissionRate += 0.05f;
        var prefs = Prefs.Store;
        prefs.SetInt(PrefKeys.FireLevel, prefs.GetInt(PrefKeys.FireLevel, 1) + 1);
    }

    /// <summary>
    /// Ten years move the dress on by one: 37 years past the initial year is dress 3, 47 is dress
    /// 4.
    /// </summary>
    private void AddTenYears()
    {
        GameConstants.CurrentYear += 10;
        yearParticle?.Play();
        clothIndex = (GameConstants.CurrentYear - GameConstants.InitialYear) / 10;
        ChangeDress(clothIndex);
    }

    /// <summary>
    /// Without an ads manager the reward is dropped and nothing changes.
    /// </summary>
    private static void ShowRewardedAd(Action reward)
    {
        if (MaxAdsManager.HasInstance) MaxAdsManager.Instance.ShowRewardedAd(reward);
    }
}

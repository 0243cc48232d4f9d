using System.Globalization;
using Game.Core;
using Game.Runner;
using Game.Services;
using Spindle;

namespace Game.Flow;

// The economy side of the level controller: coins, the compact number text, the pop-up rewards and the
// copies of the thread emitter.
public sealed partial class GameManager
{
    private static readonly string[] Suffixes = ["", "k", "M", "B", "T"];

    /// <summary>Changes the coins by <paramref name="x"/> (<see cref="Wallet.Add"/>) and shows the total.</summary>
    public void UpdateCoins(int x)
    {
        var total = Wallet.Add(x);
        if (coinText is not null) coinText.Text = ScoreShow(total);
    }

    /// <summary>The short on-screen form of an amount: one decimal, floored, with k, M, B or T.</summary>
    public static string ScoreShow(int p_coins)
    {
        var value = (float)p_coins;
        var i = 0;
        if (p_coins >= 999)
        {
            do
            {
                value = MathF.Floor(value / 100f) / 10f;
                i++;
            }
            while (i < 5 && value >= 999);
        }
        // Whole values print as digits: the float's own format would turn big ones into exponents.
        var number = value == MathF.Floor(value)
            ? ((long)value).ToString(CultureInfo.CurrentCulture)
            : value.ToString("F1", CultureInfo.CurrentCulture);
        return number + Suffixes[Math.Min(i, Suffixes.Length - 1)];
    }

    public void SetRopeParticle()
    {
        if (ropeParticle is null) return;
        var lifetime = ropeParticle.StartLifetime;
        var rate = ropeParticle.EmissionRate;
        var trail = ropeParticle.TrailLifetime;
        foreach (var copy in (ReadOnlySpan<Emitter?>)[ropeParticle2, ropeParticle3])
        {
            if (copy is null) continue;
            copy.StartLifetime = lifetime;
            copy.EmissionRate = rate;
            copy.TrailLifetime = trail;
        }
    }

    public void IncreamentRange() => ShowRewarded(() =>
    {
        rangeParticle?.Play();
        GameConstants.RewardedLifetime += 0.2f;
        PlayerController?.UpdateLifeTime(0.2f);
        AnalyticsEvents.RangePopUpGranted();
    });

    public void IncreamentIncome() => ShowRewarded(() =>
    {
        incomeParticle?.Play();
        GameConstants.RewardedIncome = SaturatingAdd(GameConstants.RewardedIncome, 10);
        AnalyticsEvents.IncomePopUpGranted();
    });

    public void UpdateAllBundles() => ShowRewarded(() =>
    {
        if (GameConstants.selectedBundle <= 0) GameConstants.selectedBundle++;
        Prefs.Store.SetInt(PrefKeys.SelectedBundle, GameConstants.selectedBundle);
        updateBundle?.Invoke();
        AnalyticsEvents.BundlePopUpGranted();
        UIManager.inst?.ShowGameUI();
    });

    private void ShowRewarded(Action reward)
    {
        var ads = MaxAds ?? (MaxAdsManager.HasInstance ? MaxAdsManager.Instance : null);
        ads?.ShowRewardedAds(reward);
    }

    /// <summary>Adds without wrapping: a gain past the int range stays at the largest value, never turns negative.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}

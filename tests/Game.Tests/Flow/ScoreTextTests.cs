/*
 * Pins how coin amounts are shortened for display and how a coin gain behaves at the top of the
 * int range. The text depends on the current culture, so those tests set one through CultureScope
 * and put the old one back on leaving.
 */
using System.Globalization;
using Game.Core;
using Game.Flow;

namespace Game.Tests.Flow;

public sealed class ScoreTextTests
{
    /// <summary>
    /// Each unit starts one step early: 999 is already 0.999 thousand, cut to "0.9k", and 999000
    /// becomes "0.9M". Digits are cut, not rounded, so 1299 stays "1.2k".
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(998, "998")]
    [InlineData(999, "0.9k")]
    [InlineData(1000, "1k")]
    [InlineData(1250, "1.2k")]
    [InlineData(1299, "1.2k")]
    [InlineData(9999, "9.9k")]
    [InlineData(10000, "10k")]
    [InlineData(998999, "998.9k")]
    [InlineData(999000, "0.9M")]
    [InlineData(999999, "0.9M")]
    [InlineData(1000000, "1M")]
    [InlineData(1099999, "1M")]
    [InlineData(123456789, "123.4M")]
    [InlineData(int.MaxValue, "2.1B")]
    [InlineData(-5, "-5")]
    public void ScoreShow_floors_to_one_decimal_per_thousand(int amount, string text)
    {
        using var culture = new CultureScope(CultureInfo.InvariantCulture);
        Assert.Equal(text, GameManager.ScoreShow(amount));
    }

    [Fact]
    public void ScoreShow_writes_the_decimal_in_the_players_number_format()
    {
        using var culture = new CultureScope(CultureInfo.GetCultureInfo("de-DE"));
        Assert.Equal("1,2k", GameManager.ScoreShow(1250));
    }

    [Fact]
    public void A_gain_past_the_int_range_saturates_instead_of_turning_negative()
    {
        var scene = new GameplayScene();
        scene.Test.Prefs.SetInt(PrefKeys.Coins, int.MaxValue - 10);
        scene.Manager.UpdateCoins(500);
        Assert.Equal(int.MaxValue, scene.Test.Prefs.GetInt(PrefKeys.Coins));
    }

    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the old culture before
        /// it is replaced.
        /// </summary>
        private readonly CultureInfo previous = CultureInfo.CurrentCulture;

        public CultureScope(CultureInfo culture) => CultureInfo.CurrentCulture = culture;

        public void Dispose() => CultureInfo.CurrentCulture = previous;
    }
}

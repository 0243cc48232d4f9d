/*
 * Tests the upgrades bought with coins, for fire rate and starting year. Each test seeds coins in
 * the preferences before the scene loads, calls an increment method on the player, and reads
 * coins, price and level back from the same store. A price starts at 40 and doubles with each
 * purchase; too few coins and no video ready leave everything unchanged.
 */
using Game.Core;
using Game.Runner;

namespace Game.Tests.Runner;

public sealed class UpgradeTests
{
    [Fact]
    public void Forty_coins_pay_a_price_of_forty_and_the_next_costs_eighty()
    {
        var rig = new RunnerRig(prefs: p => p.SetInt(PrefKeys.Coins, 40));
        var prefs = rig.Scene.Test.Prefs;

        rig.Player.IncrementFireRate();

        // The fallback differs from the expected value, so this passes only if a 0 was really
        // stored.
        Assert.Equal(0, prefs.GetInt(PrefKeys.Coins, 100));
        Assert.Equal(80, prefs.GetInt(PrefKeys.FireRate, 40));
        Assert.Equal(2, prefs.GetInt(PrefKeys.FireLevel, 1));
    }

    [Fact]
    public void A_fire_rate_of_0_78_rises_once_to_0_83_and_then_only_the_level_and_price_move()
    {
        var rig = new RunnerRig(prefs: p => p.SetInt(PrefKeys.Coins, 1000));
        var prefs = rig.Scene.Test.Prefs;
        // One step adds 0.05, giving 0.83. The next purchase adds nothing to the rate but still
        // costs 80 and raises level and price.
        PlayerController.RopeParticle!.EmissionRate = 0.78f;

        rig.Player.IncrementFireRate();
        Assert.Equal(0.83f, PlayerController.RopeParticle.EmissionRate, 5);
        rig.Player.IncrementFireRate();

        Assert.Equal(0.83f, PlayerController.RopeParticle.EmissionRate, 5);
        Assert.Equal(3, prefs.GetInt(PrefKeys.FireLevel, 1));
        Assert.Equal(160, prefs.GetInt(PrefKeys.FireRate, 40));
        Assert.Equal(1000 - 40 - 80, prefs.GetInt(PrefKeys.Coins, 100));
    }

    [Fact]
    public void A_year_upgrade_from_1700_gives_1710_dress_1_and_ten_claimed_years()
    {
        var rig = new RunnerRig(prefs: p => p.SetInt(PrefKeys.Coins, 100));
        var prefs = rig.Scene.Test.Prefs;
        Assert.Equal(1700, GameConstants.CurrentYear);

        rig.Player.IncrementYear();

        Assert.Equal(1710, GameConstants.CurrentYear);
        Assert.Equal(1, rig.Player.clothIndex);
        Assert.Equal(1, rig.Scene.Manager.colorIndex);
        Assert.Equal(10, prefs.GetInt(PrefKeys.ClaimedYear, 0));
        Assert.Equal(60, prefs.GetInt(PrefKeys.Coins, 100));
        Assert.Equal(80, prefs.GetInt(PrefKeys.YearPrice, 40));
    }

    [Fact]
    public void Short_of_coins_with_no_video_ready_nothing_is_granted_or_charged()
    {
        // One coin short of the first price of 40. The prices and level below may still be
        // unstored, in which case the fallback is their starting value.
        var rig = new RunnerRig(prefs: p => p.SetInt(PrefKeys.Coins, 39));
        var prefs = rig.Scene.Test.Prefs;

        rig.Player.IncrementYear();
        rig.Player.IncrementFireRate();

        Assert.Equal(1700, GameConstants.CurrentYear);
        Assert.Equal(39, prefs.GetInt(PrefKeys.Coins, 100));
        Assert.Equal(40, prefs.GetInt(PrefKeys.YearPrice, 40));
        Assert.Equal(1, prefs.GetInt(PrefKeys.FireLevel, 1));
    }

    [Fact]
    public void A_price_that_would_pass_the_int_range_stays_at_its_largest_value_and_then_asks_for_a_video()
    {
        var rig = new RunnerRig(prefs: p =>
        {
            p.SetInt(PrefKeys.Coins, int.MaxValue);
            // Doubling 1073741824 gives 2147483648, one more than an int can hold, so the price
            // stops at int.MaxValue. The 1073741823 coins left cannot pay that, and the second
            // call changes nothing.
            p.SetInt(PrefKeys.FireRate, 1 << 30);
        });
        var prefs = rig.Scene.Test.Prefs;

        rig.Player.IncrementFireRate();
        Assert.Equal(int.MaxValue, prefs.GetInt(PrefKeys.FireRate, 40));
        var coins = prefs.GetInt(PrefKeys.Coins, 100);
        Assert.Equal(int.MaxValue - (1 << 30), coins);

        rig.Player.IncrementFireRate();
        Assert.Equal(coins, prefs.GetInt(PrefKeys.Coins, 100));
        Assert.Equal(2, prefs.GetInt(PrefKeys.FireLevel, 1));
    }
}

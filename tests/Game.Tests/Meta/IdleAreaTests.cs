/*
 * Checks the idle yard from the outside: the walker is put on pads, frames are stepped, and
 * prices, coins, saved entries, ad requests and analytics events are compared. Each test builds
 * its own IdleArea, which loads the scene and runs one frame, so preferences or a save file must
 * be given to the constructor or be followed by another Visit. A pad's place in AllItems is also
 * its place in the saved list. Rewarded videos stay pending in StandInAds until a test grants
 * them.
 */
using Game.Core;
using Game.Meta;
using Spindle;
using Spindle.Storage;

namespace Game.Tests.Meta;

public sealed class IdleAreaTests
{
    [Fact]
    public void First_visit_lists_every_full_price_and_shows_the_arrow_the_second_hides_it()
    {
        var area = new IdleArea();

        Assert.Equal(area.Manager.AllItems.Select(p => p.totalPrice), area.Saved);
        Assert.True(area.Manager.AllItems.Length >= 6);
        Assert.Contains(area.Manager.AllItems, p => p.withAd);
        Assert.Equal(1, GameConstants.Instance.Counter);
        Assert.True(area.Manager.character!.arrowLine!.GameObject.ActiveInHierarchy);

        // Loads the scene again in the same world, so the visit counter carries on from 1 instead
        // of starting over.
        area.Visit();

        Assert.Equal(2, GameConstants.Instance.Counter);
        Assert.False(area.Manager.character!.arrowLine!.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0, 1700)]
    [InlineData(4, 1960)]
    [InlineData(5, 1990)]
    public void The_walker_is_the_chosen_character_in_the_dress_of_the_stored_year(int character, int year)
    {
        var area = new IdleArea();
        area.Test.Prefs.SetInt(PrefKeys.Character, character);
        area.Test.Prefs.SetInt(PrefKeys.Year, year);
        // The constructor has already built a walker from the earlier preferences; only a new load
        // picks up the character and year set above.
        area.Visit();

        var renderers = new List<MeshRenderer>();
        area.Walker.GetComponentsInChildren(renderers);
        var hair = renderers.Where(r => r.GameObject.Name == "Crown").Select(r => r.Material.Color).ToList();
        Assert.Equal([CharacterPictures.Of(character).Hair], hair);
        // Dresses are indexed by decade from 1700: 1700 gives 0, 1960 gives 26 and 1990 gives 29.
        var dress = Game.Content.DressCatalogue.Shipped.Dresses[(year - 1700) / 10];
        var expected = dress.dressIndexList.Select(i => Game.Content.CharacterBuilder.ClothParts[i].Name).Order();
        // A cloth part is recognised by the name of its renderer's parent. Several renderers may
        // share one part, hence Distinct, and both sides are sorted because hierarchy order does
        // not matter here.
        var worn = renderers.Select(r => r.Transform.Parent!.GameObject.Name).Where(Game.Content.CharacterBuilder.ClothPartNames.Contains).Distinct().Order();
        Assert.Equal(expected, worn);
    }

    /// <summary>
    /// The counts fit a step of a fifth of the smaller of price left and coins left, rounded down
    /// but at least 1. With 1000 coins the price goes 100, 80, 64, 52, 42, 34, 28, 23, 19, 16, 13,
    /// 11, 9, 8 and then by ones to 0: 21 steps. With 30 coins the purse goes 30, 24, 20, 16, 13,
    /// 11, 9, 8 and by ones to 0: 15 steps, leaving 70 to pay.
    /// </summary>
    [Theory]
    [InlineData(1000, 21, 900, 0)]
    [InlineData(30, 15, 0, 70)]
    public void A_coin_pad_of_price_100_drains_in_steps_of_a_fifth_of_what_is_left(int coins, int steps, int coinsLeft, int priceLeft)
    {
        var area = new IdleArea(coins);
        var pad = area.FirstCoinPad;
        Assert.Equal(100, pad.totalPrice);

        area.StandOn(pad);
        // Ends after 60 frames without a change, so it covers both a pad paid in full and a purse
        // that ran dry.
        var changes = area.CountChanges(() => pad.itemPrice);

        Assert.Equal(steps, changes);
        Assert.Equal(coinsLeft, area.Coins);
        Assert.Equal(priceLeft, pad.itemPrice);
        Assert.Equal(priceLeft <= 0, pad.unlocked);
        Assert.Equal(priceLeft <= 0, pad.objToUnlock!.ActiveSelf);
        Assert.Equal(priceLeft, area.Saved[Array.IndexOf(area.Manager.AllItems, pad)]);
        Assert.Equal(priceLeft <= 0 ? 1 : 0, area.Design("Idle_Item: Unlocked: With_Cash"));
    }

    [Fact]
    public void Progress_paid_into_a_pad_survives_stepping_off_and_a_restart()
    {
        var area = new IdleArea(30);
        var index = Array.IndexOf(area.Manager.AllItems, area.FirstCoinPad);
        area.StandOn(area.FirstCoinPad);
        area.CountChanges(() => area.FirstCoinPad.itemPrice);
        area.StepOff();
        area.Test.Step();

        var file = area.SaveFileText();
        // A new world that gets only the save file, so the progress can come from nowhere else;
        // the coins are not carried over.
        var again = new IdleArea(saveFile: file);

        Assert.Equal(70, again.Pad(index).itemPrice);
        Assert.False(again.Pad(index).unlocked);
        // The fill is the share already paid: 30 of 100.
        Assert.Equal(0.3f, again.Pad(index).imageToFill!.FillAmount, 5);
    }

    [Fact]
    public void While_a_pad_drains_the_files_on_disk_never_hold_less_than_the_coins_and_progress_before()
    {
        // What a kill at any frame would leave: the coins of prefs.json plus what data.json says was paid.
        var area = new IdleArea(1000);
        var pad = area.FirstCoinPad;
        var index = Array.IndexOf(area.Manager.AllItems, pad);
        // OnDisk opens a new store over the files, so the starting 1000 coins must be written
        // before the baseline is taken.
        area.Test.Prefs.Flush();
        // Adds the coins on disk to the price already paid on disk. If a step of 20 saves the
        // price first, the sum is briefly 1000 + 20; if the coins went first it would be 980 + 0,
        // and a kill there would lose 20. A pad without an entry counts as unpaid.
        int OnDisk()
        {
            var coins = new PreferenceStore(area.Test.Files, area.Test.Prefs.FilePath).GetInt(PrefKeys.Coins, 100);
            var saved = System.Text.Json.JsonDocument.Parse(area.SaveFileText()).RootElement.GetProperty("UnlockedItems");
            var price = saved.GetArrayLength() > index ? saved[index].GetInt32() : pad.totalPrice;
            return coins + (pad.totalPrice - price);
        }
        var before = OnDisk();
        var lowestCoinsOnDisk = int.MaxValue;

        area.StandOn(pad);
        // Long enough for the spaced-out preference writes to carry the last coins too.
        for (var frame = 0; frame < 60 * (int)(PreferenceStore.DefaultMinWriteIntervalSeconds + 5); frame++)
        {
            area.Test.Step();
            Assert.True(OnDisk() >= before, $"frame {frame}: {OnDisk()} on disk, {before} before the pad");
            lowestCoinsOnDisk = Math.Min(lowestCoinsOnDisk, new PreferenceStore(area.Test.Files, area.Test.Prefs.FilePath).GetInt(PrefKeys.Coins, 100));
        }

        Assert.True(pad.unlocked);
        Assert.Equal(900, lowestCoinsOnDisk); // the coins did reach the disk meanwhile
    }

    [Fact]
    public void An_ad_pad_counts_down_for_free_resets_when_left_and_is_saved_at_full_price_until_the_reward()
    {
        var area = new IdleArea(0);
        var pad = area.AdPad;
        var index = Array.IndexOf(area.Manager.AllItems, pad);

        area.StandOn(pad);
        // The numbers fit a wait of half a second and then 1 off the price each tenth of a second:
        // 60 ticks from 100 leave about 40, and the range allows two either way.
        area.Test.StepSeconds(0.5 + 0.1 * 60);
        Assert.InRange(pad.itemPrice, 38, 42);
        area.StepOff();
        Assert.Equal(pad.totalPrice, pad.itemPrice);

        area.StandOn(pad);
        area.CountChanges(() => pad.itemPrice);
        Assert.Equal(0, pad.itemPrice);
        Assert.Equal(1, area.Ads.RewardedRequests);
        Assert.False(pad.unlocked);
        // No reward yet: leaving or quitting now must not give the item away.
        Assert.Equal(pad.totalPrice, area.Saved[index]);
        area.StepOff();
        Assert.Equal(pad.totalPrice, area.Saved[index]);

        // Runs the held reward callback at once, so no frame is needed before the checks, and the
        // item is given although the walker has already left the pad.
        area.Ads.Grant();

        Assert.True(pad.unlocked);
        Assert.True(pad.objToUnlock!.ActiveSelf);
        Assert.Equal(0, area.Saved[index]);
        Assert.Equal(1, area.Design("Idle_Item: Unlocked: With_Ad"));
        Assert.Equal(0, area.Coins);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    public void The_cash_pad_pays_500_after_its_video(int coins)
    {
        var area = new IdleArea(coins);

        area.StandOn(area.CashPad);
        area.CountChanges(() => area.CashPad.itemPrice);
        // This countdown comes to rest at -1, not 0, and pays nothing by itself: the 500 coins
        // arrive only with the grant.
        Assert.Equal(-1, area.CashPad.itemPrice);
        Assert.Equal(coins, area.Coins);
        area.Ads.Grant();

        Assert.Equal(coins + 500, area.Coins);
        Assert.Equal(1, area.Design("Idle_Item: Unlocked: With_Ad"));
    }

    [Fact]
    public void Stepping_back_on_within_a_wait_runs_one_drain()
    {
        var area = new IdleArea(1000);
        var pad = area.FirstCoinPad;

        area.StandOn(pad);
        // Leaves in the middle of the drain and is back two frames later, while a wait of the
        // first drain may still be running. A second drain alongside it would show as coins below
        // 900 or a second unlock event.
        area.Test.StepSeconds(0.55);
        area.StepOff();
        area.StandOn(pad);
        area.CountChanges(() => pad.itemPrice);

        Assert.True(pad.unlocked);
        Assert.Equal(900, area.Coins);
        Assert.Equal(1, area.Design("Idle_Item: Unlocked: With_Cash"));
    }

    [Fact]
    public void Stepping_back_on_the_cash_pad_within_a_wait_asks_for_one_video()
    {
        var area = new IdleArea(1000);

        area.StandOn(area.CashPad);
        // The same quick return for the cash pad, where two countdowns running together would show
        // as two video requests.
        area.Test.StepSeconds(0.95);
        area.StepOff();
        area.StandOn(area.CashPad);
        area.CountChanges(() => area.CashPad.itemPrice);

        Assert.Equal(1, area.Ads.RewardedRequests);
    }

    public enum Way { Zone, Button, ZoneThenButton, ZoneTwice }

    [Theory]
    [InlineData(Way.Zone)]
    [InlineData(Way.Button)]
    [InlineData(Way.ZoneThenButton)]
    [InlineData(Way.ZoneTwice)]
    public void Leaving_shows_one_interstitial_and_the_gameplay_scene_takes_over(Way way)
    {
        var area = new IdleArea();
        area.Test.StepSeconds(IdleManager.ExitButtonDelay + 0.1);
        var exit = area.Manager.exitBtn!.GetComponent<Button>()!;
        Assert.True(exit.AcceptsPresses);

        // The manager's own position is the exit zone, so standing on it is how the walker leaves.
        if (way is Way.Zone or Way.ZoneThenButton or Way.ZoneTwice) area.StandOn(area.Manager);
        if (way is Way.ZoneTwice)
        {
            area.StepOff();
            area.StandOn(area.Manager);
        }
        // In the combined case the zone has already started the exit, so this press must add
        // neither a second interstitial nor a second Idle_End.
        if (way is Way.Button or Way.ZoneThenButton) area.World.Ui.Click(exit);
        area.Test.Step(2);

        Assert.Equal(1, area.Ads.Interstitials);
        Assert.Equal(1, area.Design("Idle_End"));
        Assert.Equal(SceneNumbers.Gameplay, area.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void The_exit_button_appears_after_ten_seconds()
    {
        var area = new IdleArea();
        Assert.False(area.Manager.exitBtn!.ActiveSelf);
        // Brackets the delay: still hidden about half a second before it, shown about a tenth of a
        // second after it.
        area.Test.StepSeconds(IdleManager.ExitButtonDelay - 0.5);
        Assert.False(area.Manager.exitBtn!.ActiveSelf);
        area.Test.StepSeconds(0.6);
        Assert.True(area.Manager.exitBtn!.ActiveSelf);
    }

    public static TheoryData<string, int[]> SavedLists => new()
    {
        // Shorter than the pads: the new pads start fresh and get their entry.
        { """{ "Counter": 1, "UnlockedItems": [0, 70, 100] }""", [0, 70, 100, 250, 400, 600] },
        // Longer: the extra entries are kept as they are.
        { """{ "Counter": 1, "UnlockedItems": [0, 0, 100, 5, 400, 600, 33, 44] }""", [0, 0, 100, 5, 400, 600, 33, 44] },
        // null reads as a first visit.
        { """{ "Counter": 1, "UnlockedItems": null }""", [100, 150, 100, 250, 400, 600] },
    };

    [Theory]
    [MemberData(nameof(SavedLists))]
    public void A_saved_list_out_of_step_with_the_pads_is_mended_and_every_pad_shows(string file, int[] expected)
    {
        var area = new IdleArea(saveFile: file);

        Assert.All(area.Manager.AllItems, p => Assert.True(p.GameObject.ActiveSelf));
        // Only the first six entries belong to pads; the eight-entry case has two more, which
        // appear only in the saved list.
        Assert.Equal(expected.Take(6), area.Manager.AllItems.Select(p => p.itemPrice));
        Assert.Equal(expected, area.Saved);
        Assert.Equal(area.Manager.AllItems.Select(p => p.itemPrice <= 0), area.Manager.AllItems.Select(p => p.unlocked));

        // Saving from the pads must not cut the list down to six entries or change the spare ones.
        area.Manager.SaveAllItemData();
        Assert.Equal(expected, area.Saved);
    }

    [Fact]
    public void Coins_shown_in_the_short_form_and_gains_saturate()
    {
        var area = new IdleArea(int.MaxValue - 10);
        Assert.Equal("2.1B", area.Manager.coinsText!.Text);
        // The sum would pass int.MaxValue by 490; it must stop at that value, not wrap round to a
        // negative balance.
        area.Manager.UpdateCoins(500);
        Assert.Equal(int.MaxValue, area.Coins);
    }
}

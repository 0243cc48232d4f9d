/*
 * Drives the level's screens through UIManager and compares panel switches, texts, counters and
 * stored preferences with exact expected values. Preferences that shape the start, such as level
 * and coins, are passed to GameplayScene as a callback, while later results are read back from the
 * scene's own store. The price rule is also tested alone through GamePlayUI.Doubled.
 */
using Game.Core;
using Game.Flow;

namespace Game.Tests.Flow;

public sealed class ScreensTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_fourth_closing_of_store_or_settings_tries_an_app_open_ad_while_they_are_on(bool appOpenAds)
    {
        var scene = new GameplayScene(prefs: p => p.SetInt(PrefKeys.AppOpenAds, appOpenAds ? 1 : 0));
        var ui = scene.Ui;
        // With the ads on, the fourth closing takes the counter from 4 back to 1; with them off it
        // simply goes on to 5.
        int[] expected = appOpenAds ? [2, 3, 4, 1] : [2, 3, 4, 5];
        for (var i = 0; i < 4; i++)
        {
            // Settings and store take turns, which shows that both closings advance one shared
            // counter.
            if (i % 2 == 0)
            {
                ui.ShowSetting();
                ui.HideSetting();
            }
            else
            {
                ui.ShowStoreUI();
                ui.HideStoreUI();
            }
            Assert.Equal(expected[i], GameConstants.AppOpenCounter);
        }
    }

    [Fact]
    public void The_year_card_at_1705_shows_level_one_and_a_slider_of_five_three_hundredths()
    {
        var scene = new GameplayScene(prefs: p => p.SetInt(PrefKeys.Level, 2));
        GameConstants.CurrentYear = 1705;
        var gameplay = scene.Ui.ui_gameplay!.GetComponent<GamePlayUI>()!;

        scene.Ui.UpdateYear();
        // The texts are checked after the card has been switched off and on again, once UpdateYear
        // has run. "Level 1" is the year's level, not the stored Level, which is 2 here; the
        // slider is 5 / 300 for 1705.
        gameplay.GameObject.SetActive(false);
        gameplay.GameObject.SetActive(true);

        Assert.Equal("Level 1", gameplay.yearLevelText!.Text);
        Assert.Equal(5 / 300f, gameplay.m_yearSlider!.Value);
        Assert.Equal(1705, scene.Test.Prefs.GetInt(PrefKeys.Year));
    }

    [Theory]
    [InlineData(1, 100, false, false)]
    [InlineData(2, 40, true, false)]
    [InlineData(2, 39, true, true)]
    public void Cards_show_from_level_two_with_the_video_button_when_coins_are_short(int level, int coins, bool cards, bool video)
    {
        var scene = new GameplayScene(prefs: p =>
        {
            p.SetInt(PrefKeys.Level, level);
            p.SetInt(PrefKeys.Coins, coins);
            p.SetInt(PrefKeys.ReviewOnLevel, 99);
        });
        var gameplay = scene.Ui.ui_gameplay!.GetComponent<GamePlayUI>()!;

        Assert.Equal(cards, gameplay.m_fireCard!.ActiveSelf);
        Assert.Equal(cards, gameplay.m_storeBtn!.ActiveSelf);
        Assert.Equal(video, gameplay.m_fireRateBtn!.ActiveSelf);
        // The price label's parent is the switch opposite to the video button. ActiveSelf is the
        // object's own state, so the level 1 row expects it on while the card itself is off.
        Assert.Equal(!video, gameplay.m_fireRateText!.Transform.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Buying_the_fire_rate_with_exactly_the_price_pays_it_and_doubles_the_next_one()
    {
        var scene = new GameplayScene(prefs: p =>
        {
            p.SetInt(PrefKeys.Level, 2);
            p.SetInt(PrefKeys.Coins, 40);
            p.SetInt(PrefKeys.ReviewOnLevel, 99);
        });
        scene.Driver.Click(scene.Driver.Find("Fire Rate Card").Transform.Find("Coin Button")!.GameObject.GetComponent<Spindle.Button>()!);

        Assert.Equal(0, scene.Test.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(80, scene.Test.Prefs.GetInt(PrefKeys.FireRate));
        Assert.Equal("0", scene.Manager.coinText!.Text);
    }

    /// <summary>
    /// int.MaxValue / 2 + 1 is 1073741824, whose double is one past the largest int, so it must
    /// stop there; 1 &lt;&lt; 29 still doubles exactly.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue / 2 + 1, int.MaxValue)]
    [InlineData(1 << 29, 1 << 30)]
    [InlineData(40, 80)]
    public void Price_doubling_stops_at_the_largest_int(int price, int doubled) =>
        Assert.Equal(doubled, GamePlayUI.Doubled(price));

    [Fact]
    public void Hiding_everything_leaves_the_no_internet_and_score_panels_as_they_are()
    {
        var scene = new GameplayScene();
        scene.Ui.ShowNoInternetPanel();
        scene.Ui.ShowScorePanel();
        scene.Ui.HideAll();
        Assert.True(scene.Ui.ui_NoInternetPanel!.ActiveSelf);
        Assert.True(scene.Ui.ui_scorePanel!.ActiveSelf);
        // The gameplay screen going off proves HideAll did its work, so the two panels above
        // stayed open as exceptions.
        Assert.False(scene.Ui.ui_gameplay!.ActiveSelf);
    }
}

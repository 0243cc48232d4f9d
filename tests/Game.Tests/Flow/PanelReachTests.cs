/*
 * Drives the panels and dialogs that open over the start and level-complete screens, mainly by
 * pressing named controls, then checks which are still up and what the preferences hold. The bar
 * tests chain two helpers: OpenMultiplier waits out the level's app-open ad and opens the
 * multiplier, and NextLevel waits until another scene's UIManager is in charge. Both poll through
 * AnswerReview, so a review dialog cannot stall them. GameConstants, PlayerController.m_cash and
 * UIManager.inst are static, so when a test sets or reads them relative to a scene load or a panel
 * opening matters.
 */
using Game.Core;
using Game.Ending;
using Game.Flow;
using Spindle;

namespace Game.Tests.Flow;

/// <summary>Panels that open over the start and level-complete screens can be pressed by a person.</summary>
public sealed class PanelReachTests
{
    [Fact]
    public void The_review_dialog_of_level_three_opens_over_the_medium_rectangle_and_not_now_closes_it()
    {
        var rig = new ScreenRig(level: 2);
        // Level 2 is won: the next load is level 3's start screen, medium rectangle and review request.
        rig.World.Preferences.SetInt(PrefKeys.Level, 3);
        Game.Flow.GameManager.inst!.NextLevel();
        rig.StepUntil(() => rig.Shown("Review Dialog"));
        Assert.False(rig.Shown("AdMRec"), "the review dialog put the medium rectangle away");

        rig.Driver.TapControl("Not Now Button", "Review Dialog");

        rig.Driver.Step(2);
        Assert.False(rig.Shown("Review Dialog"));
        // The dialog being gone is not enough: the world must not be held either.
        Assert.False(rig.World.IsHeld);
    }

    [Fact]
    public void Settings_opened_at_level_two_can_be_switched_and_closed()
    {
        var rig = new ScreenRig(level: 2);
        Assert.True(rig.Shown("AdMRec"), "the medium rectangle is up before settings open");

        rig.Driver.TapControl("Settings Button", rig.Ui.ui_gameplay);
        rig.Driver.TapControl("Sound Switch", rig.Ui.ui_settingUI);
        rig.Driver.TapControl("Close Button", rig.Ui.ui_settingUI);

        Assert.False(rig.Ui.ui_settingUI!.ActiveSelf);
        // The fallback is 1, so only a stored 0 passes: had the switch written nothing, the read
        // would give 1 and fail.
        Assert.Equal(0, rig.World.Preferences.GetInt(PrefKeys.Sound, 1));
    }

    [Fact]
    public void The_claim_panel_opens_over_the_level_complete_screen_and_no_thanks_closes_it()
    {
        var rig = new ScreenRig(level: 2);
        // Opened first so that the claim panel comes up over it; the last assertion then shows
        // that "No Thanks" closes the upper panel alone.
        rig.Ui.ShowMuiltiplierPanel();
        rig.Ui.ShowClaimUI();
        rig.Driver.Step(40); // the card grows in

        rig.Driver.TapControl("No Thanks Button", rig.Ui.ui_claimpanel);

        Assert.False(rig.Ui.ui_claimpanel!.ActiveSelf);
        Assert.True(rig.Ui.ui_levelComplete!.ActiveSelf);
    }

    [Fact]
    public void The_video_claim_over_the_level_complete_screen_plays_an_ad_and_unlocks_the_character()
    {
        var rig = new ScreenRig(level: 2, returning: false);
        // The wait has to come before the panel opens: a video button takes presses only if a
        // rewarded video was ready as the button appeared.
        rig.StepUntil(() => GameConstants.isMaxRewardedAdReady);
        rig.Ui.ShowMuiltiplierPanel();
        rig.Ui.ShowClaimUI();
        rig.Driver.Step(40);
        // Taken while the panel is open, because the item it offers is needed for the preference
        // key after the panel has closed.
        var claim = rig.Ui.ui_claimpanel!.GetComponent<Game.Meta.ClaimPanel>()!;

        rig.Driver.TapControl("Claim Button", rig.Ui.ui_claimpanel);
        rig.StepUntil(() => !rig.Ui.ui_claimpanel.ActiveSelf, maxSeconds: 10);

        // A single video has to bring the item's stored count to the full VideosToUnlock; the
        // fallback of 0 stands for an item with no count yet.
        Assert.Equal(Game.Meta.Store.VideosToUnlock, rig.World.Preferences.GetInt(PrefKeys.Item(claim.unlockingItemId), 0));
        Assert.True(rig.Ui.ui_levelComplete!.ActiveSelf);
    }

    [Fact]
    public void The_medium_rectangle_frame_closes_with_its_own_control_beside_the_ad()
    {
        var rig = new ScreenRig(level: 2);
        Assert.True(rig.Shown("AdMRec"));

        rig.Driver.TapControl("Close Button", rig.Ui.ui_mrecPanel);
        rig.Driver.Step(2);

        Assert.False(rig.Shown("AdMRec"));
        Assert.False(rig.Ui.ui_mrecPanel!.ActiveSelf);
        // The start screen is back in the open: its store button takes the next press.
        rig.Driver.TapControl("Store Button", rig.Ui.ui_gameplay);
        Assert.True(rig.Ui.ui_storeUI!.ActiveSelf);
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("start pop-up")]
    [InlineData("mid-level pop-up")]
    [InlineData("no connection")]
    [InlineData("pause")]
    [InlineData("store")]
    public void A_panel_opening_over_the_start_screen_puts_the_medium_rectangle_away_until_the_next_start_screen(string panel)
    {
        var rig = new ScreenRig(level: 2);
        Assert.True(rig.Shown("AdMRec"));

        // The panels are reached in three ways: settings and store by their buttons on the start
        // screen, pause by the Back key, and the other three by calling the UI directly.
        switch (panel)
        {
            case "settings": rig.Driver.TapControl("Settings Button", rig.Ui.ui_gameplay); break;
            case "start pop-up": rig.Ui.ShowStartPopUp(); break;
            case "mid-level pop-up": rig.Ui.ShowPopupPanel(); break;
            case "no connection": rig.Ui.ShowNoInternetPanel(); break;
            case "pause": rig.Driver.PressBack(); break;
            case "store": rig.Driver.TapControl("Store Button", rig.Ui.ui_gameplay); break;
        }
        rig.Driver.Step(2);

        Assert.False(rig.Shown("AdMRec"));
        Assert.False(rig.Ui.ui_mrecPanel!.ActiveSelf);
        rig.Ui.ShowGameUI();
        rig.StepUntil(() => rig.Shown("AdMRec"));
    }

    [Fact]
    public void Stop_pays_the_plain_amount_and_the_unlock_video_moves_the_bar_on_one_more_step()
    {
        var rig = new ScreenRig(level: 2, returning: false);
        // The fallback of 100 must be the same here and in the later reads, so that the difference
        // is the payout even if no coins were stored at the start.
        var coins = rig.World.Preferences.GetInt(PrefKeys.Coins, 100);

        // Level 2: the opening fills the bar to 20 %; Stop pays the $ 450 as "collect" would.
        var panel = OpenMultiplier(rig, cash: 450);
        rig.Driver.TapControl("Stop Button", rig.Ui.ui_levelComplete);
        Assert.True(panel.m_stop && panel.once);
        NextLevel(rig, rig.Ui);
        Assert.Equal(coins + 450, rig.World.Preferences.GetInt(PrefKeys.Coins, 100));
        // Compared without a tolerance: the value carries the rounding of the bar's float
        // arithmetic, so changing the size, number or order of its steps can break this even when
        // the bar still looks 20 % full.
        Assert.Equal(0.20000002f, rig.World.Preferences.GetFloat(PrefKeys.Render, 0));

        // Level 3: the opening takes it to 41 %, the unlock video to 62 %; no coins change hands.
        OpenMultiplier(rig, cash: 300);
        rig.StepUntil(() => GameConstants.isMaxRewardedAdReady);
        rig.Driver.TapControl("Unlock Video Button", rig.Ui.ui_levelComplete);
        NextLevel(rig, rig.Ui);
        // The 300 cash of this level must not be paid: with it the total would be coins + 750.
        Assert.Equal(coins + 450, rig.World.Preferences.GetInt(PrefKeys.Coins, 100));
        Assert.Equal(0.6199997f, rig.World.Preferences.GetFloat(PrefKeys.Render, 0));
    }

    [Fact]
    public void An_unlock_video_that_fills_the_bar_opens_the_claim_panel_and_the_level_waits_for_its_answer()
    {
        // The start of 0.7 is chosen so that the opening alone does not fill the bar but the video
        // does: 0.7 + 0.21 = 0.91, and another 0.21 would come to 1.12, past the full mark of 1.
        var rig = new ScreenRig(level: 2, returning: false, prefs: p => p.SetFloat(PrefKeys.Render, 0.7f));
        OpenMultiplier(rig, cash: 100);
        Assert.Equal(0.9099998f, rig.World.Preferences.GetFloat(PrefKeys.Render, 0));
        rig.StepUntil(() => GameConstants.isMaxRewardedAdReady);
        // Held in a local so that the checks below can tell whether this level's UI is still the
        // current one, and so that NextLevel has the old manager to compare with.
        var level2 = rig.Ui;

        rig.Driver.TapControl("Unlock Video Button", rig.Ui.ui_levelComplete);
        rig.StepUntil(() => level2.ui_claimpanel!.ActiveSelf, maxSeconds: 15);
        Assert.True(rig.World.Preferences.GetFloat(PrefKeys.Render, 0) >= 1f);
        // Well past the 2.5 s completion, the offer is still there to answer.
        rig.Driver.StepSeconds(4);
        // Still the same manager, so no next scene has replaced this one while the offer stands
        // open.
        Assert.Same(level2, UIManager.inst);
        Assert.True(level2.ui_claimpanel!.ActiveSelf);

        rig.Driver.Step(40);
        rig.Driver.TapControl("No Thanks Button", level2.ui_claimpanel);
        NextLevel(rig, level2);
        Assert.Equal(3, rig.World.Preferences.GetInt(PrefKeys.Level, 1));
        // The full bar has started again from empty once the offer was answered, even though it
        // was declined.
        Assert.Equal(0f, rig.World.Preferences.GetFloat(PrefKeys.Render, 0));
    }

    // The level-complete screen with the given cash, once the level's app-open ad is closed and the
    // opening's bar step is done.
    private static WinMultiplier OpenMultiplier(ScreenRig rig, int cash)
    {
        // The ad comes two seconds into the level, so a check for an unheld world alone could pass
        // before it appears; 2.5 s puts the check past that moment.
        var quiet = rig.World.Clock.Time + 2.5;
        // AnswerReview stands first because && stops at the first false operand: placed after the
        // clock test, it would not run until the time was up.
        rig.StepUntil(() => AnswerReview(rig) && rig.World.Clock.Time >= quiet && !rig.World.IsHeld);
        // Needed on each call, since the end of a level puts the cash back to 1.
        Game.Runner.PlayerController.m_cash = cash;
        // Starts the bar's opening. Its 21 steps take 21 × 0.05 = 1.05 s in whole frames, and the
        // store follows 0.5 s later, at about 1.55 s, so the two seconds stepped below leave some
        // 0.45 s to spare.
        rig.Ui.ShowMuiltiplierPanel();
        // 21 steps of 0.035 s (three frames each at 60 Hz), then the half second before it is stored.
        rig.Driver.StepSeconds(2);
        return rig.Ui.ui_levelComplete!.GetComponent<WinMultiplier>()!;
    }

    // Level 3 asks for a review; the player answers "Not now".
    private static bool AnswerReview(ScreenRig rig)
    {
        // The result is true whether or not a dialog was up, so the call can sit inside a wait
        // condition for its effect without deciding the outcome.
        if (rig.Shown("Review Dialog")) rig.Driver.TapControl("Not Now Button", "Review Dialog");
        return true;
    }

    /// <summary>
    /// Waits for the scene that follows the one owned by the given manager, which the caller must
    /// read before the change.
    /// </summary>
    private static void NextLevel(ScreenRig rig, UIManager current)
    {
        // The null test is needed beside the comparison: a null inst also differs from the old
        // manager, and would end the wait with no UI to use.
        rig.StepUntil(() => AnswerReview(rig) && UIManager.inst != current && UIManager.inst is not null && rig.World.Scenes.ActiveIndex == Game.GameSetup.GameplayScene, maxSeconds: 20);
        rig.Driver.Step(2);
    }

    [Theory]
    [InlineData("Claim Button", "claim")]
    [InlineData("Keep Button", "pet")]
    [InlineData("Multiply Button", "multiplier")]
    [InlineData("Unlock Video Button", "multiplier")]
    [InlineData("Upgrade Button", "start pop-up")]
    public void Video_buttons_take_presses_only_when_a_rewarded_video_was_ready_as_they_appeared(string button, string panel)
    {
        foreach (var ready in (bool[])[false, true])
        {
            var scene = new GameplayScene();
            // Set before the panel opens, as the button takes its state from the readiness at that
            // moment. Each pass builds its own scene, so the first pass leaves no open panel to
            // the second.
            GameConstants.isMaxRewardedAdReady = ready;
            var ui = scene.Ui;
            var shown = panel switch
            {
                "claim" => Show(ui.ShowClaimUI, ui.ui_claimpanel),
                "pet" => Show(ui.ShowPetPanel, ui.ui_PetAdopt),
                "start pop-up" => Show(ui.ShowStartPopUp, ui.ui_StartPopUp),
                _ => Show(ui.ShowMuiltiplierPanel, ui.ui_levelComplete),
            };
            scene.Driver.Step();
            var control = scene.World.Ui.FindControl(button, shown)!;
            Assert.Equal(ready, control.Interactable);
        }

        // The panel argument is evaluated before the opening call runs, so the UI's field must
        // already refer to the panel while it is closed.
        static GameObject Show(Action open, GameObject? panelObject)
        {
            open();
            return panelObject!;
        }
    }
}

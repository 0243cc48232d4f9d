using Game.Core;
using Game.Flow;
using Game.Meta;

namespace Game.Tests.Flow;

/// <summary>Escape answers the topmost dialog that has a dismiss answer, and pauses where there is none, the idle area too.</summary>
public sealed class BackKeyTests
{
    [Fact]
    public void Escape_on_the_review_dialog_answers_not_now_and_opens_no_pause_underneath()
    {
        var rig = new ScreenRig(level: 2);
        rig.World.Preferences.SetInt(PrefKeys.Level, 3);
        GameManager.inst!.NextLevel();
        rig.StepUntil(() => rig.Shown("Review Dialog"));

        rig.Driver.PressBack();
        rig.Driver.Step(2);

        Assert.False(rig.Shown("Review Dialog"));
        Assert.False(rig.Shown("Pause Panel"));
        Assert.False(rig.World.IsHeld);
    }

    [Theory]
    [InlineData("claim")]
    [InlineData("pet offer")]
    [InlineData("start pop-up")]
    [InlineData("mid-level pop-up")]
    [InlineData("no connection")]
    [InlineData("credits")]
    [InlineData("reset")]
    public void Escape_closes_the_topmost_dialog_by_its_dismiss_answer_and_opens_no_pause(string state)
    {
        var rig = new ScreenRig(level: 2, returning: false);
        var ui = rig.Ui;
        var (dialog, under) = state switch
        {
            "claim" => Open(() => { ui.ShowMuiltiplierPanel(); ui.ShowClaimUI(); }, () => ui.ui_claimpanel, ui.ui_levelComplete),
            "pet offer" => Open(ui.ShowPetPanel, () => ui.ui_PetAdopt, null),
            "start pop-up" => Open(ui.ShowStartPopUp, () => ui.ui_StartPopUp, null),
            "mid-level pop-up" => Open(ui.ShowPopupPanel, () => ui.ui_PopupPanel, null),
            "no connection" => Open(ui.ShowNoInternetPanel, () => ui.ui_NoInternetPanel, null),
            "credits" => Open(() => { rig.Driver.TapControl("Settings Button", ui.ui_gameplay); rig.Driver.TapControl("Credits Button", ui.ui_settingUI); }, () => rig.World.Find("Credits"), ui.ui_settingUI),
            _ => Open(() => { rig.Driver.TapControl("Settings Button", ui.ui_gameplay); rig.Driver.TapControl("Reset Button", ui.ui_settingUI); }, () => rig.World.Find("Reset Confirm"), ui.ui_settingUI),
        };
        rig.Driver.Step(40); // cards grow in
        Assert.True(dialog!.ActiveInHierarchy, $"{state} did not open");

        rig.Driver.PressBack();
        rig.Driver.Step(2);

        Assert.False(dialog.ActiveInHierarchy, $"Escape left {state} open");
        Assert.False(rig.Shown("Pause Panel"));
        // Only the topmost goes: the panel it covered is still there.
        if (under is not null) Assert.True(under.ActiveInHierarchy);
        if (state == "reset") Assert.Equal(2, rig.World.Preferences.GetInt(PrefKeys.Level, 1));

        static (Spindle.GameObject? Dialog, Spindle.GameObject? Under) Open(Action open, Func<Spindle.GameObject?> dialog, Spindle.GameObject? under)
        {
            open();
            return (dialog(), under);
        }
    }

    [Fact]
    public void Escape_in_the_idle_area_pauses_it_and_the_pause_leads_back_to_the_track()
    {
        var rig = new ScreenRig(level: 2, returning: false);
        rig.World.Scenes.LoadNow(Game.GameSetup.IdleScene);
        rig.StepUntil(() => rig.World.Scenes.ActiveIndex == Game.GameSetup.IdleScene);
        rig.Driver.Step(2);
        var pause = rig.World.FindComponent<IdlePause>()!;

        rig.Driver.PressBack();
        Assert.True(pause.IsOpen);
        Assert.True(rig.World.IsHeld);
        rig.Driver.PressBack();
        Assert.False(pause.IsOpen);
        Assert.False(rig.World.IsHeld);

        rig.Driver.PressBack();
        rig.Driver.TapControl("Back Button", pause.pausePanel);
        rig.StepUntil(() => rig.World.Scenes.ActiveIndex == Game.GameSetup.GameplayScene && UIManager.inst is not null);
        Assert.False(rig.World.IsHeld);
    }
}

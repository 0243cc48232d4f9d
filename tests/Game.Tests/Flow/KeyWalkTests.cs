using System.Numerics;
using Game.Core;
using Spindle;

namespace Game.Tests.Flow;

/// <summary>
/// The screen walk again, with the keyboard alone: in every screen state, Tab goes round exactly the controls
/// a person can press there, and Enter on the state's own control presses it; and a session is played from the
/// privacy prompt to a running level without the pointer.
/// </summary>
public sealed class KeyWalkTests
{
    [Theory]
    [MemberData(nameof(ScreenWalkTests.States), MemberType = typeof(ScreenWalkTests))]
    public void Every_screen_is_operated_with_tab_and_enter(int width, int height, string state, int textSize)
    {
        var rig = new ScreenRig(level: state == "level 1 start" ? 1 : 2, window: new Vector2(width, height), prefs: p => p.SetInt(PrefKeys.TextSize, textSize), keysOnly: true,
            missions: ScreenWalkTests.MissionsFor(state));
        // The app-open ad due two seconds into the level would cover the state halfway round the walk; the
        // session test below meets it and closes it with the keys.
        GameConstants.canShowAppOpen = false;
        var (panel, control) = ScreenWalkTests.Enter(rig, state, (c, within) => rig.FocusAndPress(c, within));
        rig.Driver.Step(180); // cards grow in, the banner arrives and settles
        var focus = rig.World.Ui.Focus;

        var front = ScreenWalkTests.FrontControls(rig.World).Where(c => c.AcceptsPresses).ToList();
        var visited = new List<Selectable?>();
        for (var i = 0; i <= front.Count; i++)
        {
            rig.Driver.PressKey(Key.Tab);
            visited.Add(focus.Focused);
        }
        Assert.True(front.Count == 0 || focus.Visible, "the ring shows");
        Assert.Equal(front.Select(UiSystem.Describe).Order(), visited.Take(front.Count).Select(c => UiSystem.Describe(c!)).Order());
        if (front.Count > 0) Assert.Same(visited[0], visited[front.Count]); // and comes round

        if (control is null) return;
        var target = rig.Driver.Reach(control, panel is null ? null : rig.World.Find(panel));
        var clicks = (target as Button)?.ClickCount;
        rig.FocusAndPress(control, panel is null ? null : rig.World.Find(panel));
        if (clicks is { } before) Assert.Equal(before + 1, ((Button)target).ClickCount);
    }

    [Fact]
    public void A_session_is_played_from_the_privacy_prompt_to_a_running_level_without_the_pointer()
    {
        var rig = new ScreenRig(level: 2, keysOnly: true);
        var ui = rig.Ui;
        var pointer = rig.World.Input.MousePosition;

        // The app-open ad comes two seconds into the level; once its countdown has run, Enter on its close control ends it.
        for (var i = 0; i < 600 && !rig.Shown("AdFullScreen"); i++) rig.Driver.Step();
        for (var i = 0; i < 600 && rig.World.FindComponent<Game.Services.AdOverlay>()?.CurrentSession is not { CountdownFinished: true }; i++) rig.Driver.Step();
        rig.FocusAndPress("CloseAd");
        rig.Driver.Step(10);
        Assert.False(rig.Shown("AdFullScreen"));

        rig.FocusAndPress("Settings Button", ui.ui_gameplay);
        Assert.True(rig.Shown("Settings"));
        rig.FocusAndPress("Close Button", rig.World.Find("Settings"));
        Assert.False(rig.Shown("Settings"));

        rig.FocusAndPress("Store Button", ui.ui_gameplay);
        Assert.True(rig.Shown("Store"));
        rig.Driver.PressBack();
        Assert.False(rig.Shown("Store"));

        rig.Driver.PressBack();
        Assert.True(rig.Shown("Pause Panel"));
        rig.FocusAndPress("Resume Button", rig.World.Find("Pause Panel"));
        Assert.False(rig.Shown("Pause Panel"));

        rig.Driver.HoldKey(Key.D, 30);
        rig.Driver.Step(30);
        Assert.True(GameConstants.LevelStarted, "steering with the keys starts the run");
        Assert.Equal(pointer, rig.World.Input.MousePosition);
    }
}

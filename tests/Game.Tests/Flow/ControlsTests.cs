using Game.Content;
using Game.Core;
using Game.Flow;
using Spindle;
using Spindle.Platform;

namespace Game.Tests.Flow;

/// <summary>
/// Rebinding steering, pause and confirm in Settings > Controls, worked through the screen (taps at the
/// controls' centres, keys and pad buttons through the input snapshot), and what the game then does with them.
/// </summary>
public sealed class ControlsTests
{
    private static ScreenRig OpenControls(int level = 1, Spindle.Storage.MemoryFileStore? files = null)
    {
        var rig = new ScreenRig(level, files: files);
        GameConstants.canShowAppOpen = false; // the level's app-open ad would come over the panel part-way
        rig.Driver.TapControl("Settings Button", rig.Ui.ui_gameplay);
        rig.Driver.TapControl("Controls Button", "Settings");
        Assert.True(rig.Shown("Controls"));
        return rig;
    }

    private static void Rebind(ScreenRig rig, InputAction action, int slot, Key key)
    {
        rig.Driver.TapControl(ControlsPanelBuilder.ButtonName(action, slot), "Controls");
        Assert.Equal(ControlsPanel.AskingCaption, Caption(rig, action, slot));
        rig.Driver.PressKey(key);
    }

    private static string Caption(ScreenRig rig, InputAction action, int slot) =>
        SceneSlots.Captioned.CaptionOf(rig.World.Find(ControlsPanelBuilder.ButtonName(action, slot))!.Transform)!.Text;

    private static string Status(ScreenRig rig) => rig.World.Find("Controls")!.GetComponent<ControlsPanel>()!.status!.Text;

    private static float PlayerX() => GameManager.inst!.PlayerController!.Transform.Position.X;

    private static void CloseSettings(ScreenRig rig)
    {
        rig.Driver.TapControl("Close Controls Button", "Controls");
        rig.Driver.TapControl("Close Button", "Settings");
        Assert.False(rig.Shown("Settings"));
    }

    [Fact]
    public void Steering_rebound_to_J_and_L_steers_with_them_and_no_longer_with_A_and_D()
    {
        var rig = OpenControls();
        Rebind(rig, InputAction.SteerLeft, 0, Key.J);
        Rebind(rig, InputAction.SteerRight, 0, Key.L);
        Assert.Equal(("J", "L"), (Caption(rig, InputAction.SteerLeft, 0), Caption(rig, InputAction.SteerRight, 0)));
        Assert.Equal("L now does Steer right.", Status(rig));
        CloseSettings(rig);

        var x = PlayerX();
        rig.Driver.HoldKey(Key.D, 30);
        rig.Driver.HoldKey(Key.A, 30);
        Assert.Equal(x, PlayerX());
        Assert.False(GameConstants.LevelStarted, "a key bound to nothing started the run");

        rig.Driver.HoldKey(Key.L, 30);
        Assert.True(GameConstants.LevelStarted, "the new steering key starts the run");
        var right = PlayerX();
        Assert.True(right > x, $"L steers right: {x} → {right}");
        rig.Driver.HoldKey(Key.J, 30);
        Assert.True(PlayerX() < right, $"J steers left: {right} → {PlayerX()}");
        // The other slot keeps its key.
        var before = PlayerX();
        rig.Driver.HoldKey(Key.Right, 30);
        Assert.True(PlayerX() > before, "the arrow still steers right");
    }

    [Fact]
    public void Pause_rebound_to_P_pauses_and_resumes_while_Esc_still_closes_panels_and_resumes_but_no_longer_pauses()
    {
        var rig = OpenControls();
        Rebind(rig, InputAction.Pause, 0, Key.P);
        Assert.Equal("P", Caption(rig, InputAction.Pause, 0));

        // Esc is still the back key: it closes the controls, then the settings.
        rig.Driver.PressBack();
        Assert.False(rig.Shown("Controls"));
        Assert.True(rig.Shown("Settings"));
        rig.Driver.PressBack();
        Assert.False(rig.Shown("Settings"));

        rig.Driver.HoldKey(Key.D, 20);
        Assert.True(GameConstants.IsPlayerMoving);
        rig.Driver.PressBack();
        Assert.False(rig.Shown("Pause Panel"));
        Assert.True(GameConstants.IsPlayerMoving, "Esc on its own no longer stops the run");

        rig.Driver.PressKey(Key.P);
        Assert.True(rig.Shown("Pause Panel"));
        Assert.Equal("Esc or P resume too", rig.World.Find("Pause Panel")!.Transform.Find("Card")!.Find("Hint")!.GameObject.GetComponent<Label>()!.Text);
        rig.Driver.PressKey(Key.P);
        Assert.False(rig.Shown("Pause Panel"));
        Assert.True(GameConstants.IsPlayerMoving, "P resumes the run as it was");

        rig.Driver.PressKey(Key.P);
        rig.Driver.PressBack();
        Assert.False(rig.Shown("Pause Panel"));
        Assert.True(GameConstants.IsPlayerMoving, "Esc resumes too");
    }

    [Fact]
    public void In_the_idle_area_the_rebound_pause_key_pauses_and_Esc_resumes()
    {
        var rig = OpenControls();
        Rebind(rig, InputAction.Pause, 0, Key.P);
        CloseSettings(rig);
        rig.World.Scenes.LoadNow(GameSetup.IdleScene);
        rig.StepUntil(() => rig.World.Scenes.ActiveIndex == GameSetup.IdleScene);
        rig.Driver.Step(2);

        rig.Driver.PressBack();
        Assert.False(rig.Shown("Pause Panel"));
        rig.Driver.PressKey(Key.P);
        Assert.True(rig.Shown("Pause Panel"));
        Assert.Equal("Esc or P resume too", rig.World.Find("Pause Panel")!.Transform.Find("Card")!.Find("Hint")!.GameObject.GetComponent<Label>()!.Text);
        rig.Driver.PressBack();
        Assert.False(rig.Shown("Pause Panel"));
    }

    [Fact]
    public void Pad_buttons_rebound_steer_pause_and_confirm_and_the_old_ones_stop()
    {
        var rig = OpenControls();
        Rebind(rig, InputAction.Confirm, KeyBindings.PadSlot, Key.PadX);
        Rebind(rig, InputAction.SteerRight, KeyBindings.PadSlot, Key.PadRightBumper);
        Rebind(rig, InputAction.Pause, KeyBindings.PadSlot, Key.PadY);
        Assert.Equal(("Pad X", "Pad RB", "Pad Y"), (Caption(rig, InputAction.Confirm, 2), Caption(rig, InputAction.SteerRight, 2), Caption(rig, InputAction.Pause, 2)));

        // The ring on Close: the pad's A no longer presses it, X does.
        var focus = rig.World.Ui.Focus;
        for (var i = 0; i < 30 && focus.Focused?.GameObject.Name != "Close Controls Button"; i++) rig.Driver.PressKey(Key.Tab);
        rig.Driver.PressKey(Key.PadA);
        Assert.True(rig.Shown("Controls"));
        rig.Driver.PressKey(Key.PadX);
        Assert.False(rig.Shown("Controls"));
        rig.Driver.TapControl("Close Button", "Settings");

        var x = PlayerX();
        rig.Driver.HoldKey(Key.PadRight, 30);
        Assert.Equal(x, PlayerX());
        rig.Driver.HoldKey(Key.PadRightBumper, 30);
        Assert.True(PlayerX() > x, "the bumper steers right");

        rig.Driver.PressKey(Key.PadStart);
        Assert.False(rig.Shown("Pause Panel"));
        rig.Driver.PressKey(Key.PadY);
        Assert.True(rig.Shown("Pause Panel"));
        rig.Driver.PressKey(Key.PadB); // the pad's back key resumes, whatever is bound
        Assert.False(rig.Shown("Pause Panel"));
    }

    [Theory]
    [InlineData("Esc")]
    [InlineData("Pad B")]
    [InlineData("a click elsewhere")]
    public void Asking_for_a_key_is_left_without_a_change_and_without_closing_the_panel(string how)
    {
        var rig = OpenControls();
        rig.Driver.TapControl(ControlsPanelBuilder.ButtonName(InputAction.SteerLeft, 0), "Controls");
        Assert.StartsWith("Press a key for Steer left", Status(rig), StringComparison.Ordinal);
        switch (how)
        {
            case "Esc": rig.Driver.PressBack(); break;
            case "Pad B": rig.Driver.PressKey(Key.PadB); break;
            default: rig.Driver.Tap(rig.World.Find("Fixed Keys")!.GetComponent<Label>()!.ScreenRect.Center); break;
        }
        Assert.True(rig.Shown("Controls"), $"{how} closed the panel");
        Assert.Equal("A", Caption(rig, InputAction.SteerLeft, 0));
        Assert.StartsWith("Nothing changed", Status(rig), StringComparison.Ordinal);
        // Not still asking: the next key is an ordinary key again.
        rig.Driver.PressKey(Key.J);
        Assert.Equal(Key.A, rig.World.Input.Bindings[InputAction.SteerLeft, 0]);
        Assert.False(rig.World.Preferences.HasKey(ControlBindings.KeysPref(InputAction.SteerLeft)));
    }

    [Fact]
    public void A_full_screen_ad_over_the_panel_drops_the_question_and_keeps_its_keys()
    {
        var rig = new ScreenRig(level: 2);
        rig.Driver.TapControl("Settings Button", rig.Ui.ui_gameplay);
        rig.Driver.TapControl("Controls Button", "Settings");
        rig.Driver.TapControl(ControlsPanelBuilder.ButtonName(InputAction.SteerLeft, 0), "Controls");
        // The level's app-open ad comes a few seconds in.
        for (var i = 0; i < 600 && !rig.Shown("AdFullScreen"); i++) rig.Driver.Step();
        Assert.True(rig.Shown("AdFullScreen"));
        rig.Driver.PressKey(Key.J);
        Assert.Equal(Key.A, rig.World.Input.Bindings[InputAction.SteerLeft, 0]);
        Assert.Null(rig.World.Find("Controls")!.GetComponent<ControlsPanel>()!.Asking);

        rig.StepUntil(() => !rig.Shown("AdFullScreen")); // closed with its own control once its countdown has run
        Assert.True(rig.Shown("Controls"));
        Assert.Equal("A", Caption(rig, InputAction.SteerLeft, 0));
    }

    [Theory]
    // A key of another action swaps with this slot's key.
    [InlineData(InputAction.SteerLeft, 0, Key.D, "D,Left", "A,Right", "D now does Steer left; Steer right takes A.")]
    [InlineData(InputAction.Pause, 1, Key.A, "Escape,A", ",Left", "A now does Pause, no longer Steer left.")]
    [InlineData(InputAction.SteerLeft, 1, Key.A, "Left,A", null, "Steer left: A and Left swapped.")]
    // Refused: it would leave Confirm with no key, or give it one it cannot take.
    [InlineData(InputAction.Pause, 1, Key.Enter, null, null, "Enter is Confirm's only key: give Confirm another first.")]
    [InlineData(InputAction.SteerLeft, 1, Key.Enter, null, null, "Enter stays with Confirm: Left moves the focus in menus, so it cannot confirm.")]
    // Refused: keys with jobs of their own.
    [InlineData(InputAction.Confirm, 0, Key.Tab, null, null, "Tab moves the focus and cannot be bound.")]
    [InlineData(InputAction.Confirm, 0, Key.Down, null, null, "Down moves the focus in menus, so it cannot confirm.")]
    [InlineData(InputAction.SteerRight, 0, Key.F3, null, null, "F3 shows the counters and cannot be bound.")]
    public void A_key_taken_by_another_action_is_swapped_or_refused_with_the_reason(InputAction action, int slot, Key key, string? ownAfter, string? otherAfter, string said)
    {
        var rig = OpenControls();
        var bindings = rig.World.Input.Bindings;
        var other = bindings.Find(key, out var holder, out _) ? holder : action;
        Rebind(rig, action, slot, key);
        Assert.Equal(said, Status(rig));
        Assert.True(rig.Shown("Controls"));

        string Stored(InputAction a) => bindings[a, 0] + "," + bindings[a, 1];
        var defaults = new KeyBindings();
        string Default(InputAction a) => defaults[a, 0] + "," + defaults[a, 1];
        Assert.Equal(ownAfter ?? Default(action), Stored(action));
        if (other != action) Assert.Equal(otherAfter ?? Default(other), Stored(other));
        // What is shown is what is bound, and what is bound is stored (or nothing is, after a refusal).
        Assert.Equal(ControlBindings.Show(bindings[action, slot]), Caption(rig, action, slot));
        Assert.Equal(ownAfter is not null, rig.World.Preferences.HasKey(ControlBindings.KeysPref(action)));
        if (ownAfter is not null) Assert.Equal(ownAfter, rig.World.Preferences.GetString(ControlBindings.KeysPref(action)));
    }

    [Fact]
    public void The_pad_column_asks_again_for_a_keyboard_key_and_reset_puts_every_default_back()
    {
        var rig = OpenControls();
        Rebind(rig, InputAction.Pause, KeyBindings.PadSlot, Key.J);
        Assert.Equal("Press a pad button here (Pad B cancels)", Status(rig));
        Assert.Equal(ControlsPanel.AskingCaption, Caption(rig, InputAction.Pause, KeyBindings.PadSlot));
        rig.Driver.PressKey(Key.PadY);
        Assert.Equal("Pad Y", Caption(rig, InputAction.Pause, KeyBindings.PadSlot));
        Rebind(rig, InputAction.SteerLeft, 0, Key.J);

        rig.Driver.TapControl("Reset Controls Button", "Controls");
        Assert.Equal("Every control is back to its default.", Status(rig));
        var defaults = new KeyBindings();
        foreach (var action in ControlBindings.Actions)
        {
            for (var slot = 0; slot < KeyBindings.SlotCount; slot++)
            {
                Assert.Equal(defaults[action, slot], rig.World.Input.Bindings[action, slot]);
                Assert.Equal(ControlBindings.Show(defaults[action, slot]), Caption(rig, action, slot));
            }
            Assert.False(rig.World.Preferences.HasKey(ControlBindings.KeysPref(action)));
            Assert.False(rig.World.Preferences.HasKey(ControlBindings.PadPref(action)));
        }
    }

    [Fact]
    public void Bindings_come_back_after_a_restart_and_the_controls_list_shows_them()
    {
        var rig = OpenControls();
        Rebind(rig, InputAction.SteerLeft, 0, Key.J);
        Rebind(rig, InputAction.Pause, KeyBindings.PadSlot, Key.PadY);
        CloseSettings(rig);
        rig.World.Preferences.Flush();

        var again = OpenControls(files: rig.Run.Test.Files);
        Assert.Equal(Key.J, again.World.Input.Bindings[InputAction.SteerLeft, 0]);
        Assert.Equal(Key.PadY, again.World.Input.Bindings[InputAction.Pause, KeyBindings.PadSlot]);
        Assert.Equal(("J", "Pad Y", "Left"), (Caption(again, InputAction.SteerLeft, 0), Caption(again, InputAction.Pause, 2), Caption(again, InputAction.SteerLeft, 1)));
        CloseSettings(again);
        var x = PlayerX();
        again.Driver.HoldKey(Key.J, 30);
        Assert.True(PlayerX() < x, "J steers left after the restart");
    }

    [Theory]
    [InlineData("Keys_SteerLeft", "Foo,Left", "names \"Foo\", which is not a key")]
    [InlineData("Keys_SteerLeft", "A", "is not two key names with a comma between them")]
    [InlineData("Keys_SteerLeft", "Escape,Left", "names Escape: Esc is the back key and cannot be bound")]
    [InlineData("Keys_SteerLeft", "PadA,Left", "names the pad button PadA, not a key")]
    [InlineData("Keys_SteerLeft", "J,J", "names the same key twice")]
    [InlineData("Keys_SteerLeft", "D,Left", "uses a key another action has")]
    [InlineData("Keys_SteerLeft", "3,Left", "names \"3\", which is not a key")]
    [InlineData("Keys_SteerLeft", null, "is not a text")]
    [InlineData("Pad_SteerLeft", "J", "names the key J, not a pad button")]
    [InlineData("Pad_SteerLeft", "PadB", "names PadB: Pad B is the back key and cannot be bound")]
    public void A_damaged_stored_binding_is_refused_naming_it_and_the_fix_and_the_default_stands_in_alone(string pref, string? stored, string problem)
    {
        var first = new ScreenRig(level: 1);
        // A good binding beside the damaged one is kept.
        first.World.Preferences.SetString(ControlBindings.KeysPref(InputAction.Pause), "Escape,P");
        if (stored is null) first.World.Preferences.SetInt(pref, 7);
        else first.World.Preferences.SetString(pref, stored);
        first.World.Preferences.Flush();

        using var log = Log.Capture();
        var rig = new ScreenRig(level: 1, files: first.Run.Test.Files);
        GameConstants.canShowAppOpen = false;
        var bindings = rig.World.Input.Bindings;
        var defaults = new KeyBindings();
        for (var slot = 0; slot < KeyBindings.SlotCount; slot++) Assert.Equal(defaults[InputAction.SteerLeft, slot], bindings[InputAction.SteerLeft, slot]);
        Assert.Equal(Key.P, bindings[InputAction.Pause, 1]);
        var line = Assert.Single(log.Lines, l => l.Contains($"\"{pref}\"", StringComparison.Ordinal));
        Assert.Contains(problem, line, StringComparison.Ordinal);
        Assert.Contains("Settings > Controls", line, StringComparison.Ordinal);
        // Nothing is lost: the stored text stays until the player chooses again.
        if (stored is not null) Assert.Equal(stored, rig.World.Preferences.GetString(pref));
        // And the game plays on its defaults: A steers left.
        var x = PlayerX();
        rig.Driver.HoldKey(Key.A, 30);
        Assert.True(PlayerX() < x);
    }
}

using System.Numerics;
using Game.Core;
using Game.Flow;
using Spindle;
using Spindle.Storage;

namespace Game.Tests.Flow;

/// <summary>The desktop half of the settings panel, worked with the mouse as a player would.</summary>
public sealed class DesktopSettingsTests
{
    [Fact]
    public void Every_choice_made_with_the_mouse_is_applied_at_once_and_comes_back_after_a_restart()
    {
        var rig = new ScreenRig(level: 2);
        var world = rig.World;
        rig.Driver.TapControl("Settings Button", rig.Ui.ui_gameplay);

        rig.Driver.TapControl("Vsync Switch", "Settings");
        rig.Driver.TapControl("Frame cap Choice", "Settings");     // 60 → 120
        rig.Driver.TapControl("Text size Choice", "Settings");     // 100 → 125
        rig.Driver.TapControl("Text size Choice", "Settings");     // 125 → 150
        rig.Driver.TapControl("Fps counter Switch", "Settings");
        rig.Driver.TapControl("Anti-aliasing Choice", "Settings"); // Auto → On
        rig.Driver.TapControl("Full screen Switch", "Settings");
        var music = (Slider)rig.Driver.Reach("Music volume Slider", world.Find("Settings"));
        var track = music.ScreenRect;
        // A press a quarter of the way along the track sets the value directly, with no drag.
        rig.Driver.Tap(new Vector2(track.X + track.Width * 0.25f, track.Center.Y));

        // Applied at once: the window's options, the music channel's volume, the counter on screen.
        Assert.False(world.Display.VSync);
        Assert.Equal(120, world.Display.FrameCap);
        Assert.Equal(1.5f, world.Display.TextScale);
        Assert.True(world.Display.ShowFrameRate);
        Assert.True(world.Display.FullScreen);
        Assert.Equal(0.25f, music.Value, 1);
        // The expected volume comes from the slider's actual value and not from 0.25, so the
        // scaling by MusicLevel is checked to three decimals wherever exactly the press landed.
        Assert.Equal(DesktopSettings.MusicLevel * music.Value, SoundManager.Live!.MusicSource!.Volume, 3);
        rig.Driver.Step();
        Assert.True(rig.Shown("Fps"));
        Assert.Equal("150 %", world.Find("Text size Choice")!.Transform.GetChild(0).GameObject.GetComponent<Label>()!.Text);

        rig.Driver.TapControl("Close Button", "Settings");
        // The second store reads the same path, so the choices have to be in the file before it is
        // opened.
        world.Preferences.Flush();

        // A restart: a new process reads the same preference file.
        var restarted = new World { Preferences = new PreferenceStore(rig.Run.Test.Files, world.Preferences.FilePath) };
        DesktopSettings.ApplyDisplay(restarted);
        Assert.False(restarted.Display.VSync);
        Assert.Equal(120, restarted.Display.FrameCap);
        Assert.Equal(1.5f, restarted.Display.TextScale);
        Assert.True(restarted.Display.ShowFrameRate);
        // Anti-aliasing is worked out from the preferences and not from Display, so it is read
        // from the store here.
        Assert.Equal("On", DesktopSettings.AntiAliasingChoice(restarted.Preferences));
        Assert.Equal(0.25f, restarted.Preferences.GetFloat(PrefKeys.MusicVolume, 1f), 1);
    }

    [Fact]
    public void The_keyboard_alone_works_the_settings_with_Tab_Enter_and_the_arrows()
    {
        var rig = new ScreenRig(level: 2);
        var world = rig.World;
        rig.FocusAndPress("Settings Button", rig.Ui.ui_gameplay);
        var settings = world.Find("Settings");

        rig.FocusAndPress("Text size Choice", settings);
        Assert.Equal(1.25f, world.Display.TextScale);

        var master = world.Find("Master volume Slider")!.GetComponent<Slider>()!;
        // A full-screen ad may open part-way (its time comes while the keys are pressed): the keyboard closes it too.
        for (var i = 0; i < 80 && world.Ui.Focus.Focused != master; i++) rig.Driver.PressKey(world.Ui.Focus.Focused?.GameObject.Name == "CloseAd" ? Key.Enter : Key.Tab);
        Assert.Same(master, world.Ui.Focus.Focused);
        for (var i = 0; i < 3 && master.Value > 0.95f; i++) rig.Driver.PressKey(Key.Left);

        // A tenth down, stored and heard at once.
        Assert.Equal(0.9f, master.Value, 2);
        Assert.Equal(0.9f, world.Preferences.GetFloat(PrefKeys.MasterVolume, 1f), 2);
        Assert.Equal(DesktopSettings.MusicLevel * 0.9f, SoundManager.Live!.MusicSource!.Volume, 2);
    }

    [Fact]
    public void Reset_asks_first_names_what_is_lost_and_then_forgets_progress_but_keeps_the_settings()
    {
        // Progress (level, coins, an item) is seeded beside settings (text size, sound). The two
        // settings differ from the defaults passed to the reads below, so a forgotten key cannot
        // pass for a kept one.
        var rig = new ScreenRig(level: 4, prefs: p => { p.SetInt(PrefKeys.Coins, 900); p.SetInt(PrefKeys.Item(3), 2); p.SetInt(PrefKeys.TextSize, 125); p.SetInt(PrefKeys.Sound, 0); });
        var prefs = rig.World.Preferences;
        // This set is held in memory on the shared instance, so clearing preference keys alone
        // would leave it filled.
        GameConstants.Instance.UnlockedItems.Add(1);
        rig.Driver.TapControl("Settings Button", rig.Ui.ui_gameplay);

        rig.Driver.TapControl("Reset Button", "Settings");
        var warning = rig.World.Find("Warning")!.GetComponent<Label>()!.Text;
        Assert.Contains("level, coins", warning, StringComparison.Ordinal);
        Assert.Contains("idle-area items", warning, StringComparison.Ordinal);
        // Declining first shows that opening the dialog erases nothing; the level is still 4.
        rig.Driver.TapControl("Keep Button", "Reset Confirm");
        Assert.Equal(4, prefs.GetInt(PrefKeys.Level, 1));

        rig.Driver.TapControl("Reset Button", "Settings");
        rig.Driver.TapControl("Reset Confirm Button", "Reset Confirm");
        rig.Driver.Step(3);

        // The new level 1 has started and keeps its own fresh values.
        Assert.Equal(1, prefs.GetInt(PrefKeys.Level, 1));
        // The new level 1 stores coins of its own, so the check only rules out the old 900.
        Assert.NotEqual(900, prefs.GetInt(PrefKeys.Coins, 0));
        Assert.False(prefs.HasKey(PrefKeys.Item(3)));
        Assert.Empty(GameConstants.Instance.UnlockedItems);
        Assert.Equal(125, prefs.GetInt(PrefKeys.TextSize, 100));
        Assert.Equal(0, prefs.GetInt(PrefKeys.Sound, 1));
        Assert.Equal(1, prefs.GetInt(PrefKeys.Policy, 0));
        Assert.Equal(GameManager.GameplayScene, rig.World.Scenes.ActiveIndex);
    }
}

/*
 * Covers the order in which the back key closes screens, the F3 frame-rate counter, and the
 * privacy link when no browser opens. The back-key test plays through ScreenRig, the counter test
 * uses a GameplayScene, and the privacy test registers the game on a bare TestWorld so that it can
 * supply its own link opener.
 */
using Game.Platform;
using Game.Startup;
using Spindle;
using Spindle.Platform;

namespace Game.Tests.Flow;

/// <summary>Small things a new player meets: the back key, the frame-rate counter, the privacy link with no browser.</summary>
public sealed class SmallThingsTests
{
    [Fact]
    public void Escape_closes_the_settings_then_the_store_and_only_then_pauses()
    {
        // Level 2 is needed because the store button is hidden on level 1. Without returning, the
        // rig does not bring up the medium rectangle, so the first back press meets only the
        // settings.
        var rig = new ScreenRig(level: 2, returning: false);
        var ui = rig.Ui;

        rig.Driver.TapControl("Settings Button", ui.ui_gameplay);
        rig.Driver.PressBack();
        Assert.False(ui.ui_settingUI!.ActiveSelf);
        Assert.False(rig.Shown("Pause Panel"));

        rig.Driver.TapControl("Store Button", ui.ui_gameplay);
        rig.Driver.PressBack();
        Assert.False(ui.ui_storeUI!.ActiveSelf);
        Assert.True(ui.ui_gameplay!.ActiveSelf);
        // One press must do one thing: closing the store may not open the pause as well, which is
        // left to the next press.
        Assert.False(rig.Shown("Pause Panel"));

        rig.Driver.PressBack();
        Assert.True(rig.Shown("Pause Panel"));
        rig.Driver.TapControl("Resume Button", "Pause Panel");
        Assert.False(rig.Shown("Pause Panel"));
        Assert.False(rig.World.IsHeld);
    }

    [Fact]
    public void The_frame_rate_counter_shows_only_after_F3_and_goes_with_it_again()
    {
        var scene = new GameplayScene();
        scene.Driver.Step(3);
        var fps = scene.World.FindComponent<Game.Runner.PlayerController>()!.fpsMeter!;
        Assert.False(fps.GameObject.ActiveInHierarchy);

        scene.Driver.PressKey(Key.F3);
        Assert.True(fps.GameObject.ActiveInHierarchy);
        Assert.EndsWith(" fps", fps.Text, StringComparison.Ordinal);
        scene.Driver.PressKey(Key.F3);
        Assert.False(fps.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_privacy_prompt_shows_the_address_only_when_no_browser_could_be_opened(bool browserOpens, bool addressShown)
    {
        var test = new TestWorld();
        // The game shares the test world's in-memory files, and the opener decides what the link
        // press reports.
        GameSetup.Register(test.World, new GameSetupOptions { Headless = true, InMemoryFiles = test.Files, UrlOpener = new Opener(browserOpens) });
        var driver = new Spindle.Testing.WorldDriver(test.World);
        test.World.Scenes.LoadNow(GameSetup.PolicyScene);
        driver.Step(2);

        driver.TapControl("PrivacyLink", "PolicyPanel");

        // A missing object and an object without a Label both give null, which counts as no
        // address shown.
        var address = test.World.Find("LinkAddress")?.GetComponent<Label>();
        Assert.Equal(addressShown, address is not null);
        if (address is not null) Assert.Contains("https://stitchtime.example/privacy-v1", address.Text, StringComparison.Ordinal);
        // The prompt still answers: Accept moves on.
        driver.TapControl("Accept", "PolicyPanel");
        driver.Step(2);
        Assert.Equal(GameSetup.LoadingScene, test.World.Scenes.ActiveIndex);
    }

    private sealed class Opener(bool opens) : IUrlOpener
    {
        /// <summary>
        /// When opens is true the link must also pass SafeUrl, so a malformed address would report
        /// failure and break the row that expects no address on screen.
        /// </summary>
        public bool Open(string url, string settingName) => opens && SafeUrl.TryValidate(url, out _, out _);
    }
}

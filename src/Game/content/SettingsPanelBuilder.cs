using System.Numerics;
using Game.Core;
using Game.Flow;
using Spindle;
using Spindle.Platform;
using SImage = Spindle.Image;

namespace Game.Content;

/// <summary>
/// The settings panel of the gameplay canvas, with its reset confirmation and the credits: one row per setting
/// (a switch, a volume slider or a choice that steps through its values), each bound to the operation it stands for.
/// </summary>
internal static class SettingsPanelBuilder
{
    private static readonly ColorF Video = Theme.Video;
    private static readonly ColorF Green = Theme.Green;
    private static readonly ColorF Grey = Theme.Grey;

    // Controls 70 high with their lip fit a row; a name box of 80 keeps the largest text within its row.
    private const float SettingsRow = 0.047f;
    private const float SettingsInset = 70;

    public static GameObject SettingsPanel(World world, Transform root)
    {
        var cover = ScreensBuilder.Modal(world, root, "Settings", "Settings", new Vector2(1000, 1840), out var card, titleAt: 0.095f);
        var settings = cover.GameObject.AddComponent<Settings>();
        var desktop = cover.GameObject.AddComponent<DesktopSettings>();
        static DesktopSettings? Desktop() => UIManager.inst?.ui_settingUI?.GetComponent<DesktopSettings>();
        var y = 0.175f;
        float Next() => y += SettingsRow;
        settings.hapticImage = Switch(world, card, "Haptics", y, static () => UIManager.inst?.ui_settingUI?.GetComponent<Settings>()?.ToggleHaptic());
        settings.soundImage = Switch(world, card, "Sound", Next(), static () => UIManager.inst?.ui_settingUI?.GetComponent<Settings>()?.ToggleSound());
        settings.musicImage = Switch(world, card, "Music", Next(), static () => UIManager.inst?.ui_settingUI?.GetComponent<Settings>()?.ToggleMusic());
        desktop.masterSlider = VolumeSlider(world, card, "Master volume", Next(), PrefKeys.MasterVolume);
        desktop.musicSlider = VolumeSlider(world, card, "Music volume", Next(), PrefKeys.MusicVolume);
        desktop.effectsSlider = VolumeSlider(world, card, "Effects volume", Next(), PrefKeys.EffectsVolume);
        desktop.fullScreenImage = Switch(world, card, "Full screen", Next(), static () => Desktop()?.ToggleFullScreen());
        desktop.vsyncImage = Switch(world, card, "Vsync", Next(), static () => Desktop()?.ToggleVSync());
        desktop.frameCapText = Choice(world, card, "Frame cap", Next(), static () => Desktop()?.NextFrameCap());
        desktop.antiAliasingText = Choice(world, card, "Anti-aliasing", Next(), static () => Desktop()?.NextAntiAliasing());
        desktop.fpsImage = Switch(world, card, "Fps counter", Next(), static () => Desktop()?.ToggleFrameRateCounter());
        desktop.reducedMotionImage = Switch(world, card, "Reduced motion", Next(), static () => Desktop()?.ToggleReducedMotion());
        desktop.paletteText = Choice(world, card, "Colours", Next(), static () => Desktop()?.NextPalette());
        desktop.textSizeText = Choice(world, card, "Text size", Next(), static () => Desktop()?.NextTextSize());

        var foot = Next() + 0.016f;
        var controlsButton = UiBuild.Button(world, "Controls Button", card.Transform, "Controls", new Vector2(0, foot), new Vector2(420, 100), new Vector2(SettingsInset, 0), Video, ColorF.White);
        controlsButton.Clicked += static () => Desktop()?.ShowControls();
        var creditsButton = UiBuild.Button(world, "Credits Button", card.Transform, "Credits", new Vector2(1, foot), new Vector2(420, 100), new Vector2(-SettingsInset, 0), Video, ColorF.White);
        creditsButton.Clicked += static () => Desktop()?.ShowCredits();
        var resetButton = UiBuild.Button(world, "Reset Button", card.Transform, "Reset progress", new Vector2(0, foot + 0.068f), new Vector2(420, 100), new Vector2(SettingsInset, 0), UiBuild.Rose, ColorF.White);
        resetButton.Clicked += static () => Desktop()?.AskReset();
        var close = UiBuild.Button(world, "Close Button", card.Transform, "Close", new Vector2(1, foot + 0.068f), new Vector2(420, 100), new Vector2(-SettingsInset, 0), Grey, ColorF.White);
        close.Clicked += static () => UIManager.inst?.HideSetting();
        close.Dismisses = true;
        // At the card's head: its foot is where the banner strip sits from level 2 on.
        UiBuild.Label(world, "Version", card.Transform, ProductInfo.Name + " " + ProductInfo.Version, 34, new Vector2(0.5f, 0.035f), new Vector2(600, 50)).Color = Grey;

        desktop.resetConfirm = ResetConfirm(world, cover.Transform);
        desktop.credits = CreditsPanel(world, cover.Transform);
        desktop.controls = ControlsPanelBuilder.ControlsPanel(world, cover.Transform);
        return cover.GameObject;
    }

    private static GameObject ResetConfirm(World world, Transform parent)
    {
        var cover = ScreensBuilder.Modal(world, parent, "Reset Confirm", "Reset progress?", new Vector2(900, 900), out var card);
        card.Color = UiBuild.Paper; // opaque: it opens over the settings card
        ScreensBuilder.Text(world, card, "Warning", "Your level, coins, year, upgrades, characters, pets and idle-area items are lost for good. Your settings stay.", 0.42f, 48, 180).Wrap = true;
        ScreensBuilder.Action(world, card, "Reset Confirm Button", "Reset", 0.68f, UiBuild.Rose, static () => UIManager.inst?.ui_settingUI?.GetComponent<DesktopSettings>()?.ConfirmReset(), 460);
        ScreensBuilder.Action(world, card, "Keep Button", "Keep my progress", 0.87f, Grey, static () => UIManager.inst?.ui_settingUI?.GetComponent<DesktopSettings>()?.CancelReset(), 560).Dismisses = true;
        cover.GameObject.SetActive(false);
        return cover.GameObject;
    }

    private static GameObject CreditsPanel(World world, Transform parent)
    {
        var cover = ScreensBuilder.Modal(world, parent, "Credits", "Credits", new Vector2(960, 1700), out var card);
        card.Color = UiBuild.Paper; // opaque: it opens over the settings card
        var text = UiBuild.Label(world, "Credits Text", card.Transform, Credits.Text, 37, new Vector2(0.5f, 0.55f), new Vector2(860, 1100));
        text.Alignment = TextAlign.Left;
        ScreensBuilder.Action(world, card, "Close Credits Button", "Close", 0.93f, Grey, static () => UIManager.inst?.ui_settingUI?.GetComponent<DesktopSettings>()?.HideCredits(), 400).Dismisses = true;
        cover.GameObject.SetActive(false);
        return cover.GameObject;
    }

    private static Label RowName(World world, Panel card, string name, float y)
    {
        var label = UiBuild.Label(world, name + " Label", card.Transform, name, 52, new Vector2(0, y), new Vector2(520, 80), new Vector2(SettingsInset, 0));
        label.Alignment = TextAlign.Left;
        label.Wrap = false;
        return label;
    }

    private static Slider VolumeSlider(World world, Panel card, string name, float y, string key)
    {
        RowName(world, card, name, y);
        var slider = world.CreateObject(name + " Slider", card.Transform).AddComponent<Slider>(s =>
        {
            s.NormalColor = new ColorF(0.86f, 0.83f, 0.88f);
            s.FillColor = UiBuild.Rose;
            s.HandleSize = 64;
            s.Place(new Vector2(1, y), new Vector2(300, 70), new Vector2(-SettingsInset - 30, 0));
        });
        slider.ValueChanged += v => UIManager.inst?.ui_settingUI?.GetComponent<DesktopSettings>()?.SetVolume(key, v);
        return slider;
    }

    // A button that steps through its choices; returns the label that names the current one.
    private static Label Choice(World world, Panel card, string name, float y, Action next)
    {
        RowName(world, card, name, y);
        var button = UiBuild.Button(world, name + " Choice", card.Transform, "", new Vector2(1, y), new Vector2(320, 70), new Vector2(-SettingsInset, 0), UiBuild.Rose, ColorF.White);
        button.Clicked += next;
        var caption = SceneSlots.Captioned.CaptionOf(button.Transform)!;
        caption.FontSize = 40;
        return caption;
    }

    // An indicator image whose slots show "on" and "off", with the button that flips it.
    private static SImage Switch(World world, Panel card, string name, float y, Action toggle)
    {
        RowName(world, card, name, y);
        var button = UiBuild.Button(world, name + " Switch", card.Transform, "", new Vector2(1, y), new Vector2(220, 70), new Vector2(-SettingsInset - 50, 0), ColorF.Clear, UiBuild.Ink);
        button.Clicked += toggle;
        var image = world.CreateObject(name + " Image", button.Transform).AddComponent<SImage>(i => { i.Color = ColorF.Clear; i.Stretch(); });
        var on = SceneSlots.Place(world.CreateObject("On", image.Transform), SceneSlots.Switch.On).AddComponent<Panel>(p => { p.Color = Green; p.CornerRadius = 55; p.Stretch(); });
        UiBuild.Label(world, "Text", on.Transform, "On", 46, new Vector2(0.5f, 0.5f), new Vector2(200, 84), bold: true).Color = ColorF.White;
        var off = SceneSlots.Place(world.CreateObject("Off", image.Transform), SceneSlots.Switch.Off).AddComponent<Panel>(p => { p.Color = Grey; p.CornerRadius = 55; p.Stretch(); });
        UiBuild.Label(world, "Text", off.Transform, "Off", 46, new Vector2(0.5f, 0.5f), new Vector2(200, 84), bold: true).Color = ColorF.White;
        off.GameObject.SetActive(false);
        return image;
    }
}

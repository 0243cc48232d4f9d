/*
 * Builds the settings card, its rows and foot buttons, and the reset and credits cards that open
 * over it. SettingsPanel first puts Settings, DesktopSettings and SettingsLayout on one cover
 * object. The row helpers then create their widgets under the layout's card, register each row
 * with the layout and return the widget that shows the value, which is stored in a field of the
 * two settings components. Clicks and slider changes hold no reference to the panel: they look it
 * up through UIManager.inst when they happen, and do nothing if a link in that chain is null.
 */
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

    /// <summary>
    /// The inset the row helpers start from: a choice uses it as it is, a slider adds 30 and a
    /// switch adds 50.
    /// </summary>
    private const float SettingsInset = SettingsLayout.Inset;

    /// <summary>
    /// Returns the cover that carries the three components. The handlers look for Settings and
    /// DesktopSettings through ui_settingUI, so a click reaches this panel only when that leads to
    /// the object returned here.
    /// </summary>
    public static GameObject SettingsPanel(World world, Transform root)
    {
        var cover = ScreensBuilder.Modal(world, root, "Settings", "Settings", new Vector2(SettingsLayout.ColumnWidth, SettingsLayout.CardHeight(0, 1)), out var card, titleAt: 0.095f);
        var settings = cover.GameObject.AddComponent<Settings>();
        var desktop = cover.GameObject.AddComponent<DesktopSettings>();
        // The card is assigned while the component is added because every row helper reads
        // layout.card! and would fail on a null. Keep this above the first Switch call.
        var layout = cover.GameObject.AddComponent<SettingsLayout>(l => l.card = card);
        // Looked up on each click, not captured, so the handlers below can be static lambdas
        // without a closure. A null result makes the click a no-op.
        static DesktopSettings? Desktop() => UIManager.inst?.ui_settingUI?.GetComponent<DesktopSettings>();
        // From here on the calls register the rows with the layout one by one, so their order here
        // is the order in which AddRow receives them.
        settings.hapticImage = Switch(world, layout, "Haptics", static () => UIManager.inst?.ui_settingUI?.GetComponent<Settings>()?.ToggleHaptic());
        settings.soundImage = Switch(world, layout, "Sound", static () => UIManager.inst?.ui_settingUI?.GetComponent<Settings>()?.ToggleSound());
        settings.musicImage = Switch(world, layout, "Music", static () => UIManager.inst?.ui_settingUI?.GetComponent<Settings>()?.ToggleMusic());
        desktop.masterSlider = VolumeSlider(world, layout, "Master volume", PrefKeys.MasterVolume);
        desktop.musicSlider = VolumeSlider(world, layout, "Music volume", PrefKeys.MusicVolume);
        desktop.effectsSlider = VolumeSlider(world, layout, "Effects volume", PrefKeys.EffectsVolume);
        desktop.fullScreenImage = Switch(world, layout, "Full screen", static () => Desktop()?.ToggleFullScreen());
        desktop.vsyncImage = Switch(world, layout, "Vsync", static () => Desktop()?.ToggleVSync());
        desktop.frameCapText = Choice(world, layout, "Frame cap", static () => Desktop()?.NextFrameCap());
        desktop.antiAliasingText = Choice(world, layout, "Anti-aliasing", static () => Desktop()?.NextAntiAliasing());
        desktop.fpsImage = Switch(world, layout, "Fps counter", static () => Desktop()?.ToggleFrameRateCounter());
        desktop.reducedMotionImage = Switch(world, layout, "Reduced motion", static () => Desktop()?.ToggleReducedMotion());
        desktop.paletteText = Choice(world, layout, "Colours", static () => Desktop()?.NextPalette());
        desktop.textSizeText = Choice(world, layout, "Text size", static () => Desktop()?.NextTextSize());

        // The three foot buttons share one anchor and a zero offset, so on their own they would
        // lie on top of each other. Their places have to come from the layout, which receives them
        // through AddFootButton further down.
        var controlsButton = UiBuild.Button(world, "Controls Button", card.Transform, "Controls", new Vector2(0.5f, 0), new Vector2(420, 100), Vector2.Zero, Video, ColorF.White);
        controlsButton.Clicked += static () => Desktop()?.ShowControls();
        var creditsButton = UiBuild.Button(world, "Credits Button", card.Transform, "Credits", new Vector2(0.5f, 0), new Vector2(420, 100), Vector2.Zero, Video, ColorF.White);
        creditsButton.Clicked += static () => Desktop()?.ShowCredits();
        var resetButton = UiBuild.Button(world, "Reset Button", card.Transform, "Reset progress", new Vector2(0.5f, 0), new Vector2(420, 100), Vector2.Zero, UiBuild.Rose, ColorF.White);
        resetButton.Clicked += static () => Desktop()?.AskReset();
        var close = UiBuild.Button(world, "Close Button", card.Transform, "Close", new Vector2(1, 0), new Vector2(240, 96), Vector2.Zero, Grey, ColorF.White);
        close.Clicked += static () => UIManager.inst?.HideSetting();
        close.Dismisses = true;
        var version = UiBuild.Label(world, "Version", card.Transform, ProductInfo.Name + " " + ProductInfo.Version, 34, new Vector2(0.5f, 0), new Vector2(600, 50));
        version.Color = Grey;
        layout.version = version;
        // Found by object name: if the modal's heading is no longer called "Title", or has no
        // Label, layout.title is null and no error is raised here.
        layout.title = card.Transform.Find("Title")?.GameObject.GetComponent<Label>();
        layout.AddFootButton(controlsButton);
        layout.AddFootButton(creditsButton);
        layout.AddFootButton(resetButton);
        layout.close = close;

        // These panels hang on the cover, beside the settings card and not inside it, and are
        // created after it. DesktopSettings keeps the objects so that it can show and hide them
        // later.
        desktop.resetConfirm = ResetConfirm(world, cover.Transform);
        desktop.credits = CreditsPanel(world, cover.Transform, layout);
        desktop.controls = ControlsPanelBuilder.ControlsPanel(world, cover.Transform);
        return cover.GameObject;
    }

    /// <summary>
    /// Built once and left switched off, so asking for a reset only has to activate it. Nothing is
    /// erased by opening it: only the Reset button calls ConfirmReset.
    /// </summary>
    private static GameObject ResetConfirm(World world, Transform parent)
    {
        var cover = ScreensBuilder.Modal(world, parent, "Reset Confirm", "Reset progress?", new Vector2(900, 900), out var card);
        card.Color = UiBuild.Paper; // opaque: it opens over the settings card
        // This sentence tells the player what ConfirmReset erases and what it keeps, so the two
        // have to change together.
        ScreensBuilder.Text(world, card, "Warning", "Your level, coins, year, upgrades, characters, pets and idle-area items are lost for good. Your settings stay.", 0.42f, 48, 180).Wrap = true;
        ScreensBuilder.Action(world, card, "Reset Confirm Button", "Reset", 0.68f, UiBuild.Rose, static () => UIManager.inst?.ui_settingUI?.GetComponent<DesktopSettings>()?.ConfirmReset(), 460);
        // Dismisses is set on the button that keeps the progress and not on Reset.
        ScreensBuilder.Action(world, card, "Keep Button", "Keep my progress", 0.87f, Grey, static () => UIManager.inst?.ui_settingUI?.GetComponent<DesktopSettings>()?.CancelReset(), 560).Dismisses = true;
        cover.GameObject.SetActive(false);
        return cover.GameObject;
    }

    /// <summary>
    /// Also hands its card and text label to the settings layout, which is why it takes the layout
    /// as well as the parent. Like the reset confirmation, it is returned switched off.
    /// </summary>
    private static GameObject CreditsPanel(World world, Transform parent, SettingsLayout layout)
    {
        var cover = ScreensBuilder.Modal(world, parent, "Credits", "Credits", new Vector2(960, SettingsLayout.CreditsHeight), out var card);
        card.Color = UiBuild.Paper; // opaque: it opens over the settings card
        var text = UiBuild.Label(world, "Credits Text", card.Transform, Credits.Text, 37, new Vector2(0.5f, 0.55f), new Vector2(860, SettingsLayout.CreditsTextHeight));
        text.Alignment = TextAlign.Left;
        var close = ScreensBuilder.Action(world, card, "Close Credits Button", "Close", 0.93f, Grey, static () => UIManager.inst?.ui_settingUI?.GetComponent<DesktopSettings>()?.HideCredits(), 400);
        close.Dismisses = true;
        layout.creditsCard = card;
        layout.creditsText = text;
        cover.GameObject.SetActive(false);
        return cover.GameObject;
    }

    /// <summary>
    /// The left-hand name shared by the three kinds of row. It is created at a zero anchor and gets
    /// its place through AddRow, which the calling helper must invoke.
    /// </summary>
    private static Label RowName(World world, SettingsLayout layout, string name)
    {
        var label = UiBuild.Label(world, name + " Label", layout.card!.Transform, name, 52, Vector2.Zero, new Vector2(520, 80));
        label.Alignment = TextAlign.Left;
        // UiBuild.Label turns wrapping on; a row name has to stay on one line.
        label.Wrap = false;
        return label;
    }

    private static Slider VolumeSlider(World world, SettingsLayout layout, string name, string key)
    {
        var label = RowName(world, layout, name);
        var slider = world.CreateObject(name + " Slider", layout.card!.Transform).AddComponent<Slider>(s =>
        {
            s.NormalColor = new ColorF(0.86f, 0.83f, 0.88f);
            s.FillColor = UiBuild.Rose;
            s.HandleSize = 64;
            s.Size = new Vector2(300, 70);
        });
        // The lambda captures the preference key, so one handler body serves all three volumes:
        // moving the "Music volume" slider calls SetVolume(PrefKeys.MusicVolume, v).
        slider.ValueChanged += v => UIManager.inst?.ui_settingUI?.GetComponent<DesktopSettings>()?.SetVolume(key, v);
        layout.AddRow(label, slider, SettingsInset + 30);
        return slider;
    }

    // A button that steps through its choices; returns the label that names the current one.
    private static Label Choice(World world, SettingsLayout layout, string name, Action next)
    {
        var label = RowName(world, layout, name);
        var button = UiBuild.Button(world, name + " Choice", layout.card!.Transform, "", Vector2.Zero, new Vector2(320, 70), Vector2.Zero, UiBuild.Rose, ColorF.White);
        // Joins the pop and click sound that UiBuild.Button has already subscribed.
        button.Clicked += next;
        // UiBuild.Button always puts a Label in the caption slot, so the result is not null here.
        // The caption starts empty; the caller keeps the label so that the current value can be
        // written to it.
        var caption = SceneSlots.Captioned.CaptionOf(button.Transform)!;
        caption.FontSize = 40;
        layout.AddRow(label, button, SettingsInset);
        return caption;
    }

    // An indicator image whose slots show "on" and "off", with the button that flips it.
    private static SImage Switch(World world, SettingsLayout layout, string name, Action toggle)
    {
        var label = RowName(world, layout, name);
        // With a clear fill and an empty caption the button serves as the click area, while the On
        // and Off panels inside it give the switch its look.
        var button = UiBuild.Button(world, name + " Switch", layout.card!.Transform, "", Vector2.Zero, new Vector2(220, 70), Vector2.Zero, ColorF.Clear, UiBuild.Ink);
        button.Clicked += toggle;
        // The image is clear too: it is the parent of the two state panels and the handle the
        // caller stores, through which they can be reached by slot.
        var image = world.CreateObject(name + " Image", button.Transform).AddComponent<SImage>(i => { i.Color = ColorF.Clear; i.Stretch(); });
        var on = SceneSlots.Place(world.CreateObject("On", image.Transform), SceneSlots.Switch.On).AddComponent<Panel>(p => { p.Color = Green; p.CornerRadius = 55; p.Stretch(); });
        UiBuild.Label(world, "Text", on.Transform, "On", 46, new Vector2(0.5f, 0.5f), new Vector2(200, 84), bold: true).Color = ColorF.White;
        var off = SceneSlots.Place(world.CreateObject("Off", image.Transform), SceneSlots.Switch.Off).AddComponent<Panel>(p => { p.Color = Grey; p.CornerRadius = 55; p.Stretch(); });
        UiBuild.Label(world, "Text", off.Transform, "Off", 46, new Vector2(0.5f, 0.5f), new Vector2(200, 84), bold: true).Color = ColorF.White;
        // Both panels stretch over the same area, so one of them must be inactive. A new switch
        // shows On, since nothing here reads the saved setting.
        off.GameObject.SetActive(false);
        // The extra 50 equals half the difference in width from a choice button, (320 - 220) / 2,
        // so check it when either width changes.
        layout.AddRow(label, button, SettingsInset + 50);
        return image;
    }
}

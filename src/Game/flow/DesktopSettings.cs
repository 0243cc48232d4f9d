using System.Globalization;
using Game.Core;
using Spindle;
using Spindle.Platform;

namespace Game.Flow;

/// <summary>
/// The desktop half of the settings panel: volumes, full screen, vsync, frame cap, anti-aliasing, the frame-rate
/// counter, text size, the controls (<see cref="ControlsPanel"/>), progress reset, credits and the version. Every choice is stored at once and applied at once
/// (anti-aliasing when the window next opens, as it is fixed with the window).
/// </summary>
public sealed class DesktopSettings : Component
{
    /// <summary>The music's own level under the volume sliders (effects play at full level).</summary>
    public const float MusicLevel = 0.5f;

    public static readonly string[] AntiAliasingChoices = ["Auto", "On", "Off"];

    public Slider? masterSlider;
    public Slider? musicSlider;
    public Slider? effectsSlider;
    public Spindle.Image? fullScreenImage;
    public Spindle.Image? vsyncImage;
    public Spindle.Image? fpsImage;
    public Spindle.Image? reducedMotionImage;
    public Label? paletteText;
    public Label? frameCapText;
    public Label? antiAliasingText;
    public Label? textSizeText;
    public GameObject? resetConfirm;
    public GameObject? credits;
    public GameObject? controls;

    private bool refreshing;

    /// <summary>Puts the stored display choices (vsync, frame cap, counter, text size) into the world's display options.</summary>
    public static void ApplyDisplay(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var prefs = world.Preferences;
        var display = world.Display;
        display.VSync = prefs.GetInt(PrefKeys.VSync, 1) != 0;
        var cap = prefs.GetInt(PrefKeys.FrameCap, 60);
        display.FrameCap = Array.IndexOf(DisplayOptions.FrameCaps, cap) >= 0 ? cap : 60;
        display.ShowFrameRate = prefs.GetInt(PrefKeys.ShowFps, 0) != 0;
        display.TextScale = TextSize(prefs) / 100f;
        display.ReducedMotion = prefs.GetInt(PrefKeys.ReducedMotion, 0) != 0;
        Content.Palette.Use(prefs.GetString(PrefKeys.ColourPalette, Content.Palette.Standard));
    }

    /// <summary>The stored volumes on the sound manager's two channels.</summary>
    public static void ApplyVolumes()
    {
        var prefs = Prefs.Store;
        var master = Volume(prefs, PrefKeys.MasterVolume);
        if (SoundManager.Live is not { } sound) return;
        sound.MusicVolume = MusicLevel * master * Volume(prefs, PrefKeys.MusicVolume);
        if (sound.EffectsSource is { } effects) effects.Volume = master * Volume(prefs, PrefKeys.EffectsVolume);
    }

    /// <summary>The stored text size in per cent; anything but the offered sizes reads as 100.</summary>
    public static int TextSize(Spindle.Storage.PreferenceStore prefs)
    {
        var size = prefs.GetInt(PrefKeys.TextSize, 100);
        return Array.IndexOf(DisplayOptions.TextSizes, size) >= 0 ? size : 100;
    }

    /// <summary>The stored anti-aliasing choice, or null when the player has made none.</summary>
    public static string? AntiAliasingChoice(Spindle.Storage.PreferenceStore prefs)
    {
        var text = prefs.GetString(PrefKeys.AntiAliasing, "");
        return Array.IndexOf(AntiAliasingChoices, text) >= 0 ? text : null;
    }

    protected override void OnEnabled() => Refresh();

    /// <summary>Shows the stored choices on the controls.</summary>
    public void Refresh()
    {
        var prefs = Prefs.Store;
        refreshing = true;
        if (masterSlider is not null) masterSlider.Value = Volume(prefs, PrefKeys.MasterVolume);
        if (musicSlider is not null) musicSlider.Value = Volume(prefs, PrefKeys.MusicVolume);
        if (effectsSlider is not null) effectsSlider.Value = Volume(prefs, PrefKeys.EffectsVolume);
        refreshing = false;
        SceneSlots.Switch.Show(fullScreenImage, World.Display.FullScreen);
        SceneSlots.Switch.Show(vsyncImage, World.Display.VSync);
        SceneSlots.Switch.Show(fpsImage, World.Display.ShowFrameRate);
        SceneSlots.Switch.Show(reducedMotionImage, World.Display.ReducedMotion);
        if (paletteText is not null) paletteText.Text = Content.Palette.Current;
        if (frameCapText is not null) frameCapText.Text = FrameCapText(World.Display.FrameCap);
        if (antiAliasingText is not null) antiAliasingText.Text = (AntiAliasingChoice(prefs) ?? "Auto") + " (next start)";
        if (textSizeText is not null) textSizeText.Text = TextSize(prefs).ToString(CultureInfo.InvariantCulture) + " %";
    }

    public void SetVolume(string key, float value)
    {
        if (refreshing) return;
        Prefs.Store.SetFloat(key, Math.Clamp(value, 0f, 1f));
        ApplyVolumes();
    }

    public void ToggleFullScreen()
    {
        World.Display.FullScreen = !World.Display.FullScreen;
        SceneSlots.Switch.Show(fullScreenImage, World.Display.FullScreen);
    }

    public void ToggleVSync() => Flip(PrefKeys.VSync, 1, vsyncImage);

    public void ToggleFrameRateCounter() => Flip(PrefKeys.ShowFps, 0, fpsImage);

    public void ToggleReducedMotion() => Flip(PrefKeys.ReducedMotion, 0, reducedMotionImage);

    public void NextPalette()
    {
        var prefs = Prefs.Store;
        var at = Array.IndexOf(Content.Palette.Choices, Content.Palette.Current);
        prefs.SetString(PrefKeys.ColourPalette, Content.Palette.Choices[(at + 1) % Content.Palette.Choices.Length]);
        ApplyDisplay(World);
        Refresh();
    }

    public void NextFrameCap() => Cycle(PrefKeys.FrameCap, DisplayOptions.FrameCaps, 60);

    public void NextTextSize() => Cycle(PrefKeys.TextSize, DisplayOptions.TextSizes, 100);

    public void NextAntiAliasing()
    {
        var prefs = Prefs.Store;
        var at = Array.IndexOf(AntiAliasingChoices, AntiAliasingChoice(prefs) ?? "Auto");
        prefs.SetString(PrefKeys.AntiAliasing, AntiAliasingChoices[(at + 1) % AntiAliasingChoices.Length]);
        Refresh();
    }

    public void AskReset() => resetConfirm?.SetActive(true);

    public void CancelReset() => resetConfirm?.SetActive(false);

    /// <summary>
    /// Forgets the player's progress — level, coins, year, upgrades, characters, pets, the idle area — and starts
    /// level 1. Settings, the policy answer, purchases and the remote values stay.
    /// </summary>
    public void ConfirmReset()
    {
        resetConfirm?.SetActive(false);
        if (!ResetProgress(World)) return;
        Log.Info("Progress reset by the player; starting from level 1.");
        World.Scenes.Load(GameManager.GameplayScene);
    }

    /// <summary>Resets the progress as one step (a kill part-way is finished at the next start); false when it could not be written.</summary>
    public static bool ResetProgress(World world) => ProgressReset.Run(world);

    public void ShowCredits() => credits?.SetActive(true);

    public void HideCredits() => credits?.SetActive(false);

    public void ShowControls() => controls?.SetActive(true);

    public void HideControls() => controls?.SetActive(false);

    private void Flip(string key, int defaultValue, Spindle.Image? image)
    {
        var prefs = Prefs.Store;
        prefs.SetInt(key, prefs.GetInt(key, defaultValue) != 0 ? 0 : 1);
        ApplyDisplay(World);
        Refresh();
    }

    private void Cycle(string key, int[] choices, int defaultValue)
    {
        var prefs = Prefs.Store;
        var at = Array.IndexOf(choices, prefs.GetInt(key, defaultValue));
        prefs.SetInt(key, choices[(Math.Max(at, 0) + 1) % choices.Length]);
        ApplyDisplay(World);
        Refresh();
    }

    private static string FrameCapText(int cap) => cap > 0 ? cap.ToString(CultureInfo.InvariantCulture) + " fps" : "Unlimited";

    private static float Volume(Spindle.Storage.PreferenceStore prefs, string key)
    {
        var v = prefs.GetFloat(key, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }
}

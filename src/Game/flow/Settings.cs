/*
 * Keeps three switches in step across the store, the GameConstants flags and the panel's images.
 * InitializeSettings copies the stored values into the flags; the toggles flip the flags and write
 * them back, so it has to run before the first toggle.
 */
using Game.Core;
using Game.Platform;
using Spindle;

namespace Game.Flow;

/// <summary>The settings panel: haptics, sound and music switches, stored and mirrored in the shared flags.</summary>
public sealed class Settings : Component
{
    public Spindle.Image? hapticImage;
    public Spindle.Image? soundImage;
    public Spindle.Image? musicImage;

    public void InitializeSettings()
    {
        var prefs = Prefs.Store;
        // A missing key reads as on, and so does any value other than 0; the toggles write 1 or 0.
        GameConstants.Haptic = prefs.GetInt(PrefKeys.Haptic, 1) != 0;
        SceneSlots.Switch.Show(hapticImage, GameConstants.Haptic);
        GameConstants.Sound = prefs.GetInt(PrefKeys.Sound, 1) != 0;
        SceneSlots.Switch.Show(soundImage, GameConstants.Sound);
        if (prefs.GetInt(PrefKeys.Music, 1) != 0)
        {
            GameConstants.Music = true;
            SoundManager.Live?.PlayMusic();
        }
        else
        {
            GameConstants.Music = false;
            SoundManager.Live?.StopMusic();
        }
        SceneSlots.Switch.Show(musicImage, GameConstants.Music);
        Haptics.SetEnabled(GameConstants.Haptic);
    }

    public void ToggleHaptic()
    {
        GameConstants.Haptic = !GameConstants.Haptic;
        Prefs.Store.SetInt(PrefKeys.Haptic, GameConstants.Haptic ? 1 : 0);
        SceneSlots.Switch.Show(hapticImage, GameConstants.Haptic);
        Haptics.SetEnabled(GameConstants.Haptic);
    }

    public void ToggleSound()
    {
        // Nothing is started or stopped here, unlike with music: the change is the flag, its
        // stored copy and the image.
        GameConstants.Sound = !GameConstants.Sound;
        Prefs.Store.SetInt(PrefKeys.Sound, GameConstants.Sound ? 1 : 0);
        SceneSlots.Switch.Show(soundImage, GameConstants.Sound);
    }

    public void ToggleMusic()
    {
        if (GameConstants.Music)
        {
            GameConstants.Music = false;
            Prefs.Store.SetInt(PrefKeys.Music, 0);
            // Without a live SoundManager the call is skipped, but the choice is already stored
            // for the next InitializeSettings.
            SoundManager.Live?.StopMusic();
        }
        else
        {
            GameConstants.Music = true;
            Prefs.Store.SetInt(PrefKeys.Music, 1);
            SoundManager.Live?.PlayMusic();
        }
        SceneSlots.Switch.Show(musicImage, GameConstants.Music);
    }
}

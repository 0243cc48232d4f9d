/*
 * Follows the haptic, sound and music switches from stored preferences to what they control: the
 * recorded pulses, the two audio sources and the icons in the settings panel. Each test creates a
 * GameplayScene first, because SoundManager.Live and the static Haptics record are then read as
 * that scene left them.
 */
using Game.Core;
using Game.Flow;
using Game.Platform;
using Spindle;

namespace Game.Tests.Flow;

public sealed class SettingsAndSoundTests
{
    [Fact]
    public void An_empty_store_turns_everything_on_and_the_music_plays()
    {
        var scene = new GameplayScene();
        Assert.True(GameConstants.Haptic && GameConstants.Sound && GameConstants.Music);
        Assert.True(Haptics.Enabled);
        Assert.True(SoundManager.Live!.MusicSource!.IsPlaying);
        var settings = scene.Ui.ui_settingUI!.GetComponent<Settings>()!;
        // The icon's children are told apart by position: child 0 shows for on and child 1 for
        // off, so their order must not change.
        Assert.True(settings.musicImage!.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(settings.musicImage.Transform.GetChild(1).GameObject.ActiveSelf);
    }

    [Fact]
    public void Stored_music_off_keeps_the_channel_stopped_at_a_level_load_and_sound_off_silences_effects()
    {
        var scene = new GameplayScene(prefs: p =>
        {
            p.SetInt(PrefKeys.Music, 0);
            p.SetInt(PrefKeys.Sound, 0);
        });
        var sound = SoundManager.Live!;
        Assert.False(sound.MusicSource!.IsPlaying);
        sound.Play(sound.s_hit);
        Assert.False(sound.EffectsSource!.IsPlaying);
        // The scene is wanted only for setting up the sound manager; the discard marks the
        // variable as used.
        _ = scene;
    }

    [Fact]
    public void Haptics_off_records_no_pulses_and_on_records_each_kind()
    {
        var scene = new GameplayScene();
        var settings = scene.Ui.ui_settingUI!.GetComponent<Settings>()!;
        settings.ToggleHaptic();
        Haptics.Success();
        Assert.Equal(0, Haptics.Total);

        settings.ToggleHaptic();
        Haptics.Light();
        Haptics.Medium();
        Haptics.Rigid();
        Haptics.Success();
        // Four calls give exactly four records, so the call made while haptics were off left
        // nothing and switching them on adds no pulse. Recent(0) is the newest.
        Assert.Equal(4, Haptics.Total);
        Assert.Equal(HapticKind.Success, Haptics.Recent(0).Kind);
        Assert.Equal(1, scene.Test.Prefs.GetInt(PrefKeys.Haptic));
    }

    [Fact]
    public void A_bonus_gate_chimes_a_penalty_gate_buzzes_and_cash_and_coins_have_their_own_sounds()
    {
        _ = new GameplayScene();
        var sound = SoundManager.Live!;
        // Zero counts as a bonus: only a value below it gets the penalty clip.
        Assert.Same(SoundBank.GateClip, sound.GateClip(0));
        Assert.Same(SoundBank.GateClip, sound.GateClip(5));
        Assert.Same(SoundBank.PenaltyClip, sound.GateClip(-0.05f));

        AudioClip[] effects = [sound.s_hit!, sound.s_spin!, sound.s_gate!, sound.s_penalty!, sound.s_cash!, sound.s_coin!];
        Assert.Equal(effects.Length, effects.Distinct().Count());
        foreach (var clip in effects)
        {
            Assert.True(clip.Duration > 0.05f && clip.Duration < 1f, clip.Name);
            // The peak is the largest absolute sample, so a silent clip fails the lower bound and
            // one beyond full scale the upper.
            var peak = 0f;
            foreach (var v in clip.Samples) peak = MathF.Max(peak, MathF.Abs(v));
            Assert.InRange(peak, 0.05f, 1f);
        }

        sound.Play(sound.s_cash);
        Assert.Same(sound.s_cash, sound.EffectsSource!.Clip);
    }
}

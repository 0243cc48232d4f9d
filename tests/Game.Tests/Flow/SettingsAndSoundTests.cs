/*
 * Checks how stored settings and live toggles drive music, effects and haptic pulses, and which
 * music loop SoundManager picks as a level proceeds. Each test builds a GameplayScene first and
 * only then reads SoundManager.Live, GameConstants or Haptics, which are static state rather than
 * members of the scene. Effects are judged by what the silent audio backend logged, and music by
 * the state of the two channels and CurrentMusic. Time passes only when a test steps the scene.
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
        // The music picture carries its two states as children: the first is active while music is
        // on, the second while it is off, so their order matters here.
        Assert.True(settings.musicImage!.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(settings.musicImage.Transform.GetChild(1).GameObject.ActiveSelf);
    }

    [Fact]
    public void Stored_music_off_keeps_the_channel_stopped_at_a_level_load_and_sound_off_silences_effects()
    {
        // The zeros are written through the scene's preferences callback and no toggle is pressed,
        // so what follows comes from the stored values alone.
        var scene = new GameplayScene(prefs: p =>
        {
            p.SetInt(PrefKeys.Music, 0);
            p.SetInt(PrefKeys.Sound, 0);
        });
        var sound = SoundManager.Live!;
        var device = (SilentAudioBackend)scene.World.Audio.Backend;
        Assert.False(sound.MusicSource!.IsPlaying);
        Assert.False(sound.MusicSourceB!.IsPlaying);
        // Emptied so that the log holds only what the next Play call adds, not sounds from the
        // level load.
        device.ClearLog();
        sound.Play(sound.s_hit);
        Assert.Empty(device.Played);
        Assert.Equal(0, device.OneShotCount);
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
        // Four, not five: the Success sent while haptics were off was dropped, not kept for later.
        Assert.Equal(4, Haptics.Total);
        Assert.Equal(HapticKind.Success, Haptics.Recent(0).Kind);
        Assert.Equal(1, scene.Test.Prefs.GetInt(PrefKeys.Haptic));
    }

    [Fact]
    public void A_bonus_gate_chimes_a_penalty_gate_buzzes_and_cash_and_coins_have_their_own_sounds()
    {
        _ = new GameplayScene();
        var sound = SoundManager.Live!;
        // The sign of the gate's value decides, and zero counts as a bonus: 0 and 5 chime, -0.05
        // buzzes.
        Assert.Same(SoundBank.GateClip, sound.GateClip(0));
        Assert.Same(SoundBank.GateClip, sound.GateClip(5));
        Assert.Same(SoundBank.PenaltyClip, sound.GateClip(-0.05f));

        AudioClip[] effects = [sound.s_hit!, sound.s_spin!, sound.s_gate!, sound.s_penalty!, sound.s_cash!, sound.s_coin!];
        Assert.Equal(effects.Length, effects.Distinct().Count());
        foreach (var clip in effects)
        {
            Assert.True(clip.Duration > 0.05f && clip.Duration < 1f, clip.Name);
            // The loudest sample in either direction. A silent clip would give 0 and fail the
            // lower bound; a sample beyond full scale fails the upper one.
            var peak = 0f;
            foreach (var v in clip.Samples) peak = MathF.Max(peak, MathF.Abs(v));
            Assert.InRange(peak, 0.05f, 1f);
        }

        sound.Play(sound.s_cash);
        Assert.Same(sound.s_cash, sound.EffectsSource!.Clip);
    }

    [Fact]
    public void Effects_sound_over_each_other_instead_of_cutting_the_one_playing()
    {
        var scene = new GameplayScene();
        var sound = SoundManager.Live!;
        var device = (SilentAudioBackend)scene.World.Audio.Backend;
        // Counted from here, so one-shots already played by the scene do not matter: from 2, the
        // three plays below must give 5.
        var before = device.OneShotCount;

        sound.Play(SoundBank.SpinClip);
        scene.Test.StepSeconds(0.1);
        sound.Play(sound.s_cash);
        sound.Play(sound.s_hit);

        Assert.Equal(before + 3, device.OneShotCount);
        Assert.Equal(1, device.PlayCount("spin"));
    }

    [Fact]
    public void The_music_moves_from_the_menu_loop_to_the_run_loop_with_a_crossfade_and_to_the_finish_loop_at_the_end()
    {
        var scene = new GameplayScene();
        var sound = SoundManager.Live!;
        var a = sound.MusicSource!;
        var b = sound.MusicSourceB!;
        Assert.Same(SoundBank.MenuMusic, sound.CurrentMusic);
        // The resting volume is the yardstick for the fade: at 0.5, each channel must lie between
        // 0.15 and 0.35 halfway through.
        var level = a.Volume;
        Assert.True(level > 0);

        GameConstants.LevelStarted = true;
        GameConstants.IsPlayerMoving = true;
        scene.Test.StepSeconds(SoundManager.CrossfadeSeconds / 2);
        Assert.Same(SoundBank.MusicLoop, sound.CurrentMusic);
        Assert.True(a.IsPlaying && b.IsPlaying, "both loops sound during the crossfade");
        Assert.InRange(a.Volume, level * 0.3f, level * 0.7f);
        Assert.InRange(b.Volume, level * 0.3f, level * 0.7f);

        // The runner stops (here, so that nothing on the track holds the world); the run's loop plays on a while.
        GameConstants.IsPlayerMoving = false;
        // Together with the first half this ends 0.1 s past the crossfade, so the old channel has
        // stopped and the new one is back at the full level.
        scene.Test.StepSeconds(SoundManager.CrossfadeSeconds / 2 + 0.1);
        Assert.False(a.IsPlaying);
        Assert.Equal(level, b.Volume, 3);
        Assert.Same(SoundBank.MusicLoop, sound.CurrentMusic);

        // Stopped for good, as at a target: the finish loop takes over.
        scene.Test.StepSeconds(1 + SoundManager.CrossfadeSeconds);
        // The step before this covers both the wait after the runner stops and a whole second
        // crossfade, which is why channel b must be silent by now.
        Assert.Same(SoundBank.FinishMusic, sound.CurrentMusic);
        Assert.False(b.IsPlaying);

        // Music switched off stops both channels; on again, the loop for where the game stands starts.
        scene.Ui.ui_settingUI!.GetComponent<Settings>()!.ToggleMusic();
        Assert.Null(sound.CurrentMusic);
        scene.Ui.ui_settingUI!.GetComponent<Settings>()!.ToggleMusic();
        Assert.Same(SoundBank.FinishMusic, sound.CurrentMusic);
    }

    [Fact]
    public void Past_the_finish_line_the_finish_loop_plays()
    {
        var scene = new GameplayScene();
        var sound = SoundManager.Live!;
        GameConstants.LevelStarted = true;
        // The runner is still moving, which alone would select the run loop, so this shows that
        // reaching the finish takes precedence. A tenth of a second is enough because CurrentMusic
        // names the incoming loop while the fade is still under way.
        GameConstants.reachFinish = true;
        GameConstants.IsPlayerMoving = true;
        scene.Test.StepSeconds(0.1);
        Assert.Same(SoundBank.FinishMusic, sound.CurrentMusic);
    }
}

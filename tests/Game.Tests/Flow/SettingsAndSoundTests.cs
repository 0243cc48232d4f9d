using Game.Core;
using Game.Flow;
using Game.Platform;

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
        Assert.Equal(4, Haptics.Total);
        Assert.Equal(HapticKind.Success, Haptics.Recent(0).Kind);
        Assert.Equal(1, scene.Test.Prefs.GetInt(PrefKeys.Haptic));
    }
}

/*
 * Checks sound playback from the source down to the silent device, and the clips themselves. Time
 * passes only when a test steps the world through Frames, at 60 frames a second, so the shared
 * one-second clip lasts 60 frames at normal pitch. MakeSource supplies a world, one source holding
 * that clip, and the device that records what it is told to play. The clip tests at the end need
 * no world and work on AudioClip directly, in one case with a device of their own.
 */
namespace Spindle.Tests.Audio;

public class AudioTests
{
    private static readonly AudioClip OneSecond = AudioClip.FromAsset("coin", "sounds/coin.wav", 1f);

    private static void Frames(World world, int count)
    {
        for (var i = 0; i < count; i++) world.Step(1f / 60f);
    }

    /// <summary>
    /// The cast relies on a new World starting with the silent backend; with another default, the
    /// tests that use this helper would fail here.
    /// </summary>
    private static (World World, AudioSource Source, SilentAudioBackend Device) MakeSource()
    {
        var world = new World();
        var source = world.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = OneSecond;
        return (world, source, (SilentAudioBackend)world.Audio.Backend);
    }

    /// <summary>
    /// The end frame is 60 divided by the pitch, so pitch 2 ends at 30 and 0.5 at 120. The value -1
    /// marks the looping row, which has no end.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 60)]
    [InlineData(2f, false, 30)]
    [InlineData(0.5f, false, 120)]
    [InlineData(1f, true, -1)]
    public void A_clip_plays_until_its_pitch_scaled_end_unless_it_loops(float pitch, bool loop, int endFrame)
    {
        var (world, source, _) = MakeSource();
        source.Pitch = pitch;
        source.Loop = loop;
        source.Play();

        if (endFrame < 0)
        {
            // 500 frames are more than eight lengths of the clip, so a source that failed to loop
            // would be silent by now.
            Frames(world, 500);
            Assert.True(source.IsPlaying);
            return;
        }
        // Checking one frame before the end and then the end itself catches a clip that stops
        // early as well as one that stops late.
        Frames(world, endFrame - 1);
        Assert.True(source.IsPlaying);
        Frames(world, 1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_device_hears_one_shots_with_the_source_pitch_and_scaled_volume()
    {
        var (world, source, device) = MakeSource();
        var hit = AudioClip.FromAsset("hit", "sounds/hit.wav", 0.3f);
        source.Volume = 0.8f;
        source.Pitch = 1.1f;
        // A few frames move the clock off zero, so the time check below cannot pass on a default
        // value.
        Frames(world, 3);

        source.PlayOneShot(hit, 0.5f);
        source.Mute = true;
        source.PlayOneShot(hit);

        // The muted shot was played last, so the audible one is second from the end. Its volume is
        // the source's 0.8 times the shot's 0.5, which is 0.4.
        var first = device.Played[^2];
        Assert.Equal("hit", first.Clip.Name);
        Assert.Equal(1.1f, first.Pitch);
        Assert.Equal(0.4f, first.Volume, 5);
        Assert.True(first.OneShot);
        Assert.Equal(world.Clock.Time, first.Time, 6);
        // Muting does not drop the shot: it is still recorded and counted, with volume 0.
        Assert.Equal(0f, device.LastPlayed("hit")!.Value.Volume);
        Assert.Equal(2, device.PlayCount("hit"));
        Assert.False(source.IsPlaying); // one-shots are not the source's voice
        Assert.Equal(2, device.OneShotCount);
        // The 0.3 s clip lasts 18 frames at normal pitch and a little less at 1.1, so both shots
        // are over by then.
        Frames(world, 18);
        Assert.Equal(0, device.OneShotCount);
    }

    [Fact]
    public void Pausing_or_holding_the_world_keeps_the_place_in_the_clip()
    {
        var (world, source, _) = MakeSource();
        source.Play();
        Frames(world, 20);
        source.Pause();
        Frames(world, 100);
        Assert.False(source.IsPlaying);
        source.UnPause();
        world.Hold("pause panel");
        Frames(world, 100);
        world.Release("pause panel");

        // The 20 frames before the pause and these 39 make 59, so the clip has one frame left. The
        // 200 frames spent paused or held must not count.
        Frames(world, 39);
        Assert.True(source.IsPlaying);
        Frames(world, 1);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switching_off_or_destroying_a_source_stops_it(bool destroy)
    {
        var (world, source, device) = MakeSource();
        var hit = AudioClip.FromAsset("hit", "sounds/hit.wav", 1f);
        // The looping clip has no end and the one-second shot has played only 5 frames, so silence
        // afterwards can only come from switching off or destroying the source.
        source.Loop = true;
        source.Play();
        source.PlayOneShot(hit);
        Frames(world, 5);

        if (destroy) world.Destroy(source.GameObject);
        else source.GameObject.SetActive(false);
        Frames(world, 1);

        Assert.False(device.IsPlaying(source.SourceId));
        Assert.Equal(0, device.OneShotCount);
        // A switched-off source stays in the world's list, while a destroyed one leaves it.
        Assert.Equal(destroy ? 0 : 1, world.Audio.Sources.Count);
    }

    [Fact]
    public void Scenes_that_come_and_go_leave_the_device_only_the_voices_of_sources_that_exist()
    {
        // Every load makes three sources, as a level does; a thousand loads must not leave three thousand voices.
        var world = new World();
        world.Scenes.Register(0, "level", w =>
        {
            var speaker = w.CreateObject("speakers");
            for (var i = 0; i < 3; i++)
            {
                var source = speaker.AddComponent<AudioSource>();
                source.Clip = OneSecond;
                source.Loop = true;
                source.PlayOnEnable = true;
            }
        });
        var device = (SilentAudioBackend)world.Audio.Backend;
        for (var load = 0; load < 1000; load++)
        {
            // Each load replaces the scene before it, and the frames after it give the old sources
            // time to go and the new ones time to start.
            world.Scenes.LoadNow(0);
            Frames(world, 2);
        }

        Assert.Equal(3, world.Audio.Sources.Count);
        Assert.Equal(3, device.VoiceCount);
        Assert.All(world.Audio.Sources, s => Assert.True(s.IsPlaying));
    }

    [Fact]
    public void A_source_that_is_not_live_stays_silent_and_plays_on_enable_when_asked()
    {
        var (_, source, device) = MakeSource();
        source.GameObject.SetActive(false);
        source.Play();
        Assert.Empty(device.Played);

        source.PlayOnEnable = true;
        source.GameObject.SetActive(true);

        // Exactly one play is recorded, so the earlier Play on the inactive source was dropped and
        // not kept for later.
        Assert.True(source.IsPlaying);
        Assert.Single(device.Played);
    }

    [Fact]
    public void Play_without_a_clip_says_how_to_fix_it()
    {
        var (_, source, _) = MakeSource();
        source.Clip = null;
        var error = Assert.Throws<InvalidOperationException>(source.Play);
        Assert.Contains("set Clip", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Sound_goes_to_the_device_the_host_sets()
    {
        var (world, source, first) = MakeSource();
        // Looping keeps the first voice from ending by itself, so its silence below comes from the
        // change of device.
        source.Loop = true;
        source.Play();
        var device = new SilentAudioBackend();

        world.Audio.Backend = device;
        source.Play();

        Assert.False(first.IsPlaying(source.SourceId));
        Assert.True(device.IsPlaying(source.SourceId));
    }

    /// <summary>
    /// Samples are counted over all channels: 44100 of them in stereo are 22050 frames, which last
    /// one second at a rate of 22050. A clip with no samples is allowed and lasts 0 s.
    /// </summary>
    [Theory]
    [InlineData(44100, 1, 22050, 0.5f)]
    [InlineData(22050, 2, 44100, 1f)]
    [InlineData(8000, 1, 0, 0f)]
    public void A_sample_clip_lasts_its_frames_over_its_rate_and_keeps_its_own_copy(int rate, int channels, int samples, float duration)
    {
        var pcm = new float[samples];
        Array.Fill(pcm, 0.25f);
        var clip = AudioClip.FromSamples("tone", pcm, rate, channels);
        // The caller's array is changed after the clip is made; the clip must still read 0.25.
        if (samples > 0) pcm[0] = 1f;

        Assert.Equal(duration, clip.Duration, 6);
        Assert.True(clip.HasSamples);
        Assert.Equal(samples, clip.Samples.Length);
        if (samples > 0) Assert.Equal(0.25f, clip.Samples[0]);
    }

    [Fact]
    public void Samples_that_do_not_fill_whole_frames_are_refused()
    {
        // Three samples in two channels would be one and a half frames.
        Assert.Throws<ArgumentException>(() => AudioClip.FromSamples("tone", new float[3], 44100, channels: 2));
    }

    [Fact]
    public void A_synthesised_clip_is_timed_and_played_without_its_samples_which_are_made_once_when_read()
    {
        var made = 0;
        // The length comes from the promised numbers alone, 11025 / 22050 = 0.5 s, so two updates
        // of 0.25 s play the clip to its end without the samples being made.
        var clip = AudioClip.Synthesised("tone", 11025, 22050, () =>
        {
            made++;
            var pcm = new float[11025];
            Array.Fill(pcm, 0.5f);
            return pcm;
        });
        var audio = new SilentAudioBackend();
        audio.Play(1, clip, 1f, 1f, loop: false);
        audio.Update(0.25f);
        Assert.True(audio.IsPlaying(1));
        audio.Update(0.25f);

        Assert.False(audio.IsPlaying(1));
        Assert.Equal(0.5f, clip.Duration, 6);
        Assert.Equal(0, made);
        // The first read makes the samples, and the next one must reuse them, which keeps the
        // count at 1.
        Assert.Equal(0.5f, clip.Samples[100]);
        Assert.Equal(11025, clip.Samples.Length);
        Assert.Equal(1, made);
    }

    [Fact]
    public void A_synthesiser_that_makes_another_length_than_promised_is_an_error_naming_the_clip()
    {
        var clip = AudioClip.Synthesised("tone", 100, 22050, () => new float[99]);
        // Making the clip does not run the function, so the wrong length shows up only when
        // Samples is read.
        var e = Assert.Throws<InvalidOperationException>(() => clip.Samples.Length);
        Assert.Contains("'tone'", e.Message);
    }
}

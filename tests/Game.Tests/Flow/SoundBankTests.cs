/*
 * Tests the game's sound clips as plain arrays of samples, so nothing is played: peak level, the
 * seam of the music loops, WAV encoding, lengths, names and offset from zero. The theories take
 * clip names from SoundBank and look each clip up again by name, so a clip added to its lists is
 * covered without a change here. The facts read SoundBank directly.
 */
using Game.Flow;
using Spindle;

namespace Game.Tests.Flow;

[Collection(nameof(SoundBankTests))]
public sealed class SoundBankTests
{
    public static TheoryData<string> Clips => new(SoundBank.All.Select(c => c.Name));

    /// <summary>
    /// Single throws unless exactly one clip in All has the name, so a music loop must be listed in
    /// All as well as in Music.
    /// </summary>
    private static AudioClip Clip(string name) => SoundBank.All.Single(c => c.Name == name);

    [Theory]
    [MemberData(nameof(Clips))]
    public void No_sound_clips_and_none_is_too_quiet_to_hear(string name)
    {
        var samples = Clip(name).Samples;
        var peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));

        // Below full scale with room to spare (-0.5 dBFS), and above -30 dBFS.
        Assert.InRange(peak, 0.03f, 0.944f);
    }

    public static TheoryData<string> Loops => new(SoundBank.Music.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Loops))]
    public void Each_music_loop_joins_without_a_click_and_lasts_long_enough_to_vary(string name)
    {
        var music = Clip(name);
        var s = music.Samples;
        Assert.True(music.Duration >= 12f, $"the loop lasts {music.Duration} s");

        // Across the seam the wave moves no more than between two ordinary neighbouring samples inside the loop,
        // and its slope carries on.
        var steps = new float[s.Length - 1];
        for (var i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // The median step, so a few sharp attacks do not raise the limit: steps of 0.01, 0.02 and
        // 0.9 give 0.02. The floors of 1e-3 and 2e-3 below keep a very quiet loop from being held
        // to almost nothing.
        var typical = steps[steps.Length / 2];
        var seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= Math.Max(typical, 1e-3f), $"the seam jumps {seam}, a typical step is {typical}");
        var slopeIn = s[^1] - s[^2];
        var slopeOut = s[1] - s[0];
        Assert.True(MathF.Abs(slopeOut - slopeIn) <= Math.Max(2 * typical, 2e-3f), $"the slope turns from {slopeIn} to {slopeOut}");
    }

    [Fact]
    public void A_clip_written_as_wav_reads_back_as_16_bit_pcm_of_the_same_length()
    {
        var clip = SoundBank.CoinClip;
        var bytes = WavFile.Encode(clip);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(SoundBank.SampleRate, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal(clip.Samples.Length * 2, BitConverter.ToInt32(bytes, 40));
        var peak = clip.Samples.ToArray().Select(MathF.Abs).Max();
        // Samples start at byte 44, two bytes each. The cast to int comes before Abs because
        // Math.Abs throws on the short -32768.
        var written = Enumerable.Range(0, clip.Samples.Length).Max(i => Math.Abs((int)BitConverter.ToInt16(bytes, 44 + 2 * i)));
        // One step either way allows for rounding: a peak of 0.5 gives 16383, so 16382 to 16384
        // pass.
        Assert.InRange(written, (int)(peak * short.MaxValue) - 1, (int)(peak * short.MaxValue) + 1);
    }

    [Fact]
    public void The_victory_fanfare_lasts_two_to_three_seconds_the_sting_is_shorter_and_every_sound_has_its_own_name()
    {
        Assert.InRange(SoundBank.WinClip.Duration, 2f, 3f);
        Assert.InRange(SoundBank.LoseClip.Duration, 1f, SoundBank.WinClip.Duration);
        Assert.Equal(SoundBank.All.Count, SoundBank.All.Select(c => c.Name).Distinct().Count());
        Assert.Equal(3, SoundBank.Music.Count);

        // The fanfare holds its last chord: the final second is still well above silence, and it ends at rest.
        var win = SoundBank.WinClip.Samples;
        // Only the first half of the last second, so the fade to rest at the very end is not
        // measured.
        var lastSecond = win[^SoundBank.SampleRate..^(SoundBank.SampleRate / 2)];
        var peak = 0f;
        foreach (var v in lastSecond) peak = MathF.Max(peak, MathF.Abs(v));
        Assert.True(peak > 0.05f, $"the held chord peaks at {peak}");
        Assert.True(MathF.Abs(win[^1]) < 1e-3f);
    }

    [Fact]
    public void Effects_carry_no_offset_and_loops_little()
    {
        foreach (var clip in SoundBank.All)
        {
            // A double, so that rounding does not build up over a long clip of float samples.
            var sum = 0.0;
            foreach (var v in clip.Samples) sum += v;
            Assert.True(Math.Abs(sum / clip.Samples.Length) < 0.005, $"{clip.Name} sits {sum / clip.Samples.Length} off the middle");
        }
    }
}

using Spindle;

namespace Game.Flow;

/// <summary>
/// The game's sounds, made from a few sine and noise voices when first asked for: no audio files to ship or lose.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 22050;

    private static readonly Lazy<AudioClip> hit = new(() => Make("hit", 0.18f, Hit));
    private static readonly Lazy<AudioClip> spin = new(() => Make("spin", 0.45f, Spin));
    private static readonly Lazy<AudioClip> gate = new(() => Make("gate", 0.32f, Gate));
    private static readonly Lazy<AudioClip> penalty = new(() => Make("penalty", 0.34f, Penalty));
    private static readonly Lazy<AudioClip> cash = new(() => Make("cash", 0.28f, Cash));
    private static readonly Lazy<AudioClip> coin = new(() => Make("coin", 0.12f, Coin));
    private static readonly Lazy<AudioClip> win = new(() => Make("win", 0.9f, Win));
    private static readonly Lazy<AudioClip> lose = new(() => Make("lose", 0.9f, Lose));
    private static readonly Lazy<AudioClip> click = new(() => Make("click", 0.09f, Click));
    private static readonly Lazy<AudioClip> buy = new(() => Make("buy", 0.42f, Buy));
    private static readonly Lazy<AudioClip> wind = new(() => Make("wind", 0.07f, Wind));
    private static readonly Lazy<AudioClip> star = new(() => Make("star", 0.5f, Star));
    private static readonly Lazy<AudioClip> music = new(MakeMusic);

    public static AudioClip HitClip => hit.Value;
    public static AudioClip SpinClip => spin.Value;
    public static AudioClip GateClip => gate.Value;
    public static AudioClip PenaltyClip => penalty.Value;
    public static AudioClip CashClip => cash.Value;
    public static AudioClip CoinClip => coin.Value;
    public static AudioClip WinClip => win.Value;
    public static AudioClip LoseClip => lose.Value;
    public static AudioClip MusicLoop => music.Value;

    /// <summary>A press of any button: a soft wooden tick.</summary>
    public static AudioClip ClickClip => click.Value;

    /// <summary>Something bought (an upgrade, a character, an idle item): a coin's ting and a rising chime.</summary>
    public static AudioClip BuyClip => buy.Value;

    /// <summary>Thread wound on a spool or into a machine: a short, soft zip, played at a rising pitch in a run.</summary>
    public static AudioClip WindClip => wind.Value;

    /// <summary>A machine's star lit: a sparkle of three high notes.</summary>
    public static AudioClip StarClip => star.Value;

    // The samples are made when a sound device first asks for them; a run without sound never makes them.
    private static AudioClip Make(string name, float seconds, Func<float, float, float> voice) =>
        AudioClip.Synthesised(name, (int)(seconds * SampleRate), SampleRate, () =>
        {
            var samples = new float[(int)(seconds * SampleRate)];
            for (var i = 0; i < samples.Length; i++)
            {
                var t = i / (float)SampleRate;
                samples[i] = Math.Clamp(voice(t, seconds), -1f, 1f);
            }
            return samples;
        });

    // A short thump: a falling sine with a click of noise on top. The sounds are levelled against each other by
    // ear and by measure (--export-sounds writes them out): peaks between -13 and -4 dBFS, the frequent ones softer.
    private static float Hit(float t, float length)
    {
        var envelope = MathF.Exp(-t * 28f);
        var pitch = 180f - 120f * t / length;
        var noise = Hash(t) * MathF.Exp(-t * 90f);
        return 0.45f * envelope * MathF.Sin(2 * MathF.PI * pitch * t) + 0.15f * noise;
    }

    // A rising whirl for the dress change.
    private static float Spin(float t, float length)
    {
        var envelope = MathF.Sin(MathF.PI * t / length);
        var pitch = 400f + 900f * t / length;
        var wobble = 1f + 0.2f * MathF.Sin(2 * MathF.PI * 14f * t);
        return 0.35f * envelope * MathF.Sin(2 * MathF.PI * pitch * t * wobble);
    }

    // A bonus gate: two bright notes going up, a fifth apart.
    private static float Gate(float t, float length)
    {
        var second = t > 0.1f;
        var local = second ? t - 0.1f : t;
        var pitch = second ? Frequency(84) : Frequency(79);
        var envelope = MathF.Exp(-local * 14f) * MathF.Min(1f, local * 400f);
        return 0.32f * envelope * (MathF.Sin(2 * MathF.PI * pitch * t) + 0.3f * MathF.Sin(4 * MathF.PI * pitch * t));
    }

    // A penalty gate: a buzzy slide down.
    private static float Penalty(float t, float length)
    {
        var envelope = MathF.Exp(-t * 7f) * MathF.Min(1f, t * 300f);
        var pitch = 330f - 180f * t / length;
        var phase = t * pitch % 1f;
        var saw = phase * 2f - 1f;
        return 0.3f * envelope * (saw + 0.5f * MathF.Sin(2 * MathF.PI * pitch * 0.5f * t));
    }

    // Cash: a bell-like ting with a shimmer of high partials.
    private static float Cash(float t, float length)
    {
        var envelope = MathF.Exp(-t * 11f) * MathF.Min(1f, t * 500f);
        var f = Frequency(91);
        var bell = MathF.Sin(2 * MathF.PI * f * t) + 0.5f * MathF.Sin(2 * MathF.PI * f * 2.76f * t) * MathF.Exp(-t * 20f);
        var shimmer = 0.25f * MathF.Sin(2 * MathF.PI * Frequency(96) * t) * (t > 0.05f ? 1 : 0);
        return 0.28f * envelope * (bell + shimmer);
    }

    // One counted coin on the multiplier screen: a tiny click of a tick, short so a run of them stays crisp.
    private static float Coin(float t, float length)
    {
        var envelope = MathF.Exp(-t * 40f);
        var f = Frequency(100);
        return 0.3f * envelope * (MathF.Sin(2 * MathF.PI * f * t) + 0.3f * Hash(t) * MathF.Exp(-t * 200f));
    }

    private static float Click(float t, float length)
    {
        var envelope = MathF.Exp(-t * 70f) * MathF.Min(1f, t * 2000f);
        return 0.24f * envelope * (MathF.Sin(2 * MathF.PI * 1400f * t) * 0.6f + MathF.Sin(2 * MathF.PI * 620f * t) + 0.3f * Hash(t) * MathF.Exp(-t * 300f));
    }

    private static readonly int[] Purchase = [84, 88, 91];

    private static float Buy(float t, float length) => Notes(t, Purchase, 0.07f, 0.26f) + 0.12f * MathF.Exp(-t * 18f) * MathF.Sin(2 * MathF.PI * Frequency(96) * t);

    private static float Wind(float t, float length)
    {
        var envelope = MathF.Sin(MathF.PI * t / length);
        var pitch = 700f + 500f * t / length;
        return 0.16f * envelope * (MathF.Sin(2 * MathF.PI * pitch * t) + 0.5f * Hash(t));
    }

    private static readonly int[] Sparkle = [88, 91, 96];

    private static float Star(float t, float length) => Notes(t, Sparkle, 0.06f, 0.22f);

    // The finish won: a bright arpeggio up to the octave, its last note held.
    private static readonly int[] Fanfare = [72, 76, 79, 84];

    private static float Win(float t, float length) => Notes(t, Fanfare, 0.12f, 0.3f);

    // The finish lost: two slow notes sliding down a semitone each, muted.
    private static float Lose(float t, float length)
    {
        var second = t >= 0.35f;
        var local = second ? t - 0.35f : t;
        var pitch = Frequency(second ? 62 : 65) * (1f - 0.06f * local);
        var envelope = MathF.Exp(-local * (second ? 3.5f : 6f)) * MathF.Min(1f, local * 200f);
        return 0.26f * envelope * (MathF.Sin(2 * MathF.PI * pitch * t) + 0.35f * MathF.Sin(2 * MathF.PI * pitch * 0.5f * t));
    }

    // Notes one after another, each <paramref name="step"/> seconds, the last ringing on.
    private static float Notes(float t, int[] notes, float step, float level)
    {
        var i = Math.Min((int)(t / step), notes.Length - 1);
        var local = t - i * step;
        var decay = i == notes.Length - 1 ? 3f : 12f;
        var f = Frequency(notes[i]);
        var envelope = MathF.Exp(-local * decay) * MathF.Min(1f, local * 400f);
        return level * envelope * (MathF.Sin(2 * MathF.PI * f * t) + 0.3f * MathF.Sin(4 * MathF.PI * f * t));
    }

    /// <summary>Every sound of the game, the music last: what the sound export writes and the level check reads.</summary>
    public static IReadOnlyList<AudioClip> All =>
    [
        HitClip, SpinClip, GateClip, PenaltyClip, CashClip, CoinClip, WinClip, LoseClip,
        ClickClip, BuyClip, WindClip, StarClip, MusicLoop,
    ];

    public const float MusicBeat = 0.375f;
    private const int StepsPerSection = 16;

    private static readonly int[] TuneA = [0, 4, 7, 12, 7, 4, 9, 7, 5, 9, 12, 9, 7, 4, 2, 4];
    private static readonly int[] TuneB = [12, 11, 9, 7, 9, 7, 4, 5, 7, 9, 7, 4, 2, 4, 0, 2];
    private static readonly int[] Bass = [0, 5, 7, 0];
    private static readonly int[][] Chords = [[0, 4, 7], [5, 9, 12], [7, 11, 14], [0, 4, 7]];

    // Four sections of sixteen steps, so a long session hears the tune in four dresses: the plain tune over the
    // bass; its answer with a soft chord pad; the tune an octave up as bells with a ticking hat; the answer with
    // every layer. Each note fits a whole number of cycles and starts and ends at rest, so the loop (and every
    // note inside it) joins without a click.
    private const int MusicSections = 4;

    private static AudioClip MakeMusic() =>
        AudioClip.Synthesised("music", (int)MathF.Round(MusicSections * StepsPerSection * MusicBeat * SampleRate), SampleRate, SynthesiseMusic);

    private static float[] SynthesiseMusic()
    {
        const int sections = MusicSections;
        var length = sections * StepsPerSection * MusicBeat;
        var samples = new float[(int)MathF.Round(length * SampleRate)];
        var stepSamples = MusicBeat * SampleRate;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            var step = Math.Min((int)(i / stepSamples), sections * StepsPerSection - 1);
            var section = step / StepsPerSection;
            var inSection = step % StepsPerSection;
            var inNote = t - step * MusicBeat;
            var tune = section % 2 == 0 ? TuneA : TuneB;
            var lead = section == 2
                ? 0.16f * Tone(Frequency(72 + tune[inSection]), inNote, MusicBeat, 4f, bell: true)
                : 0.2f * Tone(Frequency(60 + tune[inSection]), inNote, MusicBeat, 6f, bell: false);
            // The bass changes every half section, the pad with it.
            var half = step / (StepsPerSection / 2);
            var halfLength = MusicBeat * StepsPerSection / 2;
            var inHalf = t - half * halfLength;
            var root = Bass[half % Bass.Length];
            var bass = 0.12f * Tone(Frequency(36 + root), inHalf, halfLength, 0.4f, bell: false);
            var pad = 0f;
            if (section != 0)
            {
                foreach (var n in Chords[half % Chords.Length]) pad += 0.045f * Tone(Frequency(60 + n), inHalf, halfLength, 0.15f, bell: false);
            }
            var hat = 0f;
            if (section >= 2 && inNote >= MusicBeat / 2)
            {
                var local = inNote - MusicBeat / 2;
                hat = 0.05f * Hash(t) * MathF.Exp(-local * 70f) * Release(local, MusicBeat / 2);
            }
            samples[i] = lead + bass + pad + hat;
        }
        return samples;
    }

    // One note of <paramref name="length"/> seconds: its pitch nudged so whole cycles fit, a quick attack, a decay
    // and a short release to silence at its end.
    private static float Tone(float frequency, float t, float length, float decay, bool bell)
    {
        var cycles = MathF.Max(1f, MathF.Round(frequency * length));
        var f = cycles / length;
        var envelope = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * decay) * Release(t, length);
        var wave = MathF.Sin(2 * MathF.PI * f * t);
        if (bell) wave = 0.7f * wave + 0.3f * MathF.Sin(2 * MathF.PI * f * 2f * t);
        return envelope * wave;
    }

    private static float Release(float t, float length) => Math.Clamp((length - t) / 0.006f, 0f, 1f);

    private static float Frequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    private static float Hash(float t)
    {
        var x = MathF.Sin(t * 12.9898f * 1000f) * 43758.547f;
        return (x - MathF.Floor(x)) * 2f - 1f;
    }
}

namespace Game.Flow;

/// <summary>
/// The few tools the game's sounds are made with, all working on a buffer of mono samples at
/// <see cref="SoundBank.SampleRate"/>: voices that add themselves in (a plucked string, an FM bell, a brassy
/// filtered saw, a tuned drum, filtered noise), filters (one-pole low- and high-pass, a swept low-pass), a small
/// room (a Schroeder reverb of four combs and two all-passes, which can wrap round a loop so the tail of its end
/// rings into its start) and levelling to a peak in dBFS. Everything is deterministic: noise comes from a seeded
/// generator, so every start makes the same sounds.
/// </summary>
internal static class SoundDesign
{
    private const int Rate = SoundBank.SampleRate;

    /// <summary>A seeded white-noise source (xorshift), so sounds are the same every run.</summary>
    public struct Noise(uint seed)
    {
        private uint state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }

    public static float Frequency(float midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    public static int At(float seconds) => (int)(seconds * Rate);

    /// <summary>Attack, hold at full, then an exponential decay; zero before the start.</summary>
    public static float Envelope(float t, float attack, float decay)
    {
        if (t < 0) return 0;
        return t < attack ? t / attack : MathF.Exp(-(t - attack) * decay);
    }

    /// <summary>A plucked string (Karplus–Strong) of <paramref name="seconds"/> from <paramref name="start"/>.</summary>
    public static void Pluck(float[] buffer, float start, float midi, float level, float seconds, float brightness = 0.5f, uint seed = 1)
    {
        var f = Frequency(midi);
        var period = Math.Max(2, (int)MathF.Round(Rate / f));
        var line = new float[period];
        var noise = new Noise(seed + (uint)midi * 7919u);
        // A softened burst: the string's first shape.
        var last = 0f;
        for (var i = 0; i < period; i++)
        {
            var n = noise.Next();
            last += (n - last) * (0.3f + 0.7f * brightness);
            line[i] = last;
        }
        // No lasting offset: the string keeps its mean for ever.
        var mean = 0f;
        foreach (var v in line) mean += v / period;
        for (var i = 0; i < period; i++) line[i] -= mean;
        var from = At(start);
        var count = Math.Min(At(seconds), buffer.Length - from);
        var index = 0;
        var damping = 0.4985f + 0.0013f * brightness;
        for (var i = 0; i < count; i++)
        {
            var next = (index + 1) % period;
            var v = line[index];
            line[index] = damping * (v + line[next]);
            index = next;
            // The string dies away within its length, and the last few milliseconds fade to silence.
            var fade = MathF.Exp(-4.5f * i / count) * (i > count - 200 ? (count - i) / 200f : 1f);
            buffer[from + i] += level * v * fade * MathF.Min(1f, i / 20f);
        }
    }

    /// <summary>An FM bell: a carrier at the note with a modulator at <paramref name="ratio"/> whose depth decays.</summary>
    public static void Bell(float[] buffer, float start, float midi, float level, float seconds, float ratio = 3.5f, float depth = 2.5f, float decay = 6f)
    {
        var f = Frequency(midi);
        var from = At(start);
        var count = Math.Min(At(seconds), buffer.Length - from);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)Rate;
            var env = Envelope(t, 0.002f, decay) * Release(t, seconds, 0.02f);
            var mod = depth * MathF.Exp(-t * decay * 1.5f) * MathF.Sin(MathF.Tau * f * ratio * t);
            buffer[from + i] += level * env * MathF.Sin(MathF.Tau * f * t + mod);
        }
    }

    /// <summary>
    /// A brassy note: a slightly detuned pair of saws through a low-pass that opens with the attack, with a touch
    /// of vibrato after <paramref name="vibratoAfter"/> seconds.
    /// </summary>
    public static void Brass(float[] buffer, float start, float midi, float level, float seconds, float bend = 0f, float vibratoAfter = 0.25f)
    {
        var from = At(start);
        var count = Math.Min(At(seconds), buffer.Length - from);
        float phaseA = 0, phaseB = 0, low = 0, low2 = 0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)Rate;
            var vibrato = t > vibratoAfter ? 0.25f * MathF.Min(1f, (t - vibratoAfter) * 4f) * MathF.Sin(MathF.Tau * 5.5f * t) : 0f;
            var f = Frequency(midi + bend * t / seconds + vibrato);
            phaseA = (phaseA + f / Rate) % 1f;
            phaseB = (phaseB + f * 1.004f / Rate) % 1f;
            var saw = phaseA + phaseB - 1f;
            var open = MathF.Min(1f, t / 0.06f);
            var cutoff = 300f + 3200f * open * MathF.Exp(-t * 1.5f) + 600f;
            var k = 1f - MathF.Exp(-MathF.Tau * cutoff / Rate);
            low += (saw - low) * k;
            low2 += (low - low2) * k;
            var env = MathF.Min(1f, t / 0.03f) * Release(t, seconds, 0.08f) * (0.75f + 0.25f * MathF.Exp(-t * 4f));
            buffer[from + i] += level * env * low2;
        }
    }

    /// <summary>A tuned drum: a sine whose pitch falls from <paramref name="fromHz"/> to <paramref name="toHz"/>, with a click.</summary>
    public static void Drum(float[] buffer, float start, float fromHz, float toHz, float level, float decay, float click = 0.3f, uint seed = 3)
    {
        var from = At(start);
        var count = Math.Min(At(6f / decay), buffer.Length - from);
        var noise = new Noise(seed);
        var phase = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)Rate;
            var f = toHz + (fromHz - toHz) * MathF.Exp(-t * 30f);
            phase += f / Rate;
            var body = MathF.Sin(MathF.Tau * phase) * MathF.Exp(-t * decay);
            var tick = click * noise.Next() * MathF.Exp(-t * 400f);
            buffer[from + i] += level * (body + tick) * MathF.Min(1f, i / 8f);
        }
    }

    /// <summary>
    /// Noise through a low-pass sweeping from <paramref name="fromHz"/> to <paramref name="toHz"/>, under an
    /// envelope rising for <paramref name="attack"/> and falling at <paramref name="decay"/>; a high-pass at
    /// <paramref name="highPassHz"/> thins it.
    /// </summary>
    public static void Hiss(float[] buffer, float start, float seconds, float level, float fromHz, float toHz, float attack, float decay, float highPassHz = 0f, uint seed = 5)
    {
        var from = At(start);
        var count = Math.Min(At(seconds), buffer.Length - from);
        var noise = new Noise(seed);
        float low = 0, low2 = 0, slow = 0;
        var kHigh = highPassHz > 0 ? 1f - MathF.Exp(-MathF.Tau * highPassHz / Rate) : 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)Rate;
            var cutoff = fromHz + (toHz - fromHz) * (t / seconds);
            var k = 1f - MathF.Exp(-MathF.Tau * cutoff / Rate);
            low += (noise.Next() - low) * k;
            low2 += (low - low2) * k;
            var v = low2;
            if (kHigh > 0)
            {
                slow += (v - slow) * kHigh;
                v -= slow;
            }
            buffer[from + i] += level * v * Envelope(t, attack, decay) * Release(t, seconds, 0.01f);
        }
    }

    /// <summary>A sine tone gliding from one note to another, enveloped; with <paramref name="square"/> some odd harmonics.</summary>
    public static void Glide(float[] buffer, float start, float seconds, float fromMidi, float toMidi, float level, float attack, float decay, float square = 0f)
    {
        var from = At(start);
        var count = Math.Min(At(seconds), buffer.Length - from);
        var phase = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)Rate;
            var u = t / seconds;
            phase = (phase + Frequency(fromMidi + (toMidi - fromMidi) * u) / Rate) % 1f;
            var s = MathF.Sin(MathF.Tau * phase);
            if (square > 0) s += square * (MathF.Sin(3 * MathF.Tau * phase) / 3f + MathF.Sin(5 * MathF.Tau * phase) / 5f);
            buffer[from + i] += level * s * Envelope(t, attack, decay) * Release(t, seconds, 0.01f);
        }
    }

    public static void LowPass(float[] buffer, float hz)
    {
        var k = 1f - MathF.Exp(-MathF.Tau * hz / Rate);
        var y = 0f;
        for (var i = 0; i < buffer.Length; i++) buffer[i] = y += (buffer[i] - y) * k;
    }

    public static void HighPass(float[] buffer, float hz)
    {
        var k = 1f - MathF.Exp(-MathF.Tau * hz / Rate);
        var y = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            y += (buffer[i] - y) * k;
            buffer[i] -= y;
        }
    }

    // Comb and all-pass lengths (in samples at 22,050 Hz) of a small room; mutually prime so they do not ring together.
    private static readonly int[] Combs = [557, 593, 641, 677];
    private static readonly int[] AllPasses = [113, 277];

    /// <summary>
    /// Adds a small room: <paramref name="wet"/> of a reverb whose tail lasts about <paramref name="size"/>
    /// (0.2 a booth, 0.8 a hall). With <paramref name="loop"/> the buffer is treated as a loop: the room runs
    /// over it twice and keeps the second pass, so the end's tail sounds over the start and the loop joins.
    /// </summary>
    public static void Room(float[] buffer, float wet, float size, bool loop = false)
    {
        var feedback = 0.7f + 0.25f * Math.Clamp(size, 0f, 1f);
        var combs = new float[Combs.Length][];
        var index = new int[Combs.Length];
        var damp = new float[Combs.Length];
        for (var c = 0; c < Combs.Length; c++) combs[c] = new float[Combs[c]];
        var passes = new float[AllPasses.Length][];
        var passIndex = new int[AllPasses.Length];
        for (var a = 0; a < AllPasses.Length; a++) passes[a] = new float[AllPasses[a]];
        var output = new float[buffer.Length];
        var rounds = loop ? 2 : 1;
        for (var round = 0; round < rounds; round++)
        {
            for (var i = 0; i < buffer.Length; i++)
            {
                var input = buffer[i] * 0.25f;
                var sum = 0f;
                for (var c = 0; c < Combs.Length; c++)
                {
                    var line = combs[c];
                    var v = line[index[c]];
                    damp[c] += (v - damp[c]) * 0.55f;
                    line[index[c]] = input + damp[c] * feedback;
                    index[c] = (index[c] + 1) % line.Length;
                    sum += v;
                }
                for (var a = 0; a < AllPasses.Length; a++)
                {
                    var line = passes[a];
                    var delayed = line[passIndex[a]];
                    var v = -sum * 0.5f + delayed;
                    line[passIndex[a]] = sum + delayed * 0.5f;
                    passIndex[a] = (passIndex[a] + 1) % line.Length;
                    sum = v;
                }
                output[i] = sum;
            }
        }
        for (var i = 0; i < buffer.Length; i++) buffer[i] += wet * output[i];
    }

    /// <summary>
    /// Scales the buffer so its peak is <paramref name="dbfs"/> (−6 is half of full scale); with
    /// <paramref name="fadeEnd"/> (effects, not loops) it also takes out any offset and fades the last 5 ms.
    /// </summary>
    public static float[] Level(float[] buffer, float dbfs, bool fadeEnd = true)
    {
        // An effect loses any offset below hearing (a loop keeps its samples as they join).
        if (fadeEnd) HighPass(buffer, 25f);
        var peak = 0f;
        foreach (var v in buffer) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak <= 0) return buffer;
        var gain = MathF.Pow(10f, dbfs / 20f) / peak;
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= gain;
        if (fadeEnd)
        {
            var fade = Math.Min(buffer.Length, At(0.005f));
            for (var i = 0; i < fade; i++) buffer[buffer.Length - 1 - i] *= i / (float)fade;
        }
        return buffer;
    }

    /// <summary>The peak of <paramref name="samples"/> in dBFS (−∞ for silence).</summary>
    public static float PeakDbfs(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var v in samples) peak = MathF.Max(peak, MathF.Abs(v));
        return peak > 0 ? 20f * MathF.Log10(peak) : float.NegativeInfinity;
    }

    private static float Release(float t, float length, float release) => Math.Clamp((length - t) / release, 0f, 1f);
}

using static Game.Flow.SoundDesign;

namespace Game.Flow;

/// <summary>
/// The three music loops: a calm one for the menus and the yard, a bright one for the run and a festive one for
/// the finish. Each is written as notes on steps, played by the <see cref="SoundDesign"/> voices into a buffer a
/// little longer than the loop; what rings past the loop's end is folded back onto its start and the room wraps
/// round, so the loop joins without a seam.
/// </summary>
internal static class MusicLoops
{
    private const float Tail = 2f;

    // C major's chords by degree, as semitones over C: I, IV, V, vi, ii.
    private static readonly int[][] Chord = [[0, 4, 7], [5, 9, 12], [7, 11, 14], [9, 12, 16], [2, 5, 9]];

    /// <summary>The run: the game's tune on a plucked lead over bass, drums and a soft brass pad; 64 beats.</summary>
    public static float[] Run()
    {
        const float beat = SoundBank.MusicBeat;
        const int steps = 64;
        var length = steps * beat;
        var b = new float[At(length + Tail)];
        ReadOnlySpan<int> tuneA = [0, 4, 7, 12, 7, 4, 9, 7, 5, 9, 12, 9, 7, 4, 2, 4];
        ReadOnlySpan<int> tuneB = [12, 11, 9, 7, 9, 7, 4, 5, 7, 9, 7, 4, 2, 4, 0, 2];
        ReadOnlySpan<int> progression = [0, 1, 2, 0, 3, 1, 2, 0];
        for (var step = 0; step < steps; step++)
        {
            var t = step * beat;
            var section = step / 16;
            var tune = section % 2 == 0 ? tuneA : tuneB;
            var octave = section == 2 ? 84 : 72;
            Pluck(b, t, octave + tune[step % 16], 0.34f, beat * 1.6f, brightness: 0.75f, seed: (uint)step);
            if (section == 3) Bell(b, t, 84 + tune[step % 16], 0.08f, beat, ratio: 4f, depth: 1f, decay: 9f);
            var chord = Chord[progression[step / 8 % progression.Length]];
            // Bass on every beat, root and fifth.
            Pluck(b, t, 36 + chord[0] + (step % 2 == 1 ? 7 : 0), 0.42f, beat, brightness: 0.35f, seed: (uint)(100 + step));
            // Drums: kick on 1 and 3, a snare of noise on 2 and 4, a hat between.
            if (step % 2 == 0) Drum(b, t, 120, 48, 0.5f, 16f, click: 0.15f, seed: (uint)(200 + step));
            else Hiss(b, t, 0.16f, section == 0 ? 0.12f : 0.22f, 5000, 3000, 0.001f, 24f, highPassHz: 900, seed: (uint)(300 + step));
            if (section >= 1) Hiss(b, t + beat / 2, 0.05f, 0.07f, 9000, 9000, 0.001f, 70f, highPassHz: 6000, seed: (uint)(400 + step));
            if (step % 8 == 0 && section >= 1)
            {
                foreach (var n in chord) Brass(b, t, 60 + n, 0.05f, beat * 8, vibratoAfter: 9f);
            }
        }
        return Finish(b, length, wet: 0.18f, size: 0.35f, dbfs: -7f);
    }

    /// <summary>The menus and the yard: slow harp arpeggios over a warm pad and a bell now and then; 32 half-second steps.</summary>
    public static float[] Menu()
    {
        const float step = 0.5f;
        const int steps = 32;
        var length = steps * step;
        var b = new float[At(length + Tail)];
        ReadOnlySpan<int> progression = [0, 3, 1, 2];
        ReadOnlySpan<int> arpeggio = [0, 1, 2, 1, 0, 2, 1, 2];
        for (var s = 0; s < steps; s++)
        {
            var t = s * step;
            var chord = Chord[progression[s / 8 % progression.Length]];
            var note = 60 + chord[arpeggio[s % arpeggio.Length]] + (s % 8 >= 4 ? 12 : 0);
            Pluck(b, t, note, 0.3f, 1.4f, brightness: 0.45f, seed: (uint)(500 + s));
            Pluck(b, t + step / 2, note + 7 > 84 ? note - 5 : note + 7, 0.14f, 1.1f, brightness: 0.4f, seed: (uint)(600 + s));
            if (s % 8 == 0)
            {
                foreach (var n in chord) Brass(b, t, 48 + n, 0.06f, step * 8, vibratoAfter: 9f);
                Pluck(b, t, 36 + chord[0], 0.35f, step * 6, brightness: 0.25f, seed: (uint)(700 + s));
            }
            if (s % 16 == 6) Bell(b, t, 91 + chord[0] % 12, 0.09f, 1.5f, ratio: 3.5f, depth: 1.2f, decay: 2.5f);
        }
        return Finish(b, length, wet: 0.35f, size: 0.7f, dbfs: -9f);
    }

    /// <summary>The finish: a festive brass march with bells and a bouncing bass; 32 steps of 0.4 s.</summary>
    public static float[] Finale()
    {
        const float step = 0.4f;
        const int steps = 32;
        var length = steps * step;
        var b = new float[At(length + Tail)];
        ReadOnlySpan<int> progression = [0, 1, 2, 0];
        ReadOnlySpan<int> melody = [7, 12, 16, 12, 14, 12, 11, 7, 9, 12, 14, 12, 11, 7, 4, 7];
        for (var s = 0; s < steps; s++)
        {
            var t = s * step;
            var chord = Chord[progression[s / 8 % progression.Length]];
            Brass(b, t, 72 + melody[s % melody.Length] - 12, 0.2f, step * 0.9f, vibratoAfter: 0.3f);
            Bell(b, t, 84 + melody[s % melody.Length], 0.07f, step * 2, ratio: 3.5f, depth: 1f, decay: 5f);
            Pluck(b, t, 36 + chord[0] + (s % 2 == 1 ? 12 : 0), 0.38f, step, brightness: 0.4f, seed: (uint)(800 + s));
            if (s % 2 == 1)
            {
                foreach (var n in chord) Brass(b, t, 60 + n, 0.06f, step * 0.5f, vibratoAfter: 2f);
            }
            if (s % 4 == 0) Drum(b, t, 110, 60, 0.45f, 9f, click: 0.1f, seed: (uint)(900 + s));
            if (s % 4 == 2) Hiss(b, t, 0.3f, 0.18f, 7000, 5000, 0.002f, 10f, highPassHz: 2500, seed: (uint)(950 + s));
        }
        return Finish(b, length, wet: 0.3f, size: 0.55f, dbfs: -8f);
    }

    // Where the loop's file begins: a moment before its first beat, where only the last beat's notes still ring,
    // so the seam falls in ringing notes rather than on an attack or a drum.
    private const float Lead = 0.005f;

    // Folds what rang past the loop back onto its start, wraps the room round and levels the loop.
    private static float[] Finish(float[] played, float length, float wet, float size, float dbfs)
    {
        var loop = new float[At(length)];
        var lead = At(Lead);
        for (var i = 0; i < played.Length; i++) loop[(i + lead) % loop.Length] += played[i];
        Room(loop, wet, size, loop: true);
        return Level(loop, dbfs, fadeEnd: false);
    }
}

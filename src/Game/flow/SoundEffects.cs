using static Game.Flow.SoundDesign;

namespace Game.Flow;

/// <summary>
/// The recipe of every effect: layers added into a buffer, filtered, given a little room where it helps, and
/// levelled to a peak. The frequent sounds (coin, click, wind, tally) are short, dry and quieter, so a run of them
/// stays crisp; the moments (fanfare, sting, dress change) are longer and roomier.
/// </summary>
internal static class SoundEffects
{
    private static float[] Buffer(float seconds) => new float[At(seconds)];

    // A soft bump into a spool: a falling thud, a knock of cardboard and a wobble of thread.
    public static float[] Hit()
    {
        var b = Buffer(0.3f);
        Drum(b, 0, 190, 60, 0.9f, 22f, click: 0.2f);
        Hiss(b, 0, 0.12f, 0.5f, 2200, 700, 0.001f, 45f, seed: 11);
        Glide(b, 0.01f, 0.2f, 52, 47, 0.2f, 0.005f, 14f);
        Room(b, 0.25f, 0.25f);
        return Level(b, -5f);
    }

    // The jump off a ramp: a rising whoosh and a springy boing.
    public static float[] Jump()
    {
        var b = Buffer(0.5f);
        Hiss(b, 0, 0.45f, 0.7f, 500, 4500, 0.12f, 6f, highPassHz: 300, seed: 21);
        Glide(b, 0, 0.35f, 62, 79, 0.3f, 0.01f, 6f, square: 0.4f);
        Glide(b, 0.02f, 0.3f, 50, 67, 0.15f, 0.01f, 8f);
        Room(b, 0.2f, 0.3f);
        return Level(b, -7f);
    }

    // The dress change: a swirl of harp notes up two octaves over a rising shimmer of fabric.
    public static float[] Spin()
    {
        var b = Buffer(0.95f);
        ReadOnlySpan<int> notes = [72, 76, 79, 83, 84, 88, 91, 96];
        for (var i = 0; i < notes.Length; i++) Pluck(b, i * 0.055f, notes[i], 0.45f, 0.55f, brightness: 0.8f, seed: (uint)(i + 1));
        Hiss(b, 0, 0.8f, 0.35f, 1500, 9000, 0.35f, 4f, highPassHz: 2500, seed: 31);
        Bell(b, 0.45f, 96, 0.18f, 0.45f, ratio: 4f, depth: 1.5f, decay: 7f);
        Room(b, 0.35f, 0.55f);
        return Level(b, -6f);
    }

    // A bonus gate: two bell notes a fifth apart, bright and round.
    public static float[] Gate()
    {
        var b = Buffer(0.6f);
        Bell(b, 0, 79, 0.5f, 0.5f, ratio: 2f, depth: 1.2f, decay: 7f);
        Bell(b, 0.09f, 86, 0.55f, 0.5f, ratio: 2f, depth: 1.2f, decay: 6f);
        Pluck(b, 0.09f, 74, 0.25f, 0.4f, brightness: 0.6f);
        Room(b, 0.3f, 0.4f);
        return Level(b, -7f);
    }

    // A penalty gate: a muted "bwow-bwow" falling a tone.
    public static float[] Penalty()
    {
        var b = Buffer(0.6f);
        Brass(b, 0, 55, 0.6f, 0.22f, bend: -1f, vibratoAfter: 1f);
        Brass(b, 0.24f, 53, 0.6f, 0.32f, bend: -2f, vibratoAfter: 0.1f);
        LowPass(b, 1600);
        Room(b, 0.2f, 0.3f);
        return Level(b, -7f);
    }

    // Cash: the till's bell with a rattle of coins.
    public static float[] Cash()
    {
        var b = Buffer(0.55f);
        Bell(b, 0, 93, 0.5f, 0.5f, ratio: 3.01f, depth: 2f, decay: 8f);
        Bell(b, 0.07f, 98, 0.4f, 0.45f, ratio: 3.01f, depth: 2f, decay: 9f);
        for (var i = 0; i < 5; i++) Hiss(b, 0.02f + i * 0.035f, 0.03f, 0.25f, 7000, 5000, 0.001f, 120f, highPassHz: 3000, seed: (uint)(40 + i));
        Room(b, 0.3f, 0.35f);
        return Level(b, -6f);
    }

    // One counted coin: a tiny dry ting.
    public static float[] Coin()
    {
        var b = Buffer(0.14f);
        Bell(b, 0, 100, 0.6f, 0.14f, ratio: 3.5f, depth: 1f, decay: 28f);
        Hiss(b, 0, 0.02f, 0.15f, 8000, 6000, 0.0005f, 200f, highPassHz: 4000, seed: 51);
        return Level(b, -12f);
    }

    // A button: a soft wooden tick.
    public static float[] Click()
    {
        var b = Buffer(0.08f);
        Drum(b, 0, 1400, 700, 0.6f, 90f, click: 0.4f, seed: 61);
        Hiss(b, 0, 0.03f, 0.25f, 4000, 2000, 0.0005f, 160f, seed: 62);
        HighPass(b, 250);
        return Level(b, -12f);
    }

    // Something bought: a coin's ting and three harp notes up, in a little room.
    public static float[] Buy()
    {
        var b = Buffer(0.85f);
        Bell(b, 0, 96, 0.3f, 0.3f, ratio: 3.5f, depth: 1.2f, decay: 14f);
        ReadOnlySpan<int> notes = [79, 84, 88, 91];
        for (var i = 0; i < notes.Length; i++) Pluck(b, 0.04f + i * 0.07f, notes[i], 0.5f, 0.6f, brightness: 0.7f, seed: (uint)(70 + i));
        Room(b, 0.3f, 0.45f);
        return Level(b, -7f);
    }

    // Thread wound in: a short soft zip, played at a rising pitch in a run.
    public static float[] Wind()
    {
        var b = Buffer(0.11f);
        Hiss(b, 0, 0.1f, 0.8f, 1500, 6000, 0.03f, 25f, highPassHz: 800, seed: 81);
        Glide(b, 0, 0.1f, 79, 86, 0.15f, 0.02f, 20f);
        return Level(b, -14f);
    }

    // A machine's star: three bell notes with a sparkle on top.
    public static float[] Star()
    {
        var b = Buffer(0.75f);
        Bell(b, 0, 88, 0.4f, 0.5f, ratio: 4f, depth: 1.5f, decay: 8f);
        Bell(b, 0.06f, 91, 0.4f, 0.5f, ratio: 4f, depth: 1.5f, decay: 8f);
        Bell(b, 0.12f, 96, 0.45f, 0.55f, ratio: 4f, depth: 1.5f, decay: 6f);
        Hiss(b, 0.1f, 0.4f, 0.12f, 9000, 9000, 0.02f, 9f, highPassHz: 6000, seed: 91);
        Room(b, 0.35f, 0.5f);
        return Level(b, -8f);
    }

    // The finish won: a 2.6 s fanfare. A brass call up the chord (C E G, held C), a second chord under it (F then
    // G then C), timpani on the beats, a roll and a cymbal swell into the last chord, a bell on top.
    public static float[] Win()
    {
        var b = Buffer(2.9f);
        ReadOnlySpan<(float At, int Note, float Length)> call = [(0, 72, 0.16f), (0.18f, 76, 0.16f), (0.36f, 79, 0.16f), (0.54f, 84, 0.5f), (1.08f, 81, 0.16f), (1.26f, 84, 1.35f)];
        foreach (var (at, note, length) in call) Brass(b, at, note, 0.34f, length, vibratoAfter: 0.3f);
        ReadOnlySpan<(float At, int Root, float Length)> chords = [(0, 60, 0.52f), (0.54f, 65, 0.52f), (1.08f, 67, 0.18f), (1.26f, 60, 1.4f)];
        foreach (var (at, root, length) in chords)
        {
            Brass(b, at, root, 0.16f, length, vibratoAfter: 2f);
            Brass(b, at, root + 4, 0.13f, length, vibratoAfter: 2f);
            Brass(b, at, root + 7, 0.13f, length, vibratoAfter: 2f);
        }
        foreach (var at in (ReadOnlySpan<float>)[0f, 0.54f, 1.08f]) Drum(b, at, 110, 70, 0.55f, 7f, click: 0.15f, seed: (uint)(at * 100 + 1));
        for (var i = 0; i < 6; i++) Drum(b, 1.1f + i * 0.025f, 100, 72, 0.18f + 0.04f * i, 12f, click: 0.1f, seed: (uint)(200 + i));
        Drum(b, 1.26f, 120, 60, 0.7f, 4f, click: 0.2f, seed: 300);
        Hiss(b, 0.9f, 1.9f, 0.22f, 8000, 6000, 0.36f, 2.2f, highPassHz: 3500, seed: 301);
        Bell(b, 1.26f, 96, 0.16f, 1.2f, ratio: 3.5f, depth: 1.2f, decay: 3f);
        Room(b, 0.35f, 0.7f);
        return Level(b, -4f);
    }

    // The finish lost: a muted trombone falling three steps and sagging on the last, "wah wah wah waah", 1.7 s.
    public static float[] Lose()
    {
        var b = Buffer(1.8f);
        ReadOnlySpan<(float At, int Note, float Length, float Bend)> wah = [(0, 58, 0.28f, 0), (0.3f, 57, 0.28f, 0), (0.6f, 56, 0.28f, 0), (0.9f, 55, 0.8f, -1.5f)];
        foreach (var (at, note, length, bend) in wah)
        {
            Brass(b, at, note, 0.5f, length, bend, vibratoAfter: length > 0.5f ? 0.15f : 1f);
            Brass(b, at, note - 12, 0.2f, length, bend, vibratoAfter: 2f);
        }
        LowPass(b, 1300);
        Drum(b, 0.9f, 80, 45, 0.35f, 5f, click: 0.05f);
        Room(b, 0.3f, 0.5f);
        return Level(b, -6f);
    }

    // A price counted at the finish: a marimba note, dry and short, played higher for each dress.
    public static float[] Tally()
    {
        var b = Buffer(0.3f);
        Bell(b, 0, 79, 0.6f, 0.3f, ratio: 4f, depth: 0.8f, decay: 12f);
        Bell(b, 0, 91, 0.2f, 0.15f, ratio: 3f, depth: 0.5f, decay: 25f);
        Room(b, 0.15f, 0.25f);
        return Level(b, -9f);
    }

    // An end block breaking: a crunch of cardboard, the thud of the box, cloth tearing and buttons clattering.
    public static float[] Break()
    {
        var b = Buffer(0.8f);
        Drum(b, 0, 150, 55, 0.7f, 14f, click: 0.3f, seed: 400);
        Hiss(b, 0, 0.18f, 0.8f, 2500, 600, 0.002f, 22f, seed: 401);
        // The tear: bright noise chopped fast.
        var tear = Buffer(0.8f);
        Hiss(tear, 0.04f, 0.3f, 0.6f, 6000, 3000, 0.01f, 8f, highPassHz: 1500, seed: 402);
        for (var i = 0; i < tear.Length; i++) tear[i] *= 0.6f + 0.4f * MathF.Sin(MathF.Tau * 70f * i / SoundBank.SampleRate);
        for (var i = 0; i < b.Length; i++) b[i] += tear[i];
        ReadOnlySpan<float> buttons = [0.16f, 0.23f, 0.27f, 0.36f, 0.41f, 0.52f];
        for (var i = 0; i < buttons.Length; i++) Bell(b, buttons[i], 98 + (i % 3) * 3, 0.25f - 0.025f * i, 0.08f, ratio: 5.3f, depth: 1.5f, decay: 60f);
        Room(b, 0.25f, 0.35f);
        return Level(b, -5f);
    }

    // A gift box opening: the ribbon pulled, the lid's pop and a sparkle of bells.
    public static float[] Gift()
    {
        var b = Buffer(0.9f);
        Hiss(b, 0, 0.22f, 0.5f, 1200, 5000, 0.12f, 20f, highPassHz: 600, seed: 500);
        Drum(b, 0.2f, 700, 300, 0.5f, 40f, click: 0.3f, seed: 501);
        ReadOnlySpan<int> notes = [84, 88, 91, 96];
        for (var i = 0; i < notes.Length; i++) Bell(b, 0.24f + i * 0.05f, notes[i], 0.3f, 0.5f, ratio: 4f, depth: 1.4f, decay: 7f);
        Room(b, 0.35f, 0.5f);
        return Level(b, -7f);
    }

    // A follower joins: a cheerful pop and two plucked notes up.
    public static float[] Join()
    {
        var b = Buffer(0.45f);
        Drum(b, 0, 900, 400, 0.5f, 45f, click: 0.2f, seed: 600);
        Pluck(b, 0.03f, 79, 0.5f, 0.35f, brightness: 0.7f, seed: 601);
        Pluck(b, 0.11f, 86, 0.5f, 0.33f, brightness: 0.7f, seed: 602);
        Room(b, 0.2f, 0.3f);
        return Level(b, -8f);
    }

    // A pet joins: two squeaky chirps, up and down.
    public static float[] Pet()
    {
        var b = Buffer(0.4f);
        Glide(b, 0, 0.1f, 86, 93, 0.5f, 0.005f, 10f);
        Glide(b, 0.13f, 0.16f, 93, 84, 0.5f, 0.005f, 8f);
        Glide(b, 0.13f, 0.16f, 105, 96, 0.08f, 0.005f, 12f);
        Room(b, 0.2f, 0.3f);
        return Level(b, -9f);
    }
}

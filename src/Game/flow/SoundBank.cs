using Spindle;

namespace Game.Flow;

/// <summary>
/// The game's sounds, made in code (no audio files to ship or lose): the effects are layered
/// voices with envelopes, filters and a little room (<see cref="SoundEffects"/>), the three music loops are
/// written as notes (<see cref="MusicLoops"/>). Levels are set by measure: the frequent sounds peak between −14 and
/// −9 dBFS, the moments between −8 and −4 (<c>--export-sounds</c> writes them all, with length and peak).
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 22050;

    /// <summary>One beat of the run's music.</summary>
    public const float MusicBeat = 0.375f;

    private static readonly AudioClip hit = Make("hit", SoundEffects.Hit, 0.3f);
    private static readonly AudioClip jump = Make("jump", SoundEffects.Jump, 0.5f);
    private static readonly AudioClip spin = Make("spin", SoundEffects.Spin, 0.95f);
    private static readonly AudioClip gate = Make("gate", SoundEffects.Gate, 0.6f);
    private static readonly AudioClip penalty = Make("penalty", SoundEffects.Penalty, 0.6f);
    private static readonly AudioClip cash = Make("cash", SoundEffects.Cash, 0.55f);
    private static readonly AudioClip coin = Make("coin", SoundEffects.Coin, 0.14f);
    private static readonly AudioClip win = Make("win", SoundEffects.Win, 2.9f);
    private static readonly AudioClip lose = Make("lose", SoundEffects.Lose, 1.8f);
    private static readonly AudioClip click = Make("click", SoundEffects.Click, 0.08f);
    private static readonly AudioClip buy = Make("buy", SoundEffects.Buy, 0.85f);
    private static readonly AudioClip wind = Make("wind", SoundEffects.Wind, 0.11f);
    private static readonly AudioClip star = Make("star", SoundEffects.Star, 0.75f);
    private static readonly AudioClip tally = Make("tally", SoundEffects.Tally, 0.3f);
    private static readonly AudioClip blockBreak = Make("break", SoundEffects.Break, 0.8f);
    private static readonly AudioClip gift = Make("gift", SoundEffects.Gift, 0.9f);
    private static readonly AudioClip join = Make("join", SoundEffects.Join, 0.45f);
    private static readonly AudioClip pet = Make("pet", SoundEffects.Pet, 0.4f);
    private static readonly AudioClip music = Make("music", MusicLoops.Run, MusicBeat * 64);
    private static readonly AudioClip menuMusic = Make("music-menu", MusicLoops.Menu, 16f);
    private static readonly AudioClip finishMusic = Make("music-finish", MusicLoops.Finale, 12.8f);

    /// <summary>A bump into a spool or an obstacle: a thud and a knock.</summary>
    public static AudioClip HitClip => hit;

    /// <summary>Off a ramp: a rising whoosh and a boing.</summary>
    public static AudioClip JumpClip => jump;

    /// <summary>The dress change: a swirl of harp notes over a shimmer.</summary>
    public static AudioClip SpinClip => spin;

    public static AudioClip GateClip => gate;
    public static AudioClip PenaltyClip => penalty;
    public static AudioClip CashClip => cash;
    public static AudioClip CoinClip => coin;

    /// <summary>The finish won: a 2.6 s brass fanfare with timpani and a cymbal swell.</summary>
    public static AudioClip WinClip => win;

    /// <summary>The finish lost: a muted trombone's "wah wah wah waah".</summary>
    public static AudioClip LoseClip => lose;

    /// <summary>The run's music (the game's tune); it loops.</summary>
    public static AudioClip MusicLoop => music;

    /// <summary>The menus' and the yard's music: calm harp and pad; it loops.</summary>
    public static AudioClip MenuMusic => menuMusic;

    /// <summary>The finish stage's music: a festive march; it loops.</summary>
    public static AudioClip FinishMusic => finishMusic;

    /// <summary>A press of any button: a soft wooden tick.</summary>
    public static AudioClip ClickClip => click;

    /// <summary>Something bought (an upgrade, a character, an idle item): a coin's ting and a rising harp.</summary>
    public static AudioClip BuyClip => buy;

    /// <summary>Thread wound on a spool or into a machine: a short, soft zip, played at a rising pitch in a run.</summary>
    public static AudioClip WindClip => wind;

    /// <summary>A machine's star lit: three bells and a sparkle.</summary>
    public static AudioClip StarClip => star;

    /// <summary>A price counted at the finish: a marimba note, played higher for each dress.</summary>
    public static AudioClip TallyClip => tally;

    /// <summary>An end block broken: cardboard, a torn cloth and clattering buttons.</summary>
    public static AudioClip BreakClip => blockBreak;

    /// <summary>A gift box opened: a ribbon pulled, a pop and bells.</summary>
    public static AudioClip GiftClip => gift;

    /// <summary>A follower joins the runner: a pop and two notes up.</summary>
    public static AudioClip JoinClip => join;

    /// <summary>A pet joins the runner: two chirps.</summary>
    public static AudioClip PetClip => pet;

    /// <summary>
    /// Makes every clip (their samples still wait for a sound device): called at start-up, so that no frame of a
    /// level makes a clip the first time its sound plays.
    /// </summary>
    public static void Prepare() => _ = hit;

    /// <summary>Every sound of the game, the three music loops last: what the sound export writes.</summary>
    public static IReadOnlyList<AudioClip> All =>
    [
        HitClip, JumpClip, SpinClip, GateClip, PenaltyClip, CashClip, CoinClip, WinClip, LoseClip,
        ClickClip, BuyClip, WindClip, StarClip, TallyClip, BreakClip, GiftClip, JoinClip, PetClip,
        MusicLoop, MenuMusic, FinishMusic,
    ];

    /// <summary>The music loops among <see cref="All"/>.</summary>
    public static IReadOnlyList<AudioClip> Music => [MusicLoop, MenuMusic, FinishMusic];

    // The samples are made when a sound device first asks for them; a run without sound never makes them. The
    // length is given here (the clip's duration is known before its samples) and a recipe's buffer fitted to it.
    private static AudioClip Make(string name, Func<float[]> recipe, float seconds)
    {
        var frames = (int)(seconds * SampleRate);
        return AudioClip.Synthesised(name, frames, SampleRate, () =>
        {
            var samples = recipe();
            if (samples.Length == frames) return samples;
            var fitted = new float[frames];
            Array.Copy(samples, fitted, Math.Min(frames, samples.Length));
            return fitted;
        });
    }
}

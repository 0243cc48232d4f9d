using Spindle;

namespace Game.Content;

/// <summary>
/// The colours that say good or bad (gate panels, bundle counters), in one place: the standard look, or a
/// colour-blind-safe one (sky blue against orange, apart for every kind of colour blindness) chosen in the settings.
/// Colour is never the only cue: a gate's number carries its sign and a bad bundle its minus and its red knot.
/// </summary>
public static class Palette
{
    public const string Standard = "Standard";
    public const string ColourBlind = "Colour-blind";

    /// <summary>The choices the settings offer, in order.</summary>
    public static readonly string[] Choices = [Standard, ColourBlind];

    private static readonly ColorF StandardGood = new(0.3f, 1f, 0.35f);
    private static readonly ColorF StandardBad = new(1f, 0.45f, 0.42f);
    private static readonly ColorF SafeGood = new(0.45f, 0.78f, 1f);
    private static readonly ColorF SafeBad = new(1f, 0.68f, 0.15f);

    private static readonly ColorF StandardGatePlus = new(0.3f, 0.62f, 1f, 0.55f);
    private static readonly ColorF StandardGateMinus = new(1f, 0.28f, 0.3f, 0.55f);
    private static readonly ColorF SafeGatePlus = new(0.2f, 0.55f, 0.95f, 0.55f);
    private static readonly ColorF SafeGateMinus = new(0.95f, 0.55f, 0.05f, 0.55f);

    /// <summary>The choice in use.</summary>
    public static string Current { get; private set; } = Standard;

    /// <summary>A good number (a bundle counter that will wind) on its dark backing.</summary>
    public static ColorF Good => Current == ColourBlind ? SafeGood : StandardGood;

    /// <summary>A bad number (a red bundle's counter) on its dark backing.</summary>
    public static ColorF Bad => Current == ColourBlind ? SafeBad : StandardBad;

    /// <summary>The result ribbon when the player wins (white title and totals on it, 4.5:1 and more).</summary>
    public static readonly ColorF WinRibbon = new(0.08f, 0.42f, 0.2f);

    /// <summary>The result ribbon when the player loses.</summary>
    public static readonly ColorF LoseRibbon = new(0.34f, 0.28f, 0.46f);

    /// <summary>The full-screen ad's Close button, under its white caption.</summary>
    public static readonly ColorF AdClose = new(0.8f, 0.15f, 0.38f);

    /// <summary>The review dialog's five stars on the paper card: an amber deep enough to read as large text (3:1 and more).</summary>
    public static readonly ColorF ReviewStars = new(0.76f, 0.45f, 0.02f);

    /// <summary>The light rim round the multiplier's slot numbers (dark ink), so a number reads where the dark needle stops under it.</summary>
    public static readonly ColorF SlotNumberRim = new(1f, 0.97f, 0.95f);

    /// <summary>The small print naming a demonstration ad's network, on the ad's paper card (4.5:1 and more).</summary>
    public static readonly ColorF AdSmallPrint = new(0.16f, 0.14f, 0.24f, 0.78f);

    /// <summary>
    /// The shade of an ad's tint its call-to-action button is drawn in, under white words: the tint itself where
    /// white reads on it at 4.5:1, else the tint darkened step by step until it does.
    /// </summary>
    public static ColorF UnderWhiteText(ColorF tint)
    {
        var c = tint with { A = 1f };
        for (var i = 0; i < 40 && Contrast.Ratio(ColorF.White, c) < Contrast.MinimumForText + 0.1f; i++) c = new ColorF(c.R * 0.95f, c.G * 0.95f, c.B * 0.95f);
        return c;
    }

    /// <summary>The dark edge drawn round outlined 3D labels (gate captions and numbers, bundle counters): what is behind their letters.</summary>
    public static readonly ColorF LabelOutline = new(20 / 255f, 20 / 255f, 30 / 255f, 1f);

    /// <summary>The dark backing behind a bundle's counter: near opaque, so the counter reads over any track.</summary>
    public static readonly ColorF CounterBacking = new(0.12f, 0.1f, 0.18f, 0.9f);

    /// <summary>Puts <paramref name="choice"/> in use (anything unknown reads as the standard look) and recolours the gate panels.</summary>
    public static void Use(string? choice)
    {
        Current = choice == ColourBlind ? ColourBlind : Standard;
        var safe = Current == ColourBlind;
        GateKind.Positive[0].Color = safe ? SafeGatePlus : StandardGatePlus;
        GateKind.Negative[0].Color = safe ? SafeGateMinus : StandardGateMinus;
    }
}

using Spindle;

namespace Game.Content;

/// <summary>
/// The colours of the screens, and which text colour goes on which background. Every pair is readable,
/// at least 4.5:1 (a test measures them): button fills are deep enough for white captions.
/// </summary>
internal static class Theme
{
    /// <summary>Text on light cards.</summary>
    public static readonly ColorF Ink = new(0.16f, 0.14f, 0.24f);

    /// <summary>The game's pink: button fills, links and highlights.</summary>
    public static readonly ColorF Rose = new(0.8f, 0.15f, 0.38f);

    /// <summary>Rewarded-video buttons.</summary>
    public static readonly ColorF Video = new(0.14f, 0.38f, 0.8f);

    /// <summary>Secondary buttons (close, no thanks) and quiet captions.</summary>
    public static readonly ColorF Grey = new(0.4f, 0.38f, 0.46f);

    /// <summary>A switch that is on.</summary>
    public static readonly ColorF Green = new(0.13f, 0.5f, 0.25f);

    /// <summary>Cards and panels.</summary>
    public static readonly ColorF Paper = new(1f, 0.97f, 0.95f);

    /// <summary>The full-screen backdrop of the policy prompt.</summary>
    public static readonly ColorF Backdrop = new(0.99f, 0.86f, 0.9f);

    /// <summary>Captions on coloured fills.</summary>
    public static readonly ColorF OnFill = ColorF.White;

    /// <summary>Every text colour with the backgrounds it is drawn on.</summary>
    public static IReadOnlyList<(string Name, ColorF Text, ColorF Background)> TextPairs { get; } =
    [
        ("ink on paper", Ink, Paper),
        ("ink on backdrop", Ink, Backdrop),
        ("link on paper", Rose, Paper),
        ("quiet caption on paper", Grey, Paper),
        ("caption on rose", OnFill, Rose),
        ("caption on video", OnFill, Video),
        ("caption on grey", OnFill, Grey),
        ("caption on green", OnFill, Green),
    ];
}

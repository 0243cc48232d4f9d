namespace Spindle;

/// <summary>Contrast between two colours as the web's accessibility guidelines measure it (1 to 21).</summary>
public static class Contrast
{
    /// <summary>Ordinary text needs at least this much against its background.</summary>
    public const float MinimumForText = 4.5f;

    /// <summary>The ratio of the lighter colour's relative luminance to the darker's, each plus 0.05; alpha is ignored.</summary>
    public static float Ratio(ColorF a, ColorF b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05f) / (Math.Min(la, lb) + 0.05f);
    }

    /// <summary>Relative luminance of an sRGB colour.</summary>
    public static float Luminance(ColorF c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    /// <summary><paramref name="top"/> drawn with its alpha over an opaque <paramref name="under"/>.</summary>
    public static ColorF Over(ColorF top, ColorF under) => ColorF.Lerp(under, top with { A = 1f }, Math.Clamp(top.A, 0f, 1f)) with { A = 1f };

    private static float Linear(float channel)
    {
        float v = Math.Clamp(channel, 0f, 1f);
        return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }
}

/*
 * Represents an immutable RGBA colour whose float channels are stored as given; nothing here
 * clamps them, so code that needs 0…1 must clamp for itself.
 */
using System.Globalization;

namespace Spindle;

/// <summary>A colour with float channels in 0…1.</summary>
public readonly record struct ColorF(float R, float G, float B, float A = 1f)
{
    public static readonly ColorF White = new(1, 1, 1);
    public static readonly ColorF Black = new(0, 0, 0);
    public static readonly ColorF Red = new(1, 0, 0);
    public static readonly ColorF Green = new(0, 1, 0);
    public static readonly ColorF Blue = new(0, 0, 1);
    public static readonly ColorF Yellow = new(1, 0.92f, 0.016f);
    public static readonly ColorF Clear = new(0, 0, 0, 0);
    public static readonly ColorF Gray = new(0.5f, 0.5f, 0.5f);

    public static ColorF FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa"; false for anything else.</summary>
    public static bool TryParseHex(string? text, out ColorF color)
    {
        // A failed parse leaves opaque white in the out value, not the struct's all-zero default.
        color = White;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits gain an opaque alpha byte so both forms unpack alike: "#336699" becomes
        // 0x336699FF, giving bytes 51, 102, 153 and 255.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public ColorF WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Alpha blends like the colour channels, without premultiplying; t below 0 or above 1
    /// extrapolates past a or b.
    /// </summary>
    public static ColorF Lerp(ColorF a, ColorF b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

using System.Buffers.Binary;
using System.Text;

namespace Spindle;

/// <summary>
/// The advance widths of a TrueType font, read from its file (tables head, hhea, hmtx and a Unicode cmap), so text
/// can be measured without a window: a label's text box is then known to tests and tools as the window draws it.
/// Widths follow the window's font baking: a font baked at a pixel size (pixel size = ascent − descent) has
/// whole-pixel advances, measured at <see cref="TextFit.MeasureSize"/> and scaled; the display face is baked
/// <see cref="DisplayScale"/> larger for the same line, and takes the glyphs it lacks from <see cref="SymbolsFile"/>.
/// </summary>
public sealed class FontMetrics
{
    /// <summary>The game's fonts, in the content folder's fonts/ (the window bakes the same files): body text.</summary>
    public const string RegularFile = "DejaVuSans.ttf";

    /// <summary>The display face of titles, numbers and buttons (the bold texts).</summary>
    public const string DisplayFile = "Fredoka-SemiBold.ttf";

    /// <summary>Where the display face's missing glyphs come from (and the bold face when it is not there).</summary>
    public const string SymbolsFile = "DejaVuSans-Bold.ttf";

    /// <summary>How much larger than its line the display face is baked (its letters run small for their line).</summary>
    public const float DisplayScale = 1.12f;

    private readonly Dictionary<int, float> _advances = new();
    private readonly float _fallback;

    private FontMetrics(Dictionary<int, float> advances, float fallback)
    {
        _advances = advances;
        _fallback = fallback;
    }

    /// <summary>
    /// Reads <paramref name="path"/> as baked at <paramref name="bakedSize"/> pixels for a line of
    /// <see cref="TextFit.MeasureSize"/>, with the glyphs it lacks from <paramref name="lender"/>; throws
    /// <see cref="InvalidDataException"/> naming the file when it is not a TrueType font this can read.
    /// </summary>
    public static FontMetrics Load(string path, int bakedSize = TextFit.MeasureSize, FontMetrics? lender = null)
    {
        var data = File.ReadAllBytes(path);
        try
        {
            var own = Parse(data, bakedSize);
            if (lender is null) return own;
            foreach (var (c, a) in lender._advances) own._advances.TryAdd(c, a);
            return own;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            throw new InvalidDataException($"'{path}' is not a TrueType font with a Unicode character map ({e.Message}); put the game's font files back in content/fonts.", e);
        }
    }

    /// <summary>Width of <paramref name="text"/> in pixels at a font size of <paramref name="pixelSize"/>.</summary>
    public float Width(ReadOnlySpan<char> text, float pixelSize)
    {
        var width = 0f;
        var rest = text;
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out var rune, out var used) != System.Buffers.OperationStatus.Done) rune = Rune.ReplacementChar;
            rest = rest[Math.Max(used, 1)..];
            width += _advances.TryGetValue(rune.Value, out var a) ? a : _fallback;
        }
        return width * pixelSize / TextFit.MeasureSize;
    }

    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    private static short S16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));

    private static FontMetrics Parse(byte[] d, int bakedSize)
    {
        var tables = new Dictionary<string, int>();
        var count = U16(d, 4);
        for (var i = 0; i < count; i++)
        {
            var entry = 12 + 16 * i;
            tables[Encoding.ASCII.GetString(d, entry, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(entry + 8, 4));
        }
        foreach (var needed in (ReadOnlySpan<string>)["hhea", "hmtx", "cmap"])
        {
            if (!tables.ContainsKey(needed)) throw new InvalidDataException($"it has no '{needed}' table");
        }
        var hhea = tables["hhea"];
        var height = S16(d, hhea + 4) - S16(d, hhea + 6); // ascender − descender
        if (height <= 0) throw new InvalidDataException("its ascent and descent give no height");
        var metrics = U16(d, hhea + 34);
        var hmtx = tables["hmtx"];
        // Baked at its size, each advance is truncated to whole pixels.
        float Advance(int glyph)
        {
            var units = U16(d, hmtx + 4 * Math.Min(glyph, metrics - 1));
            return MathF.Floor(units * (float)bakedSize / height);
        }

        var advances = new Dictionary<int, float>();
        var cmap = tables["cmap"];
        var subtables = U16(d, cmap + 2);
        var format4 = -1;
        for (var i = 0; i < subtables; i++)
        {
            var platform = U16(d, cmap + 4 + 8 * i);
            var encoding = U16(d, cmap + 6 + 8 * i);
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(cmap + 8 + 8 * i, 4));
            if (U16(d, offset) == 4 && (platform == 0 || (platform == 3 && encoding == 1))) format4 = offset;
        }
        if (format4 < 0) throw new InvalidDataException("it has no Unicode character map of format 4");
        var segments = U16(d, format4 + 6) / 2;
        var ends = format4 + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var rangeOffsets = deltas + 2 * segments;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(d, ends + 2 * s), start = U16(d, starts + 2 * s);
            var delta = S16(d, deltas + 2 * s);
            var rangeOffset = U16(d, rangeOffsets + 2 * s);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    var at = rangeOffsets + 2 * s + rangeOffset + 2 * (c - start);
                    glyph = U16(d, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) advances[c] = Advance(glyph);
            }
        }
        return new FontMetrics(advances, advances.TryGetValue('?', out var q) ? q : Advance(0));
    }
}

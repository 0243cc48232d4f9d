using System.Numerics;
using Raylib_cs;

namespace Stitchtime;

/// <summary>
/// A picture in place of a line's "$": the line is drawn as the text before the sign, the picture (a coin) about
/// as tall as the text, and the text after it. Labels that ask for it (<c>DollarSprite</c>) keep their "$" in the
/// text; only the drawing changes. A drawer first asks <see cref="Find"/>, places the line by <see cref="Width"/>,
/// draws its outline with <see cref="DrawText"/> and then the text and the picture with <see cref="Draw"/>.
/// Nothing is allocated.
/// </summary>
internal static class DollarGlyph
{
    // The picture's height and the gap after it, in parts of the font's pixel size.
    private const float Height = 0.86f;
    private const float Gap = 0.1f;

    /// <summary>
    /// Where the sign sits in <paramref name="line"/> (within its first three characters, so "+$50" and "$ 120"
    /// both take it) and how many characters the picture replaces (the sign and one space after it); false when the
    /// line has no sign there or nothing after it.
    /// </summary>
    public static bool Find(ReadOnlySpan<int> line, out int at, out int replaced)
    {
        at = line[..Math.Min(3, line.Length)].IndexOf('$');
        replaced = 0;
        if (at < 0 || at + 1 >= line.Length) return false;
        replaced = line[at + 1] == ' ' ? 2 : 1;
        return at + replaced < line.Length;
    }

    /// <summary>The picture's width for text of <paramref name="size"/> pixels.</summary>
    public static float PictureWidth(Texture2D picture, float size) =>
        picture.Height > 0 ? size * Height * picture.Width / picture.Height : size * Height;

    /// <summary>The line's width in pixels with the picture in place of the sign, from the width of the whole line.</summary>
    public static float Width(Font font, ReadOnlySpan<int> line, int at, int replaced, float size, float lineWidth, Texture2D picture) =>
        lineWidth - FontCache.Measure(font, line.Slice(at, replaced), size) + PictureWidth(picture, size) + size * Gap;

    /// <summary>The text of the line with room left for the picture (an outline pass draws this alone).</summary>
    public static void DrawText(Font font, ReadOnlySpan<int> line, int at, int replaced, Vector2 position, float size, Color color, Texture2D picture)
    {
        var before = line[..at];
        var x = position.X;
        if (before.Length > 0)
        {
            FontCache.Draw(font, before, position, size, color);
            x += FontCache.Measure(font, before, size);
        }
        x += PictureWidth(picture, size) + size * Gap;
        FontCache.Draw(font, line[(at + replaced)..], new Vector2(MathF.Round(x), position.Y), size, color);
    }

    /// <summary>The text of the line and the picture in place of its sign, at the text's opacity.</summary>
    public static void Draw(Font font, ReadOnlySpan<int> line, int at, int replaced, Vector2 position, float size, Color color, Texture2D picture)
    {
        DrawText(font, line, at, replaced, position, size, color, picture);
        var x = position.X + FontCache.Measure(font, line[..at], size);
        var h = size * Height;
        var w = PictureWidth(picture, size);
        // Centred on the figures' middle, a little below the middle of the line's box.
        var top = position.Y + size * 0.56f - h / 2;
        var source = new Rectangle(0, 0, picture.Width, picture.Height);
        Raylib.DrawTexturePro(picture, source, new Rectangle(MathF.Round(x), MathF.Round(top), MathF.Round(w), MathF.Round(h)), Vector2.Zero, 0, new Color((byte)255, (byte)255, (byte)255, color.A));
    }
}

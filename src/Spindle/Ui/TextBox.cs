namespace Spindle;

/// <summary>
/// A label's text box without a window: the text broken into lines as the window breaks it (greedy word wrap at
/// the rect's width, a word longer than the line broken where it overflows), sized by <see cref="TextFit"/> and
/// measured with the game's fonts. For tests and tools that check what a screen shows; it allocates.
/// </summary>
public sealed class TextBox : TextFit.ILines
{
    private readonly FontMetrics _regular;
    private readonly FontMetrics _bold;

    public TextBox(FontMetrics regular, FontMetrics bold)
    {
        _regular = regular;
        _bold = bold;
    }

    /// <summary>Reads the game's two fonts from <paramref name="fontFolder"/> (the content folder's fonts/).</summary>
    public static TextBox Load(string fontFolder)
    {
        var baked = (int)MathF.Round(TextFit.MeasureSize * FontMetrics.DisplayScale);
        var symbols = FontMetrics.Load(Path.Combine(fontFolder, FontMetrics.SymbolsFile), baked);
        return new(FontMetrics.Load(Path.Combine(fontFolder, FontMetrics.RegularFile)), FontMetrics.Load(Path.Combine(fontFolder, FontMetrics.DisplayFile), baked, symbols));
    }

    /// <summary>The rect <paramref name="label"/>'s text covers, in canvas units, at the text-size setting <paramref name="textScale"/>.</summary>
    public UiRect Bounds(Label label, float textScale)
    {
        ArgumentNullException.ThrowIfNull(label);
        var rect = label.Rect;
        var size = TextFit.FittedSize(label, rect.Width, rect.Height, Math.Clamp(textScale, 1f, 2f), this);
        var lines = Break(label, size, label.Wrap ? rect.Width : 0);
        var height = TextFit.BlockHeight(size, lines.Count);
        var top = TextFit.Top(label, rect, height);
        float left = float.MaxValue, right = float.MinValue;
        foreach (var w in lines)
        {
            var x = TextFit.Left(label, rect, w);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + w);
        }
        if (lines.Count == 0) return new UiRect(rect.Center.X, rect.Center.Y, 0, 0);
        // An outlined text is drawn with a rim round it (in canvas units, about as the window draws it).
        var rim = label.Outline.A > 0 ? size * TextFit.OutlineRim : 0;
        return new UiRect(left - rim, top - rim, right - left + 2 * rim, height + 2 * rim);
    }

    /// <summary>The size the window draws <paramref name="label"/> at, at the text-size setting <paramref name="textScale"/>.</summary>
    public float Size(Label label, float textScale)
    {
        ArgumentNullException.ThrowIfNull(label);
        return TextFit.FittedSize(label, label.Rect.Width, label.Rect.Height, Math.Clamp(textScale, 1f, 2f), this);
    }

    (int Count, float Widest) TextFit.ILines.Lines(Label label, float size, float wrapWidth)
    {
        var lines = Break(label, size, wrapWidth);
        return (lines.Count, lines.Count == 0 ? 0 : lines.Max());
    }

    // Line widths in canvas units at `size`.
    private List<float> Break(Label label, float size, float wrapWidth)
    {
        var font = label.Bold ? _bold : _regular;
        var lines = new List<float>();
        var text = label.TextSpan;
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            Wrap(font, text[start..i], size, wrapWidth, lines);
            start = i + 1;
        }
        return lines;
    }

    private static void Wrap(FontMetrics font, ReadOnlySpan<char> line, float size, float wrapWidth, List<float> into)
    {
        var full = font.Width(line, size);
        if (wrapWidth <= 0 || full <= wrapWidth)
        {
            into.Add(full);
            return;
        }
        var begin = 0;
        var lastBreak = -1;
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == ' ') lastBreak = i;
            if (font.Width(line[begin..(i + 1)], size) <= wrapWidth || i == begin) continue;
            var end = lastBreak > begin ? lastBreak : i;
            into.Add(font.Width(line[begin..end].TrimEnd(' '), size));
            begin = lastBreak > begin ? lastBreak + 1 : i;
            lastBreak = -1;
        }
        if (begin < line.Length) into.Add(font.Width(line[begin..].TrimEnd(' '), size));
    }
}

namespace Spindle;

/// <summary>
/// How a label's text is sized and placed in its rect, written once for the window's drawing and for the tests
/// that check text boxes: under the text-size setting a label is drawn as large as asked where its text still fits
/// its rect, else at the largest step down that fits, never below its own <see cref="Label.FontSize"/>. Lines are
/// <see cref="LineHeight"/> × the size apart; the block sits in the rect by the label's alignments.
/// </summary>
public static class TextFit
{
    /// <summary>Size the measuring fonts are baked at; text is measured there and scaled.</summary>
    public const int MeasureSize = 64;

    public const float LineHeight = 1.15f;

    /// <summary>Each step down from the asked size shrinks the text by this factor.</summary>
    public const float ShrinkStep = 0.94f;

    /// <summary>An outlined text's rim on every side, as a share of its size.</summary>
    public const float OutlineRim = 0.045f;

    /// <summary>How a measurer breaks a label's text into lines at a size: the line count and the widest line, in canvas units.</summary>
    public interface ILines
    {
        (int Count, float Widest) Lines(Label label, float size, float wrapWidth);
    }

    /// <summary>The size <paramref name="label"/> is drawn at in a rect of <paramref name="width"/> × <paramref name="height"/> canvas units.</summary>
    public static float FittedSize<T>(Label label, float width, float height, float textScale, T lines) where T : ILines
    {
        ArgumentNullException.ThrowIfNull(label);
        if (textScale <= 1.001f) return label.FontSize;
        var size = label.FontSize * textScale;
        while (size > label.FontSize && !Fits(label, size, width, height, lines))
        {
            size = MathF.Max(label.FontSize, size * ShrinkStep);
        }
        return size;
    }

    public static bool Fits<T>(Label label, float size, float width, float height, T lines) where T : ILines
    {
        ArgumentNullException.ThrowIfNull(label);
        // An outlined text's rim belongs to it: the text fits only with its rim inside the rect.
        var rim = label.Outline.A > 0 ? 2 * OutlineRim * size : 0;
        var (count, widest) = lines.Lines(label, size, label.Wrap ? width : 0);
        if (BlockHeight(size, count) + rim > height + 0.5f) return false;
        if (widest + rim > width + 0.5f) return false;
        return label.TextSpan.Length == 0 || count > 0;
    }

    /// <summary>Height of <paramref name="lines"/> lines at <paramref name="size"/>: the last line has no gap under it.</summary>
    public static float BlockHeight(float size, int lines) => size * LineHeight * lines - size * (LineHeight - 1);

    /// <summary>Where the first line's top is drawn in <paramref name="rect"/> for a block of <paramref name="blockHeight"/>.</summary>
    public static float Top(Label label, UiRect rect, float blockHeight)
    {
        ArgumentNullException.ThrowIfNull(label);
        return label.VerticalAlignment switch
        {
            VerticalAlign.Top => rect.Y,
            VerticalAlign.Bottom => rect.Bottom - blockHeight,
            _ => rect.Y + (rect.Height - blockHeight) / 2,
        };
    }

    /// <summary>Where a line of <paramref name="lineWidth"/> starts in <paramref name="rect"/>.</summary>
    public static float Left(Label label, UiRect rect, float lineWidth)
    {
        ArgumentNullException.ThrowIfNull(label);
        return label.Alignment switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.Right - lineWidth,
            _ => rect.X + (rect.Width - lineWidth) / 2,
        };
    }
}

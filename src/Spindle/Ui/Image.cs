namespace Spindle;

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// Where the fill starts: Left or Right for horizontal fills, Bottom or Top for vertical ones, and for radial
/// fills the edge the sweep starts from.
/// </summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}

/// <summary>A sprite from content/sprites, or a plain colour, optionally only partly filled (bars, rings).</summary>
public sealed class Image : Widget
{
    private float _fillAmount = 1f;

    /// <summary>Sprite name without extension; null or empty draws the plain colour.</summary>
    public string? Sprite { get; set; }

    public ColorF Color { get; set; } = ColorF.White;

    public FillMethod FillMethod { get; set; } = FillMethod.None;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills sweep clockwise unless this is false.</summary>
    public bool Clockwise { get; set; } = true;

    /// <summary>How much is shown, 0…1 (clamped; NaN reads as 0).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part of the rect a horizontal or vertical fill covers (the whole rect otherwise).</summary>
    public UiRect FilledRect(UiRect rect)
    {
        var f = FillMethod == FillMethod.None ? 1f : _fillAmount;
        return FillMethod switch
        {
            FillMethod.Horizontal when FillOrigin == FillOrigin.Right =>
                new UiRect(rect.Right - rect.Width * f, rect.Y, rect.Width * f, rect.Height),
            FillMethod.Horizontal => new UiRect(rect.X, rect.Y, rect.Width * f, rect.Height),
            FillMethod.Vertical when FillOrigin == FillOrigin.Top => new UiRect(rect.X, rect.Y, rect.Width, rect.Height * f),
            FillMethod.Vertical => new UiRect(rect.X, rect.Bottom - rect.Height * f, rect.Width, rect.Height * f),
            _ => rect,
        };
    }

    /// <summary>
    /// For radial fills: start angle and sweep in degrees, 0° pointing right and angles growing clockwise
    /// on screen (y down).
    /// </summary>
    public (float StartDegrees, float SweepDegrees) RadialSweep()
    {
        var start = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        var sweep = 360f * _fillAmount;
        return (start, Clockwise ? sweep : -sweep);
    }
}

using Raylib_cs;
using Spindle;

namespace Stitchtime;

/// <summary>Draws the keyboard and gamepad focus ring: a bright rounded outline just outside the focused control, on top of every widget.</summary>
internal static class FocusRingPainter
{
    private static readonly Color Outer = new(20, 16, 30, 230);
    private static readonly Color Inner = new(255, 214, 64, 255);

    public static void Draw(FocusRing focus)
    {
        if (!focus.Visible || focus.Focused is not { IsLive: true } control) return;
        var r = control.ScreenRect;
        var pad = MathF.Max(4f, r.Height * 0.08f);
        var rect = new Rectangle(r.X - pad, r.Y - pad, r.Width + pad * 2, r.Height + pad * 2);
        var roundness = MathF.Min(1f, control.CornerRadius * 2 / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)) + 0.2f);
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 12, pad * 1.2f, Outer);
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 12, pad * 0.7f, Inner);
    }
}

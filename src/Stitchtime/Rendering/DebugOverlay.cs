/*
 * Keeps a running frame time and, while visible, draws a panel of counters read from the world,
 * the scene renderer and the haptics. Draw sets the layout and calls Line once per row; Line fills
 * the shared character buffer, draws it and moves y down for the next.
 */
using System.Globalization;
using System.Numerics;
using Game.Platform;
using Raylib_cs;
using Spindle;

namespace Stitchtime;

/// <summary>F3 shows frame time, frame rate, object, widget, particle, draw-call, corner and triangle counts and the haptic pulses. Text is formatted into a fixed buffer.</summary>
internal sealed class DebugOverlay
{
    private readonly FontCache _fonts;
    private readonly char[] _line = new char[96];
    /// <summary>
    /// Indexed by the pulse kind's numeric value, so the order must match that enum.
    /// </summary>
    private static readonly string[] PulseNames = ["light", "medium", "rigid", "success"];
    private float _smoothedMs = 16.7f;

    public DebugOverlay(FontCache fonts) => _fonts = fonts;

    public bool Visible { get; set; }

    public void Draw(World world, float frameSeconds, SceneRenderer scene, Vector2 screen)
    {
        // Runs even while hidden, so the figure is current when shown. Each frame closes a tenth
        // of the gap: 16.7 ms followed by a 36.7 ms frame gives 18.7.
        _smoothedMs += (frameSeconds * 1000f - _smoothedMs) * 0.1f;
        if (!Visible) return;
        var size = MathF.Max(12f, MathF.Round(screen.Y / 48f));
        var pad = size * 0.5f;
        // Sized for the ten rows below: the last ends at 11.25 text sizes and the panel at 12, so
        // an eleventh would overrun it.
        Raylib.DrawRectangleRounded(new Rectangle(pad, pad, size * 13f, size * 11f + pad), 0.15f, 8, new Color(10, 12, 20, 190));
        var x = pad * 2;
        var y = pad * 1.6f;
        Line("frame ", _smoothedMs, " ms", 1, x, ref y, size);
        Line("fps ", _smoothedMs > 0 ? 1000f / _smoothedMs : 0, "", 0, x, ref y, size);
        Line("objects ", world.ObjectCount, "", 0, x, ref y, size);
        Line("widgets ", world.Ui.DrawList.Count, "", 0, x, ref y, size);
        Line("particles ", scene.ParticlesDrawn, "", 0, x, ref y, size);
        Line("draw calls ", scene.DrawCalls, "", 0, x, ref y, size);
        Line("corners ", scene.Corners, "", 0, x, ref y, size);
        Line("triangles ", scene.Triangles, "", 0, x, ref y, size);
        Line("haptic pulses ", Haptics.Total, Haptics.Enabled ? "" : " (off)", 0, x, ref y, size);
        var last = Haptics.RecentCount > 0 ? PulseNames[(int)Haptics.Recent(0).Kind] : "none";
        Line("last pulse: ", float.NaN, last, 0, x, ref y, size);
    }

    /// <summary>
    /// A NaN value leaves the number out, for rows that are only words. Label and unit must fit the
    /// buffer, as CopyTo throws when they do not.
    /// </summary>
    private void Line(string label, float value, string unit, int decimals, float x, ref float y, float size)
    {
        var span = _line.AsSpan();
        label.AsSpan().CopyTo(span);
        var n = label.Length;
        if (!float.IsNaN(value))
        {
            value.TryFormat(span[n..], out var written, decimals == 0 ? "0" : "0.0", CultureInfo.InvariantCulture);
            n += written;
        }
        unit.AsSpan().CopyTo(span[n..]);
        n += unit.Length;
        _fonts.Draw(false, span[..n], new Vector2(x, MathF.Round(y)), size, new Color(230, 240, 255, 255));
        y += size * 1.05f;
    }
}

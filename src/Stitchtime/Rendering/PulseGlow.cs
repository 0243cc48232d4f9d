using Game.Platform;
using Raylib_cs;

namespace Stitchtime;

/// <summary>
/// The desktop's stand-in for a vibration you can feel: each haptic pulse the game plays shows as a soft glow
/// round the screen's edges, stronger and warmer for the bigger kinds, fading in a quarter of a second. Drawn
/// over the scene and under the widgets.
/// </summary>
internal sealed class PulseGlow
{
    private const float Seconds = 0.25f;

    private int _seen = Haptics.Total;
    private float _age = Seconds;
    private float _strength;
    private Color _color;

    /// <summary>Draws the glow; with <paramref name="still"/> (reduced motion) the pulse is taken in but nothing flashes.</summary>
    public void Draw(float dt, System.Numerics.Vector2 screen, bool still = false)
    {
        if (Haptics.Total < _seen) _seen = Haptics.Total; // the process state was reset
        if (Haptics.Total != _seen && Haptics.RecentCount > 0)
        {
            _seen = Haptics.Total;
            var (strength, color) = Haptics.Recent(0).Kind switch
            {
                HapticKind.Light => (0.12f, new Color(255, 255, 255, 255)),
                HapticKind.Medium => (0.4f, new Color(255, 150, 190, 255)),
                HapticKind.Rigid => (0.5f, new Color(255, 110, 110, 255)),
                _ => (0.55f, new Color(255, 210, 90, 255)),
            };
            // A light tick does not cut short a bigger pulse still showing.
            if (_age >= Seconds || strength >= _strength * (1f - _age / Seconds))
            {
                _strength = strength;
                _color = color;
                _age = 0;
            }
        }
        if (_age >= Seconds) return;
        _age += dt;
        if (still) return;
        var fade = 1f - Math.Clamp(_age / Seconds, 0f, 1f);
        var alpha = (byte)(255 * _strength * fade * fade);
        if (alpha == 0) return;
        var w = (int)screen.X;
        var h = (int)screen.Y;
        var band = (int)(Math.Min(w, h) * 0.09f);
        var edge = _color with { A = alpha };
        var clear = _color with { A = 0 };
        Raylib.DrawRectangleGradientV(0, 0, w, band, edge, clear);
        Raylib.DrawRectangleGradientV(0, h - band, w, band, clear, edge);
        Raylib.DrawRectangleGradientH(0, 0, band, h, edge, clear);
        Raylib.DrawRectangleGradientH(w - band, 0, band, h, clear, edge);
    }
}

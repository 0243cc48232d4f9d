/*
 * Converts ColorF and UiRect values to Raylib and vector types, holding no state.
 */
using System.Numerics;
using Raylib_cs;
using Spindle;

namespace Stitchtime;

internal static class RaylibConvert
{
    /// <summary>
    /// Clamping before the byte cast makes out-of-range channels saturate, not wrap: 0.5 gives 128,
    /// 1.2 gives 255.
    /// </summary>
    public static Color ToRaylib(this ColorF c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public static Rectangle ToRaylib(this UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    public static Vector3 Rgb(this ColorF c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Alpha stays unscaled, and channels may pass 1 here, since nothing clamps them.
    /// </summary>
    public static ColorF Scaled(this ColorF c, float factor) => new(c.R * factor, c.G * factor, c.B * factor, c.A);
}

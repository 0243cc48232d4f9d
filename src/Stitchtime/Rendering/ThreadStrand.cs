using System.Numerics;
using Raylib_cs;
using Spindle;

namespace Stitchtime;

/// <summary>
/// The yarn of one thread stream, drawn as thread: a strand from where it leaves the runner (the emitter's
/// <see cref="Emitter.StrandFrom"/>, a spool in the runner's hand, else the emitter) to the emitter and on from
/// particle to particle, newest first. Each stretch sags a little between its ends and ripples sideways in a wave
/// that runs along it; the strand is thicker near its source and thins to a thread; two shades twist along it, and a
/// bright sheen travels out from the source. A gap wider than the stream's own spacing (a particle that hit
/// something) is left open. Draws into the open quad batch; nothing is allocated.
/// </summary>
internal sealed class ThreadStrand
{
    // Pieces per unit of length of a stretch, and their bounds: enough for the sag and the ripple to read as a curve.
    private const float PiecesPerUnit = 0.8f;
    private const int MinPieces = 2;
    private const int MaxPieces = 10;

    // Sag at the middle of a stretch, as a share of its length, and its most.
    private const float Sag = 0.03f;
    private const float MostSag = 0.5f;

    // The ripple: its height, its wavelength and how fast it runs along the strand (units a second).
    private const float Ripple = 0.09f;
    private const float RippleLength = 6f;
    private const float RippleSpeed = 14f;

    // The twist's pitch and the sheen's spacing and speed, in units along the strand.
    private const float TwistPitch = 0.45f;
    private const float SheenSpacing = 7f;
    private const float SheenSpeed = 30f;

    // Thicker near the source: extra width falling off over this many units.
    private const float SourceSwell = 1.4f;
    private const float SwellLength = 2.5f;

    /// <summary>Quads sent since the frame began.</summary>
    public int Quads { get; private set; }

    public void BeginFrame() => Quads = 0;

    public void Draw(Emitter emitter, ReadOnlySpan<Particle> particles, Vector3 eye, float time)
    {
        if (particles.Length == 0 || emitter.EmissionRate <= 0) return;
        var spacing = emitter.StartSpeed / emitter.EmissionRate;
        var maxGap = spacing * 1.6f + 2f;
        var maxGapSquared = maxGap * maxGap;
        var newest = particles[^1];
        var colour = newest.Color;
        var half = newest.Size * 0.2f;
        var along = emitter.IsPlaying ? 0f : float.NaN;
        if (emitter.IsPlaying)
        {
            var from = emitter.Transform.Position;
            if (emitter.StrandFrom is { } source && source.GameObject.ActiveInHierarchy)
            {
                Stretch(source.Position, from, half, colour, 1f, colour, 1f, eye, time, ref along);
            }
            if (Vector3.DistanceSquared(from, newest.Position) < maxGapSquared)
            {
                Stretch(from, newest.Position, half, colour, 1f, colour, 1f, eye, time, ref along);
            }
            else along = float.NaN;
        }
        for (var i = particles.Length - 1; i > 0; i--)
        {
            var a = particles[i];
            var b = particles[i - 1];
            if (Vector3.DistanceSquared(a.Position, b.Position) > maxGapSquared)
            {
                along = float.NaN;
                continue;
            }
            var life = b.Lifetime > 0 ? b.Age / b.Lifetime : 1;
            var fade = life > 0.8f ? (1 - life) * 5 : 1f;
            if (float.IsNaN(along)) along = SwellLength * 4; // a piece cut off from the source has no swell
            Stretch(a.Position, b.Position, half, a.Color, 1f, b.Color, fade, eye, time, ref along);
        }
    }

    // One stretch of the strand from a to b, in pieces; `along` is the distance from the source at a, moved on to b.
    private void Stretch(Vector3 a, Vector3 b, float half, ColorF atA, float alphaA, ColorF atB, float alphaB, Vector3 eye, float time, ref float along)
    {
        var length = Vector3.Distance(a, b);
        if (length < 1e-4f) return;
        var pieces = Math.Clamp((int)(length * PiecesPerUnit), MinPieces, MaxPieces);
        var sag = MathF.Min(MostSag, length * Sag);
        var dir = (b - a) / length;
        // The ripple swings across the strand, level with the ground where it can.
        var across = Vector3.Cross(Vector3.UnitY, dir);
        across = across.LengthSquared() > 1e-6f ? Vector3.Normalize(across) : Vector3.UnitX;
        var start = float.IsNaN(along) ? 0f : along;
        var last = Point(a, b, 0, sag, across, start, time);
        var lastWidth = Width(half, start);
        var lastColour = Shade(atA, alphaA, start, time);
        for (var k = 1; k <= pieces; k++)
        {
            var t = k / (float)pieces;
            var s = start + length * t;
            var p = Point(a, b, t, sag, across, s, time);
            var width = Width(half, s);
            var c = Shade(Mix(atA, atB, t), alphaA + (alphaB - alphaA) * t, s, time);
            Band(last, p, lastWidth, width, lastColour, c, eye);
            last = p;
            lastWidth = width;
            lastColour = c;
        }
        along = start + length;
    }

    private static Vector3 Point(Vector3 a, Vector3 b, float t, float sag, Vector3 across, float s, float time)
    {
        var p = Vector3.Lerp(a, b, t);
        p.Y -= sag * 4 * t * (1 - t);
        // The ripple grows from nothing at the source, where the runner holds the thread.
        var grow = MathF.Min(1f, s / SwellLength);
        return p + across * (Ripple * grow * MathF.Sin(MathF.Tau * (s - time * RippleSpeed) / RippleLength));
    }

    private static float Width(float half, float s) => half * (1 + SourceSwell * MathF.Exp(-s / SwellLength));

    // The thread's colour, lifted so the strand reads bright against the track, with its twist (two shades) and the
    // sheen running out along it.
    private static Color Shade(ColorF c, float alpha, float s, float time)
    {
        var twist = MathF.Sin(MathF.Tau * s / TwistPitch) > 0 ? 1f : 0.8f;
        var phase = (s - time * SheenSpeed) / SheenSpacing;
        phase -= MathF.Floor(phase);
        var sheen = MathF.Max(0f, 1f - MathF.Abs(phase - 0.5f) * 5f);
        var light = Lift + (0.85f - Lift) * sheen * sheen;
        return new Color(Byte(Lit(c.R, twist, light)), Byte(Lit(c.G, twist, light)), Byte(Lit(c.B, twist, light)), Byte(c.A * alpha));
    }

    // How far the strand's colour is lifted towards white, before the sheen.
    private const float Lift = 0.22f;

    private static float Lit(float channel, float twist, float light)
    {
        var shaded = channel * twist;
        return shaded + (1 - shaded) * light;
    }

    private static ColorF Mix(ColorF a, ColorF b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255);

    // A camera-facing band from a to b, its half-width and colour changing along it.
    private void Band(Vector3 a, Vector3 b, float halfA, float halfB, Color atA, Color atB, Vector3 eye)
    {
        var along = b - a;
        if (along.LengthSquared() < 1e-8f) return;
        var side = Vector3.Cross(along, eye - b);
        if (side.LengthSquared() < 1e-12f) return;
        side = Vector3.Normalize(side);
        Quads++;
        Vertex(a - side * halfA, atA);
        Vertex(a + side * halfA, atA);
        Vertex(b + side * halfB, atB);
        Vertex(b - side * halfB, atB);
    }

    private static void Vertex(Vector3 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}

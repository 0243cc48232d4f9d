/*
 * Decides whether two world-space shapes touch, and whether a straight path touches one. Overlap
 * picks a test from the pair of kinds: round shapes are reduced to a point or core segment whose
 * squared distance to the other shape is compared with the squared radius or sum of radii, while
 * two boxes go through a search for a separating axis. SegmentHits treats the path as a capsule
 * with no thickness and shares the same helpers. Nothing is stored between calls, and exact
 * contact counts as a hit throughout.
 */
using System.Numerics;

namespace Spindle;

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>A volume's shape in world space: a box (centre, axes, half sizes), a sphere, or a capsule's core segment.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 End;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;
    public float Radius;
}

/// <summary>Exact overlap tests between boxes, spheres and capsules, and segment tests for particles.</summary>
internal static class Shapes
{
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        // Mixed pairs are handled in one order only; the mirrored case swaps the arguments and
        // recurses once. The eight listed cases leave just box against box for the default, so a
        // new shape kind would wrongly land there unless its pairs are added.
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
                return Vector3.DistanceSquared(a.Center, b.Center) <= Sq(a.Radius + b.Radius);
            case (ShapeKind.Sphere, ShapeKind.Box):
                return Vector3.DistanceSquared(ClosestOnBox(b, a.Center), a.Center) <= Sq(a.Radius);
            case (ShapeKind.Box, ShapeKind.Sphere):
                return Overlap(b, a);
            case (ShapeKind.Sphere, ShapeKind.Capsule):
                return Vector3.DistanceSquared(ClosestOnSegment(b.Center, b.End, a.Center), a.Center) <= Sq(a.Radius + b.Radius);
            case (ShapeKind.Capsule, ShapeKind.Sphere):
                return Overlap(b, a);
            case (ShapeKind.Capsule, ShapeKind.Capsule):
                return SegmentSegmentDistanceSquared(a.Center, a.End, b.Center, b.End) <= Sq(a.Radius + b.Radius);
            case (ShapeKind.Capsule, ShapeKind.Box):
                return SegmentBoxDistanceSquared(a.Center, a.End, b) <= Sq(a.Radius);
            case (ShapeKind.Box, ShapeKind.Capsule):
                return Overlap(b, a);
            default:
                return BoxBox(a, b);
        }
    }

    public static bool SegmentHits(in WorldShape s, Vector3 from, Vector3 to) => s.Kind switch
    {
        ShapeKind.Sphere => Vector3.DistanceSquared(ClosestOnSegment(from, to, s.Center), s.Center) <= Sq(s.Radius),
        ShapeKind.Capsule => SegmentSegmentDistanceSquared(from, to, s.Center, s.End) <= Sq(s.Radius),
        _ => SegmentBox(from, to, s),
    };

    private static float Sq(float v) => v * v;

    private static Vector3 ToBoxLocal(in WorldShape box, Vector3 p)
    {
        var d = p - box.Center;
        return new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
    }

    private static Vector3 ClosestOnBox(in WorldShape box, Vector3 p)
    {
        // A point inside the box passes through the clamp unchanged, so its distance is zero apart
        // from rounding and a sphere centred there overlaps whatever its radius.
        var local = Vector3.Clamp(ToBoxLocal(box, p), -box.Half, box.Half);
        return box.Center + box.AxisX * local.X + box.AxisY * local.Y + box.AxisZ * local.Z;
    }

    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        // A capsule no taller than its own diameter has equal ends; without this return the
        // division below would give NaN.
        if (len < 1e-12f) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    private static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        // Closest points of two segments (after Ericson, Real-Time Collision Detection 5.1.9).
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        // Segments shorter than a millionth of a unit are treated as points, which keeps a and e
        // from being near-zero divisors below.
        if (a <= 1e-12f && e <= 1e-12f) return r.LengthSquared();
        if (a <= 1e-12f)
        {
            s = 0;
            t = Math.Clamp(f / e, 0, 1);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0, 1);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // This is the nearest point on the first segment to the second one's infinite
                // line. Parallel segments give a zero denominator, and any s will do as a start,
                // so 0 is taken.
                s = denom != 0 ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                // Once t is clamped, s no longer fits and must be solved again for that end. For
                // (0,0,0)-(4,0,0) and (1,1,0)-(3,3,0), s starts at 0 and t at -0.5; t becomes 0
                // and s becomes 4/16 = 0.25, giving a squared distance of 1.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    private static float SegmentBoxDistanceSquared(Vector3 a, Vector3 b, in WorldShape box)
    {
        if (SegmentBox(a, b, box)) return 0;
        // The distance from a point moving along the segment to a box is convex in t: a golden-section search
        // of 16 steps narrows t to 0.05 % of the segment, far below a runner's size.
        float lo = 0, hi = 1;
        // The inverse golden ratio satisfies g * g = 1 - g, so after each narrowing one inner
        // sample is already in place and only one new distance is computed.
        const float g = 0.618034f;
        var x1 = hi - g * (hi - lo);
        var x2 = lo + g * (hi - lo);
        var f1 = PointBoxDistanceSquared(Vector3.Lerp(a, b, x1), box);
        var f2 = PointBoxDistanceSquared(Vector3.Lerp(a, b, x2), box);
        for (var i = 0; i < 16; i++)
        {
            if (f1 < f2)
            {
                hi = x2; x2 = x1; f2 = f1;
                x1 = hi - g * (hi - lo);
                f1 = PointBoxDistanceSquared(Vector3.Lerp(a, b, x1), box);
            }
            else
            {
                lo = x1; x1 = x2; f1 = f2;
                x2 = lo + g * (hi - lo);
                f2 = PointBoxDistanceSquared(Vector3.Lerp(a, b, x2), box);
            }
        }
        // The search samples only inside the segment, so the ends are measured separately for when
        // the nearest point is an end.
        return MathF.Min(MathF.Min(f1, f2), MathF.Min(PointBoxDistanceSquared(a, box), PointBoxDistanceSquared(b, box)));
    }

    private static float PointBoxDistanceSquared(Vector3 p, in WorldShape box) => Vector3.DistanceSquared(ClosestOnBox(box, p), p);

    private static bool SegmentBox(Vector3 from, Vector3 to, in WorldShape box)
    {
        // Slab test in the box's own frame.
        var p = ToBoxLocal(box, from);
        var d = ToBoxLocal(box, to) - p;
        // The range of the segment still inside all slabs seen so far. From x = -2 to x = 2
        // through a half size of 1, the X slab narrows 0..1 to 0.25..0.75.
        float tMin = 0, tMax = 1;
        for (var axis = 0; axis < 3; axis++)
        {
            var origin = axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;
            var dir = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var half = axis == 0 ? box.Half.X : axis == 1 ? box.Half.Y : box.Half.Z;
            // A segment parallel to this slab never crosses its planes, so it is either within
            // them for its whole length or misses. A zero-length segment takes this path on all
            // three axes and becomes a point-in-box test.
            if (MathF.Abs(dir) < 1e-9f)
            {
                if (origin < -half || origin > half) return false;
                continue;
            }
            var t1 = (-half - origin) / dir;
            var t2 = (half - origin) / dir;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        return true;
    }

    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        // Separating axis test over the 15 candidate axes of two oriented boxes.
        Span<Vector3> axesA = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> axesB = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        var t = b.Center - a.Center;
        for (var i = 0; i < 3; i++)
        {
            if (Separated(axesA[i], a, b, t)) return false;
            if (Separated(axesB[i], a, b, t)) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                // Nearly parallel edges give a cross product that is mostly rounding noise and
                // could report a false gap. The face axes already cover that direction.
                if (axis.LengthSquared() < 1e-8f) continue;
                if (Separated(axis, a, b, t)) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Compares the centre distance along the axis with the sum of both boxes' projected half
    /// extents. The axis need not be unit length, since both sides scale with it. Aligned unit
    /// cubes 1.2 apart on X are separated, as 1.2 &gt; 0.5 + 0.5.
    /// </summary>
    private static bool Separated(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 t)
    {
        var ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, axis)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, axis));
        var rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, axis)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, axis));
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }
}

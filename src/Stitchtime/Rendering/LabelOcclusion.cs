using System.Numerics;
using Spindle;

namespace Stitchtime;

/// <summary>
/// Which world labels stand behind nearer geometry, so the label drawer can leave them out: text is drawn on top
/// of the scene, and without this a far gate's value would show through a sewing machine's arm. Each frame the
/// opaque meshes big enough to hide a label and within the labels' reach are gathered once; a label is hidden when
/// the line from the eye to it passes through one of them (each mesh taken as its box, a round one a little inside
/// it), and not when the label sits inside the mesh (a label on its own panel). Gathering and testing reuse their
/// lists and allocate nothing after the first frames.
/// </summary>
internal sealed class LabelOcclusion
{
    // Meshes smaller than this across hide no label worth hiding; skipping them keeps the list short.
    private const float SmallestOccluder = 0.8f;

    // The meshes are gathered afresh every few frames (the track's pieces barely move in that time), which keeps
    // the pass to a fraction of a millisecond on a long layout.
    private const int GatherEvery = 4;

    private int _sinceGather = GatherEvery;

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Occluder> _occluders = new();

    private struct Occluder
    {
        public Vector3 Centre;
        public float Radius;
        public Matrix4x4 Inverse;
        public float Half;
    }

    /// <summary>Occluders kept this frame (for the overlay and tests).</summary>
    public int Count => _occluders.Count;

    /// <summary>
    /// Gathers the occluders between the eye and <paramref name="farthest"/> units ahead, every
    /// <see cref="GatherEvery"/> frames (in between it keeps the last ones); a new scene calls <see cref="Reset"/>.
    /// </summary>
    public void Gather(World world, Vector3 eye, Vector3 forward, float farthest)
    {
        if (++_sinceGather < GatherEvery) return;
        _sinceGather = 0;
        // A little beyond the farthest label and behind the eye, for the frames until the next gathering.
        farthest += 10f;
        eye -= forward * 4f;
        _occluders.Clear();
        _renderers.Clear();
        world.FindComponents(_renderers);
        // Room for every mesh at once, so the list is sized when the level's meshes first show, not mid-run.
        if (_occluders.Capacity < _renderers.Count) _occluders.Capacity = _renderers.Capacity;
        foreach (var r in _renderers)
        {
            if (r.Shape == MeshShape.Plane || r.Material.Color.A < 0.95f) continue;
            var t = r.Transform;
            var scale = t.LossyScale;
            var largest = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            if (largest < SmallestOccluder) continue;
            var world4 = t.WorldMatrix;
            var centre = world4.Translation;
            var radius = 0.5f * scale.Length();
            var depth = Vector3.Dot(centre - eye, forward);
            if (depth + radius < 0.1f || depth - radius > farthest) continue;
            if (!Matrix4x4.Invert(world4, out var inverse)) continue;
            // Round shapes fill less of their box: test against a box a little inside it.
            var half = r.Shape == MeshShape.Cube ? 0.5f : 0.4f;
            _occluders.Add(new Occluder { Centre = centre, Radius = radius, Inverse = inverse, Half = half });
        }
    }

    /// <summary>Gathers afresh at the next frame (a scene load: the old meshes are gone).</summary>
    public void Reset()
    {
        _sinceGather = GatherEvery;
        _occluders.Clear();
    }

    /// <summary>True when something gathered stands between <paramref name="eye"/> and <paramref name="label"/>.</summary>
    public bool Hidden(Vector3 eye, Vector3 label)
    {
        var ray = label - eye;
        var lengthSquared = ray.LengthSquared();
        if (lengthSquared <= 1e-6f) return false;
        foreach (var o in _occluders)
        {
            // Far from the line of sight: it cannot hide the label.
            var along = Math.Clamp(Vector3.Dot(o.Centre - eye, ray) / lengthSquared, 0f, 1f);
            if (Vector3.DistanceSquared(eye + ray * along, o.Centre) > o.Radius * o.Radius) continue;
            var start = Vector3.Transform(eye, o.Inverse);
            var step = Vector3.TransformNormal(ray, o.Inverse);
            if (!Slab(start.X, step.X, o.Half, out var enterX, out var exitX)) continue;
            if (!Slab(start.Y, step.Y, o.Half, out var enterY, out var exitY)) continue;
            if (!Slab(start.Z, step.Z, o.Half, out var enterZ, out var exitZ)) continue;
            var enter = MathF.Max(enterX, MathF.Max(enterY, enterZ));
            var exit = MathF.Min(exitX, MathF.Min(exitY, exitZ));
            // The box lies across the line, wholly before the label (a label inside it is its own).
            if (enter < exit && enter > 0f && exit < 1f) return true;
        }
        return false;
    }

    // Where a line p + s·t (t from 0 to 1 is the eye to the label) is inside −half … half on one axis.
    private static bool Slab(float p, float s, float half, out float enter, out float exit)
    {
        if (MathF.Abs(s) < 1e-7f)
        {
            enter = float.NegativeInfinity;
            exit = float.PositiveInfinity;
            return p >= -half && p <= half;
        }
        var a = (-half - p) / s;
        var b = (half - p) / s;
        enter = MathF.Min(a, b);
        exit = MathF.Max(a, b);
        return true;
    }
}

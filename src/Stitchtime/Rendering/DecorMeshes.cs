using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Spindle;
using SMaterial = Spindle.Material;

namespace Stitchtime;

/// <summary>
/// The merged meshes of each <see cref="DecorBatch"/>: its pieces in a stretch of the batch's z that share an
/// emission and a texture are baked, in the batch's own space, into one mesh, each corner carrying its piece's
/// colour, so a stretch of many plain materials is one draw. A batch is baked the first time it is drawn and
/// again whenever it or one of its materials changes; each stretch is baked three times, from the near, the far and
/// the distant shapes (<see cref="ShapeMeshes.DetailAt"/> picks one by the nearest point of its box). Each mesh's
/// triangles are sorted by where they can be seen from (<see cref="DecorBatch.SeenFrom"/>), so a draw sends only the
/// run an eye before, level with or after the stretch can see. A destroyed batch's meshes are let go.
/// </summary>
internal sealed class DecorMeshes : IDisposable
{
    /// <summary>One merged mesh: <see cref="Part.Material"/> gives its emission and texture, its corners the colours; <see cref="Part.Min"/> and <see cref="Part.Max"/> bound it in the batch's space.</summary>
    internal readonly record struct Part(SMaterial Material, Cut Near, Cut Far, Cut Distant, Vector3 Min, Vector3 Max)
    {
        /// <summary>
        /// What of <paramref name="cut"/> an eye at <paramref name="eye"/> (batch space) may see: everything if it
        /// stands outside the batch's eyes' box, else less before or after the part along z.
        /// </summary>
        /// <remarks>An eye level with the part whose view looks ahead along z all over (<paramref name="looksAhead"/>) sees nothing behind it: only the triangles that reach its z or further.</remarks>
        public Slice Seen(in Cut cut, Vector3 eye, bool inEyesBox, bool looksAhead = false) =>
            !inEyesBox ? cut.All : eye.Z <= Min.Z ? cut.Before : eye.Z >= Max.Z ? cut.After : looksAhead ? cut.Ahead.From(eye.Z) : cut.Within;
    }

    /// <summary>
    /// The triangles of <see cref="Cut.Within"/> once more, after all the others in the mesh, sorted by the
    /// furthest z they reach (<see cref="Reach"/>), with how many corners each run to the end uses.
    /// </summary>
    internal sealed class AheadRuns(int first, float[] reach, int[] corners)
    {
        public float[] Reach { get; } = reach;

        /// <summary>The run of the triangles that reach <paramref name="z"/> or further.</summary>
        public Slice From(float z)
        {
            int lo = 0, hi = Reach.Length;
            while (lo < hi)
            {
                var mid = (lo + hi) >>> 1;
                if (Reach[mid] < z) lo = mid + 1;
                else hi = mid;
            }
            return new Slice(first + 3 * lo, 3 * (Reach.Length - lo), corners[lo]);
        }
    }

    /// <summary>
    /// A run of a mesh's indices, from <see cref="First"/>, <see cref="Count"/> long, and how many corners its
    /// triangles use (a software renderer shades those, not the whole mesh).
    /// </summary>
    internal readonly record struct Slice(int First, int Count, int Corners);

    /// <summary>
    /// A merged mesh, its triangles sorted by where they can be seen from (<see cref="Facing"/>), so what an eye
    /// sees is one run: <see cref="All"/> for an eye outside the eyes' box, <see cref="Within"/> for one in it
    /// level with the part along z, <see cref="Before"/> and <see cref="After"/> for one in it before or after.
    /// </summary>
    internal readonly record struct Cut(Mesh Mesh, Slice All, Slice Within, Slice Before, Slice After, AheadRuns Ahead);

    /// <summary>
    /// Where a merged triangle can be seen from, given the box every eye stands in, in the order they are kept:
    /// the triangles an eye in the box but before the part along z never sees, those every eye may see, those an
    /// eye after the part never sees, and those no eye in the box sees.
    /// </summary>
    internal enum Facing { NotBefore, Seen, NotAfter, Hidden }

    // The stretch of the pieces longer than a stretch (walls, rails, lines along the whole track): one of their
    // own, so the stretch where their middle falls keeps the bounds of its own length and is culled and drawn far
    // like the others.
    internal const int Long = int.MinValue;

    private readonly record struct Look(ColorF Emission, string? Texture, Vector2 TextureOffset)
    {
        public static Look Of(SMaterial m) => new(m.Emission, m.Texture, m.TextureOffset);
    }

    private sealed class Baked
    {
        public int Revision;
        public readonly List<Part> Parts = new();

        // Each material of the batch as it was baked, to tell when one has changed since.
        public readonly List<(SMaterial Material, ColorF Color, Look Look)> Materials = new();

        public bool Current(DecorBatch batch)
        {
            if (Revision != batch.Revision) return false;
            foreach (var (material, color, look) in Materials)
            {
                if (material.Color != color || Look.Of(material) != look) return false;
            }
            return true;
        }
    }

    private readonly ShapeMeshes _shapes;
    private readonly ShapeMeshes _farShapes;
    private readonly ShapeMeshes _distantShapes;
    private readonly Dictionary<DecorBatch, Baked> _baked = new(ReferenceEqualityComparer.Instance);
    private readonly List<DecorBatch> _gone = new();

    public DecorMeshes(ShapeMeshes shapes, ShapeMeshes farShapes, ShapeMeshes distantShapes)
    {
        _shapes = shapes;
        _farShapes = farShapes;
        _distantShapes = distantShapes;
    }

    public IReadOnlyList<Part> Get(DecorBatch batch)
    {
        if (_baked.TryGetValue(batch, out var baked) && baked.Current(batch)) return baked.Parts;
        if (baked is not null) Unload(baked);
        baked = Bake(batch);
        _baked[batch] = baked;
        return baked.Parts;
    }

    /// <summary>Lets go of the meshes of destroyed batches; cheap enough to call every frame.</summary>
    public void ForgetDestroyed()
    {
        _gone.Clear();
        foreach (var batch in _baked.Keys)
        {
            if (batch.IsDestroyed) _gone.Add(batch);
        }
        foreach (var batch in _gone)
        {
            Unload(_baked[batch]);
            _baked.Remove(batch);
        }
    }

    public void Dispose()
    {
        foreach (var baked in _baked.Values) Unload(baked);
        _baked.Clear();
    }

    private static void Unload(Baked baked)
    {
        foreach (var part in baked.Parts)
        {
            Raylib.UnloadMesh(part.Near.Mesh);
            Raylib.UnloadMesh(part.Far.Mesh);
            Raylib.UnloadMesh(part.Distant.Mesh);
        }
        baked.Parts.Clear();
        baked.Materials.Clear();
    }

    private Baked Bake(DecorBatch batch)
    {
        var baked = new Baked { Revision = batch.Revision };
        var groups = new Dictionary<(Look, int), List<DecorPiece>>();
        var order = new List<(Look, int)>();
        var seen = new HashSet<SMaterial>(ReferenceEqualityComparer.Instance);
        foreach (var piece in batch.Pieces)
        {
            var material = piece.Material;
            if (seen.Add(material)) baked.Materials.Add((material, material.Color, Look.Of(material)));
            var key = (Look.Of(material), Stretch(piece));
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new List<DecorPiece>();
                order.Add(key);
            }
            list.Add(piece);
        }
        foreach (var key in order)
        {
            var look = key.Item1;
            // The colours are the corners'; the material the mesh is drawn with is white.
            var material = new SMaterial("Decor", ColorF.White) { Emission = look.Emission, Texture = look.Texture, TextureOffset = look.TextureOffset };
            Merge(material, groups[key], batch.EyesMin, batch.EyesMax, baked.Parts);
        }
        return baked;
    }

    // Indexed, as the shapes are: a software renderer shades each distinct corner once. A mesh holds at most
    // 65,536 corners (16-bit indices), so a big group is split; the far and distant shapes have no more corners
    // than the near ones, so their meshes of a split fit too. The distant mesh takes the distant shapes for the
    // pieces no rounder than ShapeMeshes.DistantRadius and the far ones for the rest.
    private void Merge(SMaterial material, List<DecorPiece> pieces, Vector3 eyesMin, Vector3 eyesMax, List<Part> into)
    {
        var near = new Corners();
        var far = new Corners();
        var distant = new Corners();
        foreach (var piece in pieces)
        {
            var parts = _shapes.Parts(piece.Shape);
            var farParts = _farShapes.Parts(piece.Shape);
            var distantParts = (Roundness(piece.Local) <= ShapeMeshes.DistantRadius ? _distantShapes : _farShapes).Parts(piece.Shape);
            for (var p = 0; p < parts.Length; p++)
            {
                var (mesh, offset) = parts[p];
                if (near.Count + mesh.VertexCount > ushort.MaxValue + 1)
                {
                    into.Add(Upload(material, near, far, distant, eyesMin, eyesMax));
                    near.Clear();
                    far.Clear();
                    distant.Clear();
                }
                var model = offset * piece.Local;
                var color = piece.Material.Color.ToRaylib();
                near.Append(mesh, model, color);
                far.Append(farParts[p].Mesh, model, color);
                distant.Append(distantParts[p].Mesh, model, color);
            }
        }
        if (near.Count > 0) into.Add(Upload(material, near, far, distant, eyesMin, eyesMax));
    }

    // Half the largest size a piece's matrix gives a shape of 1 × 1 × 1.
    private static float Roundness(Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()))) / 2;

    private static Part Upload(SMaterial material, Corners near, Corners far, Corners distant, Vector3 eyesMin, Vector3 eyesMax)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in near.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Part(material, Cut(near), Cut(far), Cut(distant), min, max);

        Cut Cut(Corners corners)
        {
            var (all, within, before, after, ahead) = corners.Sort(eyesMin, eyesMax, min.Z, max.Z);
            return new Cut(corners.Upload(), all, within, before, after, ahead);
        }
    }

    /// <summary>
    /// Where the triangle <paramref name="a"/>, <paramref name="b"/>, <paramref name="c"/> (counter-clockwise seen
    /// from its front) can be seen from by eyes in the box from <paramref name="eyesMin"/> to
    /// <paramref name="eyesMax"/> (its sides may be infinite), for a part that spans <paramref name="zMin"/> to
    /// <paramref name="zMax"/> along z. A triangle is seen only from in front of its plane; edge-on counts as unseen,
    /// and so does a triangle with no area.
    /// </summary>
    internal static Facing Classify(Vector3 a, Vector3 b, Vector3 c, Vector3 eyesMin, Vector3 eyesMax, float zMin, float zMax)
    {
        var cross = Vector3.Cross(b - a, c - a);
        var area = cross.Length();
        if (!(area > 1e-12f)) return Facing.Hidden;
        var normal = cross / area;
        var plane = Vector3.Dot(normal, a) + 1e-4f;
        if (Reach(normal, eyesMin, eyesMax) <= plane) return Facing.Hidden;
        if (Reach(normal, eyesMin, eyesMax with { Z = MathF.Min(eyesMax.Z, zMin) }) <= plane) return Facing.NotBefore;
        if (Reach(normal, eyesMin with { Z = MathF.Max(eyesMin.Z, zMax) }, eyesMax) <= plane) return Facing.NotAfter;
        return Facing.Seen;
    }

    // The most the dot product with normal reaches over a box (infinite when the box is open that way).
    private static float Reach(Vector3 normal, Vector3 min, Vector3 max) =>
        Along(normal.X, min.X, max.X) + Along(normal.Y, min.Y, max.Y) + Along(normal.Z, min.Z, max.Z);

    private static float Along(float n, float min, float max) => n > 0 ? n * max : n < 0 ? n * min : 0;

    /// <summary>The stretch of the batch's z a piece is merged into: where its middle is, or <see cref="Long"/> for one longer than a stretch.</summary>
    internal static int Stretch(DecorPiece piece)
    {
        // Every shape fits a box of 1 × 2 × 1 round its middle; the piece's matrix stretches it along z by this much.
        var m = piece.Local;
        var length = MathF.Abs(m.M13) + 2 * MathF.Abs(m.M23) + MathF.Abs(m.M33);
        return length > DecorBatch.ChunkLength ? Long : (int)MathF.Floor(m.Translation.Z / DecorBatch.ChunkLength);
    }

    /// <summary>The corners and triangles of one merged mesh as it is put together.</summary>
    internal sealed class Corners
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<Color> _colors = new();
        public readonly List<ushort> Indices = new();

        public int Count => Positions.Count;

        public void Clear()
        {
            Positions.Clear();
            Normals.Clear();
            _uvs.Clear();
            _colors.Clear();
            Indices.Clear();
        }

        public unsafe void Append(Mesh mesh, Matrix4x4 model, Color color)
        {
            Matrix4x4.Invert(model, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var v = mesh.VerticesAs<Vector3>();
            var n = mesh.NormalsAs<Vector3>();
            var t = mesh.TexCoordsAs<Vector2>();
            var first = Positions.Count;
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                Positions.Add(Vector3.Transform(v[i], model));
                Normals.Add(Vector3.Normalize(Vector3.TransformNormal(n[i], normalMatrix)));
                _uvs.Add(t.IsEmpty ? Vector2.Zero : t[i]);
                _colors.Add(color);
            }
            // A mirroring piece turns its triangles inside out; they are written the other way round, so the
            // merged mesh is wound counter-clockwise seen from outside throughout, as the renderer's culling expects.
            var mirrored = model.GetDeterminant() < 0;
            var count = mesh.Indices != null ? mesh.TriangleCount * 3 : mesh.VertexCount;
            var source = mesh.Indices != null ? mesh.IndicesAs<ushort>() : default;
            for (var i = 0; i < count; i += 3)
            {
                for (var k = 0; k < 3; k++)
                {
                    var corner = i + (mirrored ? 2 - k : k);
                    Indices.Add((ushort)(first + (source.IsEmpty ? corner : source[corner])));
                }
            }
        }

        /// <summary>
        /// Sorts the triangles by <see cref="Classify"/> (in <see cref="Facing"/>'s order, each kind in the order it
        /// was added) and renumbers the corners in the order the triangles first use them, so each run of
        /// triangles uses a compact run of corners; gives the runs each side of the part sees.
        /// </summary>
        public (Slice All, Slice Within, Slice Before, Slice After, AheadRuns Ahead) Sort(Vector3 eyesMin, Vector3 eyesMax, float zMin, float zMax)
        {
            var triangles = Indices.Count / 3;
            var kinds = new Facing[triangles];
            var ends = new int[4];
            for (var t = 0; t < triangles; t++)
            {
                var i = 3 * t;
                kinds[t] = Classify(Positions[Indices[i]], Positions[Indices[i + 1]], Positions[Indices[i + 2]], eyesMin, eyesMax, zMin, zMax);
                ends[(int)kinds[t]]++;
            }
            var starts = new int[4];
            for (var k = 1; k < 4; k++) starts[k] = starts[k - 1] + ends[k - 1];
            var sorted = new ushort[Indices.Count];
            var next = (int[])starts.Clone();
            for (var t = 0; t < triangles; t++)
            {
                var to = 3 * next[(int)kinds[t]]++;
                for (var k = 0; k < 3; k++) sorted[to + k] = Indices[3 * t + k];
            }

            // Corners in the order of first use; one no triangle uses is dropped.
            var renumbered = new int[Positions.Count];
            Array.Fill(renumbered, -1);
            var order = new List<int>(Positions.Count);
            for (var i = 0; i < sorted.Length; i++)
            {
                ref var to = ref renumbered[sorted[i]];
                if (to < 0)
                {
                    to = order.Count;
                    order.Add(sorted[i]);
                }
                sorted[i] = (ushort)to;
            }
            Keep(Positions, order);
            Keep(Normals, order);
            Keep(_uvs, order);
            Keep(_colors, order);
            Indices.Clear();
            Indices.AddRange(sorted);

            int First(Facing kind) => 3 * starts[(int)kind];
            int End(Facing kind) => 3 * next[(int)kind];
            // Facing's order puts what an eye on each side cannot see at the ends: an eye before the part misses the
            // first kind, one after it the third, one level with it neither; no eye sees the last.
            var all = Run(0, End(Facing.Hidden));
            var within = Run(0, End(Facing.NotAfter));
            var before = Run(First(Facing.Seen), End(Facing.NotAfter));
            var after = Run(0, End(Facing.Seen));
            return (all, within, before, after, Ahead(End(Facing.NotAfter)));
        }

        // Appends the first `count` indices' triangles again, sorted by the furthest z each reaches.
        private AheadRuns Ahead(int count)
        {
            var first = Indices.Count;
            var triangles = count / 3;
            var reach = new float[triangles];
            var order = new int[triangles];
            for (var t = 0; t < triangles; t++)
            {
                order[t] = t;
                reach[t] = MathF.Max(Positions[Indices[3 * t]].Z, MathF.Max(Positions[Indices[3 * t + 1]].Z, Positions[Indices[3 * t + 2]].Z));
            }
            // Stable: faces that lie in one plane keep the order they had, so which one shows stays the same.
            Array.Sort(order, (a, b) => reach[a] != reach[b] ? reach[a].CompareTo(reach[b]) : a.CompareTo(b));
            var sortedReach = new float[triangles];
            for (var t = 0; t < triangles; t++) sortedReach[t] = reach[order[t]];
            reach = sortedReach;
            foreach (var t in order)
            {
                for (var k = 0; k < 3; k++) Indices.Add(Indices[3 * t + k]);
            }
            // Corners used from each triangle to the end, counted from the end.
            var corners = new int[triangles + 1];
            var used = new bool[Positions.Count];
            for (var t = triangles - 1; t >= 0; t--)
            {
                corners[t] = corners[t + 1];
                for (var k = 0; k < 3; k++)
                {
                    ref var seen = ref used[Indices[first + 3 * t + k]];
                    if (!seen) corners[t]++;
                    seen = true;
                }
            }
            return new AheadRuns(first, reach, corners);
        }

        private static void Keep<T>(List<T> list, List<int> order)
        {
            var kept = new T[order.Count];
            for (var i = 0; i < kept.Length; i++) kept[i] = list[order[i]];
            list.Clear();
            list.AddRange(kept);
        }

        // A run of the indices and how many corners its triangles use.
        private Slice Run(int from, int to)
        {
            var used = new bool[Positions.Count];
            var corners = 0;
            for (var i = from; i < to; i++)
            {
                if (!used[Indices[i]]) corners++;
                used[Indices[i]] = true;
            }
            return new Slice(from, Math.Max(0, to - from), corners);
        }

        public unsafe Mesh Upload()
        {
            var merged = new Mesh(Positions.Count, Indices.Count / 3);
            merged.AllocVertices();
            merged.AllocNormals();
            merged.AllocTexCoords();
            merged.AllocColors();
            merged.AllocIndices();
            CollectionsMarshal.AsSpan(Positions).CopyTo(merged.VerticesAs<Vector3>());
            CollectionsMarshal.AsSpan(Normals).CopyTo(merged.NormalsAs<Vector3>());
            CollectionsMarshal.AsSpan(_uvs).CopyTo(merged.TexCoordsAs<Vector2>());
            CollectionsMarshal.AsSpan(_colors).CopyTo(merged.ColorsAs<Color>());
            CollectionsMarshal.AsSpan(Indices).CopyTo(merged.IndicesAs<ushort>());
            Raylib.UploadMesh(ref merged, false);
            return merged;
        }
    }
}

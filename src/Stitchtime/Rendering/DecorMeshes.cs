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
/// the distant shapes (<see cref="ShapeMeshes.DetailAt"/> picks one by the nearest point of its box). A destroyed
/// batch's meshes are let go.
/// </summary>
internal sealed class DecorMeshes : IDisposable
{
    /// <summary>One merged mesh: <see cref="Part.Material"/> gives its emission and texture, its corners the colours; <see cref="Part.Min"/> and <see cref="Part.Max"/> bound it in the batch's space.</summary>
    internal readonly record struct Part(SMaterial Material, Mesh Near, Mesh Far, Mesh Distant, Vector3 Min, Vector3 Max);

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
            Raylib.UnloadMesh(part.Near);
            Raylib.UnloadMesh(part.Far);
            Raylib.UnloadMesh(part.Distant);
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
            Merge(material, groups[key], baked.Parts);
        }
        return baked;
    }

    // Indexed, as the shapes are: a software renderer shades each distinct corner once. A mesh holds at most
    // 65,536 corners (16-bit indices), so a big group is split; the far and distant shapes have no more corners
    // than the near ones, so their meshes of a split fit too. The distant mesh takes the distant shapes for the
    // pieces no rounder than ShapeMeshes.DistantRadius and the far ones for the rest.
    private void Merge(SMaterial material, List<DecorPiece> pieces, List<Part> into)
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
                    into.Add(Upload(material, near, far, distant));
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
        if (near.Count > 0) into.Add(Upload(material, near, far, distant));
    }

    // Half the largest size a piece's matrix gives a shape of 1 × 1 × 1.
    private static float Roundness(Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()))) / 2;

    private static Part Upload(SMaterial material, Corners near, Corners far, Corners distant)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in near.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Part(material, near.Upload(), far.Upload(), distant.Upload(), min, max);
    }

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

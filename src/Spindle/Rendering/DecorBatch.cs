using System.Numerics;

namespace Spindle;

/// <summary>
/// Decoration that never moves against its object (lane dashes, lamps, trim, props along the track), drawn as a
/// handful of merged meshes instead of one draw per piece: the renderer bakes the pieces of each stretch of
/// <see cref="ChunkLength"/> units along the object's z that share an emission and a texture into one mesh
/// (the colours ride on its corners), so the stretches out of view or past the fog are skipped. Pieces are not objects: they have no transform of their own, no
/// components and no collisions, and cost nothing while the world runs. Moving, hiding or destroying the
/// batch's object moves, hides or removes them all; a material shared with other renderers changes the pieces
/// with it. Opaque materials only (see-through surfaces need sorting one by one).
/// </summary>
public sealed class DecorBatch : Component
{
    /// <summary>Length along the batch's z of one merged mesh.</summary>
    public const float ChunkLength = 64f;

    // Until the first piece, no list of its own; a destroyed batch hands its list (cleared) to the next scene's.
    private static readonly List<DecorPiece> NoPieces = new(capacity: 0);
    private List<DecorPiece> _pieces = NoPieces;

    public IReadOnlyList<DecorPiece> Pieces => _pieces;

    /// <summary>Goes up with every change, so the renderer knows to bake again.</summary>
    public int Revision { get; private set; }

    /// <summary>Adds a piece of <paramref name="shape"/> at a position, scale and rotation (degrees) relative to the batch's object.</summary>
    public void Add(MeshShape shape, Vector3 position, Vector3 scale, Material material, Vector3 eulerDegrees = default)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (material.Color.A < 0.999f)
        {
            throw new ArgumentException($"Decor is drawn opaque; material '{material}' is see-through. Give see-through pieces a MeshRenderer of their own.", nameof(material));
        }
        OwnPieces().Add(new DecorPiece(shape, Place(position, scale, eulerDegrees), material));
        Revision++;
    }

    /// <summary>
    /// Scale, then rotation, then position, written out instead of multiplying three matrices: a level's hall is
    /// a thousand pieces or more, and two full matrix products each were a fifth of a level load.
    /// </summary>
    internal static Matrix4x4 Place(Vector3 position, Vector3 scale, Vector3 eulerDegrees)
    {
        var m = eulerDegrees == default ? Matrix4x4.Identity : Matrix4x4.CreateFromQuaternion(EulerAngles.ToQuaternion(eulerDegrees));
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.M41 = position.X; m.M42 = position.Y; m.M43 = position.Z;
        return m;
    }

    /// <summary>Makes room for <paramref name="more"/> pieces at once, so a long run of <see cref="Add"/> calls grows the list once.</summary>
    public void Reserve(int more)
    {
        // Exactly the room asked for (growing doubles, which a long list pays for on every scene load).
        var pieces = OwnPieces();
        var needed = pieces.Count + Math.Max(0, more);
        if (needed > pieces.Capacity) pieces.Capacity = needed;
    }

    public void Clear()
    {
        _pieces.Clear();
        Revision++;
    }

    private List<DecorPiece> OwnPieces() => ReferenceEquals(_pieces, NoPieces) ? _pieces = World.DecorPieceLists.Rent() : _pieces;

    protected internal override void OnDestroyed()
    {
        var pieces = _pieces;
        _pieces = NoPieces;
        Revision++;
        if (!ReferenceEquals(pieces, NoPieces)) World.DecorPieceLists.Return(pieces);
    }
}

/// <summary>
/// One piece of a <see cref="DecorBatch"/>: a shape placed by a matrix relative to the batch's object. A
/// placement's last column is always 0, 0, 0, 1, so a piece keeps three rows and the translation (64 bytes, not
/// 80: a level's hall is a couple of thousand pieces).
/// </summary>
public readonly record struct DecorPiece
{
    private readonly Vector3 _x, _y, _z, _translation;

    /// <summary>A piece of <paramref name="shape"/> placed by <paramref name="local"/>, a scale, rotation and translation (no projection).</summary>
    public DecorPiece(MeshShape shape, Matrix4x4 local, Material material)
    {
        if (local.M14 != 0 || local.M24 != 0 || local.M34 != 0 || local.M44 != 1)
        {
            throw new ArgumentException($"A decor piece is placed by scale, rotation and translation; this matrix's last column is {local.M14}, {local.M24}, {local.M34}, {local.M44}, not 0, 0, 0, 1.", nameof(local));
        }
        Shape = shape;
        Material = material;
        _x = new Vector3(local.M11, local.M12, local.M13);
        _y = new Vector3(local.M21, local.M22, local.M23);
        _z = new Vector3(local.M31, local.M32, local.M33);
        _translation = local.Translation;
    }

    public MeshShape Shape { get; }

    public Material Material { get; }

    /// <summary>The piece's placement relative to the batch's object.</summary>
    public Matrix4x4 Local => new(
        _x.X, _x.Y, _x.Z, 0,
        _y.X, _y.Y, _y.Z, 0,
        _z.X, _z.Y, _z.Z, 0,
        _translation.X, _translation.Y, _translation.Z, 1);
}

namespace Spindle;

/// <summary>Built-in shapes, each of unit size centred on the object (the plane is 1 × 1 in x and z, facing up).</summary>
public enum MeshShape
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    Plane,

    /// <summary>A bell: 1 tall, its radius 0.5 at the bottom curving in to 0.2 at the top; skirts, lampshades.</summary>
    Flare,

    /// <summary>
    /// A sphere whose texture wraps once round the up axis, its seam at the back and the middle of the texture
    /// facing forward (+z): heads that wear a face.
    /// </summary>
    Head,
}

/// <summary>Draws the object's shape, scaled by its transform, with its materials.</summary>
public sealed class MeshRenderer : Component
{
    // A renderer given one material keeps it in a field; the array is made only when someone asks for the
    // materials as an array (or sets one), and from then on the first slot is that array's: a level has hundreds
    // of renderers, and an array each would be garbage at every load.
    private Material[]? _materials;
    private Material? _material;

    public MeshShape Shape { get; set; } = MeshShape.Cube;

    /// <summary>The materials of the shape; built-in shapes use the first.</summary>
    public Material[] Materials
    {
        get => _materials ??= [_material ??= new Material()];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length == 0) throw new ArgumentException("A renderer needs at least one material; pass [new Material()] for the default.", nameof(value));
            _materials = value;
        }
    }

    /// <summary>The first material. Setting it replaces only the first slot.</summary>
    public Material Material
    {
        get => _materials is { } all ? all[0] : _material ??= new Material();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_materials is null) _material = value;
            else _materials[0] = value;
        }
    }

    public bool CastShadows { get; set; } = true;
}

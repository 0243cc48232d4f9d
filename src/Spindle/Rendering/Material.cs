using System.Numerics;

namespace Spindle;

/// <summary>
/// How a surface looks. A material is shared by reference: every renderer holding this instance changes
/// with it, which is how a gate turns all its parts red at once.
/// </summary>
public sealed class Material
{
    public Material() { }

    public Material(ColorF color) => Color = color;

    public Material(string name, ColorF color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; } = "";
    public ColorF Color { get; set; } = ColorF.White;

    /// <summary>Offset of the texture coordinates; gauges slide their fill this way.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Name of a texture in content/textures (without extension), or null for a plain colour.</summary>
    public string? Texture { get; set; }

    /// <summary>Light the surface gives off regardless of the scene's light (black: none).</summary>
    public ColorF Emission { get; set; } = ColorF.Black;

    public override string ToString() => Name.Length > 0 ? Name : $"Material {Color}";
}

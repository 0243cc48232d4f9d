using System.Numerics;

namespace Spindle;

public enum SpriteFacing
{
    /// <summary>Always turned to the camera.</summary>
    Billboard,

    /// <summary>A card in the object's own x–y plane, turning with the object.</summary>
    FlatCard,
}

/// <summary>A picture in the world: a named sprite from content/sprites, or a plain coloured card.</summary>
public sealed class SpriteRenderer : Component
{
    /// <summary>Sprite name without extension; null or empty draws a plain card of <see cref="Color"/>.</summary>
    public string? Sprite { get; set; }

    public ColorF Color { get; set; } = ColorF.White;

    /// <summary>Width and height in world units, before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public SpriteFacing Facing { get; set; } = SpriteFacing.Billboard;
}

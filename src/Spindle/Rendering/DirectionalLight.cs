namespace Spindle;

/// <summary>Sunlight shining along the object's forward (+z) direction, plus the scene's ambient light.</summary>
public sealed class DirectionalLight : Component
{
    public ColorF Color { get; set; } = new(1f, 0.97f, 0.9f);
    public float Intensity { get; set; } = 0.78f;

    /// <summary>Light that reaches every surface, so faces turned away from the sun are not black.</summary>
    public ColorF Ambient { get; set; } = new(0.36f, 0.38f, 0.46f);
}

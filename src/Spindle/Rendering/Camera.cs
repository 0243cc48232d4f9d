namespace Spindle;

/// <summary>
/// The view. The window draws through the first live camera (creation order), looking along the object's
/// forward (+z) with its up (+y).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>The sky colour at the top of the view; it pales toward the horizon.</summary>
    public ColorF Background { get; set; } = new(0.45f, 0.7f, 0.95f);

    /// <summary>An endless ground at <see cref="GroundHeight"/>, or null for none.</summary>
    public ColorF? GroundColor { get; set; } = new(0.55f, 0.75f, 0.45f);

    public float GroundHeight { get; set; } = -0.5f;
}

using Spindle;

namespace Game.Sewing;

/// <summary>
/// Keeps the runner in view under a sewing machine's arm, looks only: the arm spans the lane at the height the
/// camera flies, so as the camera comes up to it the arm (its enamel, trim, gauge window and stars) fades to a
/// ghost of itself and turns solid again once the camera is past. The exits' prices, which the camera then passes
/// close over, fade with it. Each faded part wears a see-through twin of its
/// own material made at build time, kept in step with the solid one (a gauge that changes colour fades in its new
/// colour), so a frame only swaps references and sets colours: nothing is allocated.
/// </summary>
public sealed class MachineArmFade : Component, IFrameCall
{
    /// <summary>Camera this far or further before the arm (in z): the arm is solid.</summary>
    public const float SolidFrom = 21f;

    /// <summary>Camera this near before the arm, and until it has passed it: the arm is at its faintest.</summary>
    public const float FaintFrom = 11f;

    /// <summary>The arm's opacity at its faintest.</summary>
    public const float Faintest = 0.1f;

    /// <summary>Camera this far past the arm: the arm is solid again (it is behind the camera by then).</summary>
    private const float PassedBy = 8f;

    public MeshRenderer[] parts = [];
    public Material[] solid = [];
    public Material[] faded = [];
    public SpriteRenderer[] stars = [];
    public TextLabel3D[] prices = [];

    /// <summary>
    /// The fade is for a camera that flies through the arm's height: one higher than this (a view from above, as on
    /// a showcase page) sees the machine solid.
    /// </summary>
    public float fadesBelow = float.MaxValue;

    private Spindle.Camera? camera;

    /// <summary>The arm's opacity this frame (1: solid).</summary>
    public float Opacity { get; private set; } = 1f;

    void IFrameCall.OnFrame()
    {
        if (camera is null || camera.IsDestroyed) camera = World.FindComponent<Spindle.Camera>();
        if (camera is null) return;
        var eye = camera.Transform.Position;
        var opacity = eye.Y > fadesBelow ? 1f : OpacityAt(Transform.Position.Z - eye.Z);
        if (opacity == 1f && Opacity == 1f) return;
        Opacity = opacity;
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            var own = solid[i];
            if (opacity >= 1f)
            {
                part.Material = own;
                continue;
            }
            var ghost = faded[i];
            var c = own.Color;
            ghost.Color = new ColorF(c.R, c.G, c.B, c.A * opacity);
            ghost.Emission = own.Emission;
            ghost.TextureOffset = own.TextureOffset;
            part.Material = ghost;
        }
        foreach (var star in stars)
        {
            var c = star.Color;
            star.Color = new ColorF(c.R, c.G, c.B, opacity);
        }
        foreach (var price in prices)
        {
            var c = price.Color;
            price.Color = new ColorF(c.R, c.G, c.B, opacity);
        }
    }

    /// <summary>The arm's opacity with the camera <paramref name="ahead"/> units before it in z (negative: past it).</summary>
    public static float OpacityAt(float ahead)
    {
        if (ahead >= SolidFrom || ahead <= -PassedBy) return 1f;
        if (ahead <= FaintFrom) return Faintest;
        var t = (ahead - FaintFrom) / (SolidFrom - FaintFrom);
        return Faintest + (1f - Faintest) * t * t * (3 - 2 * t);
    }
}

/*
 * Turns a tween's linear progress into eased progress: TweenState.Advance clamps elapsed time over
 * duration to 0..1, and the result weights the blend from start to end.
 */
namespace Spindle;

/// <summary>Easing curves for tweens. Every curve maps 0 to 0 and 1 to 1 exactly.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    OutSine,
    /// <summary>
    /// Passes 1 before settling: t = 0.5 gives about 1.09, so blended values overshoot their
    /// target.
    /// </summary>
    OutBack,
}

public static class Easing
{
    // The usual overshoot for OutBack (about 10%).
    private const float BackOvershoot = 1.70158f;

    /// <summary>
    /// Does not clamp t; callers must keep it within 0..1.
    /// </summary>
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.OutQuad => t * (2f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
        Ease.InCubic => t * t * t,
        Ease.OutCubic => 1f - Cube(1f - t),
        Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - 4f * Cube(1f - t),
        Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
        Ease.OutBack => 1f + (BackOvershoot + 1f) * Cube(t - 1f) + BackOvershoot * (t - 1f) * (t - 1f),
        _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease; use one of the Ease values."),
    };

    /// <summary>
    /// Keeps the sign, so OutBack's cubic term is negative below t = 1.
    /// </summary>
    private static float Cube(float x) => x * x * x;
}

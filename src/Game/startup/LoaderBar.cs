using System.Globalization;
using Spindle;

namespace Game.Startup;

/// <summary>The arithmetic the loading bars share.</summary>
public static class LoaderBar
{
    /// <summary>A held background load reports exactly this until its activation is allowed.</summary>
    public const float HeldProgress = 0.9f;

    /// <summary>Moves by at most <paramref name="maxStep"/>; lands exactly on the target once it is within reach.</summary>
    public static float MoveTowards(float current, float target, float maxStep)
    {
        var gap = target - current;
        if (MathF.Abs(gap) <= maxStep) return target;
        return current + MathF.Sign(gap) * maxStep;
    }

    /// <summary>|1 − v| below the larger of 1e-6 · max(|v|, 1) and 8 × the smallest positive float.</summary>
    public static bool IsApproximatelyOne(float value) =>
        MathF.Abs(1f - value) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(value), 1f), float.Epsilon * 8f);

    /// <summary>The bar as a whole percentage, truncated: "37%".</summary>
    public static string PercentText(float barValue) => ((int)(barValue * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// One frame of a loading bar: the target is the load's progress / 0.9, the bar moves towards it by at most
    /// speed × dt, and bar and label show it. Returns true once the bar is full.
    /// </summary>
    public static bool Advance(ref float currentValue, out float targetValue, SceneLoad load, float speed, float deltaSeconds, Slider? bar, Label? label)
    {
        ArgumentNullException.ThrowIfNull(load);
        targetValue = load.Progress / HeldProgress;
        currentValue = MoveTowards(currentValue, targetValue, speed * deltaSeconds);
        var full = IsApproximatelyOne(currentValue);
        // Frame steps summed in float can stop a hair short of 1; a full bar reads 100 %, not 99 %.
        if (full) currentValue = 1f;
        var shown = currentValue;
        if (bar is not null)
        {
            bar.Value = currentValue;
            shown = bar.Value;
        }
        if (label is not null) label.Text = PercentText(MathF.Min(shown, 1f));
        return full;
    }
}

using System.Globalization;

namespace Game.Core;

/// <summary>
/// Texts of numbers that are shown as they change (counters, cash pop-ups), each made once and kept: a value
/// shown again costs no string. Formatted in the given culture, or the current one; up to <see cref="MaxKept"/> values are kept
/// per prefix, after which new values are formatted each time. Main thread only.
/// </summary>
public sealed class NumberTexts
{
    public const int MaxKept = 4096;

    /// <summary>Plain numbers in the invariant culture, "12".</summary>
    public static readonly NumberTexts Plain = new("", CultureInfo.InvariantCulture);

    private readonly string prefix;
    private readonly string suffix;
    private readonly CultureInfo? fixedCulture;
    private readonly Dictionary<long, string> kept = new();
    private CultureInfo? culture;

    public NumberTexts(string prefix, CultureInfo? culture = null, string suffix = "")
    {
        this.prefix = prefix;
        this.suffix = suffix;
        fixedCulture = culture;
    }

    public string Of(long value)
    {
        var now = fixedCulture ?? CultureInfo.CurrentCulture;
        if (!ReferenceEquals(now, culture))
        {
            kept.Clear();
            culture = now;
        }
        if (kept.TryGetValue(value, out var text)) return text;
        text = prefix + value.ToString(now) + suffix;
        if (kept.Count < MaxKept) kept[value] = text;
        return text;
    }
}

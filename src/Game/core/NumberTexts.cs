using System.Globalization;

namespace Game.Core;

/// <summary>
/// Texts of numbers that are shown as they change (counters, cash pop-ups), each made once and kept: a value
/// shown again costs no string. Formatted in the given culture, or the current one; up to <see cref="MaxKept"/> values are kept
/// per prefix, after which new values are formatted each time. Safe from any thread.
/// </summary>
public sealed class NumberTexts
{
    public const int MaxKept = 4096;

    /// <summary>Plain numbers in the invariant culture, "12".</summary>
    public static readonly NumberTexts Plain = new("", CultureInfo.InvariantCulture);

    private readonly string prefix;
    private readonly CultureInfo? fixedCulture;
    private readonly Dictionary<long, string> kept = new();
    private CultureInfo? culture;

    public NumberTexts(string prefix, CultureInfo? culture = null)
    {
        this.prefix = prefix;
        fixedCulture = culture;
    }

    public string Of(long value)
    {
        var now = fixedCulture ?? CultureInfo.CurrentCulture;
        // The shared instances serve every world in the process, and worlds may step on different threads
        // (tests side by side); the lock is uncontended in a run of one world.
        lock (kept)
        {
            if (!ReferenceEquals(now, culture))
            {
                kept.Clear();
                culture = now;
            }
            if (kept.TryGetValue(value, out var text)) return text;
            text = prefix + value.ToString(now);
            if (kept.Count < MaxKept) kept[value] = text;
            return text;
        }
    }
}

using System.Globalization;

namespace GameBench;

/// <summary>
/// Counts the fragment shader's runs per frame on Mesa's Gallium drivers (llvmpipe among them): the Gallium HUD,
/// kept off screen, writes the pipeline statistic `ps-invocations` of every frame to a file. Every pixel shaded
/// counts, hidden or not, so invocations ÷ window pixels is how many times the frame shaded each pixel.
/// </summary>
internal static class FragmentCounter
{
    public static Dictionary<string, string> Environment(string folder) => new()
    {
        ["GALLIUM_HUD"] = "ps-invocations",
        ["GALLIUM_HUD_VISIBLE"] = "false",
        ["GALLIUM_HUD_PERIOD"] = "0",
        ["GALLIUM_HUD_DUMP_DIR"] = folder,
    };

    /// <summary>The median frame's invocations per pixel, or null when the driver wrote none (not a Gallium driver).</summary>
    public static double? PerPixelP50(string folder, int pixels)
    {
        var file = Path.Combine(folder, "ps_invocations");
        if (!File.Exists(file)) return null;
        var values = File.ReadLines(file)
            .Select(l => double.TryParse(l, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.NaN)
            .Where(v => !double.IsNaN(v))
            .ToList();
        return values.Count == 0 ? null : Stats.Median(values) / pixels;
    }
}

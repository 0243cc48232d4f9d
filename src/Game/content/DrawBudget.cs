using System.Globalization;

namespace Game.Content;

/// <summary>
/// How much a layout may hold and still be drawn at 60 frames a second on a software renderer (Mesa's llvmpipe,
/// the slowest the game supports). Measured with the busiest shipped layout (46 objects) plus evenly spread
/// bundles of the default 21 layers, played by the built-in player in the 540 × 960 window: each bundle costs
/// some 0.03 ms of frame work, other kinds far less (400 cash pickups cost what 60 bundles do), and 2,000 bundles
/// left a few frames a second. The limits keep a layout within the frame with room to spare; the checker and the
/// schema both read them here.
/// </summary>
public static class DrawBudget
{
    /// <summary>Objects of every kind in one layout.</summary>
    public const int MaxObjects = 400;

    /// <summary>Bundles in one layout (each is a spool and its ring of layers, the costliest kind to draw).</summary>
    public const int MaxBundles = 200;

    public const string BundleKind = "bundle";

    /// <summary>The layout's problems with the budget, bundles first, as (problem, fix); empty when it fits.</summary>
    public static IEnumerable<(string Problem, string Fix)> Check(int objects, int bundles)
    {
        var c = CultureInfo.InvariantCulture;
        if (bundles > MaxBundles)
        {
            yield return (string.Create(c, $"holds {bundles} bundles, past the {MaxBundles} the game can draw at 60 fps on a software renderer"),
                string.Create(c, $"remove {bundles - MaxBundles} of them, or split the layout in two"));
        }
        if (objects > MaxObjects)
        {
            yield return (string.Create(c, $"holds {objects} objects, past the {MaxObjects} the game can draw at 60 fps on a software renderer"),
                string.Create(c, $"remove {objects - MaxObjects} of them, or split the layout in two"));
        }
    }
}

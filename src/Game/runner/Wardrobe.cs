using Game.Flow;
using Spindle;

namespace Game.Runner;

/// <summary>Puts a dress of the catalogue on a runner's cloth parts; the player and the rival dress alike.</summary>
internal static class Wardrobe
{
    /// <summary>
    /// Shows the parts of dress <paramref name="dressIndex"/> with their materials and hides the rest. An index
    /// outside the catalogue shows entry 1. Returns the index actually worn.
    /// </summary>
    public static int PutOn(List<GameObject> cloths, int dressIndex) => PutOn(cloths, dressIndex, GameManager.inst?.dresslist);

    /// <summary>As <see cref="PutOn(List{GameObject}, int)"/>, from the given catalogue.</summary>
    public static int PutOn(List<GameObject> cloths, int dressIndex, List<serializableClass>? dresses) => PutOn(cloths, dressIndex, dresses, false);

    /// <summary>As <see cref="PutOn(List{GameObject}, int)"/>, in the dress's other colourway when <paramref name="otherColours"/>.</summary>
    public static int PutOn(List<GameObject> cloths, int dressIndex, List<serializableClass>? dresses, bool otherColours)
    {
        foreach (var cloth in cloths) cloth.SetActive(false);
        var count = dresses?.Count ?? 0;
        var d = dressIndex >= 0 && dressIndex < count ? dressIndex : 1;
        if (dresses is null || d >= count) return d;
        var dress = dresses[d];
        var colours = otherColours && dress.otherMatList.Count == dress.dressMatList.Count ? dress.otherMatList : dress.dressMatList;
        for (var k = 0; k < dress.dressIndexList.Length; k++)
        {
            var part = dress.dressIndexList[k];
            if (part < 0 || part >= cloths.Count) continue;
            cloths[part].SetActive(true);
            if (k < colours.Count && colours[k].matList.Length > 0)
            {
                // A part may be built of several pieces (a hat's brim and crown): all wear its colours.
                Renderers.Clear();
                cloths[part].GetComponentsInChildren(Renderers, includeInactive: true);
                foreach (var renderer in Renderers) renderer.Materials = colours[k].matList;
            }
        }
        Renderers.Clear();
        return d;
    }

    // Dresses change a few times a run, on the thread that steps the world: one list per thread (worlds may step
    // on different threads, as tests side by side do), made once.
    [ThreadStatic]
    private static List<MeshRenderer>? renderers;

    private static List<MeshRenderer> Renderers => renderers ??= new List<MeshRenderer>();
}

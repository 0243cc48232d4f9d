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
    public static int PutOn(List<GameObject> cloths, int dressIndex)
    {
        foreach (var cloth in cloths) cloth.SetActive(false);
        var dresses = GameManager.inst?.dresslist;
        var count = dresses?.Count ?? 0;
        var d = dressIndex >= 0 && dressIndex < count ? dressIndex : 1;
        if (dresses is null || d >= count) return d;
        var dress = dresses[d];
        for (var k = 0; k < dress.dressIndexList.Length; k++)
        {
            var part = dress.dressIndexList[k];
            if (part < 0 || part >= cloths.Count) continue;
            cloths[part].SetActive(true);
            if (k < dress.dressMatList.Count && dress.dressMatList[k].matList.Length > 0 && cloths[part].GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.Materials = dress.dressMatList[k].matList;
            }
        }
        return d;
    }
}

using System.Numerics;
using Spindle;

namespace Game.Ending;

/// <summary>
/// What both end blocks do as they shatter: the break sounds, the whole block goes, its broken parts show and fly apart (each grown
/// fifty times over a second), the block takes no more hits or contacts, the prize inside can be taken, and the
/// block's own afterwards (the prize's path, the parts' removal) starts.
/// </summary>
internal static class BlockBlast
{
    /// <summary>Hides <paramref name="outerBlock"/> and <paramref name="alsoHidden"/> and sets the parts flying.</summary>
    public static void ShowParts(GameObject? outerBlock, GameObject? alsoHidden, GameObject? blockparts)
    {
        Flow.SoundManager.Live?.Play(Flow.SoundBank.BreakClip);
        outerBlock?.SetActive(false);
        alsoHidden?.SetActive(false);
        if (blockparts is null) return;
        blockparts.SetActive(true);
        var parts = blockparts.Transform;
        for (var i = 0; i < parts.ChildCount; i++) parts.GetChild(i).ScaleTo(new Vector3(50, 50, 50), 1f);
    }

    /// <summary>Shatters <paramref name="block"/> (after its parts show): the prize opens and <paramref name="afterwards"/> runs.</summary>
    public static void Open(Component block, GameObject? prize, RoutineStep afterwards)
    {
        if (block.GetComponent<TriggerVolume>() is { } own) own.Enabled = false;
        block.StartRoutine(afterwards, null);
        if (prize?.GetComponent<TriggerVolume>() is { } inside) inside.Enabled = true;
        block.GameObject.Tag = GameObject.UntaggedTag;
    }

    /// <summary>The afterwards' last step: the broken parts go and the routine ends.</summary>
    public static bool ClearParts(Component block, GameObject? blockparts, out Wait next)
    {
        if (blockparts is not null) block.Destroy(blockparts);
        next = default;
        return false;
    }
}

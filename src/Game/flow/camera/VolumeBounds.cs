using System.Numerics;
using Spindle;

namespace Game.Camera;

/// <summary>The box around an object's collision volumes, as the rig frames it.</summary>
internal static class VolumeBounds
{
    // One per thread, since worlds may step on different threads (tests side by side); made once per thread.
    [ThreadStatic]
    private static List<TriggerVolume>? scratch;

    public static bool TryGet(GameObject obj, out Vector3 min, out Vector3 max)
    {
        min = max = default;
        var found = scratch ??= new List<TriggerVolume>();
        found.Clear();
        obj.GetComponents(found);
        var any = false;
        foreach (var v in found)
        {
            if (!TryGet(v, out var lo, out var hi)) continue;
            min = any ? Vector3.Min(min, lo) : lo;
            max = any ? Vector3.Max(max, hi) : hi;
            any = true;
        }
        found.Clear();
        return any;
    }

    public static bool TryGet(TriggerVolume volume, out Vector3 min, out Vector3 max)
    {
        var b = volume.WorldBounds;
        min = b.Min;
        max = b.Max;
        return true;
    }
}

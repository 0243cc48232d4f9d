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
            var b = v.WorldBounds;
            min = any ? Vector3.Min(min, b.Min) : b.Min;
            max = any ? Vector3.Max(max, b.Max) : b.Max;
            any = true;
        }
        found.Clear();
        return any;
    }
}

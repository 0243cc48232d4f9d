using Spindle;

namespace Game.Runner;

/// <summary>An accessory pickup: kind 0 is glasses, <see cref="index"/> picks which.</summary>
public sealed class TriggerScript : Component
{
    public const int GlassesKind = 0;

    public int item_index;
    public int index;

    public void Additem(PlayerController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (item_index == GlassesKind) controller.SelectGlasses(index);
    }
}

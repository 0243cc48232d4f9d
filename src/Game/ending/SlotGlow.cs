using System.Numerics;
using Spindle;

namespace Game.Ending;

/// <summary>
/// The glow behind the multiplier slot under the needle, looks only: it follows the swing's slot and breathes.
/// Sets a position and a colour a frame; allocates nothing.
/// </summary>
public sealed class SlotGlow : Component, IFrameCall
{
    public PointerSwing? swing;
    public Panel? glow;

    void IFrameCall.OnFrame()
    {
        if (swing is null || glow is null) return;
        var slots = PointerSwing.Bar.Length;
        // The slot the needle stands over, from where it is drawn.
        var x = swing.pointer?.AnchoredPosition.X ?? swing.barLeft;
        var slot = Math.Clamp((int)MathF.Floor((x - swing.barLeft) / swing.slotWidth), 0, slots - 1);
        var at = new Vector2((slot + 0.5f) / slots, 0.5f);
        // Placed as the slots are: anchored at the slot's middle, its pivot at the same point of itself.
        glow.AnchorMin = glow.AnchorMax = glow.Pivot = at;
        var breath = 0.75f + 0.25f * MathF.Sin((float)(World.Clock.Time * 9 % (2 * Math.PI)));
        glow.Color = glow.Color with { A = breath };
    }
}

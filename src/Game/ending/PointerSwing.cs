using Spindle;

namespace Game.Ending;

/// <summary>
/// The pointer's swing over the multiplier bar, as one animation clip per sweep: in <see cref="sweepSeconds"/> the
/// pointer crosses the seven slots to the right and the seven back (each end slot twice, once each way), and it
/// reports a slot's multiplier as it enters it. The slot is read from the clip's time, so frame lengths never
/// stretch the sweep. With the controller disabled the clip stands still, and so does the pointer.
/// </summary>
public sealed class PointerSwing : Component, IAfterFrameCall
{
    public static readonly int[] Bar = [2, 3, 4, 5, 4, 3, 2];

    /// <summary>Slot crossings in one sweep: every slot going right, then every slot going left.</summary>
    public static int Crossings => 2 * Bar.Length;

    public Animator? animator;
    public WinPointerCurved? reporter;
    public Widget? pointer;

    /// <summary>Left edge of the bar and the width of a slot, in the pointer's anchored units.</summary>
    public float barLeft = -455;
    public float slotWidth = 130;
    public float sweepSeconds = 1.4f;

    private int crossing = -1;
    private Action? again;

    /// <summary>The slot under the pointer, 0 … 6 from the left.</summary>
    public int Slot => SlotOf(crossing < 0 ? 0 : crossing);

    private static int SlotOf(int crossing) => crossing < Bar.Length ? crossing : Crossings - 1 - crossing;

    protected override void OnEnabled()
    {
        crossing = -1;
        Sweep();
    }

    private void Sweep()
    {
        again ??= Sweep;
        animator?.Play("Swing", sweepSeconds, again);
        Follow(0);
    }

    void IAfterFrameCall.OnAfterFrame()
    {
        if (animator is null) return;
        Follow(animator.ClipNormalizedTime);
    }

    // t runs 0 … 1 over a sweep; the pointer enters crossing k at k / 14 of it.
    private void Follow(float t)
    {
        var along = Math.Clamp(t, 0f, 1f) * Crossings;
        var k = Math.Min((int)along, Crossings - 1);
        if (k != crossing)
        {
            crossing = k;
            reporter?.Muptiplier(Bar[SlotOf(k)]);
        }
        if (pointer is null) return;
        // Going right the pointer crosses the slot from its left edge, going left from its right edge.
        var x = k < Bar.Length ? along : Crossings - along;
        pointer.AnchoredPosition = pointer.AnchoredPosition with { X = barLeft + x * slotWidth };
    }
}

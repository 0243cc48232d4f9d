using Spindle;

namespace Game.Ending;

/// <summary>
/// The pointer's swing over the multiplier bar, as an animation clip per slot: the pointer crosses one slot per
/// clip, back and forth, and reports the slot's multiplier as it enters it. With the controller disabled the clip
/// stands still, and so does the pointer.
/// </summary>
public sealed class PointerSwing : Component
{
    public static readonly int[] Bar = [2, 3, 4, 5, 4, 3, 2];

    public Animator? animator;
    public WinPointerCurved? reporter;
    public Widget? pointer;

    /// <summary>Left edge of the bar and the width of a slot, in the pointer's anchored units.</summary>
    public float barLeft = -455;
    public float slotWidth = 130;
    public float slotSeconds = 0.12f;

    private int slot;
    private int direction = 1;
    private Action? next;

    public int Slot => slot;

    protected override void OnEnabled()
    {
        slot = 0;
        direction = 1;
        Enter();
    }

    private void Enter()
    {
        reporter?.Muptiplier(Bar[slot]);
        next ??= Next;
        animator?.Play("Swing", slotSeconds, next);
    }

    private void Next()
    {
        // At either end the pointer turns and crosses the end slot again.
        var n = slot + direction;
        if (n < 0 || n >= Bar.Length) direction = -direction;
        else slot = n;
        Enter();
    }

    protected override void OnAfterFrame()
    {
        if (pointer is null || animator is null) return;
        var t = animator.ClipNormalizedTime;
        // Going right the pointer crosses the slot from its left edge, going left from its right edge.
        var along = direction > 0 ? slot + t : slot + 1 - t;
        pointer.AnchoredPosition = pointer.AnchoredPosition with { X = barLeft + along * slotWidth };
    }
}

using System.Numerics;
using Spindle;

namespace Game.Flow;

/// <summary>
/// A card with a second arrangement for a wide canvas (see <see cref="SettingsLayout.Wide"/>): wider and shorter,
/// its parts side by side instead of stacked, so a large window can grow the screens and the card still fits
/// above the banner strip. Each part keeps the place it was built at for a tall canvas and takes the one given
/// here in a wide one. Looks only.
/// </summary>
public sealed class WideCardLayout : Component, IFrameCall
{
    private readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Size, Vector2 Offset)
    {
        public static Placement Of(Widget w) => new(w.AnchorMin, w.AnchorMax, w.Pivot, w.Size, w.AnchoredPosition);

        public void Apply(Widget w)
        {
            w.AnchorMin = AnchorMin;
            w.AnchorMax = AnchorMax;
            w.Pivot = Pivot;
            w.Size = Size;
            w.AnchoredPosition = Offset;
        }
    }

    private readonly List<(Widget Part, Placement Tall, Placement Wide)> parts = new();
    private Panel? card;
    private Vector2 tallSize;
    private Vector2 wideSize;
    private int laidOut = -1;

    public override bool RunsWhileHeld => true;

    /// <summary>The card's size in a wide canvas.</summary>
    public Vector2 WideSize => wideSize;

    /// <summary>Takes <paramref name="panelCard"/> as the card, <paramref name="wide"/> its size in a wide canvas.</summary>
    public void Card(Panel panelCard, Vector2 wide)
    {
        ArgumentNullException.ThrowIfNull(panelCard);
        card = panelCard;
        tallSize = panelCard.Size;
        wideSize = wide;
        laidOut = -1;
    }

    /// <summary>In a wide canvas <paramref name="part"/> sits at <paramref name="anchor"/> of the card (pivot alike), <paramref name="offset"/> from it.</summary>
    public void Wide(Widget part, Vector2 anchor, Vector2 offset = default) => Wide(part, anchor, part.Size, offset);

    /// <summary>As <see cref="Wide(Widget, Vector2, Vector2)"/>, at <paramref name="size"/>, hung from <paramref name="pivot"/> (default: the anchor).</summary>
    public void Wide(Widget part, Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(part);
        parts.Add((part, Placement.Of(part), new Placement(anchor, anchor, pivot ?? anchor, size, offset)));
        laidOut = -1;
    }

    protected override void OnEnabled() => Lay();

    void IFrameCall.OnFrame() => Lay();

    private void Lay()
    {
        if (card is null || GameObject.GetComponentInParent<Canvas>() is not { } canvas) return;
        var wide = SettingsLayout.Wide(canvas.Rect) ? 1 : 0;
        if (wide == laidOut) return;
        laidOut = wide;
        card.Size = wide == 1 ? wideSize : tallSize;
        foreach (var (part, tall, inWide) in parts) (wide == 1 ? inWide : tall).Apply(part);
    }
}

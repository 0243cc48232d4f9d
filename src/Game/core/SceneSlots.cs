using Spindle;

namespace Game.Core;

/// <summary>
/// The scene's contract between builders and components: the children whose position the game relies on, one
/// nested class per kind of object. A builder puts each such child in its slot with <see cref="Place"/> (which
/// fails at build time if the order drifted); a component reads it through the slot's accessor, which gives
/// null where the object has no such child. Every other child is found by component or by name, never by
/// position.
/// </summary>
public static class SceneSlots
{
    /// <summary>For builders: checks that <paramref name="child"/> sits in <paramref name="slot"/> of its parent.</summary>
    public static GameObject Place(GameObject child, int slot)
    {
        ArgumentNullException.ThrowIfNull(child);
        var at = child.Transform.SiblingIndex;
        if (at != slot)
        {
            throw new InvalidOperationException(
                $"\"{child.Name}\" was built as child {at} of \"{child.Transform.Parent?.GameObject.Name}\", but its slot is {slot}; build the children in slot order.");
        }
        return child;
    }

    /// <summary>The child in <paramref name="slot"/>, or null when the parent has none there.</summary>
    public static Transform? Child(Transform? parent, int slot) =>
        parent is not null && slot < parent.ChildCount ? parent.GetChild(slot) : null;

    /// <summary>A component of the child in <paramref name="slot"/>, or null.</summary>
    public static T? Part<T>(Transform? parent, int slot) where T : class => Child(parent, slot)?.GameObject.GetComponent<T>();

    /// <summary>A runner (the player's "Character" or the rival): its thread mount and its animated model.</summary>
    public static class Runner
    {
        public const int ThreadMount = 0;
        public const int Model = 1;

        /// <summary>Below the model: the mount the rival's reset puts back in place (the player's model has its body there).</summary>
        public const int ModelMount = 1;

        public static Transform? ThreadMountOf(Transform runner) => Child(runner, ThreadMount);
        public static Transform? ModelOf(Transform runner) => Child(runner, Model);
        public static Transform? ModelMountOf(Transform runner) => Child(ModelOf(runner), ModelMount);
        public static Animator? AnimatorOf(Transform runner) => Part<Animator>(runner, Model);
    }

    /// <summary>The rival's hair and glasses groups hold one child per look; the scene starts with these off.</summary>
    public static class RivalLook
    {
        public const int SecondHair = 1;
        public const int Shades = 0;
    }

    /// <summary>An "obstacle" spool: the dust a contact plays.</summary>
    public static class Obstacle
    {
        public const int HitEffect = 0;

        public static Emitter? HitEffectOf(Transform spool) => Part<Emitter>(spool, HitEffect);
    }

    /// <summary>A "target": the confetti of a run that ends there (or on the end blocks after it).</summary>
    public static class Target
    {
        public const int Confetti = 2;

        public static Emitter? ConfettiOf(Transform target) => Part<Emitter>(target, Confetti);
    }

    /// <summary>
    /// The "finish" stage: the confetti, the stage centre both runners are placed above, the dress stand, the
    /// holder of the dress form the win sets "Done", and the winner's spot.
    /// </summary>
    public static class Finish
    {
        public const int Confetti = 0;
        public const int Centre = 1;
        public const int Stand = 2;
        public const int FigureHolder = 3;
        public const int WinnerSpot = 4;

        /// <summary>Below the holder: the dress form itself.</summary>
        public const int Figure = 0;

        public static Emitter? ConfettiOf(Transform stage) => Part<Emitter>(stage, Confetti);
        public static Transform? CentreOf(Transform stage) => Child(stage, Centre);
        public static Transform? WinnerSpotOf(Transform stage) => Child(stage, WinnerSpot);
        public static Animator? FigureAnimatorOf(Transform stage) => Part<Animator>(Child(stage, FigureHolder), Figure);
    }

    /// <summary>A dress stand (the finish's, or an end block's): stand → rack → the slots the dresses fly to.</summary>
    public static class Stand
    {
        public const int Rack = 0;
        public const int Slots = 0;

        public static Transform? SlotsOf(Transform stand) => Child(Child(stand, Rack), Slots);
    }

    /// <summary>A gift box: the gift it lets out when it opens (a child named "Cube" is the shell, never a gift).</summary>
    public static class GiftBox
    {
        public const int Gift = 0;

        public static Transform? GiftOf(Transform box) => Child(box, Gift);
    }

    /// <summary>
    /// A button, and any text-carrying panel built like one (the cash pop-up, the price tags that fly at the
    /// finish): its caption.
    /// </summary>
    public static class Captioned
    {
        public const int Caption = 0;

        public static Label? CaptionOf(Transform owner) => Part<Label>(owner, Caption);
    }

    /// <summary>
    /// The boxes of the level-complete screen that hold an amount: the spot in each where the coin icons start
    /// their flight to the coin counter.
    /// </summary>
    public static class AmountBox
    {
        /// <summary>In the cash box (amount, caption, spot).</summary>
        public const int CashCoinSpot = 2;

        /// <summary>In the multiplied box (amount, spot).</summary>
        public const int MultipliedCoinSpot = 1;
    }

    /// <summary>The cash pop-up canvas: the marker the pop-ups start from.</summary>
    public static class PopupCanvas
    {
        public const int Marker = 0;

        public static Widget? MarkerOf(Transform canvas) => Part<Widget>(canvas, Marker);
    }

    /// <summary>A store item: the character's picture and the badge (with its label) that names the price or state.</summary>
    public static class StoreItem
    {
        public const int Picture = 0;
        public const int Badge = 1;
        public const int BadgeLabel = 0;

        public static Image? PictureOf(Transform item) => Part<Image>(item, Picture);
        public static GameObject? BadgeOf(Transform item) => Child(item, Badge)?.GameObject;
        public static Label? BadgeLabelOf(GameObject? badge) => badge is null ? null : Part<Label>(badge.Transform, BadgeLabel);
    }

    /// <summary>A panel that pops in: the card that scales up.</summary>
    public static class PopPanel
    {
        public const int Card = 0;

        public static Transform? CardOf(Transform panel) => Child(panel, Card);
    }

    /// <summary>A settings switch: the "on" picture and the "off" picture, one shown at a time.</summary>
    public static class Switch
    {
        public const int On = 0;
        public const int Off = 1;

        /// <summary>Shows the "on" or the "off" picture of a switch's indicator image.</summary>
        public static void Show(Image? image, bool on)
        {
            if (image is null) return;
            var t = image.Transform;
            t.GetChild(On).GameObject.SetActive(on);
            t.GetChild(Off).GameObject.SetActive(!on);
        }
    }

    /// <summary>The idle area's character: its animated model.</summary>
    public static class IdleCharacter
    {
        public const int Model = 0;

        public static GameObject? ModelOf(Transform character) => Child(character, Model)?.GameObject;
    }
}

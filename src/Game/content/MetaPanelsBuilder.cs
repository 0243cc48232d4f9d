/*
 * Builds the modal panels for the store, the character claim and the pet offer, plus the pieces
 * other builders share. Modal makes the cover and hands back the card; the component that runs the
 * panel goes on the cover, the controls go on the card, and clicks lead back to that component or
 * to UIManager. StorePanel takes the finished claim cover and links the two, so ClaimPanel has to
 * run first when both are wanted. No state is kept here: what a panel needs later is stored in its
 * component's fields.
 */
using System.Globalization;
using System.Numerics;
using Game.Core;
using Game.Flow;
using Game.Meta;
using Spindle;
using SImage = Spindle.Image;

namespace Game.Content;

/// <summary>
/// The store, the claim offer and the pet offer of the gameplay canvas: each a dimmed cover whose first child
/// is the card, with its controls bound to the panel's operations.
/// </summary>
internal static class MetaPanelsBuilder
{
    private static readonly ColorF Card = new(1f, 0.97f, 0.95f, 0.97f);
    private static readonly ColorF Dim = new(0.1f, 0.08f, 0.16f, 0.55f);
    private static readonly ColorF Video = Theme.Video;
    private static readonly ColorF Grey = Theme.Grey;

    /// <summary>
    /// The grid steps are tuned to three columns: in the tall card they sit at 0.2, 0.5 and 0.8 of
    /// the width, and a fourth would land at 1.1, outside the card. Change the steps in StorePanel
    /// along with this.
    /// </summary>
    public const int StoreColumns = 3;

    public static GameObject StorePanel(World world, Transform root, GameObject? claimPanel)
    {
        var cover = Modal(world, root, "Store", "Characters", new Vector2(960, 1560), out var card);
        var store = cover.GameObject.AddComponent<Store>(s =>
        {
            s.lockedSprite = CharacterPictures.CardSprite;
            s.selectedSprite = CharacterPictures.SelectedCardSprite;
        });

        // In a wide canvas: the picture of the chosen one on the left, the grid on the right.
        var wide = cover.GameObject.AddComponent<WideCardLayout>(w => w.Card(card, new Vector2(1760, 1000)));
        // The corner radius is half the side (160 of 320), which makes the square panel a circle;
        // the 282 picture sits inside it.
        var preview = UiBuild.Panel(world, "Preview", card.Transform, UiBuild.Backdrop, p => { p.Place(new Vector2(0.5f, 0.22f), new Vector2(320, 320)); p.CornerRadius = 160; });
        wide.Wide(preview, new Vector2(0.16f, 0.56f));
        store.showImage = world.CreateObject("Show Image", preview.Transform).AddComponent<SImage>(i =>
        {
            i.Sprite = CharacterPictures.Characters[0].Picture;
            i.Place(new Vector2(0.5f, 0.5f), new Vector2(282, 282));
        });
        var hint = UiBuild.Label(world, "Hint", card.Transform, "Three videos unlock a character", 42, new Vector2(0.5f, 0.4f), new Vector2(860, 56));
        hint.Color = UiBuild.Ink.WithAlpha(0.7f);
        wide.Wide(hint, new Vector2(0.5f, 0.22f));

        var looks = CharacterPictures.Characters;
        // Filled in the order of CharacterPictures.Characters, so item i, its click handler and
        // look i share one index.
        var items = new GameObject[looks.Length];
        // Rounds up so a part-filled last row still counts: 7 looks give (7 + 2) / 3 = 3 rows, 6
        // give 2.
        var rows = (looks.Length + StoreColumns - 1) / StoreColumns;
        for (var i = 0; i < looks.Length; i++)
        {
            var col = i % StoreColumns;
            var row = i / StoreColumns;
            // The last term moves the grid up by half a row step for each row past two, which
            // keeps its middle at 0.62: two rows sit at 0.52 and 0.72, three at 0.42, 0.62 and
            // 0.82.
            var anchor = new Vector2(0.2f + 0.3f * col, 0.52f + 0.2f * row - 0.1f * (rows - 2));
            items[i] = StoreItem(world, card.Transform, store, i, looks[i], anchor);
            // The same centring for the wide card, around 0.625 and right of the preview. The
            // item's image and its button are separate widgets on one object, so the loop moves
            // both; moving one alone would part the picture from its click area.
            var wideAnchor = new Vector2(0.45f + 0.17f * col, 0.46f + 0.33f * row - 0.165f * (rows - 2));
            // Centred on the grid point, as in the tall card.
            foreach (var part in items[i].Components) if (part is Widget w) wide.Wide(w, wideAnchor, w.Size, Vector2.Zero, new Vector2(0.5f, 0.5f));
        }
        store.items = items;

        var close = UiBuild.Button(world, "Close Button", card.Transform, "Close", new Vector2(0.5f, 0.93f), new Vector2(400, 130), Vector2.Zero, Grey, ColorF.White);
        close.Clicked += static () => UIManager.inst?.HideStoreUI();
        close.Dismisses = true;
        wide.Wide(close, new Vector2(0.16f, 0.9f));

        // Without a claim panel the store still works on its own; the link is just not made.
        if (claimPanel?.GetComponent<ClaimPanel>() is { } claim) claim.store = store;
        // The unlock bar and the claim offer read the grid while the store is closed.
        store.UpdateStoreUI();
        return cover.GameObject;
    }

    // Background and button on the item, the picture and the lock badge with its text in their slots.
    private static GameObject StoreItem(World world, Transform card, Store store, int index, CharacterLook look, Vector2 anchor)
    {
        // Centred tiles sit 0.3 × 960 = 288 apart across and 0.2 × 1560 = 312 down, leaving gaps
        // of 38 and 22. With the pivot at the anchor the column step would shrink to 0.3 × (960 −
        // 250) = 213, less than a tile's width.
        var size = new Vector2(250, 290);
        var item = world.CreateObject("Character " + index.ToString(CultureInfo.InvariantCulture), card);
        item.AddComponent<SImage>(i =>
        {
            i.Sprite = CharacterPictures.CardSprite;
            i.Place(anchor, size);
            i.Pivot = new Vector2(0.5f, 0.5f); // centred on the grid point, so neighbours never overlap
        });
        // Clear at rest, so the card image on the same object shows through, with only a tint on
        // hover and press. Anchor, size and pivot must match that image's.
        var button = item.AddComponent<Button>(b =>
        {
            b.NormalColor = ColorF.Clear;
            b.HoverColor = ColorF.White.WithAlpha(0.12f);
            b.PressedColor = UiBuild.Ink.WithAlpha(0.08f);
            b.DisabledColor = ColorF.Clear;
            b.Place(anchor, size);
            b.Pivot = new Vector2(0.5f, 0.5f);
        });
        // The handler captures this method's own parameter, so each button keeps its index;
        // capturing the caller's loop variable would leave them all with its final value.
        button.Clicked += () => store.SelectItem(index);
        UiBuild.PopOnPress(button);

        SceneSlots.Place(world.CreateObject("Picture", item.Transform), SceneSlots.StoreItem.Picture).AddComponent<SImage>(i =>
        {
            i.Sprite = look.Picture;
            i.Place(new Vector2(0.5f, 0.45f), new Vector2(220, 220));
        });
        var badge = UiBuild.Panel(world, "Lock Badge", item.Transform, Video, p => { p.Place(new Vector2(0.5f, 0.9f), new Vector2(170, 64)); p.CornerRadius = 32; });
        SceneSlots.Place(badge.GameObject, SceneSlots.StoreItem.Badge);
        var progress = UiBuild.Label(world, "Progress", badge.Transform, "0/3", 42, new Vector2(0.5f, 0.5f), new Vector2(170, 64), bold: true);
        progress.Color = ColorF.White;
        SceneSlots.Place(progress.GameObject, SceneSlots.StoreItem.BadgeLabel);
        return item;
    }

    public static GameObject ClaimPanel(World world, Transform root)
    {
        var cover = Modal(world, root, "Claim Panel", "New character!", new Vector2(820, 900), out var card);
        // Added before the buttons because their handlers capture it.
        var claim = cover.GameObject.AddComponent<ClaimPanel>();
        var frame = UiBuild.Panel(world, "Frame", card.Transform, UiBuild.Backdrop, p => { p.Place(new Vector2(0.5f, 0.38f), new Vector2(280, 280)); p.CornerRadius = 140; });
        claim.claimImage = world.CreateObject("Claim Image", frame.Transform).AddComponent<SImage>(i =>
        {
            i.Sprite = CharacterPictures.Characters[0].Picture;
            i.Place(new Vector2(0.5f, 0.5f), new Vector2(250, 250));
        });
        UiBuild.VideoButton(Action(world, card, "Claim Button", "Claim (watch ad)", 0.69f, Video, () => claim.ClaimItem()));
        Action(world, card, "No Thanks Button", "No thanks", 0.88f, Grey, () => claim.Skip(), 400).Dismisses = true;
        return cover.GameObject;
    }

    public static GameObject PetOffer(World world, Transform root)
    {
        var cover = Modal(world, root, "Pet Adopt", "Keep your pet?", new Vector2(820, 900), out var card);
        var panel = cover.GameObject.AddComponent<PetPanel>();
        var frame = UiBuild.Panel(world, "Frame", card.Transform, UiBuild.Backdrop, p => { p.Place(new Vector2(0.5f, 0.38f), new Vector2(280, 280)); p.CornerRadius = 140; });
        var pets = CharacterPictures.Pets;
        var images = new SImage[pets.Length];
        for (var i = 0; i < pets.Length; i++)
        {
            // A copy per turn of the loop, so the callback holds its own pet and not the shared
            // counter.
            var sprite = pets[i];
            images[i] = world.CreateObject("Pet " + i.ToString(CultureInfo.InvariantCulture), frame.Transform).AddComponent<SImage>(img =>
            {
                img.Sprite = sprite;
                // The pet images are stacked on one spot in the frame; petImages keeps them in the
                // order of CharacterPictures.Pets, so one index serves both.
                img.Place(new Vector2(0.5f, 0.5f), new Vector2(250, 250));
            });
        }
        panel.petImages = images;
        UiBuild.VideoButton(Action(world, card, "Keep Button", "Keep (watch ad)", 0.69f, Video, () => panel.ClaimPet()));
        Action(world, card, "No Thanks Button", "No thanks", 0.88f, Grey, () => panel.NextPanel(), 400).Dismisses = true;
        return cover.GameObject;
    }

    /// <summary>
    /// Returns the cover, which callers give the panel's component, and the card through the out
    /// parameter, which they fill with controls. Size is the card's; the cover takes none.
    /// </summary>
    internal static Panel Modal(World world, Transform root, string name, string title, Vector2 size, out Panel card)
    {
        var cover = UiBuild.Panel(world, name, root, Dim);
        cover.BlocksSteering = true;
        // Lifted above the banner strip where it would reach under it.
        card = UiBuild.Panel(world, "Card", cover.Transform, Card, p => { p.Place(new Vector2(0.5f, 0.5f), size); p.CornerRadius = 56; p.RaycastTarget = true; p.KeepsClearOfBottomInset = true; });
        SceneSlots.Place(card.GameObject, SceneSlots.PopPanel.Card);
        // 80 narrower than the card, which leaves 40 free on either side of the centred title.
        UiBuild.Label(world, "Title", card.Transform, title, 74, new Vector2(0.5f, 0.07f), new Vector2(size.X - 80, 120), bold: true);
        return cover;
    }

    /// <summary>
    /// Adds a card-wide style of button: centred, 130 high, with y as a fraction of the card's
    /// height. The button is returned so callers can go on to mark it as a video or dismissing one.
    /// </summary>
    internal static Button Action(World world, Panel card, string name, string caption, float y, ColorF color, Action onClick, float width = 560)
    {
        var button = UiBuild.Button(world, name, card.Transform, caption, new Vector2(0.5f, y), new Vector2(width, 130), Vector2.Zero, color, ColorF.White);
        button.Clicked += onClick;
        return button;
    }
}

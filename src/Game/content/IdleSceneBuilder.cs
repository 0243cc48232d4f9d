/*
 * Builds the yard scene in one pass: grounds, walker and camera first, then the screen canvases,
 * the pads and the gate, and last the pause panel and optional autoplay. Later steps need what
 * earlier ones return: the camera follows the walker, and the tags over the pads and gate need the
 * camera to find their place on the screen. The helpers create objects and set component fields,
 * and Build joins the parts that span several helpers, such as the walker's joystick, guide line
 * and bounds. Runtime behaviour lives in the components, with IdleManager holding the pads, exit
 * button, coin text and walker. Positions are plain numbers that must agree with each other, so
 * moving a pad, hedge or gate usually means changing more than one of them.
 */
using System.Globalization;
using System.Numerics;
using Game.Autoplay;
using Game.Camera;
using Game.Core;
using Game.Meta;
using Spindle;
using SImage = Spindle.Image;

namespace Game.Content;

/// <summary>
/// Scene 3, the sewing yard: a walled lawn with six item pads (one paid by a video) and a cash pad along a
/// path, the walking character with its guide arrow, the gate whose zone leads back to the track, and the
/// screen's coin counter, exit button and joystick. The camera follows the character.
/// </summary>
public static class IdleSceneBuilder
{
    /// <summary>
    /// Sets the knob's reach and also the drawn sizes: the base is 2.4 times this, 288 across, and
    /// the knob is 120 across. A change here scales the three together.
    /// </summary>
    public const float JoystickRadius = 120f;
    public const float WalkSpeed = 5f;

    /// <summary>
    /// Far enough from the gate that the walker does not start in its zone: the zone spans z -10 to
    /// -8, and the walker's box around z -3 begins at -3.5.
    /// </summary>
    public static readonly Vector3 Spawn = new(0, 0, -3);
    public static readonly Vector3 GatePosition = new(0, 0, -9);
    /// <summary>
    /// Bounds of the walk on the ground, where the second component is world z, not height. They
    /// stay 0.9 inside the hedges' inner faces: the side hedges start at x 11.9, the back hedge at
    /// z 31.9 and the front one at z -10.9. Moving a hedge means moving these too.
    /// </summary>
    public static readonly Vector2 AreaMin = new(-11, -10);
    public static readonly Vector2 AreaMax = new(11, 31);

    private static readonly Material Lawn = new("Lawn", new ColorF(0.62f, 0.82f, 0.5f));
    private static readonly Material Path = new("Path", new ColorF(0.93f, 0.86f, 0.76f));
    private static readonly Material Hedge = new("Hedge", new ColorF(0.3f, 0.58f, 0.34f));
    private static readonly Material GateStone = new("Gate", new ColorF(0.96f, 0.62f, 0.72f));
    private static readonly Material ExitMat = new("Exit Mat", new ColorF(0.98f, 0.45f, 0.6f));
    private static readonly Material CoinPad = new("Coin Pad", new ColorF(0.98f, 0.8f, 0.3f));
    private static readonly Material AdPad = new("Video Pad", new ColorF(0.45f, 0.68f, 1f));
    private static readonly Material CashPad = new("Cash Pad", new ColorF(0.45f, 0.85f, 0.55f));
    private static readonly Material ArrowMat = new("Guide Arrow", new ColorF(1f, 0.45f, 0.62f)) { Emission = new ColorF(0.25f, 0.08f, 0.12f) };
    private static readonly Material Atm = new("Cash Machine", new ColorF(0.3f, 0.62f, 0.42f));
    private static readonly Material Screen = new("Cash Screen", new ColorF(0.75f, 1f, 0.8f)) { Emission = new ColorF(0.2f, 0.35f, 0.25f) };
    private static readonly Material Slot = new("Cash Slot", new ColorF(0.16f, 0.14f, 0.24f));
    private static readonly ColorF Card = new(1f, 0.97f, 0.95f, 0.97f);
    private static readonly ColorF CoinColor = new(1f, 0.78f, 0.2f);
    private static readonly ColorF VideoColor = Theme.Video;
    private static readonly ColorF RingBack = new(0.16f, 0.14f, 0.24f, 0.45f);

    /// <summary>
    /// World positions, matched by index with IdleItems.All, so there must be at least as many
    /// spots as items or Build throws an index error. Pads stand 3.5 to either side of the path and
    /// items 4 further out. The rows at z 3, 11 and 19 are the ones where Grounds lays its side
    /// paths.
    /// </summary>
    private static readonly (Vector3 Pad, Vector3 Item, float ItemYaw)[] Spots =
    [
        (new Vector3(-3.5f, 0, 3), new Vector3(-7.5f, 0, 3), 90),
        (new Vector3(3.5f, 0, 3), new Vector3(7.5f, 0, 3), -90),
        (new Vector3(-3.5f, 0, 11), new Vector3(-7.5f, 0, 11), 90),
        (new Vector3(3.5f, 0, 11), new Vector3(7.5f, 0, 11), 0),
        (new Vector3(-3.5f, 0, 19), new Vector3(-7.5f, 0, 19), 90),
        (new Vector3(3.5f, 0, 19), new Vector3(7.5f, 0, 19), 0),
    ];

    /// <summary>
    /// Fills the given world, which must not be null; without a catalogue the shipped dresses are
    /// used. The order of the calls matters, because later parts receive references to earlier
    /// ones.
    /// </summary>
    public static void Build(World world, bool autoplay, DressCatalogue? dresses = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        dresses ??= DressCatalogue.Shipped;

        var sun = world.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.LocalEulerAngles = new Vector3(55, -30, 0);

        Grounds(world);
        var character = Character(world, dresses, out var movement);
        var camera = MainCamera(world, character);

        var arrowLine = GuideArrow(world);

        // Tags and controls get separate canvases, so the labels that follow world objects sit on
        // the world label layer, apart from the fixed coin counter, joystick and buttons.
        var tags = UiBuild.Canvas(world, "Pad Tags", UiLayer.WorldLabels);
        var hud = UiBuild.Canvas(world, "Canvas");
        var coinsText = CoinCounter(world, hud);
        // The joystick's clear panel stretches over the whole canvas. It is created before the
        // exit button and the hint, so these come after it among the canvas's children and lie
        // over it.
        var joystick = Joystick(world, hud);
        var exit = UiBuild.Button(world, "Exit Button", hud, "Back to sewing", new Vector2(0.5f, 0.9f), new Vector2(560, 140), Vector2.Zero, UiBuild.Rose, ColorF.White);
        // The manager is looked up at the click, not here, because it is only added further down.
        // Without a manager the click does nothing.
        exit.Clicked += static () => IdleManager.Instance?.ExitIdle();
        // The hint sits on its own banner low on the screen, over the lawn behind the walker rather than the pads ahead.
        var banner = UiBuild.Panel(world, "Hint Banner", hud, Card, p => { p.Place(new Vector2(0.5f, 0.79f), new Vector2(720, 110)); p.CornerRadius = 55; });
        UiBuild.Label(world, "Hint", banner.Transform, "Stand on a pad to unlock it", 44, new Vector2(0.5f, 0.5f), new Vector2(640, 90), bold: true);

        var yard = world.CreateObject("Yard");
        var pads = new ItemIdle[IdleItems.All.Length];
        // The same index picks the item, its spot and the number in the pad's name, so reordering
        // IdleItems.All moves items to other places in the yard.
        for (var i = 0; i < pads.Length; i++) pads[i] = ItemPad(world, yard.Transform, tags, camera, IdleItems.All[i], Spots[i], i);
        CashPoint(world, yard.Transform, tags, camera, new Vector3(0, 0, 25));

        // Index 1 leads the first visit to the nearest pad; index 0 to the next one, once a pad was tried.
        var first = world.CreateObject("Target Point 1", yard.Transform);
        first.Transform.Position = Spots[0].Pad;
        var next = world.CreateObject("Target Point 0", yard.Transform);
        next.Transform.Position = Spots[1].Pad;

        // Character added the movement before the joystick and the guide line existed, so they are
        // handed over here, after its AddComponent call has returned, along with the speed and the
        // bounds.
        movement._joystick = joystick;
        movement.arrowLine = arrowLine;
        // The array order is the reverse of the creation order: next, at Spots[1], must be index 0
        // and first, at Spots[0], index 1.
        movement.targetPoints = [next, first];
        movement.playerSpeed = WalkSpeed;
        movement.areaMin = AreaMin;
        movement.areaMax = AreaMax;

        var gate = Gate(world, tags, camera);
        // The manager sits on the gate object itself, beside the box volume that Gate gave it. It
        // is added only now because its fields need the finished pads, exit button, coin text and
        // movement.
        gate.AddComponent<IdleManager>(m =>
        {
            m.AllItems = pads;
            m.exitBtn = exit.GameObject;
            m.coinsText = coinsText;
            m.character = movement;
        });

        PausePanel(world);
        if (autoplay) world.CreateObject("Idle Autoplay").AddComponent<IdleAutoPlayer>();
    }

    // The guide to the next pad: a bouncing arrow over it. The line only carries the target to the arrow.
    private static LineRenderer GuideArrow(World world)
    {
        var arrow = world.CreateObject("Guide Arrow");
        // Starts disabled with both points on the spawn, so no line is drawn, yet there are
        // already two valid points to overwrite.
        var line = arrow.AddComponent<LineRenderer>(l =>
        {
            l.Width = 0.35f;
            l.Points = [Spawn, Spawn];
            l.Enabled = false;
        });
        var head = world.CreateObject("Arrow", arrow.Transform);
        // The cone is turned over so that its tip points down. It is 0.9 high and centred at 0.45,
        // which puts the tip on the head's own origin: wherever the head is placed, the tip
        // touches that point. The shaft above begins at 0.85 and so overlaps the cone slightly,
        // leaving no gap.
        TrackBuilder.Shape(world, "Point", MeshShape.Cone, new Vector3(0, 0.45f, 0), new Vector3(1.3f, 0.9f, 1.3f), ArrowMat, head.Transform)
            .Transform.LocalEulerAngles = new Vector3(180, 0, 0);
        TrackBuilder.Shape(world, "Shaft", MeshShape.Cylinder, new Vector3(0, 1.3f, 0), new Vector3(0.55f, 0.9f, 0.55f), ArrowMat, head.Transform);
        var pointer = world.CreateObject("Pointer", arrow.Transform);
        TrackBuilder.Shape(world, "Chevron", MeshShape.Cone, Vector3.Zero, new Vector3(0.9f, 1.1f, 0.25f), ArrowMat, pointer.Transform);
        arrow.AddComponent<Meta.GuideArrow>(g =>
        {
            g.line = line;
            g.head = head;
            g.pointer = pointer;
        });
        return line;
    }

    /// <summary>
    /// Lays flat boxes in thin layers above height 0, which is the lawn's top: centre -0.25 plus
    /// half of 0.5. The main path's top is at 0.03 and the side paths' at 0.035. That small step
    /// keeps two surfaces from sharing one height where they cross, which would make them flicker.
    /// </summary>
    private static void Grounds(World world)
    {
        var ground = world.CreateObject("Grounds");
        TrackBuilder.Shape(world, "Lawn", MeshShape.Cube, new Vector3(0, -0.25f, 10), new Vector3(25, 0.5f, 44), Lawn, ground.Transform);
        TrackBuilder.Shape(world, "Path", MeshShape.Cube, new Vector3(0, 0.01f, 9), new Vector3(4f, 0.04f, 38), Path, ground.Transform);
        // Runs for z 3, 11 and 19, the three pad rows in Spots. These values are exact in floating
        // point, so the last row is not lost to rounding.
        for (var z = 3f; z <= 19f; z += 8f)
        {
            TrackBuilder.Shape(world, "Side Path", MeshShape.Cube, new Vector3(0, 0.015f, z), new Vector3(14f, 0.04f, 3.4f), Path, ground.Transform);
        }
        foreach (var x in (ReadOnlySpan<float>)[-12.5f, 12.5f])
        {
            TrackBuilder.Shape(world, "Hedge", MeshShape.Cube, new Vector3(x, 0.7f, 10), new Vector3(1.2f, 1.4f, 44), Hedge, ground.Transform);
        }
        TrackBuilder.Shape(world, "Back Hedge", MeshShape.Cube, new Vector3(0, 0.9f, 32.5f), new Vector3(26, 1.8f, 1.2f), Hedge, ground.Transform);
        // Two pieces, each 11 wide and centred 7.5 from the middle, cover x 2 to 13 on their side.
        // The 4 wide opening left between them matches the path and the gate's exit mat.
        foreach (var x in (ReadOnlySpan<float>)[-7.5f, 7.5f])
        {
            TrackBuilder.Shape(world, "Front Hedge", MeshShape.Cube, new Vector3(x, 0.7f, -11.5f), new Vector3(11, 1.4f, 1.2f), Hedge, ground.Transform);
        }
        // Five steps, each with a shrub on both sides. The shrubs stand 4 past the loop value, at
        // z 0, 8, 16, 24 and 32, which puts them between the item rows at 3, 11 and 19.
        for (var z = -4f; z <= 28f; z += 8f)
        {
            foreach (var x in (ReadOnlySpan<float>)[-11f, 11f])
            {
                TrackBuilder.Shape(world, "Shrub", MeshShape.Sphere, new Vector3(x, 0.8f, z + 4), new Vector3(1.6f, 1.6f, 1.6f), Hedge, ground.Transform);
            }
        }
    }

    // The walker is the chosen store character in the dress of the year the wardrobe has reached.
    private static GameObject Character(World world, DressCatalogue dresses, out CharacterMovement movement)
    {
        var prefs = Prefs.Store;
        var character = world.CreateObject("Idle Character");
        character.Tag = Tags.Player;
        character.Transform.Position = Spawn;
        // The model first: the movement reads the animator in the model's slot.
        var (model, cloths) = CharacterBuilder.Figure(world, character.Transform, prefs.GetInt(PrefKeys.Character, 0));
        SceneSlots.Place(model, SceneSlots.IdleCharacter.Model);
        model.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
        // An empty catalogue has no first year to read, so the game's initial year stands in for
        // it.
        var first = dresses.Count > 0 ? dresses.Years[0] : GameConstants.InitialYear;
        // The dress index is the number of years since the first, divided by the years per dress.
        // Without a saved year the default is the first year itself, which gives 0 and the first
        // dress; a year YearsPerDress later gives 1.
        Runner.Wardrobe.PutOn(cloths, (prefs.GetInt(PrefKeys.Year, first) - first) / DressCatalogue.YearsPerDress, dresses.Dresses);

        // The box is 2.8 high and centred at 1.4, so its bottom is at the walker's feet. The gate
        // and pad volumes also start at ground height, so they overlap it when the walker steps
        // in.
        character.AddComponent<BoxVolume>(b =>
        {
            b.Size = new Vector3(1f, 2.8f, 1f);
            b.Center = new Vector3(0, 1.4f, 0);
        });
        character.AddComponent<MovingBody>();
        movement = character.AddComponent<CharacterMovement>();
        return character;
    }

    private static Spindle.Camera MainCamera(World world, GameObject character)
    {
        var obj = world.CreateObject("Main Camera");
        var camera = obj.AddComponent<Spindle.Camera>(c =>
        {
            c.FieldOfView = 60;
            c.Background = new ColorF(0.72f, 0.86f, 0.98f);
            // Past the hedges a plain meadow runs to the horizon.
            c.GroundColor = new ColorF(0.56f, 0.78f, 0.47f);
            // The meadow lies at -0.5, level with the lawn's underside, so it stays below the lawn
            // and does not show through it.
            c.GroundTexture = "white";
            c.GroundHeight = -0.5f;
        });
        // Close behind and above the walker, so the character reads at a glance.
        obj.Transform.Position = new Vector3(0, 13, -11);
        // The camera starts 8 behind the spawn and 13 above it. Tilted down by 52 degrees, its
        // centre line meets the ground about 10 ahead, near z -0.8, so the walker appears a little
        // below the middle with more of the yard in view ahead.
        obj.Transform.LocalEulerAngles = new Vector3(52, 0, 0);
        obj.AddComponent<CameraFollower>(f =>
        {
            f.player = character;
            f.lerpFactor = 5;
            f.Radius = 50;
        });
        return camera;
    }

    /// <summary>
    /// Builds one pad with both looks of its item, the placeholder and the finished model, on the
    /// same spot, and leaves it to ItemIdle to choose between them. The pad's disc, ring, price
    /// label and badge are created first because ItemIdle is given references to them.
    /// </summary>
    private static ItemIdle ItemPad(World world, Transform yard, Transform tags, Spindle.Camera camera, IdleItem item, (Vector3 Pad, Vector3 Item, float ItemYaw) spot, int index)
    {
        var root = world.CreateObject("Item Pad " + (index + 1).ToString(CultureInfo.InvariantCulture) + " (" + item.Name + ")", yard);
        root.Transform.Position = spot.Pad;

        var pad = TrackBuilder.Shape(world, "Pad", MeshShape.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(2.6f, 0.12f, 2.6f), item.WithAd ? AdPad : CoinPad, root.Transform);
        pad.AddComponent<Animator>();

        var placeholder = IdleItems.Placeholder(world, root.Transform, item);
        // The spot is in world coordinates, so this sets Position rather than LocalPosition,
        // although the parent is the pad's root. As a local value, (-7.5, 0, 3) under a pad at
        // (-3.5, 0, 3) would land at (-11, 0, 6). The root must already be in place, since moving
        // it later would carry the item along.
        placeholder.Transform.Position = spot.Item;
        placeholder.Transform.LocalEulerAngles = new Vector3(0, spot.ItemYaw, 0);
        var model = item.Build(world, root.Transform);
        model.Transform.Position = spot.Item;
        model.Transform.LocalEulerAngles = new Vector3(0, spot.ItemYaw, 0);

        var tag = PadTag(world, tags, camera, pad, "Tag " + item.Name, item.WithAd ? VideoColor : CoinColor, out var ring, out var price, out var badge);
        _ = tag;
        // Coin pads have the badge too, only switched off, so ItemIdle's adBtn is set for both
        // kinds of pad.
        if (!item.WithAd) badge.SetActive(false);

        // Slightly smaller than the 2.6 wide disc, so the walker's box has to reach a little over
        // the rim before it counts as on the pad.
        root.AddComponent<BoxVolume>(b =>
        {
            b.Size = new Vector3(2.4f, 2f, 2.4f);
            b.Center = new Vector3(0, 1f, 0);
        });
        return root.AddComponent<ItemIdle>(p =>
        {
            p.objToUnlock = model;
            p.objBefore = placeholder;
            p.unlockButton = pad;
            p.imageToFill = ring;
            p.priceText = price;
            p.adBtn = badge;
            p.withAd = item.WithAd;
            p.itemPrice = item.Price;
            p.totalPrice = item.Price;
        });
    }

    /// <summary>
    /// Places the pad on the main path with the machine 3 further on, at z 28, where the path ends.
    /// </summary>
    private static void CashPoint(World world, Transform yard, Transform tags, Spindle.Camera camera, Vector3 at)
    {
        var root = world.CreateObject("Cash Pad", yard);
        root.Transform.Position = at;
        var pad = TrackBuilder.Shape(world, "Pad", MeshShape.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(2.6f, 0.12f, 2.6f), CashPad, root.Transform);
        var atm = world.CreateObject("Cash Machine", root.Transform);
        atm.Transform.LocalPosition = new Vector3(0, 0, 3f);
        TrackBuilder.Shape(world, "Cabinet", MeshShape.Cube, new Vector3(0, 1.3f, 0), new Vector3(1.8f, 2.6f, 1.2f), Atm, atm.Transform);
        // The cabinet's front face is at z -0.6 on the side the walker comes from. Centred at
        // -0.62 and 0.05 thick, the screen and the slot stand out by 0.045 instead of vanishing
        // into it.
        TrackBuilder.Shape(world, "Screen", MeshShape.Cube, new Vector3(0, 1.9f, -0.62f), new Vector3(1.2f, 0.7f, 0.05f), Screen, atm.Transform);
        TrackBuilder.Shape(world, "Slot", MeshShape.Cube, new Vector3(0, 1.2f, -0.62f), new Vector3(1f, 0.12f, 0.05f), Slot, atm.Transform);
        var burst = world.CreateObject("Cash Burst", atm.Transform);
        burst.Transform.LocalPosition = new Vector3(0, 2.8f, -0.6f);
        var emitter = burst.AddComponent<Emitter>(e =>
        {
            // Must come before the lines below: Burst writes its own speed, spread and gravity and
            // would overwrite them. It also adds the EffectShot that gives the emitter its sparks,
            // as the emission rate is 0.
            Effects.Burst(e);
            e.Color = CoinColor;
            e.SpreadDegrees = 70;
            e.Gravity = new Vector3(0, -9, 0);
            e.StartSpeed = 6;
        });

        PadTag(world, tags, camera, pad, "Tag Cash", new ColorF(0.45f, 0.85f, 0.55f), out var ring, out var price, out var badge);
        // Only the text on the ring. FreeCash is given no amount here, so changing this does not
        // change what the pad pays.
        price.Text = "+500";
        badge.SetActive(true);

        root.AddComponent<BoxVolume>(b =>
        {
            b.Size = new Vector3(2.4f, 2f, 2.4f);
            b.Center = new Vector3(0, 1f, 0);
        });
        root.AddComponent<Animator>();
        root.AddComponent<FreeCash>(c =>
        {
            c.imageToFill = ring;
            c.cashParticle = emitter;
            c.atmMachine = atm;
        });
    }

    // The ring, price and video badge of a pad, kept over it on the screen.
    private static GameObject PadTag(World world, Transform tags, Spindle.Camera camera, GameObject pad, string name, ColorF fill,
        out SImage ring, out Label price, out GameObject badge)
    {
        // Both callers ignore the returned tag and work with the ring, price and badge from the
        // out parameters. The visible parts hang under the Content child, so they can be hidden
        // together while the tag carrying the ScreenAnchor stays active.
        var tag = world.CreateObject(name, tags);
        var anchor = tag.AddComponent<Panel>(p =>
        {
            p.Color = ColorF.Clear;
            // Both anchors are on the canvas's corner and the pivot is in the middle, so a
            // position given to the tag is measured from that corner to the tag's centre.
            p.AnchorMin = Vector2.Zero;
            p.AnchorMax = Vector2.Zero;
            p.Pivot = new Vector2(0.5f, 0.5f);
            p.Size = new Vector2(190, 190);
        });
        _ = anchor;
        var content = world.CreateObject("Content", tag.Transform);
        content.AddComponent<Panel>(p => { p.Color = ColorF.Clear; p.Stretch(); });
        world.CreateObject("Ring Back", content.Transform).AddComponent<SImage>(i =>
        {
            i.Sprite = "circle";
            i.Color = RingBack;
            i.Place(new Vector2(0.5f, 0.5f), new Vector2(170, 170));
        });
        // The fill starts empty and grows around from the top. The back and the ring are 170
        // across and the face, created last, covers the inner 124, so the fill shows as a band 23
        // wide.
        ring = world.CreateObject("Ring", content.Transform).AddComponent<SImage>(i =>
        {
            i.Sprite = "circle";
            i.Color = fill;
            i.FillMethod = FillMethod.Radial360;
            i.FillOrigin = FillOrigin.Top;
            i.FillAmount = 0;
            i.Place(new Vector2(0.5f, 0.5f), new Vector2(170, 170));
        });
        world.CreateObject("Ring Face", content.Transform).AddComponent<SImage>(i =>
        {
            i.Sprite = "circle";
            i.Color = Card;
            i.Place(new Vector2(0.5f, 0.5f), new Vector2(124, 124));
        });
        // The price above the middle and the video badge below it, so both read on an ad pad.
        price = UiBuild.Label(world, "Price", content.Transform, "", 44, new Vector2(0.5f, 0.5f), new Vector2(124, 52), new Vector2(0, -18), bold: true);
        badge = world.CreateObject("Video Badge", content.Transform);
        badge.AddComponent<Panel>(p =>
        {
            p.Color = VideoColor;
            p.CornerRadius = 24;
            p.Place(new Vector2(0.5f, 0.5f), new Vector2(92, 44), new Vector2(0, 34));
        });
        UiBuild.Label(world, "Text", badge.Transform, "AD", 34, new Vector2(0.5f, 0.5f), new Vector2(92, 44), bold: true).Color = ColorF.White;
        tag.AddComponent<ScreenAnchor>(a =>
        {
            a.target = pad;
            // At the pad's near rim, so the walker standing on the pad stays in sight above its ring.
            a.offset = new Vector3(0, 0.2f, -1.5f);
            a.view = camera;
            a.content = content;
        });
        return tag;
    }

    private static Label CoinCounter(World world, Transform hud)
    {
        var box = UiBuild.Panel(world, "Coins", hud, Card, p => { p.Place(new Vector2(0.84f, 0.05f), new Vector2(300, 110)); p.CornerRadius = 55; });
        // The coin takes x 20 to 90 of the 300 wide box. The text is placed from the right edge
        // and covers 94 to 284, so a wider coin or text box would make them overlap.
        world.CreateObject("Coin Icon", box.Transform).AddComponent<SImage>(i =>
        {
            i.Sprite = UiBuild.CoinSprite;
            i.Place(new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(20, 0));
        });
        // The digits' box starts right of the coin, so a larger text grows beside it.
        return UiBuild.Label(world, "Coin Text", box.Transform, "0", 60, new Vector2(1, 0.5f), new Vector2(190, 96), new Vector2(-16, 0), bold: true);
    }

    private static Meta.Joystick Joystick(World world, Transform hud)
    {
        var area = world.CreateObject("Joystick", hud);
        area.AddComponent<Panel>(p => { p.Color = ColorF.Clear; p.Stretch(); });
        var circle = world.CreateObject("Joystick Base", area.Transform);
        circle.AddComponent<SImage>(i =>
        {
            i.Sprite = "circle";
            i.Color = ColorF.White.WithAlpha(0.35f);
            // Anchored to the bottom left corner by its centre, with no position set here; the
            // Joystick component receives the base and the knob below.
            i.AnchorMin = new Vector2(0, 1);
            i.AnchorMax = new Vector2(0, 1);
            i.Pivot = new Vector2(0.5f, 0.5f);
            i.Size = new Vector2(JoystickRadius * 2.4f, JoystickRadius * 2.4f);
        });
        var dot = world.CreateObject("Joystick Knob", circle.Transform);
        dot.AddComponent<SImage>(i =>
        {
            i.Sprite = "circle";
            i.Color = ColorF.White.WithAlpha(0.85f);
            i.Place(new Vector2(0.5f, 0.5f), new Vector2(JoystickRadius, JoystickRadius));
        });
        return area.AddComponent<Meta.Joystick>(j =>
        {
            j.circle = circle;
            j.dot = dot;
            j.maxRadius = JoystickRadius;
        });
    }

    /// <summary>
    /// Returns the gate object so that Build can add the manager to it. The posts and the beam
    /// stand 1.5 behind the gate's position, at z -10.5, just beyond the walker's limit of -10, so
    /// the walker reaches the mat but does not pass through the arch.
    /// </summary>
    private static GameObject Gate(World world, Transform tags, Spindle.Camera camera)
    {
        var gate = world.CreateObject("Gate");
        gate.Transform.Position = GatePosition;
        foreach (var x in (ReadOnlySpan<float>)[-2.6f, 2.6f])
        {
            TrackBuilder.Shape(world, "Post", MeshShape.Cube, new Vector3(x, 1.6f, -1.5f), new Vector3(0.7f, 3.2f, 0.7f), GateStone, gate.Transform);
        }
        TrackBuilder.Shape(world, "Beam", MeshShape.Cube, new Vector3(0, 3.4f, -1.5f), new Vector3(6f, 0.5f, 0.7f), GateStone, gate.Transform);
        TrackBuilder.Shape(world, "Exit Mat", MeshShape.Cube, new Vector3(0, 0.03f, 0), new Vector3(4f, 0.06f, 2.4f), ExitMat, gate.Transform);
        // The sign is a tag over the beam that stays inside the view, whichever way the walker has gone.
        var beamTop = world.CreateObject("Sign Point", gate.Transform);
        // The beam's top is at 3.65, so the sign's point floats 0.55 above it.
        beamTop.Transform.LocalPosition = new Vector3(0, 4.2f, -1.5f);
        var sign = world.CreateObject("Sign", tags);
        sign.AddComponent<Panel>(p =>
        {
            p.Color = ColorF.Clear;
            p.AnchorMin = Vector2.Zero;
            p.AnchorMax = Vector2.Zero;
            p.Pivot = new Vector2(0.5f, 0.5f);
            p.Size = new Vector2(420, 100);
        });
        var board = world.CreateObject("Board", sign.Transform);
        board.AddComponent<Panel>(p =>
        {
            p.Color = UiBuild.Rose;
            p.CornerRadius = 50;
            p.Stretch();
        });
        UiBuild.Label(world, "Text", board.Transform, "To the track", 50, new Vector2(0.5f, 0.5f), new Vector2(400, 90), bold: true).Color = ColorF.White;
        sign.AddComponent<ScreenAnchor>(a =>
        {
            a.target = beamTop;
            a.view = camera;
            a.content = board;
            a.keepInside = new Vector2(24, 24);
        });
        // Covers the mat's width, x -2 to 2, and z -10 to -8 in the world. It has to overlap the
        // walkable area, which ends at z -10, or the walker could not enter it.
        gate.AddComponent<BoxVolume>(b =>
        {
            b.Size = new Vector3(4f, 2f, 2f);
            b.Center = new Vector3(0, 1f, 0);
        });
        return gate;
    }

    // The yard's pause, opened with the back key: it holds the yard, and leads back to the track or resumes.
    private static void PausePanel(World world)
    {
        var canvas = UiBuild.Canvas(world, "Pause Canvas", UiLayer.Screens, sortOrder: 10);
        var cover = UiBuild.Panel(world, "Pause Panel", canvas, new ColorF(0.1f, 0.08f, 0.16f, 0.55f));
        cover.BlocksSteering = true;
        // Sits on the cover, the object that is switched on and off, so the hold goes with the
        // panel being shown.
        cover.GameObject.AddComponent<Flow.HoldsWorld>(h => h.Reason = "pause");
        var card = UiBuild.Panel(world, "Card", cover.Transform, new ColorF(1f, 0.97f, 0.95f, 0.97f), p =>
        {
            p.Place(new Vector2(0.5f, 0.5f), new Vector2(760, 760));
            p.CornerRadius = 56;
            p.RaycastTarget = true;
        });
        UiBuild.Label(world, "Title", card.Transform, "Paused", 74, new Vector2(0.5f, 0.12f), new Vector2(680, 120), bold: true);
        var hint = UiBuild.Label(world, "Hint", card.Transform, "Esc resumes too", 46, new Vector2(0.5f, 0.3f), new Vector2(660, 140));
        // Kept on an object of its own, because the cover starts switched off and the pause has to
        // be running to open it.
        var pause = world.CreateObject("Idle Pause").AddComponent<IdlePause>(p =>
        {
            p.pausePanel = cover.GameObject;
            p.hint = hint;
        });
        var resume = UiBuild.Button(world, "Resume Button", card.Transform, "Resume", new Vector2(0.5f, 0.55f), new Vector2(440, 130), Vector2.Zero, Theme.Green, ColorF.White);
        resume.Clicked += pause.Resume;
        resume.Dismisses = true;
        var back = UiBuild.Button(world, "Back Button", card.Transform, "Back to sewing", new Vector2(0.5f, 0.8f), new Vector2(560, 130), Vector2.Zero, Theme.Grey, ColorF.White);
        back.Clicked += () =>
        {
            // Resumes first, so the pause is ended before the yard is left; ExitIdle is then
            // skipped if there is no manager.
            pause.Resume();
            IdleManager.Instance?.ExitIdle();
        };
        // Hidden last, once its card, buttons and the pause's references are in place.
        cover.GameObject.SetActive(false);
    }
}

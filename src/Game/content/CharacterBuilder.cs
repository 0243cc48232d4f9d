using System.Globalization;
using System.Numerics;
using Game.Core;
using Game.Flow;
using Game.Runner;
using Spindle;

namespace Game.Content;

/// <summary>What the character builder hands on: the player's parts and the rival.</summary>
internal sealed record Runners(
    GameObject Character,
    PlayerController Controller,
    PlayerMovement Movement,
    DragSteer Steer,
    Emitter[] Threads,
    Emitter RangeEffect,
    Emitter IncomeEffect,
    GameObject Rival,
    AIPlayerMovement RivalMovement,
    Material ThreadMaterial,
    List<serializableClass> Dresses);

/// <summary>
/// The player's character ("Character": the mount of its three thread emitters and its model in their slots,
/// <see cref="SceneSlots.Runner"/>) with its steering, movement and controller, and the rival beside it.
/// </summary>
internal static class CharacterBuilder
{
    /// <summary>The dress the rival wears until its first machine: the 1720s sack-back gown, in blue.</summary>
    public const int RivalStartDress = 2;

    private static readonly ColorF RivalSkin = new(0.72f, 0.52f, 0.4f);
    private static readonly ColorF RivalColour = new(0.3f, 0.5f, 1f);
    private static readonly Material RivalHair = new("Rival Hair", new ColorF(0.1f, 0.12f, 0.3f));

    public static Runners Build(World world, DressCatalogue dresses)
    {
        var character = world.CreateObject(PlayerController.CharacterName);
        // Steering first: it moves the character before the movement clamps it in the same frame.
        var steer = character.AddComponent<DragSteer>();
        var movement = character.AddComponent<PlayerMovement>();
        var controller = character.AddComponent<PlayerController>();
        character.Tag = Tags.Player;
        character.AddComponent<BoxVolume>(b =>
        {
            b.Size = new Vector3(1.4f, 3.4f, 1.4f);
            b.Center = new Vector3(0, 1.7f, 0);
        });
        character.AddComponent<MovingBody>();

        var mount = SceneSlots.Place(world.CreateObject("Thread Mount", character.Transform), SceneSlots.Runner.ThreadMount);
        var threadMaterial = new Material("Thread", ColorF.White) { Texture = BundleKind.WoundTexture };
        var threads = new Emitter[3];
        for (var i = 0; i < 3; i++)
        {
            var name = i == 0 ? PlayerController.ThreadEmitterMark : PlayerController.ThreadEmitterMark + " " + (i + 1).ToString(CultureInfo.InvariantCulture);
            var obj = world.CreateObject(name, mount.Transform);
            obj.Transform.LocalPosition = new Vector3((i - 1) * 0.35f, 0, 0);
            threads[i] = obj.AddComponent<Emitter>(Effects.Thread);
        }

        var skins = new List<Material>(Characters.Length);
        foreach (var c in Characters) skins.Add(new Material("Skin " + c.Name, c.Skin));
        var (model, animator, body) = Torso(world, character.Transform, skins[0]);
        SceneSlots.Place(model, SceneSlots.Runner.Model);
        var head = HeadPivot(world, model.Transform);
        var hairs = new List<GameObject>(Characters.Length);
        foreach (var c in Characters) hairs.Add(Hair(world, head, c));
        var cloths = Clothes(world, model.Transform, head);
        var glasses = new List<GameObject>
        {
            Glasses(world, head, "Round Glasses", new ColorF(0.16f, 0.14f, 0.24f), MeshShape.Cylinder),
            Glasses(world, head, "Sunglasses", new ColorF(0.05f, 0.05f, 0.08f), MeshShape.Cube),
            Glasses(world, head, "Heart Glasses", new ColorF(1f, 0.25f, 0.55f), MeshShape.Sphere),
        };
        foreach (var g in glasses) g.SetActive(false);
        Limbs(world, model.Transform, body);
        HandSpool(world, model.Transform, threadMaterial, threads);

        var slots = world.CreateObject("Followers", character.Transform);
        for (var i = 0; i < 6; i++)
        {
            world.CreateObject("Slot " + (i + 1).ToString(CultureInfo.InvariantCulture), slots.Transform).Transform.LocalPosition =
                new Vector3((i % 2 == 0 ? -1 : 1) * 1.4f, 0, -1.6f - 1.2f * (i / 2));
        }
        var pets = world.CreateObject("Pets", character.Transform);
        pets.Transform.LocalPosition = new Vector3(-1.7f, 0, 0.4f);
        for (var i = 0; i < PetModels.Names.Length; i++) PetModels.Model(world, pets.Transform, i).SetActive(false);
        world.CreateObject("No Pet", pets.Transform);

        var bursts = world.CreateObject("Cash Bursts", character.Transform);
        for (var i = 0; i < 8; i++)
        {
            var burst = world.CreateObject("Cash Burst", bursts.Transform);
            burst.AddComponent<Emitter>(Effects.Burst);
            burst.SetActive(false);
        }
        Emitter Effect(string name) => world.CreateObject(name, character.Transform).AddComponent<Emitter>(Effects.Burst);
        // The player's own mark for the whole run: a yellow ring wider than the widest skirt, on a dark rim, so
        // its back shows below any dress on every track colour (the rival's ring is its own blue).
        TrackBuilder.Shape(world, "Player Ring Rim", MeshShape.Cylinder, new Vector3(0, 0.02f, -0.15f), new Vector3(PlayerRingWidth + 0.3f, 0.03f, PlayerRingWidth + 0.3f),
            new Material("Player Ring Rim", UiBuildInk), character.Transform);
        TrackBuilder.Shape(world, "Player Ring", MeshShape.Cylinder, new Vector3(0, 0.04f, -0.15f), new Vector3(PlayerRingWidth, 0.04f, PlayerRingWidth),
            new Material("Player Ring", MarkerColour) { Emission = new ColorF(0.45f, 0.38f, 0.08f) }, character.Transform);

        YouMarker(world, character.Transform);
        DressMoment(world, character.Transform, model.Transform);

        var rival = Rival(world, dresses, out var rivalMovement);
        if (rival.GetComponent<AIPlayerController>() is { } rivalController) rivalController.player = controller;

        controller.PlayerAnimator = animator;
        controller.ropeParticle = threads[0];
        controller.cashParticle = bursts;
        controller.Cloths = cloths;
        controller.Hairs = hairs;
        controller.Glasses = glasses;
        controller.ropeMaterial = threadMaterial;
        controller.starBurst = Effect("Star Burst");
        controller.fireRateParticle = Effect("Fire Rate Effect");
        controller.yearParticle = Effect("Year Effect");
        controller.petParticle = Effect("Pet Effect");
        controller.manFollower = slots;
        controller.petFollower = pets;
        controller.AiPlayer = rival;
        controller.characterMesh = body;
        controller.characterMaterials = skins;
        controller.Pets = [];
        for (var i = 0; i < PetModels.Names.Length; i++) controller.Pets.Add(pets.Transform.GetChild(i).GameObject);

        return new Runners(character, controller, movement, steer, threads, Effect("Range Effect"), Effect("Income Effect"), rival, rivalMovement, threadMaterial, dresses.Dresses);
    }

    private static readonly ColorF UiBuildInk = new(0.16f, 0.14f, 0.24f);

    /// <summary>Across the player's ring: wider than the panier skirt (3 across), so it shows round every dress.</summary>
    public const float PlayerRingWidth = 3.5f;

    /// <summary>The marker's colour: a warm yellow that no track, prop or dress of the game is, under a dark outline.</summary>
    public static readonly ColorF MarkerColour = new(1f, 0.86f, 0.18f);

    // Over the tallest headwear (the tall wig ends near 3.3), on the character's object so spins leave it still.
    private static void YouMarker(World world, Transform character)
    {
        var marker = world.CreateObject("You Marker", character);
        var arrow = world.CreateObject("You Arrow", marker.Transform).AddComponent<TextLabel3D>(l =>
        {
            l.Text = Runner.YouMarker.ArrowText;
            l.Color = MarkerColour;
            l.FontSize = 0.95f;
        });
        arrow.Transform.LocalPosition = new Vector3(0, 3.85f, 0);
        var tag = world.CreateObject("You Tag", marker.Transform).AddComponent<TextLabel3D>(l =>
        {
            l.Text = Runner.YouMarker.TagText;
            l.Color = MarkerColour;
            l.FontSize = 1.1f;
        });
        tag.Transform.LocalPosition = new Vector3(0, 4.6f, 0);
        marker.AddComponent<Runner.YouMarker>(m =>
        {
            m.tag = tag;
            m.arrow = arrow;
        });
    }

    // The rival: the player's build in its own colours, with hair and glasses as groups (one child per character).
    private static GameObject Rival(World world, DressCatalogue dresses, out AIPlayerMovement movement)
    {
        var rival = world.CreateObject("Rival");
        rival.Transform.Position = new Vector3(3, 0, 0);
        movement = rival.AddComponent<AIPlayerMovement>();
        var controller = rival.AddComponent<AIPlayerController>();
        rival.AddComponent<BoxVolume>(b =>
        {
            b.Size = new Vector3(1.4f, 3.4f, 1.4f);
            b.Center = new Vector3(0, 1.7f, 0);
        });
        rival.AddComponent<MovingBody>();
        SceneSlots.Place(world.CreateObject("Mount", rival.Transform), SceneSlots.Runner.ThreadMount);
        var (model, animator, body) = Torso(world, rival.Transform, new Material("Rival Skin", RivalSkin));
        SceneSlots.Place(model, SceneSlots.Runner.Model);
        // The model's mount is the one the rival's reset moves; it holds nothing.
        SceneSlots.Place(world.CreateObject("Thread Mount", model.Transform), SceneSlots.Runner.ModelMount);
        var head = HeadPivot(world, model.Transform);
        Face(world, head, new Material("Rival Face", RivalSkin) { Texture = FaceTexture });
        // One hair per store character the player may pick (the rival's style answers the player's choice).
        var hair = world.CreateObject("Hair", head);
        var ponytail = world.CreateObject("Ponytail", hair.Transform);
        HairCap(world, ponytail.Transform, RivalHair);
        HeadShape(world, "Tail", MeshShape.Capsule, new Vector3(0, 2.12f, -0.55f), new Vector3(0.3f, 0.42f, 0.3f), RivalHair, ponytail.Transform);
        HeadShape(world, "Tie", MeshShape.Sphere, new Vector3(0, 2.4f, -0.44f), new Vector3(0.2f, 0.2f, 0.2f), new Material("Rival Tie", RivalColour), ponytail.Transform);
        var crop = SceneSlots.Place(world.CreateObject("Crop", hair.Transform), SceneSlots.RivalLook.SecondHair);
        HairCap(world, crop.Transform, RivalHair);
        var glasses = world.CreateObject("Glasses", head);
        var shades = HeadShape(world, "Shades", MeshShape.Cube, new Vector3(0, 2.08f, 0.45f), new Vector3(0.62f, 0.13f, 0.08f), new Material("Rival Shades", UiBuildInk), glasses.Transform);
        SceneSlots.Place(shades, SceneSlots.RivalLook.Shades);
        var cloths = Clothes(world, model.Transform, head);
        Limbs(world, model.Transform, body);
        // The rival's own colour: a ring it runs on, so it reads as the other runner in any dress.
        TrackBuilder.Shape(world, "Rival Ring", MeshShape.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(2.2f, 0.04f, 2.2f), new Material("Rival Ring", RivalColour) { Emission = new ColorF(0.12f, 0.2f, 0.45f) }, rival.Transform);
        var bursts = world.CreateObject("Cash Bursts", rival.Transform);
        for (var i = 0; i < 4; i++)
        {
            var burst = world.CreateObject("Cash Burst", bursts.Transform);
            burst.AddComponent<Emitter>(Effects.Burst);
            burst.SetActive(false);
        }
        controller.PlayerAnimator = animator;
        controller.AiMovement = movement;
        controller.cashParticle = bursts;
        controller.Cloths = cloths;
        controller.Hairs = [hair];
        controller.Glasses = [glasses];
        // The rival starts with the look the scene gives it: the first hair, no glasses, and a gown of the first
        // years in its own blue.
        hair.Transform.GetChild(SceneSlots.RivalLook.SecondHair).GameObject.SetActive(false);
        glasses.Transform.GetChild(SceneSlots.RivalLook.Shades).GameObject.SetActive(false);
        controller.wornDress = Wardrobe.PutOn(cloths, RivalStartDress, dresses.Dresses);
        return rival;
    }

    private static readonly Material Plain = new("Cloth", ColorF.White);

    /// <summary>One shape of a cloth part, placed in the model's space.</summary>
    public sealed record ClothPiece(MeshShape Shape, Vector3 Position, Vector3 Scale);

    /// <summary>
    /// One cloth part of the model: dresses of the catalogue name the parts they show. A part is an object
    /// holding its pieces; every piece wears the dress's colours for the part.
    /// </summary>
    public sealed record ClothPart(string Name, params ClothPiece[] Pieces);

    private static ClothPiece P(MeshShape shape, float x, float y, float z, float sx, float sy, float sz) =>
        new(shape, new Vector3(x, y, z), new Vector3(sx, sy, sz));

    // Shapes that say the era at a glance, seen from behind the runner: wide paniers, domed crinolines,
    // bells, bustles, high-waisted columns, knee-length and mini dresses that show the legs, flares.
    public static readonly ClothPart[] ClothParts =
    [
        new("Panier Skirt", P(MeshShape.Flare, 0, 0.62f, 0, 3.0f, 1.24f, 1.7f)),
        new("Crinoline", P(MeshShape.Sphere, 0, 0.72f, 0, 2.5f, 1.55f, 2.5f), P(MeshShape.Cylinder, 0, 0.08f, 0, 2.1f, 0.16f, 2.1f)),
        new("Bell Skirt", P(MeshShape.Flare, 0, 0.62f, 0, 2.15f, 1.24f, 2.0f)),
        new("Column Gown", P(MeshShape.Flare, 0, 0.85f, 0, 1.35f, 1.7f, 1.25f)),
        new("Short Dress", P(MeshShape.Cylinder, 0, 1.2f, 0, 0.96f, 1.0f, 0.86f)),
        new("Full Skirt", P(MeshShape.Flare, 0, 0.86f, 0, 2.2f, 0.8f, 2.1f)),
        new("Bustle", P(MeshShape.Sphere, 0, 1.05f, -0.55f, 1.2f, 0.9f, 1.1f), P(MeshShape.Sphere, 0, 0.62f, -0.68f, 1.0f, 0.7f, 0.9f)),
        new("Bodice", P(MeshShape.Capsule, 0, 1.5f, 0, 0.92f, 0.34f, 0.8f)),
        new("Shoulder Pads", P(MeshShape.Cube, 0, 1.86f, 0, 1.7f, 0.26f, 0.78f)),
        new("Trousers", P(MeshShape.Cylinder, 0, 0.5f, 0, 0.84f, 0.98f, 0.72f)),
        new("Flares", P(MeshShape.Flare, 0, 0.5f, 0, 1.3f, 0.98f, 1.1f)),
        new("Tall Wig", P(MeshShape.Sphere, 0, 2.64f, -0.12f, 0.86f, 0.8f, 0.82f), P(MeshShape.Sphere, 0, 3.0f, -0.16f, 0.5f, 0.46f, 0.5f),
            P(MeshShape.Sphere, -0.42f, 2.3f, -0.1f, 0.26f, 0.26f, 0.26f), P(MeshShape.Sphere, 0.42f, 2.3f, -0.1f, 0.26f, 0.26f, 0.26f)),
        new("Bonnet", P(MeshShape.Sphere, 0, 2.36f, -0.22f, 1.08f, 0.98f, 1.0f), P(MeshShape.Cylinder, 0, 1.84f, 0.02f, 0.7f, 0.07f, 0.66f)),
        new("Wide Hat", P(MeshShape.Cylinder, 0, 2.6f, 0, 1.95f, 0.07f, 1.95f), P(MeshShape.Cylinder, 0, 2.78f, -0.05f, 0.95f, 0.36f, 0.95f)),
        new("Cloche", P(MeshShape.Sphere, 0, 2.45f, -0.08f, 1.05f, 0.72f, 1.12f), P(MeshShape.Cylinder, 0, 2.28f, 0, 1.16f, 0.06f, 1.16f)),
        new("Headband", P(MeshShape.Cylinder, 0, 2.25f, 0, 0.98f, 0.12f, 0.98f)),
        new("Cap", P(MeshShape.Sphere, 0, 2.45f, 0, 0.95f, 0.5f, 0.95f), P(MeshShape.Cube, 0, 2.36f, 0.5f, 0.7f, 0.05f, 0.45f)),
        new("Sash", P(MeshShape.Cylinder, 0, 1.28f, 0, 1.0f, 0.16f, 0.9f)),
        new("Jacket", P(MeshShape.Cube, 0, 1.5f, 0, 1.12f, 0.95f, 0.95f)),
        new("Boots", P(MeshShape.Cube, -0.21f, 0.2f, 0.08f, 0.34f, 0.4f, 0.5f), P(MeshShape.Cube, 0.21f, 0.2f, 0.08f, 0.34f, 0.4f, 0.5f)),
    ];

    // The model with its torso, whose material is the character's skin.
    private static (GameObject Model, Animator Animator, MeshRenderer Body) Torso(World world, Transform parent, Material skin)
    {
        var model = world.CreateObject("Model", parent);
        var animator = model.AddComponent<Animator>();
        var body = TrackBuilder.Shape(world, "Body", MeshShape.Capsule, new Vector3(0, 1.42f, 0), new Vector3(0.8f, 0.55f, 0.66f), skin, model.Transform);
        return (model, animator, body.GetComponent<MeshRenderer>()!);
    }

    /// <summary>The neck the head turns on: the window poses "Head", and face, hair, glasses and hats go with it.</summary>
    private static Transform HeadPivot(World world, Transform model)
    {
        var head = world.CreateObject("Head", model);
        head.Transform.LocalPosition = Neck;
        return head.Transform;
    }

    private static readonly Vector3 Neck = new(0, 1.86f, 0);

    /// <summary>The texture of a face, drawn by the window; the skin colour tints it.</summary>
    public const string FaceTexture = "face";

    // A shape under the head's pivot (or a group sitting on it), placed by its position in the model's space.
    private static GameObject HeadShape(World world, string name, MeshShape shape, Vector3 modelPosition, Vector3 scale, Material material, Transform parent) =>
        TrackBuilder.Shape(world, name, shape, modelPosition - Neck, scale, material, parent);

    private static void Face(World world, Transform parent, Material face) =>
        HeadShape(world, "Face", MeshShape.Head, new Vector3(0, 2.1f, 0.03f), new Vector3(0.84f, 0.84f, 0.84f), face, parent);

    /// <summary>
    /// A standing model of store character <paramref name="character"/> with every cloth part (for the
    /// wardrobe pages and the idle area's walker). Returns the model and its cloth parts.
    /// </summary>
    internal static (GameObject Model, List<GameObject> Cloths) Figure(World world, Transform parent, int character)
    {
        var c = Characters[(uint)character < (uint)Characters.Length ? character : 0];
        var (model, _, body) = Torso(world, parent, new Material("Skin " + c.Name, c.Skin));
        var head = HeadPivot(world, model.Transform);
        Hair(world, head, c).SetActive(true);
        var cloths = Clothes(world, model.Transform, head);
        Limbs(world, model.Transform, body);
        return (model, cloths);
    }

    /// <summary>A standing model with the first character's looks and every cloth part, for the wardrobe page.</summary>
    internal static List<GameObject> Mannequin(World world, Transform parent) => Figure(world, parent, 0).Cloths;

    /// <summary>Every cloth part, switched off, in the catalogue's order; what is worn on the head turns with it.</summary>
    private static List<GameObject> Clothes(World world, Transform model, Transform head)
    {
        var cloths = new List<GameObject>(ClothParts.Length);
        foreach (var part in ClothParts)
        {
            var onHead = HeadWear.Contains(part.Name);
            var cloth = world.CreateObject(part.Name, onHead ? head : model);
            foreach (var piece in part.Pieces)
            {
                if (onHead) HeadShape(world, part.Name, piece.Shape, piece.Position, piece.Scale, Plain, cloth.Transform);
                else TrackBuilder.Shape(world, part.Name, piece.Shape, piece.Position, piece.Scale, Plain, cloth.Transform);
            }
            cloth.SetActive(false);
            cloths.Add(cloth);
        }
        return cloths;
    }

    private static readonly HashSet<string> HeadWear = ["Tall Wig", "Bonnet", "Wide Hat", "Cloche", "Headband", "Cap"];

    public static IEnumerable<string> ClothPartNames => ClothParts.Select(p => p.Name);

    public static int ClothPartIndex(string name) => Array.FindIndex(ClothParts, p => p.Name == name);

    /// <summary>True for a cloth part worn on the head (wigs, hats): it is not what a dress's colours are.</summary>
    public static bool IsHeadWear(int part) => part >= 0 && part < ClothParts.Length && HeadWear.Contains(ClothParts[part].Name);

    private enum HairStyle
    {
        Bun,
        Bob,
        Long,
    }

    private sealed record StoreCharacter(string Name, ColorF Skin, ColorF Hair, HairStyle Style);

    // One per store character, in the colours and hair of its store portrait.
    private static readonly StoreCharacter[] Characters =
    [
        Look("Ada", 0, HairStyle.Bun),
        Look("Bea", 1, HairStyle.Bob),
        Look("Cleo", 2, HairStyle.Long),
        Look("Dora", 3, HairStyle.Bun),
        Look("Esi", 4, HairStyle.Bob),
        Look("Fay", 5, HairStyle.Long),
    ];

    private static StoreCharacter Look(string name, int index, HairStyle style)
    {
        var portrait = Meta.CharacterPictures.Of(index);
        return new StoreCharacter(name, portrait.Skin, portrait.Hair, style);
    }

    public static int CharacterCount => Characters.Length;

    // The hair over the crown and the back of the head, with a fringe; the face stays clear.
    private static void HairCap(World world, Transform parent, Material m)
    {
        HeadShape(world, "Crown", MeshShape.Sphere, new Vector3(0, 2.2f, -0.08f), new Vector3(0.94f, 0.74f, 0.92f), m, parent);
        HeadShape(world, "Fringe", MeshShape.Sphere, new Vector3(0, 2.37f, 0.18f), new Vector3(0.74f, 0.28f, 0.42f), m, parent);
    }

    // The character's face and hair, as one group: choosing a character shows its group.
    private static GameObject Hair(World world, Transform head, StoreCharacter c)
    {
        var hair = world.CreateObject("Hair " + c.Name, head);
        Face(world, hair.Transform, new Material("Face " + c.Name, c.Skin) { Texture = FaceTexture });
        var m = new Material("Hair " + c.Name, c.Hair);
        HairCap(world, hair.Transform, m);
        switch (c.Style)
        {
            case HairStyle.Bun:
                HeadShape(world, "Bun", MeshShape.Sphere, new Vector3(0, 2.64f, -0.16f), new Vector3(0.44f, 0.42f, 0.44f), m, hair.Transform);
                break;
            case HairStyle.Bob:
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    HeadShape(world, "Bob Side", MeshShape.Sphere, new Vector3(side * 0.41f, 1.98f, -0.02f), new Vector3(0.3f, 0.62f, 0.62f), m, hair.Transform);
                }
                HeadShape(world, "Bob Back", MeshShape.Sphere, new Vector3(0, 1.98f, -0.2f), new Vector3(0.92f, 0.62f, 0.6f), m, hair.Transform);
                break;
            default:
                HeadShape(world, "Length", MeshShape.Capsule, new Vector3(0, 1.75f, -0.24f), new Vector3(0.86f, 0.5f, 0.36f), m, hair.Transform);
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    HeadShape(world, "Strand", MeshShape.Capsule, new Vector3(side * 0.4f, 1.86f, -0.04f), new Vector3(0.22f, 0.34f, 0.3f), m, hair.Transform);
                }
                break;
        }
        hair.SetActive(false);
        return hair;
    }

    // Decoration only, added after every part the rules reach by index. The parts share the body's material
    // slots, so a change of store character recolours them with the body; the window poses "Head", "ArmL",
    // "ArmR", "LegL" and "LegR" by name, so each arm hangs from a shoulder pivot and each leg from a hip.
    private static void Limbs(World world, Transform model, MeshRenderer body)
    {
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var shoulder = world.CreateObject(side < 0 ? "ArmL" : "ArmR", model);
            shoulder.Transform.LocalPosition = new Vector3(side * 0.5f, 1.8f, 0);
            // A little away from the body, so the arms read against the dress.
            shoulder.Transform.LocalEulerAngles = new Vector3(0, 0, side * 12f);
            Skin(TrackBuilder.Shape(world, "Arm", MeshShape.Capsule, new Vector3(0, -0.44f, 0), new Vector3(0.27f, 0.4f, 0.27f), body.Material, shoulder.Transform));
            Skin(TrackBuilder.Shape(world, "Hand", MeshShape.Sphere, new Vector3(0, -0.94f, 0.02f), new Vector3(0.25f, 0.27f, 0.23f), body.Material, shoulder.Transform));
            // Legs swing from the hip; short dresses and the mini show them.
            var hip = world.CreateObject(side < 0 ? "LegL" : "LegR", model);
            hip.Transform.LocalPosition = new Vector3(side * 0.2f, 0.95f, 0);
            Skin(TrackBuilder.Shape(world, "Leg", MeshShape.Capsule, new Vector3(0, -0.44f, 0), new Vector3(0.27f, 0.42f, 0.27f), body.Material, hip.Transform));
            TrackBuilder.Shape(world, "Shoe", MeshShape.Sphere, new Vector3(0, -0.9f, 0.08f), new Vector3(0.28f, 0.2f, 0.42f), Shoes, hip.Transform);
        }

        void Skin(GameObject part) => part.GetComponent<MeshRenderer>()!.Materials = body.Materials;
    }

    private static readonly Material Shoes = new("Shoes", new ColorF(0.3f, 0.2f, 0.26f));
    private static readonly Material SpoolWood = new("Hand Spool Wood", new ColorF(0.86f, 0.62f, 0.4f));

    // A small spool of the level's thread in the right hand, its axle across the hand: the thread streams are drawn
    // from the eye at its barrel, and it spins while they pay out. Small and low beside the body, it hides nothing.
    private static void HandSpool(World world, Transform model, Material thread, Emitter[] streams)
    {
        if (model.Find("ArmR") is not { } arm) return;
        var spool = world.CreateObject("Hand Spool", arm);
        spool.Transform.LocalPosition = new Vector3(0.16f, -1.02f, 0.22f);
        // Cylinders stand along y: laid on their side, the axle runs across the hand.
        var axle = world.CreateObject("Axle", spool.Transform).Transform;
        axle.LocalEulerAngles = new Vector3(0, 0, 90);
        TrackBuilder.Shape(world, "Barrel", MeshShape.Cylinder, Vector3.Zero, new Vector3(0.4f, 0.26f, 0.4f), thread, axle);
        foreach (var end in (ReadOnlySpan<float>)[-1f, 1f])
        {
            TrackBuilder.Shape(world, "Flange", MeshShape.Cylinder, new Vector3(0, end * 0.16f, 0), new Vector3(0.58f, 0.06f, 0.58f), SpoolWood, axle);
        }
        var eye = world.CreateObject("Thread Eye", spool.Transform);
        eye.Transform.LocalPosition = new Vector3(0, 0.16f, 0.12f);
        foreach (var s in streams) s.StrandFrom = eye.Transform;
        spool.AddComponent<SpoolSpin>(p => p.streams = streams);
    }

    private static GameObject Glasses(World world, Transform head, string name, ColorF colour, MeshShape lens)
    {
        var glasses = world.CreateObject(name, head);
        var m = new Material(name, colour);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var l = HeadShape(world, "Lens", lens, new Vector3(side * 0.14f, 2.08f, 0.45f), new Vector3(0.22f, 0.18f, 0.06f), m, glasses.Transform);
            if (lens == MeshShape.Cylinder) l.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        }
        HeadShape(world, "Bridge", MeshShape.Cube, new Vector3(0, 2.1f, 0.47f), new Vector3(0.08f, 0.04f, 0.04f), m, glasses.Transform);
        return glasses;
    }

    // The dress change's moment: a badge with the new year over the head, and a swirl of fabric scraps.
    private static void DressMoment(World world, Transform character, Transform model)
    {
        var badge = world.CreateObject("Year Badge", character).AddComponent<TextLabel3D>();
        badge.FontSize = 1.1f;
        badge.Bold = true;
        badge.Outline = true;
        badge.Color = new ColorF(1f, 0.85f, 0.25f);
        badge.Transform.LocalPosition = new Vector3(0, 3.9f, 0);
        badge.ReserveText(16); // a year and its "!", written by the moment
        badge.GameObject.SetActive(false);
        var swirl = world.CreateObject("Dress Swirl", character).AddComponent<Emitter>(Effects.Burst);
        swirl.Transform.LocalPosition = new Vector3(0, 1.4f, 0);
        swirl.Look = ParticleLook.Confetti;
        swirl.Color = new ColorF(1f, 0.62f, 0.8f);
        character.GameObject.AddComponent<Runner.DressMoment>(m =>
        {
            m.model = model;
            m.badge = badge;
            m.swirl = swirl;
        });
    }
}

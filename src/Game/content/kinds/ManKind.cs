/*
 * Places a follower doll on the track for each track object of this kind. Build makes the root
 * that carries the tag, hit volume, animator and glow, then calls Doll, which assembles the figure
 * from simple shapes under "Model". Doll returns just the pieces that differ between the grubby
 * and the clean look, and Build hands them, with both dress materials, to the Man component, so
 * Doll has to run before Man is added. The materials are static and so shared by all followers: a
 * change to one shows on every doll that wears it.
 */
using System.Numerics;
using Game.Core;
using Game.Runner;
using Spindle;

namespace Game.Content;

/// <summary>"man": a grubby follower; the thread stream cleans it, and a clean one joins the character.</summary>
internal sealed class ManKind : TrackKind
{
    private static readonly Material Dirty = new("Follower Dirty", new ColorF(0.45f, 0.38f, 0.3f));
    private static readonly Material Clean = new("Follower Clean", new ColorF(1f, 0.6f, 0.76f)) { Emission = new ColorF(0.14f, 0.06f, 0.1f) };
    private static readonly Material Smudge = new("Follower Smudge", new ColorF(0.3f, 0.25f, 0.2f));
    private static readonly Material Skin = new("Doll Skin", new ColorF(0.98f, 0.82f, 0.7f));
    /// <summary>
    /// Uses the same colour values as Skin, so the textured head matches the arms; change the two
    /// together.
    /// </summary>
    private static readonly Material Face = new("Doll Face", new ColorF(0.98f, 0.82f, 0.7f)) { Texture = CharacterBuilder.FaceTexture };
    private static readonly Material Hair = new("Doll Hair", new ColorF(0.45f, 0.28f, 0.18f));
    /// <summary>
    /// Lace also covers the stockings, which are therefore white on the grubby doll too.
    /// </summary>
    private static readonly Material Lace = new("Doll Lace", ColorF.White) { Emission = new ColorF(0.15f, 0.15f, 0.15f) };
    private static readonly Material Bow = new("Doll Bow", new ColorF(0.8f, 0.15f, 0.38f));
    private static readonly Material Shoe = new("Doll Shoe", new ColorF(0.3f, 0.2f, 0.3f));

    public override string Name => "man";
    public override float DefaultDepth => 1.2f;

    public override IReadOnlyList<KindField> Fields =>
    [
        new("hitMax", FieldType.Integer, 3) { Min = 1, Max = 500, Meaning = "thread hits that clean it" },
    ];

    public override void Build(World world, Transform parent, LevelLayout layout, TrackObject o)
    {
        var man = world.CreateObject("Follower", parent);
        man.Tag = Tags.Man;
        man.Transform.LocalPosition = new Vector3(o.X, 0, o.Z);
        man.AddComponent<BoxVolume>(b =>
        {
            // The centre is half the height, so the volume runs from y 0 to 2.6. Only its length
            // follows the object's depth; the doll itself keeps its size whatever the depth.
            b.Size = new Vector3(1.2f, 2.6f, o.Depth);
            b.Center = new Vector3(0, 1.3f, 0);
            b.TakesParticleHits = true;
        });
        var anim = man.AddComponent<Animator>();
        // An apprentice doll in a grubby smock, facing the runner that comes to clean it; when it joins it turns
        // round (its place on the runner resets its turn) and runs along in a pink dress with a lace collar and bow.
        man.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var (dress, top, dressUp, smudges) = Doll(world, man.Transform);
        var glow = Looks.Burst(world, man.Transform, "Glow", new Vector3(0, 1.4f, 0), new ColorF(0.8f, 0.95f, 1f));
        man.AddComponent<Man>(m =>
        {
            m.dirty = Dirty;
            m.clean = Clean;
            m.manAnim = anim;
            m.manMesh = dress;
            m.manTop = top;
            m.dressUp = dressUp;
            m.smudges = smudges;
            // Looked up by name, so the string must match the entry in Fields.
            m.hitMax = o.Integer("hitMax");
            m.glowParticle = glow;
        });
    }

    // The doll's parts carry the names the window poses ("Model", "Body", "Head", arms and legs on pivots).
    private static (MeshRenderer Dress, MeshRenderer Top, GameObject DressUp, GameObject Smudges) Doll(World world, Transform man)
    {
        var model = world.CreateObject("Model", man).Transform;
        // The -1 pass makes the left limbs at negative x, the 1 pass the right ones. These are the
        // doll's own sides: the root's half turn puts its left limbs on the parent's positive x.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The pivot sits at the hip and the leg hangs below it, so turning the pivot swings
            // the whole leg. The shoe's centre comes to 0.72 - 0.66 = 0.06, half its 0.12 height,
            // which sets the sole on the ground.
            var leg = Pivot(world, model, side < 0 ? "LegL" : "LegR", new Vector3(side * 0.16f, 0.72f, 0));
            TrackBuilder.Shape(world, "Stocking", MeshShape.Capsule, new Vector3(0, -0.34f, 0), new Vector3(0.17f, 0.34f, 0.17f), Lace, leg);
            TrackBuilder.Shape(world, "Shoe", MeshShape.Sphere, new Vector3(0, -0.66f, 0.06f), new Vector3(0.2f, 0.12f, 0.3f), Shoe, leg);
            var arm = Pivot(world, model, side < 0 ? "ArmL" : "ArmR", new Vector3(side * 0.3f, 1.6f, 0));
            TrackBuilder.Shape(world, "Arm", MeshShape.Capsule, new Vector3(side * 0.06f, -0.3f, 0), new Vector3(0.14f, 0.32f, 0.14f), Skin, arm);
        }
        // Skirt and bodice both start in Dirty, and their renderers are returned so that the
        // material can be changed later.
        var dress = TrackBuilder.Shape(world, "Skirt", MeshShape.Flare, new Vector3(0, 1.02f, 0), new Vector3(1.05f, 0.72f, 1.05f), Dirty, model);
        var top = TrackBuilder.Shape(world, "Body", MeshShape.Capsule, new Vector3(0, 1.5f, 0), new Vector3(0.46f, 0.34f, 0.4f), Dirty, model);
        // Grouped under one object so that all the marks can be switched together. They have
        // positive z because that is the doll's front before the root is turned.
        var smudges = world.CreateObject("Smudges", model);
        TrackBuilder.Shape(world, "Smudge", MeshShape.Sphere, new Vector3(0.22f, 0.95f, 0.4f), new Vector3(0.22f, 0.16f, 0.06f), Smudge, smudges.Transform);
        TrackBuilder.Shape(world, "Smudge", MeshShape.Sphere, new Vector3(-0.25f, 0.78f, 0.42f), new Vector3(0.18f, 0.14f, 0.06f), Smudge, smudges.Transform);
        TrackBuilder.Shape(world, "Patch", MeshShape.Cube, new Vector3(-0.1f, 1.2f, 0.36f), new Vector3(0.18f, 0.18f, 0.04f), Smudge, smudges.Transform).Transform.LocalEulerAngles = new Vector3(0, 0, 20);

        // Face, hair and bun hang from this neck pivot, so they follow when the head is posed.
        var head = Pivot(world, model, "Head", new Vector3(0, 1.78f, 0));
        TrackBuilder.Shape(world, "Face", MeshShape.Head, new Vector3(0, 0.28f, 0.02f), new Vector3(0.6f, 0.6f, 0.6f), Face, head);
        TrackBuilder.Shape(world, "Hair", MeshShape.Sphere, new Vector3(0, 0.4f, -0.06f), new Vector3(0.64f, 0.5f, 0.6f), Hair, head);
        TrackBuilder.Shape(world, "Bun", MeshShape.Sphere, new Vector3(0, 0.68f, -0.14f), new Vector3(0.32f, 0.3f, 0.3f), Hair, head);

        // What the clean doll wears: a lace collar and a bow in its hair.
        var dressUp = world.CreateObject("Dressed Up", model);
        TrackBuilder.Shape(world, "Collar", MeshShape.Cylinder, new Vector3(0, 1.68f, 0), new Vector3(0.5f, 0.08f, 0.46f), Lace, dressUp.Transform);
        TrackBuilder.Shape(world, "Apron", MeshShape.Cube, new Vector3(0, 1.0f, 0.44f), new Vector3(0.42f, 0.5f, 0.04f), Lace, dressUp.Transform).Transform.LocalEulerAngles = new Vector3(-14, 0, 0);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Two flattened balls at x ±0.15 form one bow. They are placed from the model, not the
            // head pivot: the bun's centre is at 1.78 + 0.68 = 2.46, so 2.42 puts the bow level
            // with it. Moving the head pivot means moving this height too.
            TrackBuilder.Shape(world, "Bow", MeshShape.Sphere, new Vector3(side * 0.15f, 2.42f, -0.2f), new Vector3(0.22f, 0.16f, 0.1f), Bow, dressUp.Transform);
        }
        // The doll begins grubby, so its finery is built but switched off, while the smudges stay
        // on.
        dressUp.SetActive(false);
        // Relies on each shape carrying its own MeshRenderer; the "!" only quiets the compiler and
        // checks nothing at run time.
        return (dress.GetComponent<MeshRenderer>()!, top.GetComponent<MeshRenderer>()!, dressUp, smudges);
    }

    /// <summary>
    /// Makes an empty joint: whatever is parented to it is placed relative to the joint and turns
    /// about it.
    /// </summary>
    private static Transform Pivot(World world, Transform parent, string name, Vector3 at)
    {
        var pivot = world.CreateObject(name, parent).Transform;
        pivot.LocalPosition = at;
        return pivot;
    }
}

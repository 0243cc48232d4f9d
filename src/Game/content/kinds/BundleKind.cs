using System.Globalization;
using System.Numerics;
using Game.Core;
using Game.Sewing;
using Spindle;

namespace Game.Content;

/// <summary>"bundle": a thread bundle the stream winds layers onto; it flies to the next machine ahead.</summary>
internal sealed class BundleKind : TrackKind
{
    private static readonly Material Core = new("Bundle Core", new ColorF(0.93f, 0.88f, 0.8f));
    private static readonly Material CoreRed = new("Bundle Red", new ColorF(0.9f, 0.2f, 0.22f)) { Emission = new ColorF(0.2f, 0.02f, 0.02f) };
    private static readonly Material Wood = new("Spool Wood", new ColorF(0.86f, 0.66f, 0.46f));
    private static readonly Material Gold = new("Spool Gold", new ColorF(1f, 0.8f, 0.25f)) { Emission = new ColorF(0.2f, 0.15f, 0.02f) };
    private static readonly Material Tangle = new("Tangled Thread", new ColorF(0.85f, 0.16f, 0.2f)) { Emission = new ColorF(0.15f, 0.02f, 0.02f) };

    /// <summary>The texture of wound thread: fine turns round the spool.</summary>
    public const string WoundTexture = "wound";

    public override string Name => "bundle";
    public override float DefaultDepth => 2f;

    public override IReadOnlyList<KindField> Fields =>
    [
        new("counter", FieldType.Integer, 0) { Min = -30, Max = 30, Meaning = "layers it starts with; below 0 it is red and stays put until hits bring it to 0" },
        new("layers", FieldType.Integer, 21) { Min = 2, Max = 40, Meaning = "layer objects; the counter stops at one less" },
    ];

    public override (string Field, string Problem, string Fix)? Check(TrackObject o, LevelLayout layout) =>
        o.Integer("counter") > o.Integer("layers") - 1
            ? ("counter", $"{o.Integer("counter").ToString(CultureInfo.InvariantCulture)} is more than the {o.Integer("layers").ToString(CultureInfo.InvariantCulture)} layers can show", "lower the counter or add layers")
            : null;

    public override void Build(World world, Transform parent, LevelLayout layout, TrackObject o) =>
        Create(world, parent, new Vector3(o.X, 1.6f, o.Z), o.Integer("counter"), o.Integer("layers"));

    /// <summary>A bundle with <paramref name="layers"/> layer objects and, as its last child, its looks and counter.</summary>
    public static Bundle Create(World world, Transform? parent, Vector3 position, int counter, int layers)
    {
        var obj = world.CreateObject("Bundle", parent);
        obj.Tag = Tags.Bundle;
        obj.Transform.LocalPosition = position;
        var mesh = obj.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = MeshShape.Cylinder;
            r.Material = Core;
        });
        obj.AddComponent<SphereVolume>(v =>
        {
            v.Radius = 1.4f;
            v.TakesParticleHits = true;
        });
        obj.AddComponent<MovingBody>();
        // The layers and the looks; each layer holds its ring.
        obj.Transform.ReserveChildren(layers + 1);

        // The thread wound on so far: the scene gives every spool the player's thread material, so the layers
        // wear the colour of the thread that wound them.
        var thread = new Material("Bundle Thread", new ColorF(0.85f, 0.6f, 0.42f)) { Texture = WoundTexture };
        for (var i = 0; i < layers; i++)
        {
            // Each layer is a wider ring, an object of its own (a bundle of 21 layers is 21 objects, not 42).
            var layer = TrackBuilder.Shape(world, LayerName(i), MeshShape.Cylinder, Vector3.Zero, Bundle.LayerScale(i), thread, obj.Transform);
            layer.SetActive(false);
        }

        var looks = world.CreateObject("Looks", obj.Transform);
        var holder = world.CreateObject("Counter Holder", looks.Transform);
        holder.Transform.LocalPosition = new Vector3(0, 1.9f, 0);
        var text = world.CreateObject("Counter", holder.Transform).AddComponent<TextLabel3D>(t =>
        {
            t.FontSize = 1.0f;
            t.Bold = true;
            t.Outline = true;
        });
        holder.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = "circle";
            r.Color = Palette.CounterBacking;
            r.Size = new Vector2(1.7f, 1.2f);
        });
        var normal = Flanges(world, looks.Transform, "Look Normal", 2.2f, Wood);
        var upgraded = Flanges(world, looks.Transform, "Look Upgraded", 2.6f, Gold);
        if (counter < 0)
        {
            // A bundle that starts below zero is a knot of red thread until hits bring it round.
            var knot = world.CreateObject("Tangle", looks.Transform);
            foreach (var (tilt, turn) in (ReadOnlySpan<(float, float)>)[(35f, 0f), (-40f, 60f), (50f, 120f), (-30f, 160f)])
            {
                TrackBuilder.Shape(world, "Loop", MeshShape.Capsule, Vector3.Zero, new Vector3(0.09f, 0.62f, 0.09f), Tangle, knot.Transform)
                    .Transform.LocalEulerAngles = new Vector3(tilt, turn, 0);
                TrackBuilder.Shape(world, "Loop", MeshShape.Cylinder, new Vector3(0, tilt * 0.004f, 0), new Vector3(1.35f, 0.05f, 1.25f), Tangle, knot.Transform)
                    .Transform.LocalEulerAngles = new Vector3(tilt * 0.4f, turn, tilt * 0.3f);
            }
        }

        return obj.AddComponent<Bundle>(b =>
        {
            b.child = counter;
            b.activeChild = -1;
            b.counterText = text;
            b.mat = Core;
            b.matRed = CoreRed;
            b.bundleMesh = mesh;
            b.bundleShape = [normal, upgraded];
            b.rotaionAngles = new Vector3(0, 1, 0);
            b.speed = 360;
            b.hitParticle = world.CreateObject("Hit Burst", looks.Transform).AddComponent<Emitter>(Effects.Burst);
        });
    }

    // "Layer 1" … "Layer 40", made once: ten bundles a level, with twenty layers each, would make new names at every load.
    private static readonly string[] LayerNames = Enumerable.Range(1, 40).Select(i => "Layer " + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string LayerName(int index) =>
        index < LayerNames.Length ? LayerNames[index] : "Layer " + (index + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Every spool under <paramref name="root"/> winds with <paramref name="thread"/>, the player's thread material.</summary>
    public static void WindWith(GameObject root, Material thread)
    {
        var bundles = new List<Bundle>();
        root.GetComponentsInChildren(bundles, includeInactive: true);
        var rings = new List<MeshRenderer>();
        foreach (var bundle in bundles)
        {
            var t = bundle.Transform;
            for (var i = 0; i < t.ChildCount - 1; i++)
            {
                rings.Clear();
                t.GetChild(i).GameObject.GetComponentsInChildren(rings, includeInactive: true);
                foreach (var ring in rings) ring.Material = thread;
            }
        }
    }

    // The spool's two flanges, top and bottom of the barrel.
    private static GameObject Flanges(World world, Transform looks, string name, float width, Material material)
    {
        var group = world.CreateObject(name, looks);
        foreach (var y in (ReadOnlySpan<float>)[-0.54f, 0.54f])
        {
            TrackBuilder.Shape(world, "Flange", MeshShape.Cylinder, new Vector3(0, y, 0), new Vector3(width, 0.16f, width), material, group.Transform);
        }
        return group;
    }
}

using System.Globalization;
using System.Numerics;
using Game.Sewing;
using Spindle;

namespace Game.Content;

/// <summary>"bundle": a thread bundle the stream winds layers onto; it flies to the next machine ahead.</summary>
internal sealed class BundleKind : TrackKind
{
    private static readonly Material Core = new("Bundle Core", new ColorF(0.93f, 0.88f, 0.8f));
    private static readonly Material CoreRed = new("Bundle Red", new ColorF(0.9f, 0.2f, 0.22f)) { Emission = new ColorF(0.2f, 0.02f, 0.02f) };
    private static readonly Material Cap = new("Bundle Cap", new ColorF(0.55f, 0.38f, 0.25f));
    private static readonly Material GoldCap = new("Bundle Gold Cap", new ColorF(1f, 0.8f, 0.25f)) { Emission = new ColorF(0.2f, 0.15f, 0.02f) };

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
        obj.Tag = Bundle.BundleTag;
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

        var thread = new Material("Bundle Thread", new ColorF(0.85f, 0.6f, 0.42f));
        for (var i = 0; i < layers; i++)
        {
            // Each layer is a wider ring; the ring lives on a grandchild so the layer's own scale is the 0.5 → 1 pop.
            var layer = world.CreateObject("Layer " + (i + 1).ToString(CultureInfo.InvariantCulture), obj.Transform);
            var ring = 0.9f + 0.08f * i;
            TrackBuilder.Shape(world, "Ring", MeshShape.Cylinder, Vector3.Zero, new Vector3(ring, 1.2f, ring), thread, layer.Transform);
            layer.SetActive(false);
        }

        var looks = world.CreateObject("Looks", obj.Transform);
        var holder = world.CreateObject("Counter Holder", looks.Transform);
        holder.Transform.LocalPosition = new Vector3(0, 1.9f, 0);
        var text = world.CreateObject("Counter", holder.Transform).AddComponent<TextLabel3D>(t => t.FontSize = 1.1f);
        var normal = TrackBuilder.Shape(world, "Look Normal", MeshShape.Cylinder, new Vector3(0, 0.75f, 0), new Vector3(1.1f, 0.12f, 1.1f), Cap, looks.Transform);
        var upgraded = TrackBuilder.Shape(world, "Look Upgraded", MeshShape.Cylinder, new Vector3(0, 0.75f, 0), new Vector3(1.5f, 0.16f, 1.5f), GoldCap, looks.Transform);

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
}

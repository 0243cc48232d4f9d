/*
 * Builds a follower as one root object that carries the tag, volume, animator and Man component,
 * with the capsule body and the glow burst as children. Man is added last because its set-up
 * stores references to the animator, the body's renderer and the glow, which must exist by then.
 */
using System.Numerics;
using Game.Core;
using Game.Runner;
using Spindle;

namespace Game.Content;

/// <summary>"man": a grubby follower; the thread stream cleans it, and a clean one joins the character.</summary>
internal sealed class ManKind : TrackKind
{
    /// <summary>
    /// These two instances serve every follower built; the body starts with this one, and Man
    /// receives both.
    /// </summary>
    private static readonly Material Dirty = new("Follower Dirty", new ColorF(0.45f, 0.38f, 0.3f));
    private static readonly Material Clean = new("Follower Clean", new ColorF(0.98f, 0.96f, 1f)) { Emission = new ColorF(0.12f, 0.12f, 0.16f) };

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
        // The centre is half of the height 2.6, so the box stands on the track, from y 0 to 2.6,
        // instead of sinking halfway into it.
        man.AddComponent<BoxVolume>(b =>
        {
            b.Size = new Vector3(1.2f, 2.6f, o.Depth);
            b.Center = new Vector3(0, 1.3f, 0);
            b.TakesParticleHits = true;
        });
        var anim = man.AddComponent<Animator>();
        var body = TrackBuilder.Shape(world, "Body", MeshShape.Capsule, new Vector3(0, 0.9f, 0), new Vector3(0.7f, 0.9f, 0.7f), Dirty, man.Transform);
        var glow = Looks.Burst(world, man.Transform, "Glow", new Vector3(0, 1.4f, 0), new ColorF(0.8f, 0.95f, 1f));
        man.AddComponent<Man>(m =>
        {
            m.dirty = Dirty;
            m.clean = Clean;
            m.manAnim = anim;
            m.manMesh = body.GetComponent<MeshRenderer>();
            m.hitMax = o.Integer("hitMax");
            m.glowParticle = glow;
        });
    }
}

/*
 * Assembles an ad gate from one level object: the tagged gate object carries the box volume and
 * the InGameAds component, and the glass panel, posts, top bar and labels hang under it for looks.
 * Nothing here starts a video; Build only passes the "fixed" flag on to InGameAds. Fields declares
 * the settings and Build reads them back by the same names, so a renamed field has to change in
 * both places.
 */
using System.Numerics;
using Game.Core;
using Game.Runner;
using Game.Services;
using Spindle;

namespace Game.Content;

/// <summary>"adgate": runs a video for twenty years more, and the dress of that era, when the character passes.</summary>
internal sealed class AdGateKind : TrackKind
{
    private static readonly Material Frame = new("Ad Gate Frame", new ColorF(1f, 0.78f, 0.2f)) { Emission = new ColorF(0.25f, 0.18f, 0.02f) };
    private static readonly Material Glass = new("Ad Gate Panel", new ColorF(0.7f, 0.45f, 1f, 0.5f)) { Emission = new ColorF(0.15f, 0.08f, 0.25f) };

    public override string Name => "adgate";
    public override float DefaultDepth => 1f;

    public override IReadOnlyList<KindField> Fields =>
    [
        new("fixed", FieldType.Flag, false) { Meaning = "stays even when in-level ads are switched off" },
        new("width", FieldType.Number, 4.5f) { Min = 1, Max = 20, Meaning = "extent across the lane" },
    ];

    public override void Build(World world, Transform parent, LevelLayout layout, TrackObject o)
    {
        var width = o.Number("width");
        var gate = world.CreateObject("Ad Gate", parent);
        gate.Tag = Tags.AdGate;
        gate.Transform.LocalPosition = new Vector3(o.X, 0, o.Z);
        gate.AddComponent<BoxVolume>(b =>
        {
            b.Size = new Vector3(width, 4.2f, o.Depth);
            b.Center = new Vector3(0, 2.1f, 0);
        });
        gate.AddComponent<InGameAds>(a => a.isFixed = o.Flag("fixed"));
        // The parts fit together by the width. At 4.5 the posts' centres are at ±2.25, the panel
        // (4.2) fills the gap between their inner faces at ±2.1, and the top bar (4.8) ends flush
        // with their outer faces at ±2.4.
        TrackBuilder.Shape(world, "Panel", MeshShape.Cube, new Vector3(0, 2.1f, 0), new Vector3(width - 0.3f, 4f, 0.12f), Glass, gate.Transform);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            TrackBuilder.Shape(world, "Post", MeshShape.Cube, new Vector3(side * width / 2, 2.1f, 0), new Vector3(0.3f, 4.3f, 0.35f), Frame, gate.Transform);
        }
        TrackBuilder.Shape(world, "Top", MeshShape.Cube, new Vector3(0, 4.25f, 0), new Vector3(width + 0.3f, 0.3f, 0.35f), Frame, gate.Transform);
        Looks.Label(world, gate.Transform, "Years", new Vector3(0, 2.6f, -0.2f), "+20 YEARS", 0.7f, ColorF.White);
        Looks.Label(world, gate.Transform, "Video", new Vector3(0, 1.6f, -0.2f), "▶ AD", 0.6f, new ColorF(1f, 0.85f, 0.3f));
    }
}

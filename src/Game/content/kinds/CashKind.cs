/*
 * Builds a cash pickup: a tagged object with a box volume, and a turned stack of notes, its band
 * and a "$" sign as children. The object's depth sizes only the volume, not the notes. With the
 * "sweep" flag it also gets a PickupMovement set from the lane's width.
 */
using System.Numerics;
using Game.Core;
using Game.Runner;
using Spindle;

namespace Game.Content;

/// <summary>"cash": a bundle of notes worth 30 (plus the rewarded income) when the character runs into it.</summary>
internal sealed class CashKind : TrackKind
{
    private static readonly Material Note = new("Cash", new ColorF(0.3f, 0.82f, 0.4f)) { Emission = new ColorF(0.04f, 0.14f, 0.05f) };
    private static readonly Material Band = new("Cash Band", new ColorF(1f, 0.85f, 0.3f));

    public override string Name => "cash";
    public override float DefaultDepth => 1.2f;

    public override IReadOnlyList<KindField> Fields =>
    [
        new("sweep", FieldType.Flag, false) { Meaning = "slides back and forth across the whole lane" },
    ];

    public override void Build(World world, Transform parent, LevelLayout layout, TrackObject o)
    {
        var cash = world.CreateObject("Cash", parent);
        cash.Tag = Tags.Cash;
        cash.Transform.LocalPosition = new Vector3(o.X, 0, o.Z);
        cash.AddComponent<BoxVolume>(b =>
        {
            b.Size = new Vector3(1.4f, 2f, o.Depth);
            b.Center = new Vector3(0, 1f, 0);
        });
        TrackBuilder.Shape(world, "Notes", MeshShape.Cube, new Vector3(0, 0.9f, 0), new Vector3(1.2f, 0.5f, 0.7f), Note, cash.Transform).Transform.LocalEulerAngles = new Vector3(0, 25, 0);
        // Turned by the same 25 degrees as the notes and 0.04 larger in height and depth, so the
        // band shows 0.02 proud of them instead of sharing their faces.
        TrackBuilder.Shape(world, "Band", MeshShape.Cube, new Vector3(0, 0.9f, 0), new Vector3(0.25f, 0.54f, 0.74f), Band, cash.Transform).Transform.LocalEulerAngles = new Vector3(0, 25, 0);
        Looks.Label(world, cash.Transform, "Sign", new Vector3(0, 1.7f, 0), "$", 0.7f, new ColorF(0.3f, 1f, 0.4f));
        if (o.Flag("sweep"))
        {
            cash.AddComponent<PickupMovement>(m =>
            {
                // Both values come from the lane and not from the object's X: a half width of 3
                // gives -3 and 6.
                m.posX = -layout.LaneHalfWidth;
                m.l = layout.LaneHalfWidth * 2;
            });
        }
    }
}

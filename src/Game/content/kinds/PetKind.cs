/*
 * Sets a pet model on a glowing ring as a pickup. The spot object holds the place on the track,
 * while the pet beneath it carries the tag, the touch volume, the enlargement and the half turn,
 * so none of these affect the ring.
 */
using System.Globalization;
using System.Numerics;
using Game.Core;
using Game.Runner;
using Spindle;

namespace Game.Content;

/// <summary>"pet": a pet waiting on the track; the character that touches it takes that pet along.</summary>
internal sealed class PetKind : TrackKind
{
    private static readonly Material Ring = new("Pet Ring", new ColorF(1f, 0.6f, 0.85f, 0.7f)) { Emission = new ColorF(0.25f, 0.1f, 0.2f) };

    public override string Name => "pet";
    public override float DefaultDepth => 1.2f;

    /// <summary>
    /// The upper limit and the help text both come from PetModels.Names, so they follow that list
    /// when it changes.
    /// </summary>
    public override IReadOnlyList<KindField> Fields =>
    [
        new("index", FieldType.Integer) { Min = 0, Max = PetModels.Names.Length - 1, Meaning = "which pet: " + string.Join(", ", PetModels.Names.Select((n, i) => i.ToString(CultureInfo.InvariantCulture) + " " + n)) },
    ];

    public override void Build(World world, Transform parent, LevelLayout layout, TrackObject o)
    {
        var spot = world.CreateObject("Pet Pickup", parent);
        spot.Transform.LocalPosition = new Vector3(o.X, 0, o.Z);
        var pet = PetModels.Model(world, spot.Transform, o.Integer("index"));
        pet.Tag = Tags.Pet;
        pet.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1.4f);
        pet.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        pet.AddComponent<BoxVolume>(b =>
        {
            b.Size = new Vector3(1.2f, 2.2f, o.Depth);
            b.Center = new Vector3(0, 1.1f, 0);
        });
        // Centred at 0.03 and 0.04 thick, the ring's underside is 0.01 above the spot's floor.
        TrackBuilder.Shape(world, "Ring", MeshShape.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(2f, 0.04f, 2f), Ring, spot.Transform);
    }
}

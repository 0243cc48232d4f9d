/*
 * Turns one gate entry of a level layout into scene objects: a trigger volume, a see-through panel
 * between two posts and a top bar, a caption, a number and an ad badge. Check turns away a gate
 * that reaches too far past the lane, and Build assembles the rest. Build makes the visuals first,
 * because the script component added at the end is handed the number label, the panel's renderer
 * and the badge. Which script is added depends on the gate's type text.
 */
using System.Numerics;
using Game.Runner;
using Game.Services;
using Spindle;

namespace Game.Content;

/// <summary>"gate": a panel that changes the thread stream's amount, fire rate or range by its value when run through.</summary>
internal sealed class GateKind : TrackKind
{
    /// <summary>
    /// These strings are both the choices a layout may write and the cases Build switches on, so a
    /// new type needs a field choice, a caption and a script case together.
    /// </summary>
    public const string Amount = "amount";
    public const string FireRate = "firerate";
    public const string Range = "range";

    private static readonly Material Frame = new("Gate Frame", new ColorF(0.95f, 0.95f, 1f));
    private static readonly Material AdBadge = new("Gate Ad", new ColorF(1f, 0.78f, 0.2f)) { Emission = new ColorF(0.3f, 0.2f, 0.02f) };

    /// <summary>The looks of a gate of value 0 or more, and of a negative one (the level controller holds them).</summary>
    public static readonly Material[] Positive = [new("Gate +", new ColorF(0.3f, 0.62f, 1f, 0.55f)) { Emission = new ColorF(0.05f, 0.12f, 0.3f) }];
    public static readonly Material[] Negative = [new("Gate -", new ColorF(1f, 0.28f, 0.3f, 0.55f)) { Emission = new ColorF(0.3f, 0.04f, 0.05f) }];

    public override string Name => "gate";
    public override float DefaultDepth => 1f;

    public override IReadOnlyList<KindField> Fields =>
    [
        new("type", FieldType.Text) { Choices = [Amount, FireRate, Range], Meaning = "which power of the stream it changes" },
        new("value", FieldType.Number) { Min = -10, Max = 10, Meaning = "what it adds; negative gates are penalties that the stream can shoot up" },
        new("rewarded", FieldType.Flag, false) { Meaning = "asks for a video first when in-level ads are on" },
        new("width", FieldType.Number, 4.5f) { Min = 1, Max = 20, Meaning = "extent across the lane" },
    ];

    public override (string Field, string Problem, string Fix)? Check(TrackObject o, LevelLayout layout)
    {
        // A gate may overhang the lane by up to one unit at either side. With a lane half-width of
        // 5 and a width of 4.5, x = 3.75 gives 3.75 + 2.25 = 6 and passes; x = 4 is refused.
        var half = o.Number("width") / 2;
        if (MathF.Abs(o.X) + half > layout.LaneHalfWidth + 1)
        {
            return ("width", "the gate sticks out past the rails", "narrow it or move x towards the middle");
        }
        return null;
    }

    public override void Build(World world, Transform parent, LevelLayout layout, TrackObject o)
    {
        var type = o.Text("type");
        var width = o.Number("width");
        var gate = world.CreateObject("Gate " + type, parent);
        gate.Transform.LocalPosition = new Vector3(o.X, 0, o.Z);
        gate.AddComponent<BoxVolume>(b =>
        {
            b.Size = new Vector3(width, 4.2f, o.Depth);
            b.Center = new Vector3(0, 2.1f, 0);
            b.TakesParticleHits = true;
        });
        var panel = TrackBuilder.Shape(world, "Panel", MeshShape.Cube, new Vector3(0, 2.1f, 0), new Vector3(width - 0.3f, 4f, 0.12f), Positive[0], gate.Transform);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            TrackBuilder.Shape(world, "Post", MeshShape.Cube, new Vector3(side * width / 2, 2.1f, 0), new Vector3(0.25f, 4.3f, 0.3f), Frame, gate.Transform);
        }
        TrackBuilder.Shape(world, "Top", MeshShape.Cube, new Vector3(0, 4.25f, 0), new Vector3(width + 0.25f, 0.25f, 0.3f), Frame, gate.Transform);
        // The last arm catches everything but the first two types, matching the default case of
        // the switch that adds the script.
        var caption = type switch { Amount => "AMOUNT", FireRate => "FIRE RATE", _ => "RANGE" };
        // Outlined (as every 3D label is unless told): the see-through panel behind is too light for white letters alone.
        Looks.Label(world, gate.Transform, "Caption", new Vector3(0, 3.3f, -0.2f), caption, 0.55f, ColorF.White);
        var number = Looks.Label(world, gate.Transform, "Value", new Vector3(0, 2.1f, -0.2f), "", 1.4f, ColorF.White);

        var icon = world.CreateObject("Ad Icon", gate.Transform);
        icon.Transform.LocalPosition = new Vector3(0, 5f, 0);
        TrackBuilder.Shape(world, "Badge", MeshShape.Cube, Vector3.Zero, new Vector3(1.4f, 0.7f, 0.1f), AdBadge, icon.Transform);
        // Dark letters on the yellow badge: a dark outline would only blur them.
        Looks.Label(world, icon.Transform, "Ad", new Vector3(0, 0, -0.1f), "AD", 0.5f, new ColorF(0.15f, 0.1f, 0.05f)).Outline = false;
        icon.AddComponent<InGameAds>();

        var renderer = panel.GetComponent<MeshRenderer>();
        // One setup serves all three scripts because it takes their common base type. The value is
        // set before ShownNumber is read for the text, so keep that order.
        void Wire(PlaneScripts s)
        {
            s.value = o.Number("value");
            s.valText = number;
            s.isRewardedGate = o.Flag("rewarded");
            s.adIcon = icon;
            s.gateMesh = renderer;
            Span<char> digits = stackalloc char[16];
            // Signed writes into the stack buffer and returns a length, and just that many
            // characters become the text.
            number.Text = new string(digits[..PlaneScripts.Signed(digits, s.ShownNumber, s.value < 0)]);
            // Zero counts as positive here, while the sign flag above is set only below zero. The
            // whole material array is swapped, replacing the one the panel was built with.
            renderer!.Materials = s.value >= 0 ? Positive : Negative;
        }
        switch (type)
        {
            case Amount: gate.AddComponent<AmountScript>(Wire); break;
            case FireRate: gate.AddComponent<FireRateScript>(Wire); break;
            default: gate.AddComponent<RangeScript>(Wire); break;
        }
    }
}

/*
 * Builds the sewing machines of a level and checks that a layout leaves them playable. Three small
 * kinds supply a name and at most one flag; their shared base holds the fields, the checks and the
 * whole construction. Build creates the volume, the moving parts, the gauge, then a star, an exit
 * plane, a price label and a picture for each of three planes, and an optional display. The
 * SewingMachine component is added last, because its setup takes references to all of these.
 */
using System.Globalization;
using System.Numerics;
using Game.Core;
using Game.Sewing;
using Spindle;

namespace Game.Content;

/// <summary>"machine": a sewing machine whose three planes open at 0.729, 0.859 and 0.99 of fill.</summary>
internal sealed class MachineKind : MachineKindBase
{
    public override string Name => "machine";
}

/// <summary>"machine-two": a machine with only the second and third planes (0.79 and 0.99).</summary>
internal sealed class TwoMachineKind : MachineKindBase
{
    public override string Name => "machine-two";
    /// <summary>
    /// The flag is only passed on to SewingMachine. Build still creates all three planes, stars and
    /// posts, so the fields keep three entries for this kind as well.
    /// </summary>
    protected override bool Two => true;
}

/// <summary>"machine-single": a machine with only the third plane (0.99).</summary>
internal sealed class SingleMachineKind : MachineKindBase
{
    public override string Name => "machine-single";
    protected override bool Single => true;
}

/// <summary>
/// What the three machine kinds share: an arch over the lane whose trigger volume reaches the side line at
/// x = −9.5 (where bundles travel to 3 units short of the machine), three exit planes across the lane after it,
/// price labels and dress pictures over the planes, stars, a gauge, and optionally a dress display.
/// </summary>
internal abstract class MachineKindBase : TrackKind
{
    /// <summary>A layout may give a runner at most this many dresses: the score tally's clock allows no more.</summary>
    public const int MaxDressesPerRunner = 9;

    /// <summary>Entries of the dress catalogue (and of the dress pictures).</summary>
    public const int Dresses = 3;

    private static readonly Material Post = new("Plane Post", new ColorF(0.7f, 0.68f, 0.76f));
    /// <summary>
    /// This material is not used on any post at build time; SewingMachine receives it as its green
    /// material.
    /// </summary>
    private static readonly Material Green = new("Lit Post", new ColorF(0.3f, 0.85f, 0.4f)) { Emission = new ColorF(0.05f, 0.25f, 0.08f) };
    private static readonly Material Plane = new("Exit Plane", new ColorF(0.8f, 0.85f, 1f, 0.35f));
    private static readonly ColorF StarOff = new(0.45f, 0.45f, 0.5f);
    /// <summary>
    /// Indexed by dress number for the pictures, so it needs at least as many entries as the
    /// Dresses constant allows. The display cycles through it instead.
    /// </summary>
    public static readonly ColorF[] DressShades = [new(0.73f, 0.23f, 0.33f), new(0.23f, 0.66f, 0.73f), new(0.85f, 0.6f, 0.42f)];

    public override float DefaultDepth => 8f;

    // Bundles stop 3 units before the machine: that spot must lie inside its volume.
    public override float MinimumDepth => 6f;

    /// <summary>
    /// The volume is centred on the machine, so a depth of 6 reaches exactly 3 units in front of
    /// it; anything less leaves the stopping spot outside.
    /// </summary>
    public override string MinimumDepthReason => "leaves the spot 3 units before the machine, where bundles stop, outside its volume";

    protected virtual bool Two => false;
    protected virtual bool Single => false;

    public override IReadOnlyList<KindField> Fields =>
    [
        new("dresses", FieldType.Integers, new[] { 0, 1, 2 }) { Count = 3, Min = 0, Max = Dresses - 1, Meaning = "dress of each plane, from the catalogue" },
        new("prices", FieldType.Integers, new[] { 100, 250, 400 }) { Count = 3, Min = 0, Max = 100000, Meaning = "price of each plane's dress" },
        new("width", FieldType.Number, 22f) { Min = 1, Max = 60, Meaning = "extent of the machine's volume across the track" },
        new("display", FieldType.Integer, 0) { Min = 0, Max = 30, Meaning = "dresses on its display for thread that arrives after the finish (0: no display)" },
    ];

    public override (string Field, string Problem, string Fix)? Check(TrackObject o, LevelLayout layout)
    {
        // Bundles travel along x = −9.5 and stop 3 units short of the machine: that point must be inside its volume.
        var half = o.Number("width") / 2;
        // The default width of 22 at x = 0 reaches 11 to each side and covers −9.5. A width of 18
        // reaches only 9, and the message then asks for at least 19, twice the distance to the
        // side line.
        if (MathF.Abs(Bundle.SideLineX - o.X) > half)
        {
            return ("width", $"the volume reaches x {Show(o.X - half)} to {Show(o.X + half)} and misses the bundles' side line at x {Show(Bundle.SideLineX)}",
                $"make the width at least {Show(2 * MathF.Abs(Bundle.SideLineX - o.X))} or move x towards {Show(Bundle.SideLineX)}");
        }
        // Counts machines in list order up to and including this one, leaving out those at or
        // beyond the end. The ninth therefore passes and the tenth is reported, so the error lands
        // on the surplus machines and not on every one.
        var machines = 0;
        foreach (var other in layout.Objects)
        {
            if (other.Kind is MachineKindBase && other.Z < layout.End.Z) machines++;
            // The break follows the count so that the machine being checked is included in its own
            // number.
            if (ReferenceEquals(other, o)) break;
        }
        if (machines > MaxDressesPerRunner && o.Z < layout.End.Z)
        {
            return ("kind", $"is machine number {machines.ToString(CultureInfo.InvariantCulture)} before the end, so a runner could collect more than {MaxDressesPerRunner.ToString(CultureInfo.InvariantCulture)} dresses, more than the score tally has time for",
                $"keep at most {MaxDressesPerRunner.ToString(CultureInfo.InvariantCulture)} machines before the end");
        }
        return null;
    }

    public override void Build(World world, Transform parent, LevelLayout layout, TrackObject o)
    {
        var lane = layout.LaneHalfWidth;
        var width = o.Number("width");
        var obj = world.CreateObject("Sewing Machine", parent);
        obj.Tag = Tags.Stitch;
        obj.Transform.LocalPosition = new Vector3(o.X, 0, o.Z);
        obj.AddComponent<BoxVolume>(b =>
        {
            b.Size = new Vector3(width, 6, o.Depth);
            b.Center = new Vector3(0, 3, 0);
            b.TakesParticleHits = true;
        });
        var sewing = obj.AddComponent<Animator>();
        // The animator starts disabled and is handed to the motion component further down.
        sewing.Enabled = false;

        var t = obj.Transform;
        // The side line in the machine's own coordinates. For a machine at x = 1 it is −10.5,
        // which brings the spool and thread back to −9.5 on the track.
        var side = Bundle.SideLineX - o.X;
        // Created per machine and shared by its spool, its thread and the parts MachineLooks
        // makes, so a colour change on it shows on all of them without touching other machines.
        var threadColour = new Material("Machine Thread", ColorF.White);
        var spool = TrackBuilder.Shape(world, "Spool", MeshShape.Cylinder, new Vector3(side, MachineLooks.ArmY + MachineLooks.ArmHalf + 0.75f, 0), new Vector3(1.2f, 0.9f, 1.2f), threadColour, t);
        spool.AddComponent<RotateModel>(r => { r.rotaionAngles = new Vector3(0, 1, 0); r.speed = 120; });

        // The gauge has its own material as well, so changing one machine's gauge leaves the
        // others alone.
        var gauge = TrackBuilder.Shape(world, "Gauge", MeshShape.Cube, new Vector3(0, 8.4f, -1.12f), new Vector3(6, 0.6f, 0.06f), new Material("Gauge", ColorF.White), t);
        // The thread drawn in: a pad of the level's thread on the bed that shrinks as the machine takes it.
        var thread = TrackBuilder.Shape(world, "Thread", MeshShape.Cylinder, new Vector3(side + 0.6f, 1.1f, -1.2f), new Vector3(0.25f, 0.3f, 0.25f), threadColour, t);
        thread.AddComponent<RopeThread>();
        var burst = world.CreateObject("Dress Burst", t).AddComponent<Emitter>(Effects.Burst);

        var stars = new SpriteRenderer[3];
        var posts = new MeshRenderer[3];
        var planes = new GameObject[3];
        var labels = new TextLabel3D?[3];
        var pictures = new SpriteRenderer?[3];
        var dresses = o.Integers("dresses");
        var prices = o.Integers("prices");
        // The lane is split into equal thirds. With a half-width of 6 each plane gets 4 units, and
        // their centres lie at −4, 0 and 4.
        var planeWidth = 2 * lane / 3;
        for (var k = 0; k < 3; k++)
        {
            var star = world.CreateObject("Star " + (k + 1).ToString(CultureInfo.InvariantCulture), t);
            star.Transform.LocalPosition = new Vector3(-2 + 2 * k, 9.6f, -1.18f);
            // Stars begin in the grey "off" colour.
            stars[k] = star.AddComponent<SpriteRenderer>(s => { s.Color = StarOff; s.Size = new Vector2(1.2f, 1.2f); s.Sprite = "star"; });
            star.AddComponent<RotateSprite>(r => r.speed = 40);

            var plane = world.CreateObject((k + 1).ToString(CultureInfo.InvariantCulture), t);
            // Subtracting the machine's x keeps the planes centred on the lane even when the
            // machine is moved sideways. In z they stand 3 units past the volume's far face, at 7
            // for the default depth of 8.
            plane.Transform.LocalPosition = new Vector3(-o.X - lane + planeWidth * (k + 0.5f), 0, o.Depth / 2 + 3);
            plane.AddComponent<BoxVolume>(b =>
            {
                // The 0.3 taken off leaves a gap between neighbouring volumes.
                b.Size = new Vector3(planeWidth - 0.3f, 4, 1);
                b.Center = new Vector3(0, 2, 0);
            });
            TrackBuilder.Shape(world, "Sheet", MeshShape.Cube, new Vector3(0, 2, 0), new Vector3(planeWidth - 0.3f, 4, 0.08f), Plane, plane.Transform);
            // The renderer is kept, not the object, because SewingMachine is given the posts as
            // renderers.
            posts[k] = TrackBuilder.Shape(world, "Cylinder", MeshShape.Cylinder, new Vector3(-planeWidth / 2 + 0.15f, 2.2f, 0), new Vector3(0.3f, 4.4f, 0.3f), Post, plane.Transform).GetComponent<MeshRenderer>()!;
            var dress = dresses[k];
            pictures[k] = world.CreateObject("Dress Picture", plane.Transform).AddComponent<SpriteRenderer>(s =>
            {
                s.Color = DressShades[dress];
                s.Size = new Vector2(1.6f, 1.6f);
            });
            // The picture hangs one unit above the price label, and both clear the sheet, whose
            // top is at 4.
            pictures[k]!.Transform.LocalPosition = new Vector3(0, 5.4f, 0);
            labels[k] = world.CreateObject("Price", plane.Transform).AddComponent<TextLabel3D>(l =>
            {
                l.FontSize = 0.9f;
                l.Color = new ColorF(1f, 0.9f, 0.3f);
                l.DollarSprite = UiBuild.CoinSprite;
            });
            labels[k]!.Transform.LocalPosition = new Vector3(0, 4.4f, 0);
            planes[k] = plane;
        }

        // Stays null when the layout asks for no dresses, and SewingMachine is given that null.
        GameObject? display = null;
        var shown = o.Integer("display");
        if (shown > 0)
        {
            display = world.CreateObject("Dress Display", t);
            for (var i = 0; i < shown; i++)
            {
                // The dresses are all created at the display's origin and switched off. The shade
                // repeats every three: the fourth dress looks like the first.
                var dress = TrackBuilder.Shape(world, "Dress " + (i + 1).ToString(CultureInfo.InvariantCulture), MeshShape.Cone, Vector3.Zero, new Vector3(1.2f, 1.8f, 1.2f),
                    new Material("Display Dress", DressShades[i % DressShades.Length]), display.Transform);
                dress.SetActive(false);
            }
        }

        MachineLooks.Spool(world, spool.Transform, threadColour);
        // Must come before SewingMachine is added, which needs the motion, and it takes the local
        // side line, not the track one.
        var motion = MachineLooks.Build(world, t, side, lane, threadColour);
        motion.sewing = sewing;
        // The label array allows nulls; filtering by type yields a list of non-null labels, which
        // at this point holds all three.
        MachineLooks.FadeArm(t, stars, [.. labels.OfType<TextLabel3D>()]);

        obj.AddComponent<SewingMachine>(m =>
        {
            m.ropeThread = thread;
            m.motion = motion;
            m.Filler = gauge;
            m.dressParticle = burst;
            // The layout's numbers are spread into new collections, so changes the machine makes
            // to them do not reach the layout's own values.
            m.clothIndex = [.. dresses];
            m.clothPriceByIndex = [.. prices];
            m.clothPriceText = labels;
            m.clothSprite = pictures;
            m.single = Single;
            m.two = Two;
            m.star1 = stars[0];
            m.star2 = stars[1];
            m.star3 = stars[2];
            m.cylinder1 = posts[0];
            m.cylinder2 = posts[1];
            m.cylinder3 = posts[2];
            m.plane1 = planes[0];
            m.plane2 = planes[1];
            m.plane3 = planes[2];
            m.greenMat = Green;
            m.outDressObject = display;
            for (var k = 0; k < 3; k++)
            {
                // The same dress, price, picture and label again, grouped by plane. Both forms
                // refer to the same labels and pictures, so a change to how planes are described
                // has to be made in both.
                m.machineData.Add(new MachineData { ClothIndex = dresses[k], ClothPrice = prices[k], sprite = pictures[k], price_txt = labels[k] });
            }
        });
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in messages on any system; 9.5 prints as "9.5"
    /// and 19 as "19".
    /// </summary>
    private static string Show(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

/*
 * Builds a playable test scene entirely in code, from primitive shapes, generated sound and HUD
 * widgets. Register stores the session and hands Build to the world as scene 0; Build then makes
 * the light, the track, the two runners, the gauge, the camera and the HUD, in an order that lets
 * later parts refer to earlier ones. The moving is done by components attached here: DemoRunner
 * advances each figure, reports the player's finish to the session and loads scene 0 again. The
 * HUD's button and slider act by writing to the player's DemoRunner.
 */
using System.Numerics;
using Spindle;
using Spindle.Hosting;
using SImage = Spindle.Image;

namespace Stitchtime.Demo;

/// <summary>
/// A small scene of the engine alone, for the renderer's own checks (--demo): a track with gates, a steered runner
/// and a rival, a gauge, a thread ribbon, trees, and a HUD with a progress bar, a ring, a slider and a button.
/// </summary>
internal sealed class DemoScene : IGameSetup
{
    /// <summary>
    /// Places the finish and is also each runner's TrackEnd, so the line on the road and the end of
    /// the run agree. The gate positions are fixed numbers and do not scale with it.
    /// </summary>
    public const float TrackLength = 200f;
    /// <summary>
    /// Given to both the drag steer and the runner, so both clamp to the same width. At 5 it keeps
    /// a figure's centre inside the rails, which stand at 6.2.
    /// </summary>
    public const float LaneHalfWidth = 5f;

    private static readonly ColorF TrackColor = new(0.6f, 0.58f, 0.72f);
    private static readonly ColorF RailColor = new(0.98f, 0.55f, 0.68f);
    private static readonly ColorF PlayerColor = new(1f, 0.42f, 0.62f);
    private static readonly ColorF RivalColor = new(0.35f, 0.55f, 1f);
    private static readonly ColorF Ink = new(0.16f, 0.14f, 0.24f);

    /// <summary>
    /// Set by Register before the scene can be built. BuildRunner passes it on, and a runner
    /// without a session finishes without reporting a level or restarting.
    /// </summary>
    private GameSession? _session;

    public bool LevelRunning(World world) => Game.SetupFacts.LevelRunning(world);

    public bool InPlay(World world) => Game.SetupFacts.InPlay(world);

    public bool? AntiAliasing(World world) => Game.SetupFacts.AntiAliasing(world);

    public int Register(World world, GameSession session)
    {
        _session = session;
        // The number must stay 0, because DemoRunner restarts the demo by loading scene 0.
        world.Scenes.Register(0, "Demo track", Build);
        return 0;
    }

    private void Build(World world)
    {
        var sun = world.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.LocalEulerAngles = new Vector3(52, -35, 0);

        BuildTrack(world);
        var player = BuildRunner(world, "Player", new Vector3(0, 0, 2), PlayerColor, isPlayer: true);
        var rival = BuildRunner(world, "Rival", new Vector3(3, 0, 2), RivalColor, isPlayer: false);
        // Linked only once both exist. At the finish each runner compares its score with the
        // other's to choose between dancing and crying, and the player's also decides win or lose.
        player.Other = rival;
        rival.Other = player;
        // Slightly slower than the default 12. From z 2 to 200 the player needs about 16.5 s, by
        // which time the rival is near 190, so a player left alone at the starting speed wins.
        rival.Speed = 11.4f;
        rival.Weaves = true;
        rival.WeavePhase = 1.7f;
        player.Weaves = _session?.Autoplay == true;

        // One material instance goes to both the renderer and DemoGauge, which slides its texture
        // offset every frame. Any other shape given this material would slide along with it.
        var gaugeMaterial = new Material("Gauge", new ColorF(0.45f, 0.95f, 0.6f)) { Texture = "gauge", Emission = new ColorF(0.08f, 0.2f, 0.1f) };
        var gauge = Shape(world, "Gauge", MeshShape.Cube, new Vector3(-8.2f, 3.2f, 18), new Vector3(5f, 0.7f, 0.3f), gaugeMaterial);
        gauge.Transform.LocalEulerAngles = new Vector3(0, -20, 0);
        gauge.AddComponent<DemoGauge>(g => { g.Material = gaugeMaterial; g.Runner = player; });
        Shape(world, "Gauge Post", MeshShape.Cylinder, new Vector3(-8.2f, 1.4f, 18.2f), new Vector3(0.25f, 3f, 0.25f), new Material(new ColorF(0.5f, 0.5f, 0.58f)));

        var camera = world.CreateObject("Main Camera");
        camera.AddComponent<Spindle.Camera>(c => { c.FieldOfView = 60; c.Background = new ColorF(0.38f, 0.62f, 0.95f); c.GroundColor = new ColorF(0.56f, 0.78f, 0.5f); c.GroundHeight = -0.6f; });
        camera.AddComponent<DemoCameraFollow>(f => f.Target = player.Transform);
        // Starts the camera at its place behind and above the player, here (0, 8.5, -8.5), so the
        // player must already have been built and placed.
        camera.Transform.LocalPosition = player.Transform.LocalPosition + new Vector3(0, 8.5f, -10.5f);

        BuildHud(world, player, rival);
    }

    private static void BuildTrack(World world)
    {
        // Left where it was created, so the positions given to its children below can be read as
        // world positions.
        var track = world.CreateObject("Track");
        var mid = TrackLength / 2;
        // Centred at -0.3 with a thickness of 0.6, the road has its top at y 0, where the runners
        // stand, and its underside at the camera's ground height of -0.6. The extra 20 in length
        // carries it 10 past each end, from z -10 to 210.
        Shape(world, "Road", MeshShape.Cube, new Vector3(0, -0.3f, mid), new Vector3(12, 0.6f, TrackLength + 20), new Material("Road", TrackColor), track.Transform);
        var rail = new Material("Rail", RailColor);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Shape(world, "Rail", MeshShape.Cube, new Vector3(side * 6.2f, 0.15f, mid), new Vector3(0.5f, 0.5f, TrackLength + 20), rail, track.Transform);
        }
        var dash = new Material("Dash", ColorF.White);
        // Dashes lie at 6, 14 and so on up to 198, 25 in all. Their top is at 0.02, just above the
        // road, so the two surfaces do not flicker through each other.
        for (var z = 6f; z < TrackLength; z += 8f)
        {
            Shape(world, "Dash", MeshShape.Cube, new Vector3(0, 0.01f, z), new Vector3(0.18f, 0.02f, 3f), dash, track.Transform);
        }

        var plus = new Material("Gate Plus", new ColorF(0.3f, 0.6f, 1f, 0.55f)) { Emission = new ColorF(0.05f, 0.12f, 0.25f) };
        var minus = new Material("Gate Minus", new ColorF(1f, 0.35f, 0.35f, 0.55f)) { Emission = new ColorF(0.25f, 0.05f, 0.05f) };
        var frame = new Material("Gate Frame", new ColorF(0.95f, 0.95f, 1f));
        var n = 0;
        foreach (var z in (ReadOnlySpan<float>)[45f, 95f, 145f])
        {
            // The good side alternates: left at 45, right at 95, left again at 145. The amounts
            // are label text only, since a runner's score is its distance in z.
            var good = n++ % 2 == 0;
            Gate(world, track.Transform, new Vector3(-2.9f, 0, z), good ? plus : minus, frame, good ? "+20" : "−10");
            Gate(world, track.Transform, new Vector3(2.9f, 0, z), good ? minus : plus, frame, good ? "−5" : "×2");
        }

        var finish = world.CreateObject("Finish", track.Transform);
        finish.Transform.LocalPosition = new Vector3(0, 0, TrackLength);
        Shape(world, "Finish Line", MeshShape.Cube, new Vector3(0, 0.02f, TrackLength), new Vector3(12, 0.03f, 1.2f), new Material("Checker", ColorF.White) { Texture = "checker" }, track.Transform);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Shape(world, "Finish Post", MeshShape.Cylinder, new Vector3(side * 6.2f, 2.5f, TrackLength), new Vector3(0.4f, 5f, 0.4f), rail, track.Transform);
        }
        var banner = world.CreateObject("Finish Banner", track.Transform);
        banner.Transform.LocalPosition = new Vector3(0, 5.2f, TrackLength);
        // 12.8 wide, to reach the outer faces of the two finish posts: 2 × (6.2 + 0.2).
        banner.AddComponent<SpriteRenderer>(s => { s.Facing = SpriteFacing.FlatCard; s.Size = new Vector2(12.8f, 1.4f); s.Color = new ColorF(0.2f, 0.18f, 0.3f); });
        banner.AddComponent<TextLabel3D>(t => { t.Text = "FINISH"; t.FontSize = 1.1f; t.Color = ColorF.White; });

        var leaves = new Material("Leaves", new ColorF(0.3f, 0.66f, 0.4f));
        var bark = new Material("Bark", new ColorF(0.55f, 0.38f, 0.26f));
        var bush = new Material("Bush", new ColorF(0.42f, 0.75f, 0.42f));
        // Numbers the Scatter draws. Each tree takes four (x, z, height, bush), the last one even
        // when no bush follows, so adding or dropping a draw moves all the scenery after it.
        var i = 0;
        for (var z = -10f; z < TrackLength + 40; z += 9f)
        {
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Between 10 and 16 from the middle, on either side. The first draw is Scatter(0),
                // which is 0, so the first tree stands at exactly -10.
                var x = side * (10f + Scatter(i++) * 6f);
                var zz = z + Scatter(i++) * 5f;
                var h = 2.2f + Scatter(i++) * 1.6f;
                Shape(world, "Trunk", MeshShape.Cylinder, new Vector3(x, 0.2f, zz), new Vector3(0.45f, 1.6f, 0.45f), bark, track.Transform);
                // Lifting the cone by half its height keeps its base at y 1, the top of the trunk,
                // whether h is 2.2 or nearly 3.8. The trunk in turn reaches down to the ground at
                // -0.6.
                Shape(world, "Tree", MeshShape.Cone, new Vector3(x, 1f + h / 2, zz), new Vector3(2.4f, h, 2.4f), leaves, track.Transform);
                if (Scatter(i++) < 0.5f)
                {
                    // Moved 2.5 towards the track from its tree, so its centre is never nearer
                    // than 7.5. With a radius of 0.8 it stays clear of the rail, whose outer face
                    // is at 6.45.
                    Shape(world, "Bush", MeshShape.Sphere, new Vector3(x - side * 2.5f, -0.2f, zz + 3), new Vector3(1.6f, 1.1f, 1.6f), bush, track.Transform);
                }
            }
        }
    }

    /// <summary>Scenery placement from a fixed hash, so trees stand still and the game's random source is untouched.</summary>
    private static float Scatter(int i)
    {
        // Unsigned arithmetic that has to wrap on overflow, so a checked context would throw here.
        // The same i gives the same value in every run.
        var h = (uint)i * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        // Keeps the low 24 bits, which a float holds exactly, and divides by 2^24. The result runs
        // from 0 to just under 1 and never rounds up to 1.
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    private static void Gate(World world, Transform parent, Vector3 at, Material pane, Material frame, string text)
    {
        // The parts are placed relative to the gate. Each gate is about 5.5 wide, so a pair
        // centred at -2.9 and 2.9 leaves a gap of roughly 0.3 in the middle of the road.
        var gate = world.CreateObject("Gate", parent);
        gate.Transform.LocalPosition = at;
        Shape(world, "Pane", MeshShape.Cube, new Vector3(0, 1.6f, 0), new Vector3(5.2f, 3.2f, 0.15f), pane, gate.Transform);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Shape(world, "Post", MeshShape.Cube, new Vector3(side * 2.65f, 1.7f, 0), new Vector3(0.22f, 3.4f, 0.25f), frame, gate.Transform);
        }
        Shape(world, "Beam", MeshShape.Cube, new Vector3(0, 3.4f, 0), new Vector3(5.5f, 0.22f, 0.25f), frame, gate.Transform);
        var label = world.CreateObject("Amount", gate.Transform);
        // Slightly towards negative z, the side the runners and the camera come from, so the text
        // stands in front of the pane and the posts.
        label.Transform.LocalPosition = new Vector3(0, 1.8f, -0.2f);
        label.AddComponent<TextLabel3D>(t => { t.Text = text; t.FontSize = 1.3f; });
    }

    /// <summary>A little figure whose parts carry the names the pose driver looks for.</summary>
    private DemoRunner BuildRunner(World world, string name, Vector3 at, ColorF dress, bool isPlayer)
    {
        var root = world.CreateObject(name);
        root.Transform.LocalPosition = at;
        if (isPlayer) root.AddComponent<DragSteer>(s => s.XLimit = LaneHalfWidth); // first: it moves the runner before the runner's own step
        // Plays the boost sound. The HUD's button looks it up on the player's root object.
        if (isPlayer) root.AddComponent<AudioSource>();
        // Only what both figures have in common is set here; Build sets Other, Weaves and the
        // rival's speed on the returned runner. Both get the session, but DemoRunner reports only
        // for the player.
        var runner = root.AddComponent<DemoRunner>(r =>
        {
            r.IsPlayer = isPlayer;
            r.TrackEnd = TrackLength;
            r.XLimit = LaneHalfWidth;
            r.Session = _session;
        });

        var skin = new Material("Skin", new ColorF(1f, 0.84f, 0.72f));
        var cloth = new Material(name + " Dress", dress);
        var dark = new Material("Shoes", Ink);
        var model = world.CreateObject("Model", root.Transform);
        Shape(world, "Body", MeshShape.Cone, new Vector3(0, 1.15f, 0), new Vector3(1.1f, 1.3f, 1.1f), cloth, model.Transform);
        Shape(world, "Head", MeshShape.Sphere, new Vector3(0, 2.1f, 0), new Vector3(0.62f, 0.62f, 0.62f), skin, model.Transform);
        Shape(world, "Hair", MeshShape.Sphere, new Vector3(0, 2.2f, -0.07f), new Vector3(0.66f, 0.5f, 0.66f), dark, model.Transform);
        // Limbs hang from joints (shoulders, hips) so the pose driver swings them about the right point.
        foreach (var (part, x) in (ReadOnlySpan<(string, float)>)[("ArmL", -0.4f), ("ArmR", 0.4f)])
        {
            var joint = world.CreateObject(part, model.Transform);
            joint.Transform.LocalPosition = new Vector3(x, 1.68f, 0);
            Shape(world, "Arm", MeshShape.Capsule, new Vector3(0, -0.24f, 0), new Vector3(0.16f, 0.32f, 0.16f), skin, joint.Transform);
        }
        foreach (var (part, x) in (ReadOnlySpan<(string, float)>)[("LegL", -0.18f), ("LegR", 0.18f)])
        {
            var joint = world.CreateObject(part, model.Transform);
            joint.Transform.LocalPosition = new Vector3(x, 0.62f, 0);
            Shape(world, "Leg", MeshShape.Capsule, new Vector3(0, -0.3f, 0), new Vector3(0.18f, 0.3f, 0.18f), dark, joint.Transform);
        }
        // Starts out running. DemoRunner clears "Run" at the end of the track and sets "Dance" or
        // "Cry" instead.
        root.AddComponent<Animator>(a => a.SetBool("Run", true));

        var thread = world.CreateObject("Thread", root.Transform);
        var line = thread.AddComponent<LineRenderer>(l => { l.Width = 0.18f; l.Color = dress.WithAlpha(0.8f); });
        // The line is drawn by a child object while the trail component sits on the runner's root,
        // so the line has to exist first and be handed over.
        root.AddComponent<DemoTrail>(t => t.Line = line);
        if (isPlayer)
        {
            // The player shoots a thread stream ahead, as in the game.
            var nozzle = world.CreateObject("Windlines", root.Transform);
            nozzle.Transform.LocalPosition = new Vector3(0, 1.4f, 0.6f);
            var stream = nozzle.AddComponent<Emitter>(e =>
            {
                // 24 a second, each living 1.6 s, means about 38 threads in the air at most. At
                // speed 22 one gets about 35 units from where it started, unless it ends sooner.
                e.EmissionRate = 24;
                e.StartSpeed = 22;
                e.StartLifetime = 1.6f;
                e.TrailLifetime = 0.12f;
                e.StartSize = 0.28f;
                e.SpreadDegrees = 2;
                e.Color = ColorF.Lerp(dress, ColorF.White, 0.35f);
                e.CollidesWithVolumes = true;
            });
            // Started only after the settings above are in place, so the first threads already use
            // them.
            stream.Play();
        }
        return runner;
    }

    private static void BuildHud(World world, DemoRunner player, DemoRunner rival)
    {
        // Positions in this HUD count y downwards from the top: anchor y 0 is the upper edge and 1
        // the lower, which is why widgets at the bottom have negative offsets.
        var canvasObject = world.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var ui = canvasObject.Transform;

        var bar = world.CreateObject("Top Bar", ui).AddComponent<Panel>(p =>
        {
            p.AnchorMin = new Vector2(0, 0);
            p.AnchorMax = new Vector2(1, 0);
            p.Pivot = new Vector2(0.5f, 0);
            // The anchors span the full width, so the width here is added to the parent's: a
            // canvas 1000 wide gives a bar of 940, with a margin of 30 on each side.
            p.Size = new Vector2(-60, 210);
            p.AnchoredPosition = new Vector2(0, 40);
            p.Color = new ColorF(0.12f, 0.1f, 0.2f, 0.62f);
            p.CornerRadius = 48;
        });
        Text(world, bar.Transform, "LEVEL 1", 64, bold: true, new Vector2(0.5f, 0), new Vector2(600, 90), new Vector2(0, 18));
        var distance = Text(world, bar.Transform, "0 m", 46, bold: false, new Vector2(0.5f, 0), new Vector2(600, 60), new Vector2(0, 104));

        var track = world.CreateObject("Progress", bar.Transform).AddComponent<Panel>(p =>
        {
            p.Place(new Vector2(0.5f, 1), new Vector2(620, 26), new Vector2(0, -22));
            p.Color = new ColorF(1, 1, 1, 0.25f);
            // Half the height of 26, which makes the ends fully round. The hint and the boost
            // button use the same rule with 75 and 70.
            p.CornerRadius = 13;
        });
        var fill = world.CreateObject("Fill", track.Transform).AddComponent<SImage>(i =>
        {
            i.Stretch();
            i.Color = PlayerColor;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0;
        });

        // The ring is three layers: a pale disc, a radial fill over it, and a smaller disc that
        // hides the middle. They must be created in this order, with the "VS" text last, or the
        // fill would cover the hole.
        var ringBack = world.CreateObject("Rival Ring", bar.Transform).AddComponent<SImage>(i =>
        {
            i.Place(new Vector2(1, 0.5f), new Vector2(130, 130), new Vector2(-40, 0));
            i.Sprite = "circle";
            i.Color = new ColorF(1, 1, 1, 0.2f);
        });
        var ring = world.CreateObject("Fill", ringBack.Transform).AddComponent<SImage>(i =>
        {
            i.Stretch();
            i.Sprite = "circle";
            i.Color = RivalColor;
            i.FillMethod = FillMethod.Radial360;
            i.FillOrigin = FillOrigin.Top;
            i.FillAmount = 0;
        });
        // An inset of 22 on a 130 square leaves 86, and a radius of 43 makes that a circle, so a
        // band 22 wide remains visible. The colour is opaque, unlike the bar's, so the fill cannot
        // show through.
        world.CreateObject("Ring Hole", ringBack.Transform).AddComponent<Panel>(p => { p.Stretch(22); p.Color = new ColorF(0.12f, 0.1f, 0.2f, 1f); p.CornerRadius = 43; });
        Text(world, ringBack.Transform, "VS", 38, bold: true, new Vector2(0.5f, 0.5f), new Vector2(120, 60), Vector2.Zero);

        var hintBack = world.CreateObject("Hint", ui).AddComponent<Panel>(p =>
        {
            p.Place(new Vector2(0.5f, 1), new Vector2(900, 150), new Vector2(0, -320));
            p.Color = new ColorF(0.12f, 0.1f, 0.2f, 0.5f);
            p.CornerRadius = 75;
        });
        var hint = Text(world, hintBack.Transform, "Drag on the track or hold A/D to steer", 46, bold: false, new Vector2(0.5f, 0.5f), new Vector2(780, 130), Vector2.Zero);
        hint.Wrap = true;
        hint.Color = new ColorF(1, 1, 1, 0.95f);

        var boost = world.CreateObject("Boost", ui).AddComponent<Button>(b =>
        {
            b.Place(new Vector2(1, 1), new Vector2(330, 140), new Vector2(-60, -90));
            b.NormalColor = new ColorF(1f, 0.78f, 0.25f);
            b.HoverColor = new ColorF(1f, 0.85f, 0.42f);
            b.PressedColor = new ColorF(0.95f, 0.68f, 0.18f);
            b.CornerRadius = 70;
        });
        Text(world, boost.Transform, "BOOST", 56, bold: true, new Vector2(0.5f, 0.5f), new Vector2(330, 140), Vector2.Zero).Color = Ink;
        boost.Clicked += () =>
        {
            // Sets the time instead of adding to it, so another click restarts the 1.5 s and does
            // not stack. DemoRunner adds 8 to the speed while it lasts, about 12 units of extra
            // ground for one click.
            player.Boost = 1.5f;
            player.GetComponent<Animator>()?.SetTrigger("Spin");
            player.GetComponent<AudioSource>()?.PlayOneShot(Whoosh.Value);
        };

        var speedPanel = world.CreateObject("Speed", ui).AddComponent<Panel>(p =>
        {
            p.Place(new Vector2(0, 1), new Vector2(560, 140), new Vector2(60, -90));
            p.Color = new ColorF(0.12f, 0.1f, 0.2f, 0.55f);
            p.CornerRadius = 40;
        });
        Text(world, speedPanel.Transform, "SPEED", 36, bold: true, new Vector2(0, 0), new Vector2(200, 50), new Vector2(36, 14)).Alignment = TextAlign.Left;
        var slider = world.CreateObject("Slider", speedPanel.Transform).AddComponent<Slider>(s =>
        {
            s.Place(new Vector2(0.5f, 1), new Vector2(470, 56), new Vector2(0, -18));
            s.MinValue = 6;
            s.MaxValue = 18;
            // Set after the range it is mapped through. The runner's default of 12 lies halfway
            // between 6 and 18, so the handle starts in the middle.
            s.MappedValue = player.Speed;
            s.FillColor = PlayerColor;
        });
        // Subscribed after the starting value is set, so building the slider does not write back
        // to the player. A boost comes on top of the speed chosen here.
        slider.ValueChanged += _ => player.Speed = slider.MappedValue;

        // Added last, because it needs the runners and the label, bar and ring made above.
        canvasObject.AddComponent<DemoHud>(h =>
        {
            h.Player = player;
            h.Rival = rival;
            h.Distance = distance;
            h.ProgressBar = fill;
            h.RivalRing = ring;
        });
    }

    private static Label Text(World world, Transform parent, string text, float size, bool bold, Vector2 anchor, Vector2 box, Vector2 offset)
    {
        // Returns the label so that callers can still change what has no parameter here, such as
        // wrapping, colour or alignment.
        return world.CreateObject("Label", parent).AddComponent<Label>(l =>
        {
            l.Place(anchor, box, offset);
            l.Text = text;
            l.FontSize = size;
            l.Bold = bold;
        });
    }

    // A rising swish, made here so the demo needs no sound files.
    private static readonly Lazy<AudioClip> Whoosh = new(() =>
    {
        const int rate = 22050;
        // A third of a second: 22050 / 3 gives 7350 samples.
        var samples = new float[rate / 3];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)rate;
            // Half a sine wave over the clip: 0 at the start, 1 in the middle and almost 0 at the
            // end, so the sound neither starts nor stops with a click.
            var envelope = MathF.Sin(MathF.PI * i / samples.Length);
            // The pitch is the rate at which the phase grows, 300 + 1800t and not 300 + 900t, so
            // it climbs from 300 Hz to about 900 Hz at the end. The factor 0.35 keeps the samples
            // well inside the range of -1 to 1.
            samples[i] = 0.35f * envelope * MathF.Sin(MathF.Tau * (300f + 900f * t) * t);
        }
        return AudioClip.FromSamples("Whoosh", samples, rate);
    });

    private static GameObject Shape(World world, string name, MeshShape shape, Vector3 at, Vector3 scale, Material material, Transform? parent = null)
    {
        // Without a parent the object is created at the top level, and position and scale are then
        // world values; otherwise they are relative to the parent.
        var obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<MeshRenderer>(m => { m.Shape = shape; m.Material = material; });
        return obj;
    }
}

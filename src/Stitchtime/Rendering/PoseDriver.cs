using System.Numerics;
using Spindle;

namespace Stitchtime;

/// <summary>
/// Turns animation controllers into procedural poses. A character model is posed through parts found by name
/// under the controller's object (depth first, first match wins):
/// <list type="bullet">
/// <item>"Model" — the root that spins and hops (the controller's own object when absent);</item>
/// <item>"Body", "Head", "ArmL", "ArmR", "LegL", "LegR" — each rotated about its own pivot, any may be missing.</item>
/// </list>
/// Skirts (parts named "… Skirt") sway with the stride and the runner's own speed and steering. The model
/// stretches tall and narrow while it flies up or falls, and squashes wide and short for a moment when it lands,
/// both read from how fast its object moves up and down.
/// Parameters read: bools "Run", "Dance", "Pose", "Jump", "Cry"; triggers "Spin" (a full turn in 0.6 s) and
/// "Hit" (a flinch of 0.4 s) from the time they were set; layer 0's weight scales the body and legs and the
/// greater of layers 0 and 1 the arms and head; <see cref="Animator.Speed"/> scales the cycles; a disabled
/// controller leaves the model at rest.
/// Poses are written just before drawing and the parts' own values put back right after, so the game never
/// sees them.
/// </summary>
internal sealed class PoseDriver
{
    private const float SpinSeconds = 0.6f;
    private const int MaxSkirts = 8;
    private const float HitSeconds = 0.4f;

    /// <summary>How long a landing's squash takes to spring back.</summary>
    public const float LandSeconds = 0.3f;

    // Up or down faster than this (units a second) is flight; slower, after it, is a landing.
    private const float FlightSpeed = 40f;

    private readonly Dictionary<Animator, Rig> _rigs = new(ReferenceEqualityComparer.Instance);
    private readonly List<Animator> _animators = new();
    private readonly List<Rig> _posed = new();
    private readonly List<Animator> _stale = new();
    private readonly Stack<Rig> _spareRigs = new();
    private int _rigsOfLoad = -1;
    private long _frames;

    private enum Part { Model, Body, Head, ArmL, ArmR, LegL, LegR }

    private static readonly string[] PartNames = Enum.GetNames<Part>();

    private sealed class Rig
    {
        public readonly Transform?[] Parts = new Transform?[PartNames.Length];
        public readonly Vector3[] SavedPosition = new Vector3[PartNames.Length];
        public readonly Quaternion[] SavedRotation = new Quaternion[PartNames.Length];
        public Vector3 SavedModelScale = Vector3.One;
        public float Phase;
        public float Run, Dance, Pose, Jump, Cry;

        // The skirts (every part whose name ends in "Skirt"; only the worn one shows), which sway and flare with
        // the runner's own motion, read from where its object was the frame before.
        public readonly Transform?[] Skirts = new Transform?[MaxSkirts];
        public readonly Quaternion[] SavedSkirts = new Quaternion[MaxSkirts];
        public readonly Vector3[] SavedSkirtPositions = new Vector3[MaxSkirts];

        // Each skirt turns about its waistband: the top of its cloth, from the skirt's own origin (scaled).
        public readonly Vector3[] Waists = new Vector3[MaxSkirts];
        public int SkirtCount;
        public Vector3 LastPosition;
        public bool HasLast;
        public float Flare, Roll;

        // The vertical speed last frame, the stretch it gives (eased), and the age of the last landing's squash.
        public float Rise, Stretch, Landed = -1f, Impact;

        public void Reset()
        {
            Array.Clear(Parts);
            Array.Clear(Skirts);
            SkirtCount = 0;
            HasLast = false;
            Phase = Run = Dance = Pose = Jump = Cry = Flare = Roll = Rise = Stretch = Impact = 0;
            Landed = -1f;
        }
    }

    /// <summary>Poses every live controller's model for this frame's drawing.</summary>
    public void Apply(World world)
    {
        _posed.Clear();
        if (_rigsOfLoad != world.Scenes.LoadCount)
        {
            _rigsOfLoad = world.Scenes.LoadCount;
            PrepareRigs(world);
        }
        _animators.Clear();
        world.FindComponents(_animators);
        var dt = world.Clock.FrameDeltaTime;
        var now = world.Clock.Time;
        foreach (var animator in _animators)
        {
            var rig = RigOf(animator);
            Advance(rig, animator, dt);
            Save(rig);
            Pose(rig, animator, now);
            _posed.Add(rig);
        }
        if (++_frames % 600 == 0) ForgetDestroyed();
    }

    /// <summary>Puts every posed part back as the game left it.</summary>
    public void Restore()
    {
        foreach (var rig in _posed)
        {
            for (var i = 0; i < rig.Parts.Length; i++)
            {
                if (rig.Parts[i] is not { } t) continue;
                t.LocalPosition = rig.SavedPosition[i];
                t.LocalRotation = rig.SavedRotation[i];
            }
            if (rig.Parts[(int)Part.Model] is { } model) model.LocalScale = rig.SavedModelScale;
            for (var k = 0; k < rig.SkirtCount; k++)
            {
                rig.Skirts[k]!.LocalRotation = rig.SavedSkirts[k];
                rig.Skirts[k]!.LocalPosition = rig.SavedSkirtPositions[k];
            }
        }
        _posed.Clear();
    }

    private Rig RigOf(Animator animator)
    {
        if (_rigs.TryGetValue(animator, out var rig)) return rig;
        rig = _spareRigs.Count > 0 ? _spareRigs.Pop() : new Rig();
        for (var i = 0; i < PartNames.Length; i++) rig.Parts[i] = FindPart(animator.Transform, PartNames[i]);
        rig.Parts[(int)Part.Model] ??= animator.Transform;
        FindSkirts(animator.Transform, rig);
        _rigs[animator] = rig;
        return rig;
    }

    private static Transform? FindPart(Transform root, string name)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.GameObject.Name == name) return child;
            if (FindPart(child, name) is { } deeper) return deeper;
        }
        return null;
    }

    private static void FindSkirts(Transform root, Rig rig)
    {
        for (var i = 0; i < root.ChildCount && rig.SkirtCount < MaxSkirts; i++)
        {
            var child = root.GetChild(i);
            if (child.GameObject.Name.EndsWith("Skirt", StringComparison.Ordinal))
            {
                // A cloth group's waist is the top of its first piece; a skirt that is a mesh itself, its own top.
                var top = child.ChildCount > 0
                    ? child.GetChild(0).LocalPosition.Y + child.GetChild(0).LocalScale.Y / 2
                    : 0.5f;
                rig.Waists[rig.SkirtCount] = new Vector3(0, top * child.LocalScale.Y, 0);
                rig.Skirts[rig.SkirtCount++] = child;
            }
            else FindSkirts(child, rig);
        }
    }

    private static void Advance(Rig rig, Animator a, float dt)
    {
        // The skirt leans back with the runner's speed and swings out to the side it steers away from.
        var at = a.Transform.Position;
        if (rig.HasLast && dt > 0)
        {
            var v = (at - rig.LastPosition) / dt;
            var fast = v.LengthSquared() < 60f * 60f; // a jump of the object (a level start) is no motion
            var flare = fast ? Math.Clamp(MathF.Abs(v.Z) * 0.45f, 0f, 11f) : rig.Flare;
            var roll = fast ? Math.Clamp(-v.X * 2.2f, -14f, 14f) : rig.Roll;
            var ease = 1f - MathF.Exp(-6f * dt);
            rig.Flare += (flare - rig.Flare) * ease;
            rig.Roll += (roll - rig.Roll) * ease;

            // Flying up or falling stretches the model along its motion; coming to rest after a fall squashes it.
            var rise = at.Y - rig.LastPosition.Y;
            rise /= dt;
            if (MathF.Abs(rise) > 2000f) rise = 0; // a jump of the object, not a flight
            var flying = MathF.Abs(rise) > FlightSpeed;
            if (rig.Rise < -FlightSpeed && !flying)
            {
                rig.Landed = 0;
                rig.Impact = Math.Clamp(-rig.Rise / 300f, 0.4f, 1f);
            }
            rig.Rise = rise;
            var stretch = flying ? Math.Clamp(MathF.Abs(rise) / 1200f, 0f, 0.22f) : 0f;
            rig.Stretch += (stretch - rig.Stretch) * (1f - MathF.Exp(-14f * dt));
            if (stretch == 0 && rig.Stretch < 0.002f) rig.Stretch = 0;
        }
        if (rig.Landed >= 0)
        {
            rig.Landed += dt;
            if (rig.Landed >= LandSeconds) rig.Landed = -1f;
        }
        rig.LastPosition = at;
        rig.HasLast = true;

        var speed = MathF.Max(0, a.Speed);
        rig.Phase = (rig.Phase + dt * speed * MathF.Tau * 1.6f) % (MathF.Tau * 100f);
        // Ease between poses instead of snapping.
        var k = 1f - MathF.Exp(-10f * dt);
        rig.Run += ((a.GetBool("Run") ? 1 : 0) - rig.Run) * k;
        rig.Dance += ((a.GetBool("Dance") ? 1 : 0) - rig.Dance) * k;
        rig.Pose += ((a.GetBool("Pose") ? 1 : 0) - rig.Pose) * k;
        rig.Jump += ((a.GetBool("Jump") ? 1 : 0) - rig.Jump) * k;
        rig.Cry += ((a.GetBool("Cry") ? 1 : 0) - rig.Cry) * k;
    }

    private static void Save(Rig rig)
    {
        for (var i = 0; i < rig.Parts.Length; i++)
        {
            if (rig.Parts[i] is not { } t) continue;
            rig.SavedPosition[i] = t.LocalPosition;
            rig.SavedRotation[i] = t.LocalRotation;
        }
        if (rig.Parts[(int)Part.Model] is { } model) rig.SavedModelScale = model.LocalScale;
        for (var k = 0; k < rig.SkirtCount; k++)
        {
            rig.SavedSkirts[k] = rig.Skirts[k]!.LocalRotation;
            rig.SavedSkirtPositions[k] = rig.Skirts[k]!.LocalPosition;
        }
    }

    private static void Pose(Rig rig, Animator a, double now)
    {
        var body = a.GetLayerWeight(0);
        var upper = MathF.Max(body, a.GetLayerWeight(1));
        var p = rig.Phase;
        var swing = MathF.Sin(p);

        // Degrees about x (forward swing), y (turn) and z (sideways), per part; offsets in model units.
        var legL = new Vector3(35 * swing * rig.Run - 40 * rig.Jump, 0, 0);
        var legR = new Vector3(-35 * swing * rig.Run - 20 * rig.Jump, 0, 0);
        var armL = new Vector3(-30 * swing * rig.Run, 0, 0);
        var armR = new Vector3(30 * swing * rig.Run, 0, 0);
        var torso = new Vector3(8 * rig.Run, 0, 0);
        var head = Vector3.Zero;
        var lift = 0.06f * MathF.Abs(MathF.Cos(p)) * rig.Run + 0.35f * rig.Jump;

        // Arms up and waving, hips swaying, a little hop on the beat.
        var sway = MathF.Sin(p * 0.5f);
        armL += new Vector3(0, 0, -(120 + 30 * sway)) * rig.Dance;
        armR += new Vector3(0, 0, 120 - 30 * sway) * rig.Dance;
        torso += new Vector3(0, 15 * sway, 10 * sway) * rig.Dance;
        head += new Vector3(0, 0, -12 * sway) * rig.Dance;
        lift += 0.12f * MathF.Abs(MathF.Sin(p)) * rig.Dance;

        // A showroom pose: one hand on the hip, one raised, turned a little to the camera.
        armL += new Vector3(0, 0, -40) * rig.Pose;
        armR += new Vector3(0, 0, 150) * rig.Pose;
        torso += new Vector3(0, -20, 4) * rig.Pose;
        head += new Vector3(-8, 15, 10) * rig.Pose;

        // Jumping: arms thrown up.
        armL += new Vector3(-150, 0, 0) * rig.Jump;
        armR += new Vector3(-150, 0, 0) * rig.Jump;

        // Crying: head down, hands to the face, shoulders shaking.
        var sob = MathF.Sin(p * 5f);
        head += new Vector3(25, 0, 0) * rig.Cry;
        armL += new Vector3(-110, 0, -25) * rig.Cry;
        armR += new Vector3(-110, 0, 25) * rig.Cry;
        torso += new Vector3(10 + 3 * sob, 0, 0) * rig.Cry;

        var spin = 0f;
        if (a.TriggerTime("Spin") is { } spinAt)
        {
            var t = (float)(now - spinAt) / SpinSeconds;
            if (t is >= 0 and < 1) spin = 360f * Smooth(t);
        }
        if (a.TriggerTime("Hit") is { } hitAt)
        {
            var t = (float)(now - hitAt) / HitSeconds;
            if (t is >= 0 and < 1)
            {
                var f = MathF.Sin(t * MathF.PI) * (1 - t);
                torso += new Vector3(-25 * f, 0, 0);
                head += new Vector3(-20 * f, 0, 8 * f);
                armL += new Vector3(-40 * f, 0, -30 * f);
                armR += new Vector3(-40 * f, 0, 30 * f);
            }
        }

        Turn(rig, Part.LegL, legL * body);
        Turn(rig, Part.LegR, legR * body);
        Turn(rig, Part.Body, torso * body);
        Turn(rig, Part.ArmL, armL * upper);
        Turn(rig, Part.ArmR, armR * upper);
        Turn(rig, Part.Head, head * upper);
        // The hem swings with the stride, leans back with speed and out with the steering; dancing twirls it.
        var hem = new Vector3(-rig.Flare - 3f * MathF.Sin(2 * p) * rig.Run, 0, rig.Roll + 10f * sway * rig.Dance);
        if (rig.SkirtCount > 0 && hem != Vector3.Zero)
        {
            var turn = EulerAngles.ToQuaternion(hem);
            for (var k = 0; k < rig.SkirtCount; k++)
            {
                var skirt = rig.Skirts[k]!;
                var rest = rig.SavedSkirts[k];
                var swung = rest * turn;
                // Turned about the waist: the waistband stays where it was.
                skirt.LocalRotation = swung;
                skirt.LocalPosition = rig.SavedSkirtPositions[k] + Vector3.Transform(rig.Waists[k], rest) - Vector3.Transform(rig.Waists[k], swung);
            }
        }
        if (rig.Parts[(int)Part.Model] is { } model)
        {
            var i = (int)Part.Model;
            model.LocalRotation = rig.SavedRotation[i] * EulerAngles.ToQuaternion(0, spin, 0);
            model.LocalPosition = rig.SavedPosition[i] + new Vector3(0, lift * body, 0);
            var tall = SquashAndStretch(rig);
            if (tall != 1f)
            {
                // The volume stays: taller is narrower, shorter is wider.
                var wide = 1f / MathF.Sqrt(tall);
                var rest = rig.SavedModelScale;
                model.LocalScale = new Vector3(rest.X * wide, rest.Y * tall, rest.Z * wide);
            }
        }
    }

    /// <summary>
    /// The model's height factor this frame: above 1 while it flies, below 1 as a landing squashes it (down to
    /// about 0.7 for a hard landing at 0.08 s, back up past 1 and settling by <see cref="LandSeconds"/>).
    /// </summary>
    private static float SquashAndStretch(Rig rig)
    {
        var tall = 1f + rig.Stretch;
        if (rig.Landed >= 0)
        {
            var t = rig.Landed / LandSeconds;
            // Down fast, up past rest, then still: a damped bounce over the squash's time.
            var bounce = t < 0.27f ? -MathF.Sin(t / 0.27f * MathF.PI / 2) : -MathF.Cos((t - 0.27f) / 0.73f * MathF.PI * 1.5f) * (1 - t) * 1.3f;
            tall += 0.3f * rig.Impact * bounce;
        }
        return tall;
    }

    private static void Turn(Rig rig, Part part, Vector3 degrees)
    {
        var i = (int)part;
        if (rig.Parts[i] is not { } t || degrees == Vector3.Zero) return;
        t.LocalRotation = rig.SavedRotation[i] * EulerAngles.ToQuaternion(degrees);
    }

    private static float Smooth(float t) => t * t * (3 - 2 * t);

    private void ForgetDestroyed()
    {
        _stale.Clear();
        foreach (var a in _rigs.Keys) if (a.IsDestroyed) _stale.Add(a);
        foreach (var a in _stale)
        {
            var rig = _rigs[a];
            rig.Reset();
            _spareRigs.Push(rig);
            _rigs.Remove(a);
        }
    }

    // At a scene's first drawing there is a blank rig for every controller the scene has, live or not, so one that
    // comes alive mid-level (a follower joining) takes a rig without allocating on that frame; its parts are still
    // looked up at its first pose, as the model stands then.
    private void PrepareRigs(World world)
    {
        ForgetDestroyed();
        _animators.Clear();
        world.FindComponents(_animators, includeInactive: true);
        var missing = 0;
        foreach (var a in _animators)
        {
            if (!_rigs.ContainsKey(a)) missing++;
        }
        while (_spareRigs.Count < missing) _spareRigs.Push(new Rig());
        _rigs.EnsureCapacity(_rigs.Count + missing);
        _posed.EnsureCapacity(_rigs.Count + missing);
        _animators.Clear();
    }
}

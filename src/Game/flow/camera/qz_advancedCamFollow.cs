/*
 * Turns the targets' collision boxes into a centre, the centre into a goal position, and moves the
 * camera towards it. OnPhysicsStep drives the chain: CalculateCenterAndDistance refreshes the lens
 * values and fills center, the position is eased, LookAt turns the camera, and the shake comes
 * last, on the finished pose. The public endView flag switches from following the lane to swinging
 * towards the centre of the targets, and timeCount paces that swing. OnFirstFrame fetches the
 * camera, limits and shake that these steps read; with no camera a 60 degree view is assumed.
 */
using System.Numerics;
using Game.Core;
using Spindle;
using Spindle.Platform;

namespace Game.Camera;

/// <summary>
/// The gameplay camera rig: frames its targets, keeps the camera on the lane's centre line at a fixed pitch and
/// eases height and distance towards the framing position once per physics step. Other parts steer it only
/// through its public fields, via <see cref="Instance"/>.
/// </summary>
public sealed class qz_advancedCamFollow : Component, IPhysicsStepCall
{
    // Each world keeps its own (GameContext.Services); the static names reach the one of the world in play.
    private sealed class State
    {
        public qz_advancedCamFollow? Instance;
    }

    private static State S => Game.Core.GameContext.Services.Get<State>();

    /// <summary>
    /// About 28 degrees; a positive turn about X tips the +Z view downwards.
    /// </summary>
    public const float RunningPitchRadians = 0.488692f;

    public static qz_advancedCamFollow? Instance { get => S.Instance; set => S.Instance = value; }

    private float greatestDistance;
    private Vector3 center;
    private BoxVolume? limits;
    private float screen_up;
    private float screen_down;
    private float screen_left;
    private float screen_right;
    private Vector3 whereCameraShouldBe;
    private float aspectRatio;
    private float tanFieldOfView;
    private qz_cameraShake? shakeScript;
    public bool endView;
    /// <summary>
    /// Slot 0 is the lead: LookAt aims by it and CameraFraming fits its zoom to it. Slots may be
    /// null.
    /// </summary>
    public Transform?[] targets = new Transform?[2];
    /// <summary>
    /// Read in two ways: while running, 1/laziness of the gap closes per step (10 gives a tenth);
    /// in the end view it is the seconds until that share reaches 1.
    /// </summary>
    public float laziness = 10;
    public float minDistance = 10;
    public bool useLimits;
    public bool followTargetsCenter = true;
    public float margin = 1.2f;
    public bool firstFrameWithoutDamping = true;
    public bool isFirstFrame = true;
    public bool manageCamShake;
    public Vector3 generalOffset;
    private bool warningAlreadyShown;
    /// <summary>
    /// Seconds spent in the end view. It stays 0 while running, which keeps the aim on the lead.
    /// </summary>
    private float timeCount;

    private Spindle.Camera? _camera;

    public Vector3 Center => center;
    public Vector3 WhereCameraShouldBe => whereCameraShouldBe;

    protected override void OnCreate() => Instance = this;

    /// <summary>
    /// Enabling a rig again makes it the current one, even if another registered in between.
    /// </summary>
    protected override void OnEnabled() => Instance = this;

    protected override void OnFirstFrame()
    {
        _camera = GetComponent<Spindle.Camera>();
        RefreshScreenLimits();
        RefreshAspect();
        if (useLimits)
        {
            limits = GetComponent<BoxVolume>();
            if (limits is null)
            {
                const string warning = "Warning from qz_multipleCamFollow: if 'useLimits' is checked, Camera has to have a box collider defining the bounds";
                Log.Warning(warning);
                Log.Info(warning);
                useLimits = false;
            }
        }
        shakeScript = GetComponent<qz_cameraShake>();
        // Decided once, from the shake's state at this moment, replacing any value the field held
        // before.
        manageCamShake = followTargetsCenter && shakeScript is { Enabled: true };
        if (manageCamShake) shakeScript!.managedExternally = true;
    }

    public void CalculateCenterAndDistance()
    {
        RefreshAspect();
        var first = targets.Length > 0 ? targets[0] : null;
        var second = targets.Length > 1 ? targets[1] : null;
        Vector3 min, max;
        if (first is null && second is null)
        {
            if (!warningAlreadyShown)
            {
                Log.Warning("Warning: You should declare at least one target in the advancedCamFollow script");
                warningAlreadyShown = true;
            }
            min = max = Vector3.Zero;
        }
        else
        {
            // The box starts at the lead's position, so a lead without collision volumes still
            // counts.
            min = max = first?.Position ?? Vector3.Zero;
        }
        foreach (var target in targets)
        {
            if (target is null || target.GameObject.IsDestroyed) continue;
            // A target without volumes adds nothing to the box.
            if (!VolumeBounds.TryGet(target.GameObject, out var lo, out var hi)) continue;
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
        }
        greatestDistance = 1;
        // Boxes spanning X -3 to -1 and 1 to 3 give a centre X of 0.
        center = (min + max) * 0.5f;

        if (useLimits && limits is not null)
        {
            var box = limits.WorldBounds;
            var (lmin, lmax) = (box.Min, box.Max);
            RefreshScreenLimits();
            var lc = (lmin + lmax) * 0.5f;
            var ls = lmax - lmin;
            var halfW = (screen_right - screen_left) / 2;
            var halfH = (screen_down - screen_up) / 2;
            // The centre stays half a view inside the limits, so the view's edge stops at the
            // box's edge.
            center.X = ClampLowFirst(center.X, lc.X - ls.X / 2 + halfW, lc.X + ls.X / 2 - halfW);
            center.Y = ClampLowFirst(center.Y, lc.Y - ls.Y / 2 + halfH, lc.Y + ls.Y / 2 - halfH);
        }
    }

    void IPhysicsStepCall.OnPhysicsStep()
    {
        // A minimised window has no area; framing would divide by zero and the camera would never recover.
        if (!HasViewport) return;
        CalculateCenterAndDistance();
        // At 60 degrees and 16:9 this is about 0.49, so the default minDistance of 10 decides the
        // distance below.
        var d = greatestDistance * 0.5f / aspectRatio / tanFieldOfView;
        whereCameraShouldBe = new Vector3(
            center.X + generalOffset.X,
            center.Y + generalOffset.Y,
            center.Z - MathF.Max(d, minDistance) + generalOffset.Z);

        // Must precede the read of p, so the easing starts from the snapped place and has no gap
        // left to close.
        if (firstFrameWithoutDamping && isFirstFrame) Transform.Position = whereCameraShouldBe;
        isFirstFrame = false;

        var p = Transform.Position;
        whereCameraShouldBe.X = 0;
        if (endView)
        {
            // Reduced motion: the end view is a cut, not a swing.
            var a = laziness <= 0 || World.Display.ReducedMotion ? 1f : Math.Clamp(timeCount / laziness, 0f, 1f);
            // The share applies to the gap still left, and is 0 on the first end view step, so the
            // swing starts gently.
            Transform.Position = p + a * (whereCameraShouldBe - p);
            timeCount += Clock.PhysicsStep;
        }
        else
        {
            // This pitch lasts only if the LookAt below is skipped or returns early; otherwise
            // that replaces it.
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, RunningPitchRadians);
            var a = Factor(laziness);
            Transform.Position = new Vector3(0, p.Y + a * (whereCameraShouldBe.Y - p.Y), p.Z + a * (whereCameraShouldBe.Z - p.Z));
        }

        if (followTargetsCenter && targets.Length > 0 && targets[0] is { } lead)
        {
            // 0 while running aims at the lead's height and depth on the centre line; half a
            // second into the end view the aim is midway to center.
            var t = World.Display.ReducedMotion && endView ? 1f : Math.Clamp(timeCount, 0f, 1f);
            var q = lead.Position;
            var from = new Vector3(0, q.Y, q.Z);
            LookAt(from + t * (center - from));
        }
        if (manageCamShake) shakeScript?.ApplyShake();
    }

    /// <summary>Share of the gap closed per step: 1/laziness, clamped; 0 or less snaps.</summary>
    public static float Factor(float laziness) => laziness <= 0 ? 1f : Math.Clamp(1f / laziness, 0f, 1f);

    private bool HasViewport
    {
        get
        {
            var size = World.Input.ScreenSize;
            return size.X > 0 && size.Y > 0;
        }
    }

    private void RefreshAspect()
    {
        var size = World.Input.ScreenSize;
        // Without a window area the last ratio is kept, avoiding a division by zero.
        if (size.X > 0 && size.Y > 0) aspectRatio = size.X / size.Y;
        var fov = _camera?.FieldOfView ?? 60f;
        tanFieldOfView = MathF.Tan(fov * 0.017453292f * 0.5f);
    }

    private void RefreshScreenLimits()
    {
        var size = World.Input.ScreenSize;
        if (size.X <= 0 || size.Y <= 0) return;
        var p = Transform.Position;
        var depth = -p.Z;
        var halfH = depth * MathF.Tan((_camera?.FieldOfView ?? 60f) * 0.017453292f * 0.5f);
        var halfW = halfH * size.X / size.Y;
        var forward = Transform.Forward;
        var right = Transform.Right;
        var up = Transform.Up;
        var bottomLeft = p + forward * depth - right * halfW - up * halfH;
        var topRight = p + forward * depth + right * halfW + up * halfH;
        // screen_up takes the lower corner and screen_down the upper one, so down minus up gives
        // the height.
        screen_up = bottomLeft.Y;
        screen_left = bottomLeft.X;
        screen_down = topRight.Y;
        screen_right = topRight.X;
    }

    private void LookAt(Vector3 point)
    {
        var dir = point - Transform.Position;
        if (dir.LengthSquared() < 1e-12f) return;
        var z = Vector3.Normalize(dir);
        var x = Vector3.Cross(Vector3.UnitY, z);
        // Straight above or below the camera there is no sideways axis to build, so the rotation
        // stays as it was.
        if (x.LengthSquared() < 1e-12f) return;
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        // The rows are the camera's right, up and forward axes, as System.Numerics' row vectors
        // expect.
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        Transform.Rotation = Quaternion.CreateFromRotationMatrix(m);
    }

    /// <summary>
    /// Accepts lo above hi, when the view is larger than the limits, where Math.Clamp would throw:
    /// with lo 3 and hi 1, 2 gives 3.
    /// </summary>
    private static float ClampLowFirst(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;
}

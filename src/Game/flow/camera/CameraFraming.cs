using Spindle;

namespace Game.Camera;

/// <summary>
/// How the gameplay picture is framed, without moving the camera the rig places: while running, the runner sits
/// low on the screen and a little closer, so the runner and what is just ahead fill it; the finish and the
/// multiplier are drawn as the rig frames them. A shake of the rig's camera also punches the picture in a touch,
/// and so does each haptic pulse, the desktop's stand-in for a buzz in the hand.
/// The zoom never cuts the player's runner: the rig keeps the camera on the lane's centre line, so in a narrow
/// window a runner steered to the lane's edge would leave the picture's side; the zoom eases off just enough that
/// the whole runner (its widest skirt, head to feet) stays inside, and comes back as it steers in again.
/// Looks only: nothing here is read by a rule.
/// </summary>
public sealed class CameraFraming : Component, IFrameCall
{
    /// <summary>The running frame: the picture's middle this share of the half view above the camera's aim.</summary>
    public float runShift = 0.34f;

    /// <summary>The running frame's zoom.</summary>
    public float runZoom = 1.3f;

    /// <summary>Extra zoom per unit of shake magnitude.</summary>
    public float shakePunch = 0.04f;

    /// <summary>How fast the frame eases between running and the end views (per second).</summary>
    public float ease = 4f;

    /// <summary>Half the widest runner across (the panier skirt is 3 wide), in world units.</summary>
    public float runnerHalfWidth = 1.6f;

    /// <summary>The runner's height, feet to the top of the tallest headwear, in world units.</summary>
    public float runnerHeight = 3.6f;

    /// <summary>Half the runner's depth along the lane (the skirt's), in world units.</summary>
    public float runnerHalfDepth = 0.9f;

    /// <summary>The share of the half width kept clear at the picture's side.</summary>
    public float edgeMargin = 0.04f;

    private Spindle.Camera? _camera;
    private qz_advancedCamFollow? _rig;
    private qz_cameraShake? _shake;
    private float _running = 1f;
    private float _nudge;
    private int _pulses = -1;

    protected override void OnFirstFrame()
    {
        _camera = GetComponent<Spindle.Camera>();
        _rig = GetComponent<qz_advancedCamFollow>();
        _shake = GetComponent<qz_cameraShake>();
    }

    void IFrameCall.OnFrame()
    {
        if (_camera is null) return;
        var target = _rig is { endView: true } || Core.GameConstants.reachFinish ? 0f : 1f;
        var still = World.Display.ReducedMotion;
        // Reduced motion cuts between the running frame and the end views instead of zooming across.
        var k = still ? 1f : 1f - MathF.Exp(-ease * World.Clock.FrameDeltaTime);
        _running += (target - _running) * k;
        var total = Platform.Haptics.Total;
        if (_pulses < 0 || total < _pulses) _pulses = total;
        if (total > _pulses && Platform.Haptics.RecentCount > 0)
        {
            _pulses = total;
            var kick = Platform.Haptics.Recent(0).Kind switch
            {
                Platform.HapticKind.Light => 0.004f,
                Platform.HapticKind.Medium => 0.02f,
                Platform.HapticKind.Rigid => 0.035f,
                _ => 0.025f,
            };
            _nudge = MathF.Max(_nudge, kick);
        }
        _nudge *= MathF.Exp(-14f * World.Clock.FrameDeltaTime);
        var punch = still ? 0f : _nudge + (_shake is null ? 0f : MathF.Min(_shake.Magnitude, 1.5f) * shakePunch);
        _camera.FrameShift = runShift * _running;
        _camera.FrameZoom = MathF.Min(1f + (runZoom - 1f) * _running + punch, ZoomKeepingRunnerInside());
    }

    /// <summary>
    /// The largest zoom at which every corner of the player's runner's box is inside the picture's width (no
    /// limit while there is no runner or no window). Continuous in the runner's position, so it eases as it steers.
    /// </summary>
    public float ZoomKeepingRunnerInside()
    {
        if (_camera is null || _rig?.targets is not { Length: > 0 } targets || targets[0] is not { } runner) return float.MaxValue;
        var screen = World.Input.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return float.MaxValue;
        var eye = _camera.Transform;
        var room = MathF.Tan(_camera.FieldOfView * (MathF.PI / 360f)) * screen.X / screen.Y * (1f - edgeMargin);
        var fit = float.MaxValue;
        var feet = runner.Position;
        for (var corner = 0; corner < 8; corner++)
        {
            var point = feet + new System.Numerics.Vector3(
                (corner & 1) == 0 ? -runnerHalfWidth : runnerHalfWidth,
                (corner & 2) == 0 ? 0 : runnerHeight,
                (corner & 4) == 0 ? -runnerHalfDepth : runnerHalfDepth);
            var d = point - eye.Position;
            var depth = System.Numerics.Vector3.Dot(d, eye.Forward);
            var side = MathF.Abs(System.Numerics.Vector3.Dot(d, eye.Right));
            if (depth <= _camera.NearClip || side < 1e-4f) continue;
            fit = MathF.Min(fit, depth * room / side);
        }
        return fit;
    }
}

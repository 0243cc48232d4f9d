using Spindle;

namespace Game.Camera;

/// <summary>
/// How the gameplay picture is framed, without moving the camera the rig places: while running, the runner sits
/// low on the screen and a little closer, so the runner and what is just ahead fill it; the finish and the
/// multiplier are drawn as the rig frames them. A shake of the rig's camera also punches the picture in a touch,
/// and so does each haptic pulse, the desktop's stand-in for a buzz in the hand.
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
        _camera.FrameZoom = 1f + (runZoom - 1f) * _running + punch;
    }
}

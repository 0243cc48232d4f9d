using Spindle;

namespace Game.Runner;

/// <summary>
/// The spool in the runner's hand, looks only: it spins about its axle while any of the runner's thread streams
/// pays out, quickly at first and easing to a stop when the thread stops. Turns its transform only; allocates nothing.
/// </summary>
public sealed class SpoolSpin : Component, IFrameCall
{
    /// <summary>Turns a second, in degrees, while thread pays out.</summary>
    public const float Speed = 900f;

    public Emitter[] streams = [];

    private float speed;

    /// <summary>How fast it turns now, in degrees a second.</summary>
    public float Turning => speed;

    void IFrameCall.OnFrame()
    {
        var dt = World.Clock.FrameDeltaTime;
        var paying = false;
        foreach (var s in streams) paying |= s.IsPlaying && s.IsLive;
        var target = paying ? Speed : 0f;
        speed += (target - speed) * (1f - MathF.Exp(-(paying ? 12f : 3f) * dt));
        if (!paying && speed < 1f) speed = 0;
        if (speed > 0) Transform.RotateLocal(new System.Numerics.Vector3(speed * dt, 0, 0));
    }
}

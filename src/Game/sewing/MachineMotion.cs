using System.Numerics;
using Spindle;

namespace Game.Sewing;

/// <summary>
/// The sewing machine's life, looks only: while it sews (its <see cref="Animator"/> is on, from a bundle's arrival
/// until the gauge stops) the needle bobs and the hand wheel turns; when a star lights the frame swells and
/// settles. Nothing here is read by a rule. Every frame only moves transforms, so it allocates nothing.
/// </summary>
public sealed class MachineMotion : Component, IFrameCall
{
    /// <summary>Stitches a second while thread arrives.</summary>
    public const float StitchesPerSecond = 3.5f;

    /// <summary>How long the frame's swell lasts when a star lights.</summary>
    public const float PulseSeconds = 0.4f;

    private const float NeedleTravel = 0.55f;
    private const float PulseSwell = 0.07f;

    public Animator? sewing;
    public Transform? needle;
    public Transform? wheel;
    public Transform? frame;

    private Vector3 needleRest;
    private Vector3 frameRest;
    private bool rested;
    private float phase;
    private float pulseLeft;

    /// <summary>True while the needle is away from its top or the frame is still swelling.</summary>
    public bool Moving => phase != 0 || pulseLeft > 0;

    /// <summary>The frame's swell for a star that just lit.</summary>
    public void Pulse()
    {
        Rest();
        pulseLeft = PulseSeconds;
    }

    void IFrameCall.OnFrame()
    {
        Rest();
        var dt = World.Clock.FrameDeltaTime;
        var sews = sewing is { Enabled: true };
        if (sews || phase != 0)
        {
            // Once the thread stops the needle finishes its stitch and stays up.
            var before = phase;
            phase += dt * StitchesPerSecond * MathF.Tau;
            if (phase >= MathF.Tau) phase = sews ? phase - MathF.Tau : 0;
            var step = phase >= before ? phase - before : phase + MathF.Tau - before;
            if (needle is not null) needle.LocalPosition = needleRest - new Vector3(0, NeedleTravel * 0.5f * (1 - MathF.Cos(phase)), 0);
            wheel?.RotateLocal(new Vector3(0, step * (180f / MathF.PI), 0));
        }
        if (pulseLeft > 0 && frame is not null)
        {
            pulseLeft = MathF.Max(0, pulseLeft - dt);
            var swell = 1 + PulseSwell * MathF.Sin(MathF.PI * (1 - pulseLeft / PulseSeconds));
            frame.LocalScale = new Vector3(frameRest.X * swell, frameRest.Y * swell, frameRest.Z);
        }
    }

    private void Rest()
    {
        if (rested) return;
        rested = true;
        if (needle is not null) needleRest = needle.LocalPosition;
        if (frame is not null) frameRest = frame.LocalScale;
    }
}

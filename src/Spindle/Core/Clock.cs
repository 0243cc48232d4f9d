namespace Spindle;

/// <summary>
/// The world's clock. Game time is kept in double so long sessions keep sub-frame precision; it stands still
/// while the world is held. Inside a physics step <see cref="DeltaTime"/> reads the physics step.
/// </summary>
public sealed class Clock
{
    public const float PhysicsStep = 0.02f;

    /// <summary>At most this many physics steps run in one frame; a longer stall is dropped, not caught up.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Seconds of game time since the world started (held while paused).</summary>
    public double Time { get; internal set; }

    /// <summary>Duration of the current frame, or <see cref="PhysicsStep"/> while a physics step runs.</summary>
    public float DeltaTime => InPhysicsStep ? PhysicsStep : FrameDeltaTime;

    public float FrameDeltaTime { get; internal set; }

    /// <summary>Host (wall) time of the current frame, advancing even while the world is held.</summary>
    public double HostTime { get; internal set; }

    public long FrameCount { get; internal set; }

    public bool InPhysicsStep { get; internal set; }

    internal double PhysicsAccumulator { get; set; }
}

namespace Spindle.Hosting;

/// <summary>When a host stops on its own. Null means no limit of that kind.</summary>
public sealed record RunLimits(long? MaxFrames = null, double? MaxGameSeconds = null)
{
    public static readonly RunLimits None = new();

    public bool Reached(World world) =>
        (MaxFrames is { } f && world.Clock.FrameCount >= f) ||
        (MaxGameSeconds is { } s && world.Clock.Time >= s);
}

using Game.Core;
using Spindle;

namespace Game.Platform;

/// <summary>
/// What a run takes from the machine rather than from its input: the wall clock, the memory and whether a
/// network is up. A recorded run measures them once at the start and holds them for the whole run; its
/// playback holds the recorded values, so neither depends on the machine or the hour it runs on.
/// </summary>
public sealed record RunFacts(DateTime StartUtc, int MemoryMegabytes, bool NetworkReachable)
{
    /// <summary>The facts as the machine gives them now (after the game is set up, so settings' overrides count).</summary>
    public static RunFacts Measure(DateTime utcNow) =>
        new(utcNow, PlatformServices.Device.MemoryMegabytes, PlatformServices.Device.IsNetworkReachable);

    /// <summary>From now on the game sees these facts; its clock runs from <see cref="StartUtc"/> with the world's host time.</summary>
    public void Hold(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        PlatformServices.Device.MemoryOverrideMegabytes = MemoryMegabytes;
        PlatformServices.Device.NetworkReachableOverride = NetworkReachable;
        var start = StartUtc;
        RemoteConfigService.UtcNow = () => start.AddSeconds(world.Clock.HostTime);
    }

    /// <summary>The game's own counters for a world digest: the coins in the wallet.</summary>
    public static long Counters(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Preferences.GetInt(PrefKeys.Coins);
    }
}

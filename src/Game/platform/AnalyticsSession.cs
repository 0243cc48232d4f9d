using System.Globalization;
using Game.Core;

namespace Game.Platform;

/// <summary>
/// The id every analytics line of one run carries, so an operator can tell runs apart in files that many runs
/// appended to. Made from the run's wall clock at its first line (100 ns steps), so a replayed run, which holds the
/// recorded clock, writes the same id as the run it repeats.
/// </summary>
public static class AnalyticsSession
{
    // Each world keeps its own id (GameContext.Services): a run is one world.
    private sealed class State
    {
        public string? Id;
    }

    public static string Id
    {
        get
        {
            var state = GameContext.Services.Get<State>();
            return state.Id ??= Make(RemoteConfigService.UtcNow());
        }
    }

    /// <summary>The wall-clock time for a line, as the run sees it (held during a recording or replay).</summary>
    public static string Now() => RemoteConfigService.UtcNow().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    internal static string Make(DateTime start) => start.ToUniversalTime().Ticks.ToString("x16", CultureInfo.InvariantCulture);
}

using Spindle;

namespace Game.Platform;

/// <summary>
/// What the two simulated networks share: the outcome of each load and show (scripted first, then the fill
/// rate), the network names impressions report in turn, and a record of the requests for whoever checks
/// them. Fill draws come from a source of their own, seeded from the run's seed, so ads never shift the
/// game's random sequence and a run with the same seed repeats.
/// </summary>
internal sealed class SimulatedAdNetwork
{
    private readonly int salt;
    // Counts per format, by its number (not dictionaries keyed by the enum, whose code is compiled at first use).
    private readonly int[] loads = new int[(int)AdFormatKind.AppOpen + 1];
    private readonly int[] shows = new int[(int)AdFormatKind.AppOpen + 1];
    private readonly List<LoadRequest> requests = new(KeptRequests);
    private GameRandom? random;
    private int nameTurn;

    internal SimulatedAdNetwork(int salt) => this.salt = salt;

    internal readonly record struct LoadRequest(AdFormatKind Format, string Unit, double HostTime);

    /// <summary>How many of the latest requests are kept: enough for any check, and a long session does not grow.</summary>
    public const int KeptRequests = 1024;

    /// <summary>The latest load requests (at most <see cref="KeptRequests"/>), in order.</summary>
    public IReadOnlyList<LoadRequest> Requests => requests;

    public void RecordLoad(AdFormatKind format, string unit)
    {
        if (requests.Count >= KeptRequests) requests.RemoveRange(0, KeptRequests / 2);
        requests.Add(new LoadRequest(format, unit, PlatformServices.HostTime));
    }

    public LoadOutcome NextLoad(AdNetworkSettings settings, AdFormatKind format)
    {
        var n = Count(loads, format);
        var script = settings.LoadScript(format);
        if (n < script.Count) return script[n];
        if (settings.FillRate >= 1) return LoadOutcome.Fill;
        if (settings.FillRate <= 0) return LoadOutcome.NoFill;
        random ??= new GameRandom(unchecked(PlatformServices.RunSeed * 7919 + salt));
        return random.Value < settings.FillRate ? LoadOutcome.Fill : LoadOutcome.NoFill;
    }

    public ShowOutcome NextShow(AdNetworkSettings settings, AdFormatKind format)
    {
        var n = Count(shows, format);
        var script = settings.ShowScript(format);
        return n < script.Count ? script[n] : ShowOutcome.Show;
    }

    public string NextNetworkName(AdNetworkSettings settings)
    {
        var names = settings.NetworkNames;
        if (names.Count == 0) return "";
        return names[nameTurn++ % names.Count];
    }

    private static int Count(int[] counts, AdFormatKind format) => counts[(int)format]++;
}

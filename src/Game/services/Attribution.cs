using Game.Platform;

namespace Game.Services;

/// <summary>
/// One paid impression for the attribution service. Ad unit and placement are only set by the mediation SDK; the
/// unit is written as <see cref="AdUnit"/>, then "_" and <see cref="AdUnitId"/> when that is set too.
/// </summary>
public readonly record struct AdRevenueRecord(string Source, double Revenue, string Currency, string Network, string? AdUnit = null, string? Placement = null, string? AdUnitId = null);

/// <summary>
/// The attribution service: ad-revenue records and the consent-sharing record, appended to
/// analytics/attribution.jsonl. Sent without a guard.
/// </summary>
public static class Attribution
{
    public const string FileName = "attribution.jsonl";

    // Each world writes through a sink of its own (its own line buffer), so worlds on two threads never mix lines.
    private sealed class State
    {
        public readonly JsonLinesSink Sink = new(FileName);
    }

    private static JsonLinesSink Sink => Game.Core.GameContext.Services.Get<State>().Sink;

    public static void TrackAdRevenue(in AdRevenueRecord record)
    {
        var w = Sink.Begin();
        w.WriteString("type", "ad_revenue");
        w.WriteString("source", record.Source);
        w.WriteNumber("revenue", record.Revenue);
        w.WriteString("currency", record.Currency);
        w.WriteString("network", record.Network);
        if (record.AdUnit is not null)
        {
            Span<char> unit = stackalloc char[256];
            if (record.AdUnitId is null) w.WriteString("adUnit", record.AdUnit);
            else if (unit.TryWrite($"{record.AdUnit}_{record.AdUnitId}", out var length)) w.WriteString("adUnit", unit[..length]);
            else w.WriteString("adUnit", record.AdUnit + "_" + record.AdUnitId);
        }
        if (record.Placement is not null) w.WriteString("placement", record.Placement);
        Sink.End();
    }

    /// <summary>A partner-sharing record that leaves the overall sharing switch as it is, with granular options per partner.</summary>
    public static void TrackThirdPartySharing(string partner, IReadOnlyList<KeyValuePair<string, string>> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Sink.Write(w =>
        {
            w.WriteString("type", "third_party_sharing");
            w.WriteNull("sharingEnabled");
            w.WriteString("partner", partner);
            w.WriteStartObject("options");
            foreach (var (key, value) in options) w.WriteString(key, value);
            w.WriteEndObject();
        });
    }
}

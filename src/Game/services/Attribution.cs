using Game.Platform;

namespace Game.Services;

/// <summary>One paid impression for the attribution service. Ad unit and placement are only set by the mediation SDK.</summary>
public sealed record AdRevenueRecord(string Source, double Revenue, string Currency, string Network, string? AdUnit = null, string? Placement = null);

/// <summary>
/// The attribution service: ad-revenue records and the consent-sharing record, appended to
/// analytics/attribution.jsonl. Sent without a guard.
/// </summary>
public static class Attribution
{
    public const string FileName = "attribution.jsonl";

    private static readonly JsonLinesSink Sink = new(FileName);

    public static void TrackAdRevenue(AdRevenueRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        Sink.Write(w =>
        {
            w.WriteString("type", "ad_revenue");
            w.WriteString("source", record.Source);
            w.WriteNumber("revenue", record.Revenue);
            w.WriteString("currency", record.Currency);
            w.WriteString("network", record.Network);
            if (record.AdUnit is not null) w.WriteString("adUnit", record.AdUnit);
            if (record.Placement is not null) w.WriteString("placement", record.Placement);
        });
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

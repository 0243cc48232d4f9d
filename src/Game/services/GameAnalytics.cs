using Game.Platform;

namespace Game.Services;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

public enum AdAction
{
    Show,
    FailedShow,
    Clicked,
    RewardReceived,
}

public enum AdType
{
    Interstitial,
    RewardedVideo,
    Banner,
    OfferWall,
}

/// <summary>
/// The game-analytics service: design, progression and ad events, appended to analytics/game.jsonl.
/// Sent without a guard. Callers go through <see cref="AnalyticsEvents"/>, so every identifier is spelled once.
/// </summary>
public static class GameAnalytics
{
    public const string FileName = "game.jsonl";

    private static readonly JsonLinesSink Sink = new(FileName);

    public static void Initialize() => Sink.Write(w => w.WriteString("type", "initialize"));

    /// <summary>From here on the service takes the mediation SDK's impression revenue by itself.</summary>
    public static void SubscribeMaxImpressions() => Sink.Write(w => w.WriteString("type", "impression_subscription"));

    public static void NewDesignEvent(string eventId) => Sink.Write(w =>
    {
        w.WriteString("type", "design");
        w.WriteString("eventId", eventId);
    });

    public static void NewDesignEvent(string eventId, double value) => Sink.Write(w =>
    {
        w.WriteString("type", "design");
        w.WriteString("eventId", eventId);
        w.WriteNumber("value", value);
    });

    public static void NewProgressionEvent(ProgressionStatus status, string progression) => Sink.Write(w =>
    {
        w.WriteString("type", "progression");
        w.WriteString("status", status.ToString());
        w.WriteString("progression", progression);
    });

    public static void NewAdEvent(AdAction action, AdType adType, string network, string placement) => Sink.Write(w =>
    {
        w.WriteString("type", "ad");
        w.WriteString("action", action.ToString());
        w.WriteString("adType", adType.ToString());
        w.WriteString("network", network);
        w.WriteString("placement", placement);
    });
}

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

    // Each world writes through a sink of its own (its own line buffer), so worlds on two threads never mix lines.
    private sealed class State
    {
        public readonly JsonLinesSink Sink = new(FileName);
    }

    private static JsonLinesSink Sink => Game.Core.GameContext.Services.Get<State>().Sink;

    public static void Initialize() => Sink.Write(static w => w.WriteString("type", "initialize"));

    /// <summary>From here on the service takes the mediation SDK's impression revenue by itself.</summary>
    public static void SubscribeMaxImpressions() => Sink.Write(static w => w.WriteString("type", "impression_subscription"));

    public static void NewDesignEvent(string eventId)
    {
        var w = Sink.Begin();
        w.WriteString("type", "design");
        w.WriteString("eventId", eventId);
        Sink.End();
    }

    /// <summary>The same, with the id given as characters (formatted by the caller into its own buffer).</summary>
    public static void NewDesignEvent(ReadOnlySpan<char> eventId)
    {
        var w = Sink.Begin();
        w.WriteString("type", "design");
        w.WriteString("eventId", eventId);
        Sink.End();
    }

    public static void NewDesignEvent(string eventId, double value)
    {
        var w = Sink.Begin();
        w.WriteString("type", "design");
        w.WriteString("eventId", eventId);
        w.WriteNumber("value", value);
        Sink.End();
    }

    public static void NewProgressionEvent(ProgressionStatus status, string progression) => NewProgressionEvent(status, progression.AsSpan());

    public static void NewProgressionEvent(ProgressionStatus status, ReadOnlySpan<char> progression)
    {
        var w = Sink.Begin();
        w.WriteString("type", "progression");
        w.WriteString("status", status switch { ProgressionStatus.Start => "Start", ProgressionStatus.Complete => "Complete", _ => "Fail" });
        w.WriteString("progression", progression);
        Sink.End();
    }

    public static void NewAdEvent(AdAction action, AdType adType, string network, string placement)
    {
        var w = Sink.Begin();
        w.WriteString("type", "ad");
        w.WriteString("action", action switch { AdAction.Show => "Show", AdAction.FailedShow => "FailedShow", AdAction.Clicked => "Clicked", _ => "RewardReceived" });
        w.WriteString("adType", adType switch { AdType.Interstitial => "Interstitial", AdType.RewardedVideo => "RewardedVideo", AdType.Banner => "Banner", _ => "OfferWall" });
        w.WriteString("network", network);
        w.WriteString("placement", placement);
        Sink.End();
    }
}

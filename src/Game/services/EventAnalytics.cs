using System.Text.Json;
using Game.Platform;
using Game.Startup;

namespace Game.Services;

/// <summary>A named parameter of an event-analytics event: a text, an integer or a double.</summary>
public readonly record struct EventParameter
{
    private EventParameter(string name, string? text, long integer, double real, char kind)
    {
        Name = name;
        Text = text;
        Integer = integer;
        Real = real;
        Kind = kind;
    }

    public string Name { get; }
    public string? Text { get; }
    public long Integer { get; }
    public double Real { get; }

    /// <summary>'s' text, 'i' integer, 'd' double.</summary>
    public char Kind { get; }

    public static EventParameter Of(string name, string value) => new(name, value, 0, 0, 's');
    public static EventParameter Of(string name, long value) => new(name, null, value, 0, 'i');
    public static EventParameter Of(string name, double value) => new(name, null, 0, value, 'd');

    internal void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("name", Name);
        switch (Kind)
        {
            case 's': w.WriteString("type", "string"); w.WriteString("value", Text); break;
            case 'i': w.WriteString("type", "int"); w.WriteNumber("value", Integer); break;
            default: w.WriteString("type", "double"); w.WriteNumber("value", Real); break;
        }
        w.WriteEndObject();
    }
}

/// <summary>
/// The event-analytics service: named events with typed parameters, appended to analytics/events.jsonl.
/// It is ready only once the platform's dependency check has succeeded; until then events are dropped
/// silently, here, so no sender can forget the guard.
/// </summary>
public static class EventAnalytics
{
    public const string FileName = "events.jsonl";

    // Each world writes through a sink of its own (its own line buffer), so worlds on two threads never mix lines.
    private sealed class State
    {
        public readonly JsonLinesSink Sink = new(FileName);
    }

    private static JsonLinesSink Sink => Game.Core.GameContext.Services.Get<State>().Sink;

    public static void SetAnalyticsCollectionEnabled(bool enabled)
    {
        var w = Sink.Begin();
        w.WriteString("type", "collection");
        w.WriteBoolean("enabled", enabled);
        Sink.End();
    }

    // The parameters come as a span: a call with a few of them makes no array.
    public static void LogEvent(string name, params ReadOnlySpan<EventParameter> parameters)
    {
        if (!Data.IsFirebaseLoaded) return;
        var w = Sink.Begin();
        w.WriteString("type", "event");
        w.WriteString("name", name);
        w.WriteStartArray("parameters");
        foreach (var p in parameters) p.WriteTo(w);
        w.WriteEndArray();
        Sink.End();
    }
}

using Spindle.Hosting;

namespace Game.Platform;

/// <summary>
/// analytics/levels.jsonl: one line per finished level with its result and both scores. The outside services'
/// files do not tell a won race from a lost one; this file does, for the operator's summary.
/// </summary>
public static class LevelResultsLog
{
    public const string FileName = "levels.jsonl";

    // Each world writes through a sink of its own (its own line buffer), so worlds on two threads never mix lines.
    private sealed class State
    {
        public readonly JsonLinesSink Sink = new(FileName);
    }

    private static JsonLinesSink Sink => Game.Core.GameContext.Services.Get<State>().Sink;

    public static void Write(LevelResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        Sink.Write(w =>
        {
            w.WriteString("type", "level_result");
            w.WriteNumber("level", result.Level);
            w.WriteNumber("layout", result.Layout);
            w.WriteString("result", result.Result switch { LevelOutcome.Win => "win", LevelOutcome.Lose => "lose", _ => "ended" });
            w.WriteNumber("playerScore", result.PlayerScore);
            w.WriteNumber("rivalScore", result.RivalScore);
        });
    }
}

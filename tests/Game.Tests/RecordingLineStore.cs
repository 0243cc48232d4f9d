/*
 * Stands in for the disk in tests by keeping appended lines in one list, so that order can be
 * compared even between files. AppendLine fills the list, and the readers parse its lines again on
 * each call.
 */
using System.Text.Json;
using Game.Platform;

namespace Game.Tests;

/// <summary>Every appended line in the order written, across all files.</summary>
public sealed class RecordingLineStore : ILineStore
{
    private readonly List<(string File, string Line)> lines = new();

    public IReadOnlyList<(string File, string Line)> All => lines;

    /// <summary>
    /// The folder is dropped, so files of the same name in different folders count as one.
    /// </summary>
    public void AppendLine(string path, string line) => lines.Add((Path.GetFileName(path), line));

    /// <summary>
    /// Clone gives each element its own data, independent of the JsonDocument it was parsed from.
    /// </summary>
    public IReadOnlyList<JsonElement> In(string file) =>
        lines.Where(l => l.File == file).Select(l => JsonDocument.Parse(l.Line).RootElement.Clone()).ToList();

    /// <summary>A short tag per line, "file:name-or-id", to compare orders.</summary>
    public IReadOnlyList<string> Tags() => lines.Select(l =>
    {
        var e = JsonDocument.Parse(l.Line).RootElement;
        // The first property found wins, so a progression line in game.jsonl becomes
        // "game.jsonl:Start Level_2". A line with none of these must have a "type", or GetProperty
        // throws.
        var tag = e.TryGetProperty("name", out var n) ? n.GetString()
            : e.TryGetProperty("eventId", out var id) ? id.GetString()
            : e.TryGetProperty("progression", out var p) ? e.GetProperty("status").GetString() + " " + p.GetString()
            : e.GetProperty("type").GetString();
        return l.File + ":" + tag;
    }).ToList();
}

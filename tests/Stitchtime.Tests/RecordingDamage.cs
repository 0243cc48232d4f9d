/*
 * Turns one sound recording, given as its lines, into one broken recording after another. Each
 * call of Next draws a kind of harm, applies it without touching the given lines, and returns the
 * whole file as text with a label for the kind. Wrong field values and hostile names are pasted in
 * as text, so a JSON writer cannot refuse or tidy them. Both generators keep state, so a result
 * depends on the calls before it, and calls must come one at a time.
 */
using System.Text;
using System.Text.Json.Nodes;
using Game.Tests.Fuzz;

namespace Stitchtime.Tests;

/// <summary>
/// Seeded damage to a recording: the harm a half-written file, a hand edit or a hostile file brings — text damage
/// to one line (the project's <see cref="Mutator"/>), a cut at any byte, lines removed, doubled or swapped, one
/// field of a frame or of the header set to a wrong or extreme value, and hostile data file names. The same seed
/// gives the same files.
/// </summary>
internal sealed class RecordingDamage(string[] lines, int seed)
{
    private static readonly string[] FrameFields = ["f", "dt", "p", "b", "k", "a", "s", "w", "t", "d"];
    private static readonly string[] HeaderFields =
        ["stitchtimeReplay", "game", "content", "seed", "autoplay", "levels", "startUtc", "memoryMegabytes", "networkReachable", "keys", "partial", "firstFrame", "data"];

    /// <summary>
    /// Raw JSON text, pasted after a field's colon, so strings carry their own quotes. Some numbers
    /// lie past a type's range: 1e39 is over a float's largest value, 1e999 over a double's.
    /// </summary>
    private static readonly string[] Values =
    [
        "null", "[]", "[1]", "[1,2,3]", "[null,null]", "[\"x\",1]", "[1e30,1]", "[-1e30,5]", "[1e39,1]", "\"x\"", "\"\"", "\"\\ud800\"", "1e30", "1e308", "-1e308",
        "1e-45", "-1", "0", "1", "2", "0.1", "0.2", "1.5", "-0", "{}", "true", "false", "9223372036854775807", "18446744073709551615", "1e999",
        "[[1]]", "[[1,2]]", "[[1,2,3],[4,5,6],[7,8,9],[1,1,1],[2,2,2],[3,3,3],[4,4,4],[5,5,5],[6,6,6],[7,7,7],[8,8,8]]", "[[1,1e30,1]]",
        "\"0000000000000000\"", "\"ffffffffffffffff\"", "\"0123456789abcdeg\"", "\"00000000000000000\"",
        "\"9999-12-31T23:59:59Z\"", "\"0001-01-01T00:00:00Z\"", "\"2027-13-45T99:99:99Z\"", "\"1970-01-01T00:00:00Z\"",
        "[\"Escape\",\"12345\",\"Left, Right\",\"\"]", "[" + string.Join(',', Enumerable.Repeat("\"Escape\"", 70)) + "]",
    ];

    private static readonly string[] HostileNames =
    [
        "a", "a/b", "a\u0000b", new string('x', 300), "prefs.json/", "/etc/passwd", "../x", "a/../../x", "logs/game.log", "replays/last-minute.jsonl",
        "Prefs.json", "prefs.json", "x\\y", ".", "", "a//b", "con:", "a\u001b[2Jb", "\ud800", "a/b/c/d/e/f/g/h/i/j", "nested/" + new string('y', 120), " lead", "trail.",
        "analytics/game.jsonl", "data.json",
    ];

    /// <summary>
    /// Quoted leaves null, 1 and {} bare, so those entries are no strings at all. The 70,000 bytes
    /// make 93,336 base64 characters.
    /// </summary>
    private static readonly string[] HostileData = ["eA==", "", "%%%", "null", "1", "{}", Convert.ToBase64String(new byte[70_000])];

    private readonly Random random = new(seed);
    private readonly Mutator mutator = new(seed);

    public sealed record Damaged(string Kind, string Text);

    /// <summary>
    /// Draws 3 and 4 share a case, so frame fields come up twice as often as the other cases. The
    /// result can still be a sound recording, as when a line is swapped with itself, so callers
    /// must accept a clean playback.
    /// </summary>
    public Damaged Next()
    {
        switch (random.Next(8))
        {
            case 0:
                // Three in ten go to the header, which an even draw would seldom hit; the rest
                // fall on any later line, the end line included.
                var at = random.Next(10) < 3 ? 0 : 1 + random.Next(lines.Length - 1);
                return Replace("text damage to " + (at == 0 ? "the header" : at == lines.Length - 1 ? "the end line" : "a frame"), at, mutator.Mutate(lines[at]));
            case 1:
                var all = Encoding.UTF8.GetBytes(Join(lines));
                // Keeps at least one byte less than the whole, down to none. A cut inside a
                // multi-byte character decodes to a replacement character.
                return new("cut at a byte", Encoding.UTF8.GetString(all, 0, random.Next(all.Length)));
            case 2:
                return new("lines removed, doubled or swapped", Join(Shuffled()));
            case 3:
            case 4:
                // Leaves out the header and the end line: 242 lines give 1 to 240.
                var frame = 1 + random.Next(lines.Length - 2);
                return Replace("a frame field", frame, SetField(lines[frame], FrameFields[random.Next(FrameFields.Length)], Values[random.Next(Values.Length)]));
            case 5:
                return Replace("a header field", 0, SetField(lines[0], HeaderFields[random.Next(HeaderFields.Length)], Values[random.Next(Values.Length)]));
            case 6:
                return Replace("hostile data names", 0, HostileHeader());
            default:
                // Other line endings and stray bytes around sound lines.
                var text = Join(lines);
                return random.Next(3) switch
                {
                    0 => new("CRLF line ends", text.Replace("\n", "\r\n", StringComparison.Ordinal)),
                    1 => new("a byte-order mark", "\uFEFF" + text),
                    _ => new("blank lines", text.Replace("\n", "\n\n", StringComparison.Ordinal)),
                };
        }
    }

    private Damaged Replace(string kind, int index, string line)
    {
        var copy = (string[])lines.Clone();
        copy[index] = line;
        return new(kind, Join(copy));
    }

    private string[] Shuffled()
    {
        var list = lines.ToList();
        for (var times = 1 + random.Next(3); times > 0; times--)
        {
            // Drawn anew each round, since a removal or an insertion changes the count.
            var i = random.Next(list.Count);
            var j = random.Next(list.Count);
            switch (random.Next(3))
            {
                case 0: list.RemoveAt(i); break;
                case 1: list.Insert(j, list[i]); break;
                default: (list[i], list[j]) = (list[j], list[i]); break;
            }
        }
        return [.. list];
    }

    /// <summary>
    /// Takes the field out and writes it back last, as text: {"f":3,"dt":0.1} with dt and 1e30
    /// becomes {"f":3,"dt":1e30}. A field the line lacks is added.
    /// </summary>
    private static string SetField(string line, string field, string raw)
    {
        var o = JsonNode.Parse(line)!.AsObject();
        o.Remove(field);
        var text = o.ToJsonString();
        return text[..^1] + (o.Count > 0 ? "," : "") + $"\"{field}\":{raw}}}";
    }

    private string HostileHeader()
    {
        var o = JsonNode.Parse(lines[0])!.AsObject();
        var data = o["data"]!.AsObject();
        var text = o.ToJsonString();
        var entries = string.Join(',', Enumerable.Range(0, 1 + random.Next(3)).Select(_ =>
            System.Text.Json.JsonSerializer.Serialize(HostileNames[random.Next(HostileNames.Length)]) + ":" + Quoted(HostileData[random.Next(HostileData.Length)])));
        // ToJsonString writes no spaces, so this exact text is found, and the index lands just
        // past the brace. The new entries go before the old ones, and a name may then stand twice.
        var at = text.LastIndexOf("\"data\":{", StringComparison.Ordinal) + "\"data\":{".Length;
        return text[..at] + entries + (data.Count > 0 ? "," : "") + text[at..];
    }

    private static string Quoted(string value) => value is "null" or "1" or "{}" ? value : "\"" + value + "\"";

    private static string Join(IEnumerable<string> list) => string.Join('\n', list) + "\n";
}

/*
 * Plays broken recordings through the program in separate processes and judges each by its exit
 * code and messages. The fixture makes one sound recording and shares its lines with both tests:
 * one edits chosen fields into fixed cases, the other takes random harm from RecordingDamage. Both
 * hand the text to Play, which gives each run its own file and data folder, so runs can go in
 * parallel. Faults are gathered during the runs and asserted together at the end.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Stitchtime.Tests;

/// <summary>
/// Recordings damaged, cut and made hostile, played back by the built program: each playback ends in 0, in 2 with
/// one "stitchtime: …" line, or in 1 only when the file is sound and the playback parted from it — never in the
/// catch-all, a signal or a hang. The inputs of faults found before are fixed cases; a seeded few dozen damaged
/// recordings run each time, STITCHTIME_FUZZ_RUNS=N runs N (STITCHTIME_FUZZ_SEED picks the seed).
/// </summary>
public sealed class RecordingFuzzTests(RecordingFuzzTests.Recorded recorded, ITestOutputHelper output) : IClassFixture<RecordingFuzzTests.Recorded>
{
    private const int QuickRuns = 40;
    /// <summary>
    /// Static, so the numbers stay distinct over both tests and their parallel runs; Play raises it
    /// with Interlocked.
    /// </summary>
    private static int s_cases;
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(60);

    /// <summary>One short recording from a data folder that has been played in (so its header carries data files).</summary>
    public sealed class Recorded : IDisposable
    {
        /// <summary>
        /// The order matters: the first run plays in the data folder and the second records from
        /// that same folder, so its header has the data object that WithData and RecordingDamage
        /// add to. A failed run throws here and fails the tests that need the fixture.
        /// </summary>
        public Recorded()
        {
            var data = Path.Combine(Folder.FullName, "data");
            var first = ProgramProcess.Run("--headless", "--autoplay", "--frames", "400", "--seed", "5", "--data-dir", data);
            Assert.True(first.ExitCode == 0, first.Error);
            var recording = ProgramProcess.Run("--headless", "--autoplay", "--frames", "240", "--seed", "5", "--data-dir", data, "--record", Path.Combine(Folder.FullName, "base.jsonl"));
            Assert.True(recording.ExitCode == 0, recording.Error);
            Lines = File.ReadAllLines(Path.Combine(Folder.FullName, "base.jsonl"));
        }

        /// <summary>
        /// Set by its initialiser before the constructor body runs, which already builds paths in
        /// it.
        /// </summary>
        public DirectoryInfo Folder { get; } = Directory.CreateTempSubdirectory("stitchtime-recording-fuzz-");

        /// <summary>Header, 240 frame lines, end line.</summary>
        public string[] Lines { get; }

        public void Dispose() => Folder.Delete(recursive: true);
    }

    private string[] Lines => recorded.Lines;

    private static JsonObject Parse(string line) => JsonNode.Parse(line)!.AsObject();

    /// <summary>
    /// Parses the header afresh on each call, so a change never reaches the shared lines.
    /// </summary>
    private string WithHeader(Action<JsonObject> change)
    {
        var header = Parse(Lines[0]);
        change(header);
        return string.Join('\n', [header.ToJsonString(), .. Lines[1..]]) + "\n";
    }

    private string WithFrame(int frame, string field, string rawValue)
    {
        var line = Parse(Lines[frame]);
        line.Remove(field);
        var text = line.ToJsonString();
        text = text[..^1] + (text.Length > 2 ? "," : "") + $"\"{field}\":{rawValue}}}";
        var lines = (string[])Lines.Clone();
        lines[frame] = text;
        return string.Join('\n', lines) + "\n";
    }

    /// <summary>
    /// Adds to the data files already in the header; a name that is there has its content replaced.
    /// </summary>
    private string WithData(params (string Name, string Base64)[] files) => WithHeader(h =>
    {
        var data = h["data"]!.AsObject();
        foreach (var (name, base64) in files) data[name] = base64;
    });

    private sealed record Expect(string Name, string Text, int ExitCode, string Says);

    [Fact]
    public void Recordings_that_once_crashed_playback_now_end_in_0_or_2_naming_line_and_field()
    {
        var header = Lines[0];
        // A header alone counts as a recording of no frames and ends in 0. The end line case keeps
        // all 240 frames but claims 3. The changed digest is still 16 hex digits, so it reads well
        // and only the playback can find it wrong, hence the 1.
        var cases = new List<Expect>
        {
            new("header only", header + "\n", 0, "holds 0 frames"),
            new("pointer of one number", WithFrame(3, "p", "[1]"), 2, "line 4, field \"p\""),
            new("size of one number", WithFrame(3, "s", "[1]"), 2, "line 4, field \"s\""),
            new("axes of one number", WithFrame(3, "a", "[1]"), 2, "line 4, field \"a\""),
            new("window state of one number", WithFrame(3, "w", "[1]"), 2, "line 4, field \"w\""),
            new("touch of one number", WithFrame(3, "t", "[[1]]"), 2, "line 4, field \"t\""),
            new("digest null", WithFrame(5, "d", "null"), 2, "line 6, field \"d\""),
            new("frame of 1e30 s", WithFrame(2, "dt", "1e30"), 2, "line 3, field \"dt\""),
            new("frame of 1e308 s", WithFrame(2, "dt", "1e308"), 2, "line 3, field \"dt\""),
            new("frame of -1 s", WithFrame(2, "dt", "-1"), 2, "line 3, field \"dt\""),
            new("frame numbers out of order", WithFrame(2, "f", "7"), 2, "line 3, field \"f\""),
            new("start in the year 9999", WithHeader(h => h["startUtc"] = "9999-12-31T23:59:59.0000000Z"), 2, "line 1, field \"startUtc\""),
            new("data names a file and its folder", WithData(("a", "eA=="), ("a/b", "eA==")), 2, "both as a file and as a folder"),
            new("data name with a NUL", WithData(("a\0b", "eA==")), 2, "control character"),
            new("data name of 300 characters", WithData((new string('x', 300), "eA==")), 2, "of 300 characters"),
            new("data name ending in /", WithData(("prefs/", "eA==")), 2, "ends with '/'"),
            new("data name outside the folder", WithData(("../escape.json", "eA==")), 2, "points outside"),
            new("data name into the log", WithData(("logs/game.log", "eA==")), 2, "which the game writes itself"),
            new("data not base64", WithData(("prefs.json", "%%%")), 2, "is not base64"),
            new("a line after the end", string.Join('\n', Lines) + "\n" + Lines[1] + "\n", 2, "comes after the end line"),
            new("end line counting other frames", string.Join('\n', [.. Lines[..^1], "{\"end\": 3, \"report\": []}"]) + "\n", 2, "field \"end\""),
            // Sound files that do not match the run: the one case that is exit 1.
            new("a digest changed", WithFrame(100, "d", "\"0123456789abcdef\""), 1, "parted from"),
        };

        var faults = new ConcurrentBag<string>();
        // Half the processors, but at least two: 8 give 4 playbacks at once, a single one gives 2.
        // A timeout is not caught here, so it fails the test through the loop's exception.
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, c =>
        {
            var run = Play(c.Name, c.Text);
            // && binds before ||: a wrong exit code is a fault by itself, and so is a text found
            // in neither stream.
            if (run.ExitCode != c.ExitCode || !run.Error.Contains(c.Says, StringComparison.Ordinal) && !run.Output.Contains(c.Says, StringComparison.Ordinal))
            {
                faults.Add($"{c.Name}: exit {run.ExitCode} (expected {c.ExitCode}, saying \"{c.Says}\"): {Last(run.Error + run.Output)}");
            }
            else if (c.ExitCode == 2 && StitchtimeLines(run.Error).Count != 1)
            {
                faults.Add($"{c.Name}: exit 2 without exactly one 'stitchtime: …' line: {Last(run.Error)}");
            }
        });

        Assert.True(faults.IsEmpty, string.Join("\n", faults));
    }

    [Fact]
    public void Damaged_truncated_and_hostile_recordings_end_in_0_2_or_a_real_divergence()
    {
        // A missing, unreadable, zero or negative count falls back to QuickRuns.
        var runs = int.TryParse(Environment.GetEnvironmentVariable("STITCHTIME_FUZZ_RUNS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : QuickRuns;
        var seed = int.TryParse(Environment.GetEnvironmentVariable("STITCHTIME_FUZZ_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 29;
        var damage = new RecordingDamage(Lines, seed);
        // ToList draws all the damage here, in order and on one thread, because RecordingDamage
        // keeps state. Run 12 of a seed is thus the same text whatever the scheduling, and also
        // when more runs are asked for.
        var cases = Enumerable.Range(0, runs).Select(i => (Index: i, Damage: damage.Next())).ToList();
        var faults = new ConcurrentBag<string>();
        var exits = new ConcurrentDictionary<int, int>();
        var kinds = new ConcurrentDictionary<string, int>();
        var started = DateTime.UtcNow;

        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, c =>
        {
            kinds.AddOrUpdate(c.Damage.Kind, 1, (_, v) => v + 1);
            ProgramProcess.Outcome run;
            try
            {
                run = Play($"run {c.Index}", c.Damage.Text);
            }
            catch (TimeoutException)
            {
                faults.Add($"run {c.Index} ({c.Damage.Kind}): no exit within {HangLimit.TotalSeconds} s (a hang)");
                // -1 marks a hang in the tally; the check on exit codes at the end leaves it out.
                exits.AddOrUpdate(-1, 1, (_, v) => v + 1);
                return;
            }
            exits.AddOrUpdate(run.ExitCode, 1, (_, v) => v + 1);
            var reason = StitchtimeLines(run.Error);
            // Exit 0 passes without a further check, as some damage leaves a playable file. When a
            // guard fails, the plain arm for the same code below it gives the fault. In exit 2, "
            // at " is how a .NET stack trace line begins, which a proper refusal must not print.
            var fault = run.ExitCode switch
            {
                0 => null,
                1 when reason.Count == 1 && Divergence(reason[0]) => null,
                1 => "exit 1 that is not a divergence",
                2 when reason.Count == 1 && !run.Error.Contains("   at ", StringComparison.Ordinal) => null,
                2 => "exit 2 without exactly one 'stitchtime: …' line",
                _ => $"exit {run.ExitCode} (a crash)",
            };
            if (fault is not null)
            {
                faults.Add($"run {c.Index} ({c.Damage.Kind}): {fault}: {Last(run.Error)}");
                File.WriteAllText(Path.Combine(recorded.Folder.FullName, $"fault-{c.Index}.jsonl"), c.Damage.Text);
            }
        });

        output.WriteLine($"seed {seed}: {runs} damaged recordings in {(DateTime.UtcNow - started).TotalSeconds:0} s; exits "
            + string.Join(", ", exits.OrderBy(e => e.Key).Select(e => (e.Key == -1 ? "hang" : "exit " + e.Key) + ": " + e.Value))
            + "; damage " + string.Join(", ", kinds.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => $"{k.Key} {k.Value}")));
        Assert.True(faults.IsEmpty, $"seed {seed}, {faults.Count} of {runs}:\n" + string.Join("\n", faults.Take(40)));
        // If every run ended in 2, the count would be 1 and this would fail: the damage would only
        // have shown that files are refused, not that any were played.
        Assert.True(exits.Keys.Count(k => k is 0 or 1 or 2) >= 2, "the damage reaches past the first check");
    }

    /// <summary>
    /// Tied to the program's wording: if a phrase changes there, its real divergences are reported
    /// here as faults.
    /// </summary>
    private static bool Divergence(string line) =>
        line.Contains("the playback parted from", StringComparison.Ordinal)
        || line.Contains("the playback stopped after", StringComparison.Ordinal)
        || line.Contains("the playback finished other levels", StringComparison.Ordinal);

    private ProgramProcess.Outcome Play(string name, string text)
    {
        var id = Interlocked.Increment(ref s_cases).ToString(CultureInfo.InvariantCulture);
        var file = Path.Combine(recorded.Folder.FullName, "case " + id + ".jsonl");
        var data = Path.Combine(recorded.Folder.FullName, "data " + id);
        File.WriteAllBytes(file, Encoding.UTF8.GetBytes(text));
        try
        {
            return ProgramProcess.RunWithin(HangLimit, null, "--headless", "--replay", file, "--data-dir", data);
        }
        finally
        {
            // Reached after a timeout too. The folder is checked first because deleting a missing
            // one throws, while File.Delete accepts a missing file.
            File.Delete(file);
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Only a line that starts with the prefix counts, not one that holds it further in.
    /// </summary>
    private static List<string> StitchtimeLines(string error) =>
        [.. error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("stitchtime: ", StringComparison.Ordinal))];

    private static string Last(string text) => text.Length <= 400 ? text : "…" + text[^400..];
}

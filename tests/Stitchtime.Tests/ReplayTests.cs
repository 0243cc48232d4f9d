/*
 * Runs the built program as a separate process and judges it by its exit code, its output and the
 * files it leaves. Every test works inside the temporary folder that the constructor step makes
 * and Dispose deletes. Most tests first make a recording, with Record or a direct run, and then
 * start a second process that plays it back. Digests, Outcome and Analytics reduce the files of
 * two runs to plain values that can be compared for equality. The recording has to exist before
 * its playback starts, and a playback given a data folder needs one that is empty.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Stitchtime.Tests;

/// <summary>Recordings made and played back by the built program, as a player or a bug report would use them.</summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so fixed names such as "run.jsonl" cannot
    /// clash between cases.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-replay-test-");

    public void Dispose() => _folder.Delete(recursive: true);

    private string InFolder(string name) => Path.Combine(_folder.FullName, name);

    /// <summary>
    /// The first line is the header and is skipped. Lines without a "d" are dropped, so what
    /// remains is one digest per frame in file order, and comparing two arrays compares the runs
    /// frame by frame.
    /// </summary>
    private static string[] Digests(string recording) =>
        File.ReadLines(recording).Skip(1)
            .Select(line => JsonNode.Parse(line)!.AsObject())
            .Where(o => o.ContainsKey("d"))
            .Select(o => (string)o["d"]!)
            .ToArray();

    /// <summary>What the run did, from its report: the levels, the frame count and the game time (not how fast the machine was).</summary>
    private static string Outcome(string report)
    {
        var root = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        // A JsonNode can have only one parent, so each value is cloned before it goes into the new
        // object; assigning it directly would throw. Both sides are built in the same property
        // order, which lets callers compare the strings.
        return new JsonObject
        {
            ["levelsCompleted"] = root["levelsCompleted"]!.DeepClone(),
            ["levels"] = root["levels"]!.DeepClone(),
            ["frames"] = root["frames"]!["count"]!.DeepClone(),
            ["gameSeconds"] = root["gameSeconds"]!.DeepClone(),
        }.ToJsonString();
    }

    /// <summary>
    /// GetFiles promises no order, so the names are sorted ordinally to keep two folders
    /// comparable. Names are part of the text, so a file called something else fails the comparison
    /// even with equal content.
    /// </summary>
    private static string Analytics(string dataFolder) =>
        string.Join("\n", Directory.GetFiles(Path.Combine(dataFolder, "analytics")).Order(StringComparer.Ordinal).Select(f => Path.GetFileName(f) + ":\n" + File.ReadAllText(f)));

    /// <summary>
    /// Plays one level with seed 7 and derives the data folder, report and recording from the name,
    /// so a test that records twice needs two names. Without "--headless" in the extra arguments
    /// the run uses the window. A failed run stops the test here, showing the program's error text.
    /// </summary>
    private ProgramProcess.Outcome Record(string name, params string[] window)
    {
        string[] args = ["--autoplay", "--levels", "1", "--seed", "7", "--data-dir", InFolder(name + "-data"), "--report", InFolder(name + ".json"), "--record", InFolder(name + ".jsonl"), .. window];
        var run = ProgramProcess.Run(args);
        Assert.True(run.ExitCode == 0, run.Error);
        return run;
    }

    [Fact]
    public void Two_processes_with_the_same_seed_give_the_same_frames_and_the_playback_repeats_the_run()
    {
        Record("first", "--headless");
        Record("second", "--headless");

        var first = Digests(InFolder("first.jsonl"));
        // Two empty lists would also be equal, so the length is checked before the comparison
        // means anything.
        Assert.True(first.Length > 600, $"{first.Length} frames");
        Assert.Equal(first, Digests(InFolder("second.jsonl")));

        // No seed or level count is passed: the playback has to take them from the recording.
        var replay = ProgramProcess.Run("--headless", "--replay", InFolder("first.jsonl"), "--data-dir", InFolder("replay-data"), "--report", InFolder("replay.json"));
        Assert.True(replay.ExitCode == 0, replay.Error);
        Assert.Contains($"all {first.Length} frames", replay.Output);
        Assert.Equal(Outcome(InFolder("first.json")), Outcome(InFolder("replay.json")));
        Assert.Equal(Analytics(InFolder("first-data")), Analytics(InFolder("replay-data")));
    }

    [DisplayFact]
    public void A_run_recorded_in_the_window_replays_headless_with_the_same_report()
    {
        Record("window");

        var replay = ProgramProcess.Run("--headless", "--replay", InFolder("window.jsonl"), "--report", InFolder("replay.json"));

        Assert.True(replay.ExitCode == 0, replay.Error);
        Assert.Contains("matched the recording", replay.Output);
        // Pins the outcome itself, so the comparison below cannot pass on two reports that both
        // finished nothing.
        Assert.Equal(1, JsonDocument.Parse(File.ReadAllText(InFolder("replay.json"))).RootElement.GetProperty("levelsCompleted").GetInt32());
        Assert.Equal(Outcome(InFolder("window.json")), Outcome(InFolder("replay.json")));
    }

    /// <summary>
    /// Exit code 2 means the header was refused, 1 that playback began but its frames differed, and
    /// 0 that "--replay-anyway" let it through. Even then the reason is still printed: seed 8 over
    /// a run made with seed 7 says "parted from" in both cases.
    /// </summary>
    [Theory]
    [InlineData("content", "0000", false, 2, "content digest 0000")]
    [InlineData("game", "0.0.1+000000000000", false, 2, "recorded by Stitchtime 0.0.1+000000000000")]
    [InlineData("partial", "true", false, 2, "last minute of a run")]
    [InlineData("seed", "8", false, 1, "parted from")]
    [InlineData("seed", "8", true, 0, "parted from")]
    [InlineData("content", "0000", true, 0, "playing it anyway")]
    public void A_recording_that_does_not_fit_this_game_says_why(string field, string value, bool anyway, int exitCode, string says)
    {
        Record("run", "--headless");
        var lines = File.ReadAllLines(InFolder("run.jsonl"));
        var header = JsonNode.Parse(lines[0])!.AsObject();
        // The seed must stay a JSON number and "partial" a JSON boolean; the other fields are
        // strings.
        header[field] = field switch
        {
            "seed" => JsonValue.Create(int.Parse(value)),
            "partial" => JsonValue.Create(true),
            _ => JsonValue.Create(value),
        };
        // Only the header changes. The recorded frames stay those of the untouched run.
        lines[0] = header.ToJsonString();
        File.WriteAllLines(InFolder("edited.jsonl"), lines);

        string[] args = ["--headless", "--replay", InFolder("edited.jsonl"), .. anyway ? new[] { "--replay-anyway" } : []];
        var replay = ProgramProcess.Run(args);

        Assert.Equal(exitCode, replay.ExitCode);
        Assert.Contains(says, replay.Error);
    }

    [Fact]
    public void A_playback_needs_an_empty_data_folder_and_a_real_recording()
    {
        Record("run", "--headless");
        // Valid JSON, but not a replay header, so the refusal must come from the content and not
        // from a parse error.
        File.WriteAllText(InFolder("not-a-replay.jsonl"), "{\"levels\": []}\n");

        var intoUsedFolder = ProgramProcess.Run("--headless", "--replay", InFolder("run.jsonl"), "--data-dir", InFolder("run-data"));
        var notAReplay = ProgramProcess.Run("--headless", "--replay", InFolder("not-a-replay.jsonl"));

        Assert.Equal(2, intoUsedFolder.ExitCode);
        Assert.Contains("is not empty", intoUsedFolder.Error);
        Assert.True(File.Exists(Path.Combine(InFolder("run-data"), "prefs.json")), "the used folder is left as it was");
        Assert.Equal(2, notAReplay.ExitCode);
        Assert.Contains("is not a replay", notAReplay.Error);
    }

    [Fact]
    public void When_the_game_logs_an_error_the_last_minute_of_input_is_kept_and_the_log_names_it()
    {
        var data = Directory.CreateDirectory(InFolder("data")).FullName;
        // With this dependency status the run logs an error yet still exits with 0. No "--record"
        // is given below, so the trail comes from the program's own keeping.
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"platform":{"dependencyStatus":"UnavailableMissing"}}""");

        var run = ProgramProcess.Run("--headless", "--autoplay", "--frames", "4000", "--data-dir", data);

        Assert.Equal(0, run.ExitCode);
        var trail = Path.Combine(data, "replays", "last-minute.jsonl");
        var log = File.ReadAllText(Path.Combine(data, "logs", "game.log"));
        Assert.Contains("[Error]", log);
        Assert.Contains("kept in " + trail, log);
        var lines = File.ReadAllLines(trail);
        var header = JsonNode.Parse(lines[0])!.AsObject();
        Assert.True((bool)header["partial"]!);
        // Frames 401 to 4000 inclusive are the last 3600, so the first one kept is 4000 - 3600 + 1
        // = 401.
        Assert.Equal(4000 - 3600 + 1, (long)header["firstFrame"]!);
        Assert.Equal(3600, lines.Length - 1);
    }

    [Fact]
    public void A_recording_keeps_no_secrets_and_no_analytics_history_and_still_plays_back_exactly()
    {
        const string key = "Zz9tUVQcDMpg0TMkxpdzPaEMM1ZA7V0FhHVJWDBt2hWdQZUm14QhoxhLPAbQcEFUV2fsjGHb6HrlEOS47WgjKQ";
        const string device = "ABCDEF0123456789ABCDEF0123456789";
        var data = Directory.CreateDirectory(InFolder("data")).FullName;
        File.WriteAllText(Path.Combine(data, "settings.json"), $$"""{ "ads": { "mediation": { "sdkKey": "{{key}}" } }, "consent": { "testMode": true, "testDeviceIds": ["{{device}}"] } }""");
        // This earlier run fills the analytics folder, so the recording made next has a history
        // that it must leave out.
        Assert.Equal(0, ProgramProcess.Run("--headless", "--autoplay", "--levels", "1", "--seed", "4", "--data-dir", data).ExitCode);
        // A set-aside settings file holding the same key; the exact list of names below shows that
        // it is not carried along.
        File.WriteAllText(Path.Combine(data, "settings.json.bad-20270101T000000Z"), key);
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(data, "analytics")));

        var recorded = ProgramProcess.Run("--headless", "--autoplay", "--levels", "1", "--seed", "4", "--data-dir", data, "--record", InFolder("run.jsonl"));
        var replay = ProgramProcess.Run("--headless", "--replay", InFolder("run.jsonl"));

        Assert.True(recorded.ExitCode == 0, recorded.Error);
        var text = File.ReadAllText(InFolder("run.jsonl"));
        var header = JsonNode.Parse(File.ReadLines(InFolder("run.jsonl")).First())!["data"]!.AsObject();
        Assert.Equal(["data.json", "platform-prefs.json", "prefs.json", "settings.json"], header.Select(p => p.Key).Order(StringComparer.Ordinal));
        // File contents sit in the header as Base64, where a plain text search would miss them, so
        // the settings are decoded before the search.
        var settings = System.Text.Encoding.UTF8.GetString(Convert.FromBase64String((string)header["settings.json"]!));
        // The first 20 characters are searched for as well, to catch a key that was only cut
        // short.
        foreach (var secret in new[] { key, device, key[..20] }) Assert.DoesNotContain(secret, settings + text, StringComparison.Ordinal);
        // An ordinary setting must survive, which shows that the secrets were taken out without
        // dropping the whole file.
        Assert.Contains("\"testMode\": true", settings, StringComparison.Ordinal);
        Assert.True(replay.ExitCode == 0, replay.Error);
        Assert.Contains("matched the recording", replay.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_last_minute_trail_replaces_a_link_planted_at_its_temporary_name_and_keeps_its_mode()
    {
        if (OperatingSystem.IsWindows()) return;
        var data = InFolder("data");
        // The first run creates the trail, so there is a file whose mode can be set and then
        // checked after it is replaced.
        Assert.Equal(0, ProgramProcess.Run("--headless", "--autoplay", "--frames", "60", "--data-dir", data).ExitCode);
        var trail = Path.Combine(data, "replays", "last-minute.jsonl");
        File.SetUnixFileMode(trail, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var victim = InFolder("victim.txt");
        File.WriteAllText(victim, "keep me");
        // Writing through this link would overwrite the victim file, so its unchanged text shows
        // that the link itself was replaced.
        File.CreateSymbolicLink(trail + ".tmp", victim);

        Assert.Equal(0, ProgramProcess.Run("--headless", "--autoplay", "--frames", "90", "--data-dir", data).ExitCode);

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(trail));
        // One header and 90 frames. The first run's 60 frames would give 61 lines, so this also
        // proves that the trail was rewritten.
        Assert.Equal(91, File.ReadAllLines(trail).Length);
        Assert.False(File.Exists(trail + ".tmp"));
    }
}

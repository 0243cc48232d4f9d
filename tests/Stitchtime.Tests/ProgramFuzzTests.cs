/*
 * Runs the built program on damaged files, odd flags and a missing display, and collects the runs
 * that end badly. The helpers Data, Content, Plain and NoDisplay prepare a folder or environment
 * and return a Case; RunAll starts the cases in parallel and returns one line of text per fault,
 * so a test passes on an empty list. Case names double as folder names under the shared temporary
 * folder, so they must be unique within a test and valid in a path. The command line parser is
 * also fuzzed directly, inside the test process.
 */
using System.Globalization;
using Game.Tests.Fuzz;

namespace Stitchtime.Tests;

/// <summary>
/// The built program against bad outside conditions: each run must end in 0, or in 2 with a one-line reason,
/// never in 1, a signal or a hang. The inputs of faults found before are fixed cases; a seeded handful of
/// damaged data folders and command lines runs each time, more with STITCHTIME_FUZZ_RUNS=N.
/// </summary>
public sealed class ProgramFuzzTests : IDisposable
{
    private const int QuickRuns = 12;
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-fuzz-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// A null Environment passes the test's own environment on unchanged; in a dictionary, a null
    /// value removes that variable.
    /// </summary>
    private sealed record Case(string Name, string Program, Dictionary<string, string?>? Environment, string[] Args);

    [Fact]
    public void Inputs_that_once_crashed_the_program_now_end_in_0_or_2_with_a_clear_line()
    {
        var cases = new List<Case>
        {
            Data("R2 preferences", "prefs.json", """{"Coins":{"\ud800":1}}"""),
            Data("R2 platform preferences", "platform-prefs.json", """{"Coins":{"\ud800":1}}"""),
            Data("R3 settings", "settings.json", """{"\ud800":1}"""),
            Data("R4 remote configuration", "remote-config.json", """{"\udfff":1}"""),
            Content("R5 level name", Path.Combine("levels", "01-first-stitch.json"), "\"name\": \"", "\"name\": \"\\ud800"),
            Content("R6 dress year", "dresses.json", "\"year\": 1700", "\"year\": \"1700\""),
            Content("R6 dress colour", "dresses.json", "\"thread\": \"#", "\"thread\": \"\\ud800#"),
            Plain("R7 report under a file", "--headless", "--frames", "30", "--report", "/etc/passwd/x.json"),
            Plain("R7 report name too long", "--headless", "--frames", "30", "--report", Path.Combine(_folder.FullName, new string('x', 300) + ".json")),
            NoDisplay("R8 window", "--frames", "10"),
            NoDisplay("R8 wardrobe", "--wardrobe", "--frames", "10"),
            NoDisplay("R8 full screen", "--fullscreen", "--frames", "10"),
            NoDisplay("R8 screenshot", "--screenshot", Path.Combine(_folder.FullName, "s.png")),
            Data("R9 review dialog held", "prefs.json", """{"Level":{"type":"int","value":3},"policy":{"type":"int","value":1}}""", "--headless", "--max-seconds", "5"),
        };

        var faults = RunAll(cases);

        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // A bad text costs only its own entry: nothing is set aside, and the file the game wrote back reads cleanly.
        var prefs = Path.Combine(_folder.FullName, "R2 preferences");
        Assert.Empty(Directory.GetFiles(prefs, "prefs.json.bad-*"));
        using (var written = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(prefs, "prefs.json"))))
        {
            Assert.Null(Spindle.Storage.JsonText.FindUnreadable(written.RootElement));
        }
    }

    [Fact]
    public void Damaged_data_folders_and_command_lines_end_in_0_or_2()
    {
        // Unset, unparsable, zero or negative values fall back to QuickRuns.
        var runs = int.TryParse(Environment.GetEnvironmentVariable("STITCHTIME_FUZZ_RUNS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : QuickRuns;
        // Any integer is accepted, negative ones included. The failure message prints the seed, so
        // setting it here, with at least as many runs, brings the same cases back.
        var seed = int.TryParse(Environment.GetEnvironmentVariable("STITCHTIME_FUZZ_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 16;
        var random = new Random(seed);
        var mutator = new Mutator(seed);
        string[] files = ["prefs.json", "platform-prefs.json", "data.json", "settings.json", "remote-config.json"];
        var content = Path.Combine(ProgramProcess.ProgramFolder, "content");
        // The undamaged text a mutation starts from: the shipped file for settings and remote
        // configuration, a small made-up save for the others. Both preference files share the last
        // arm.
        string Original(string name) => name switch
        {
            "settings.json" or "remote-config.json" => File.ReadAllText(Path.Combine(content, name)),
            "data.json" => """{ "Counter": 3, "UnlockedItems": [100, 0, 35, 200] }""",
            _ => """{ "Coins": { "type": "int", "value": 250 }, "Level": { "type": "int", "value": 3 }, "Render": { "type": "float", "value": 0.2 } }""",
        };

        var cases = new List<Case>();
        // Cases are built one after another before anything runs in parallel, which keeps the
        // order of random draws, and so the cases, the same for a given seed.
        for (var i = 0; i < runs; i++)
        {
            var name = files[random.Next(files.Length)];
            var extra = RandomFlags(random);
            // The flags given here replace Data's defaults entirely; 900 frames bound the run in
            // case no extra flag ends it sooner.
            cases.Add(Data($"run {i} ({name})", name, mutator.Mutate(Original(name)), ["--headless", "--autoplay", "--frames", "900", .. extra]));
        }

        var faults = RunAll(cases);

        Assert.True(faults.Count == 0, $"seed {seed}:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void Any_command_line_parses_to_options_or_one_error_line()
    {
        var random = new Random(16);
        // Mixes flags that may lack their value with hostile values: 2147483648 is one more than
        // an int holds, and a NUL could not travel inside a real process argument, which is why
        // the parser is called directly.
        string[] words = ["--headless", "--autoplay", "--levels", "--frames", "--seed", "--max-seconds", "--data-dir", "--report", "--screenshot",
            "--fullscreen", "--help", "-h", "--", "-", "", " ", "0", "-1", "1e9", "NaN", "2147483648", "x\0y", "\ud800", "../..", "/dev/null", new string('9', 500)];
        for (var i = 0; i < 5000; i++)
        {
            // Zero to five words, drawn with repetition, so the empty command line and doubled
            // flags occur as well.
            var args = Enumerable.Range(0, random.Next(6)).Select(_ => words[random.Next(words.Length)]).ToArray();
            var parsed = CommandLine.Parse(args);
            Assert.True(parsed.Ok || (parsed.Error!.Length > 0 && !parsed.Error.Contains('\n', StringComparison.Ordinal)), string.Join(' ', args));
        }
    }

    /// <summary>
    /// One draw in four adds nothing. Levels range from -2 to 2 and seconds from -2 to 18, so some
    /// values are negative and the program may answer with exit 2.
    /// </summary>
    private static string[] RandomFlags(Random random) => random.Next(4) switch
    {
        0 => ["--seed", random.Next().ToString(CultureInfo.InvariantCulture)],
        1 => ["--levels", random.Next(-2, 3).ToString(CultureInfo.InvariantCulture)],
        2 => ["--max-seconds", (random.NextDouble() * 20 - 2).ToString("0.##", CultureInfo.InvariantCulture)],
        _ => [],
    };

    private List<string> RunAll(List<Case> cases)
    {
        // Filled from several threads at once, so the order of the faults need not follow the
        // order of the cases.
        var faults = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Half the processors but at least two: 16 give 8, 2 still give 2. A hung run makes
        // RunProgram throw a TimeoutException, which leaves the loop as an exception and fails the
        // test without becoming a list entry.
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, c =>
        {
            var run = ProgramProcess.RunProgram(c.Program, c.Environment, c.Args);
            var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var reason = lines.LastOrDefault(l => l.StartsWith("stitchtime: ", StringComparison.Ordinal));
            // A process killed by a signal shows up here too, for example as 139 after a
            // segmentation fault on Linux.
            if (run.ExitCode is not (0 or 2)) faults.Add($"{c.Name}: exit {run.ExitCode}: {Last(run.Error)}");
            else if (run.ExitCode == 2 && reason is null) faults.Add($"{c.Name}: exit 2 without a 'stitchtime: …' line: {Last(run.Error)}");
        });
        return [.. faults];
    }

    /// <summary>
    /// Writes one file into a fresh data folder and points the program at it. Without args the run
    /// is one autoplayed level with seed 3; any args replace that whole set.
    /// </summary>
    private Case Data(string name, string file, string text, params string[] args)
    {
        var data = Path.Combine(_folder.FullName, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, file), text);
        string[] all = args.Length == 0 ? ["--headless", "--autoplay", "--levels", "1", "--seed", "3"] : args;
        return new Case(name, ProgramProcess.ProgramDll, null, [.. all, "--data-dir", data]);
    }

    /// <summary>
    /// Damages a shipped content file in a private copy of the program folder, because the built
    /// one is shared with runs going on at the same time. Only the first match is replaced: "year":
    /// 1700 becomes "year": "1700" for one dress.
    /// </summary>
    private Case Content(string name, string file, string from, string to)
    {
        var copy = Path.Combine(_folder.FullName, name + " program");
        ProgramProcess.CopyFolder(ProgramProcess.ProgramFolder, copy);
        var path = Path.Combine(copy, "content", file);
        var text = File.ReadAllText(path);
        var at = text.IndexOf(from, StringComparison.Ordinal);
        // If the shipped content changes and the text is gone, the case must fail here; otherwise
        // it would run undamaged content and pass without testing anything.
        Assert.True(at >= 0, $"{name}: '{from}' is not in {file}");
        File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);
        return new Case(name, Path.Combine(copy, "Stitchtime.dll"), null, ["--headless", "--autoplay", "--levels", "1", "--data-dir", Path.Combine(_folder.FullName, name)]);
    }

    private Case Plain(string name, params string[] args) =>
        new(name, ProgramProcess.ProgramDll, null, [.. args, "--data-dir", Path.Combine(_folder.FullName, name)]);

    /// <summary>
    /// Removes both the X11 and the Wayland variable, so a display on the test machine cannot be
    /// picked up through either.
    /// </summary>
    private Case NoDisplay(string name, params string[] args) =>
        new(name, ProgramProcess.ProgramDll, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, [.. args, "--data-dir", Path.Combine(_folder.FullName, name)]);

    /// <summary>
    /// Keeps the end of a long error text, where the final message stands: 1000 characters become
    /// an ellipsis and the last 400.
    /// </summary>
    private static string Last(string text) => text.Length <= 400 ? text : "…" + text[^400..];
}

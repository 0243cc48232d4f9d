/*
 * Runs the built program through ProgramProcess and judges it from outside, by exit code, console
 * text and the files it leaves. One test generates layouts twice and compares them, one proves
 * layouts already in content/levels, and one autoplays 20 levels and reads the JSON report. xUnit
 * makes a new instance for each test, so every test has its own temporary folder, which Dispose
 * deletes with its contents.
 */
using System.Text.Json;

namespace Stitchtime.Tests;

/// <summary>
/// The generator as a designer runs it: --generate writes proven layouts that pass --check and the same seed
/// writes the same files; --prove plays shipped generated layouts again; the generated levels play to their end.
/// </summary>
public sealed class GenerateRunTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-generate-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void Generate_writes_proven_layouts_that_pass_the_check_and_the_same_seed_writes_the_same_files()
    {
        var first = Path.Combine(_folder.FullName, "first");
        var second = Path.Combine(_folder.FullName, "second");

        // The two runs differ in --jobs, 2 against 1, so the comparison below also shows that the
        // files do not depend on how the work is shared out.
        var a = ProgramProcess.Run("--generate", "2", "--first", "30", "--seed", "5", "--jobs", "2", "--out", first);
        var b = ProgramProcess.Run("--generate", "2", "--first", "30", "--seed", "5", "--jobs", "1", "--out", second);

        Assert.True(a.ExitCode == 0, a.Error);
        Assert.True(b.ExitCode == 0, b.Error);
        // Looks at the top folder alone, so generated/README.md is not counted. Sorting makes the
        // two lists comparable, as GetFiles promises no order.
        var files = Directory.GetFiles(first, "*.json").Select(Path.GetFileName).Order().ToList();
        Assert.Equal(2, files.Count);
        Assert.Equal(files, Directory.GetFiles(second, "*.json").Select(Path.GetFileName).Order().ToList());
        foreach (var f in files) Assert.Equal(File.ReadAllText(Path.Combine(first, f!)), File.ReadAllText(Path.Combine(second, f!)));
        Assert.StartsWith("g030-", files[0], StringComparison.Ordinal);

        var check = ProgramProcess.Run(["--check", .. files.Select(f => Path.Combine(first, f!))]);
        Assert.True(check.ExitCode == 0, check.Error);
        var table = File.ReadAllText(Path.Combine(first, "generated", "README.md"));
        Assert.Equal(2, table.Split('\n').Count(l => l.StartsWith("| g03", StringComparison.Ordinal)));
        Assert.Contains("kinds used", a.Output, StringComparison.Ordinal);

        var broken = ProgramProcess.Run("--generate", "2", "--out", Path.Combine(first, files[0]!));
        Assert.Equal(2, broken.ExitCode);
        Assert.Contains("name a folder", broken.Error, StringComparison.Ordinal);
    }

    /// <summary>Three shipped generated layouts in the normal run; STITCHTIME_PROVE_ALL=1 proves all of them.</summary>
    [Fact]
    public void Shipped_generated_layouts_pass_their_proof_again()
    {
        var levels = Path.Combine(ProgramProcess.ProgramFolder, "content", "levels");
        // Ordinal order decides which files count as generated: the first 20 names are skipped and
        // exactly 100 must remain, so adding a layout breaks the count. The quick picks are then
        // indexes 0, 49 and 99.
        var generated = Directory.GetFiles(levels, "*.json").Order(StringComparer.Ordinal).Skip(20).ToList();
        Assert.Equal(100, generated.Count);
        var chosen = Environment.GetEnvironmentVariable("STITCHTIME_PROVE_ALL") == "1" ? generated : [generated[0], generated[49], generated[^1]];

        var run = ProgramProcess.Run(["--prove", .. chosen]);

        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        Assert.Contains($"prove: all {chosen.Count} pass", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Levels_21_to_40_play_to_their_end_with_no_covered_press()
    {
        var data = Path.Combine(_folder.FullName, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{ "Level": { "type": "int", "value": 21 } }""");
        var report = Path.Combine(_folder.FullName, "report.json");

        var run = ProgramProcess.Run("--headless", "--autoplay", "--levels", "20", "--seed", "4", "--data-dir", data, "--report", report);

        Assert.True(run.ExitCode == 0, run.Error);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        var levels = root.GetProperty("levels").EnumerateArray().ToList();
        Assert.Equal(Enumerable.Range(21, 20), levels.Select(l => l.GetProperty("level").GetInt32()));
        // Levels count from 1 and layouts from 0: level 21 plays layout 20, and level 40 plays
        // layout 39.
        Assert.Equal(Enumerable.Range(20, 20), levels.Select(l => l.GetProperty("layout").GetInt32()));
        // A race to a target has no score comparison: its level ends without a win or a loss on record.
        var files = Directory.GetFiles(Path.Combine(ProgramProcess.ProgramFolder, "content", "levels"), "*.json").Order(StringComparer.Ordinal).ToList();
        // The layout number is an index into the ordinally sorted files. The search is on raw
        // text, so a layout written without the space after the colon would not match.
        var expected = levels.Select(l => File.ReadAllText(files[l.GetProperty("layout").GetInt32()]).Contains("\"kind\": \"target\"", StringComparison.Ordinal) ? "ended" : "win or lose");
        // Win and lose fold into one value, since either may happen; other results compare as they
        // are, so a target layout must report "ended".
        Assert.Equal(expected, levels.Select(l => l.GetProperty("result").GetString() is "win" or "lose" ? "win or lose" : l.GetProperty("result").GetString()));
        Assert.Equal(0, root.GetProperty("presses").GetProperty("covered").GetInt32());
    }
}

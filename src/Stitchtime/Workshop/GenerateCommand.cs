/*
 * Turns the generate options into layout files and a proof table, and plays named layout files
 * through the same proof. Run makes the whole range in this process, or starts copies of the
 * program that each end in Part; either way Keep leaves one JSON part file per number. Collect
 * then reads the parts in number order, tries to replace layouts that are too alike, and writes
 * the table. The part files are the only way results come back from a worker, so Keep and Collect
 * must agree on their fields, and Collect may start only when each worker has succeeded.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Game.Autoplay;
using Game.Content;
using Game.Content.Generator;
using Spindle.Platform;

namespace Stitchtime;

/// <summary>
/// --generate N --out DIR: makes N layouts from content/generator/rules.json, each proven by the built-in player,
/// writes them into DIR with a proof table (README.md), and prints the table. The numbers are shared out over
/// several processes of this program (one layout is proven in one process at a time); the same seed writes the
/// same files however many share the work.
/// </summary>
internal static class GenerateCommand
{
    private const string PartsFolder = ".proof";

    /// <summary>The proof table goes into DIR/generated/README.md (beside the layouts, out of the level loader's way).</summary>
    public const string TableFolder = "generated";

    public static int Run(RunOptions options)
    {
        var request = Request(options);
        GeneratorRules rules;
        var dir = Path.GetFullPath(options.OutPath!);
        try
        {
            rules = GeneratorRules.LoadFolder(WorkshopCommands.EditedContentFolder());
            if (File.Exists(dir)) throw new IOException("it is a file; name a folder for the layouts");
            Directory.CreateDirectory(Path.Combine(dir, PartsFolder));
        }
        catch (LevelFileException e)
        {
            Console.Error.WriteLine("stitchtime: " + e.Message);
            return LevelFileException.ExitCode;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"stitchtime: --out: cannot write layouts into '{options.OutPath}': {e.Message.TrimEnd('.')}; name a folder you can write to");
            return CommandLine.BadUsageExitCode;
        }
        var clock = Stopwatch.StartNew();
        // The threshold is static and holds for the whole process, so the old value is kept and
        // put back in the finally block, early returns included.
        var threshold = Log.StderrThreshold;
        Log.StderrThreshold = LogLevel.Error + 1; // the proof's games log to memory, not the terminal
        try
        {
            // A worker stops here with its share done. It must not reach Collect, which deletes
            // the folder the other workers may still be writing to.
            if (options.GeneratePart is { } part) return Part(rules, request, dir, part.Index, part.Count);
            // More processes than layouts would leave some idle, so the count is capped: 4 layouts
            // on 16 processors give 4 jobs. The range must hold at least one number, since
            // Math.Clamp throws when its upper limit is below its lower one.
            var jobs = Math.Clamp(options.Jobs ?? Environment.ProcessorCount, 1, request.LastNumber - request.FirstNumber + 1);
            // Collect opens a part file for each number, so a failed worker ends the run before
            // it. The parts already written then stay on disk.
            if (jobs == 1) Part(rules, request, dir, 0, 1);
            else if (!Workers(options, jobs)) return 1;
            return Collect(rules, request, dir, clock);
        }
        finally
        {
            Log.StderrThreshold = threshold;
        }
    }

    /// <summary>--prove FILE…: each layout played as the generator proves one, a row each; 0 when all pass, else 2.</summary>
    public static int Prove(RunOptions options)
    {
        // Request reads Generate, which this command has no use for, so it is set to 1. Only the
        // styles and goals of the result are used here.
        var request = Request(options with { Generate = 1 });
        var threshold = Log.StderrThreshold;
        Log.StderrThreshold = LogLevel.Error + 1;
        var failed = 0;
        try
        {
            Console.WriteLine(GenerationRun.Header(request.Styles));
            foreach (var file in options.ProveFiles)
            {
                LevelLayout layout;
                try
                {
                    layout = LevelChecker.Check(file, Game.Content.LevelLibrary.ReadText(file));
                }
                catch (Exception e) when (e is LevelFileException or IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine("stitchtime: " + e.Message);
                    failed++;
                    continue;
                }
                var clock = Stopwatch.StartNew();
                var proof = LayoutProof.Prove(layout, request.Styles);
                // The row is printed before the verdict, so a failing layout shows its figures
                // too. Row leaves the last cell open: Collect puts the nearest distance there, and
                // here it stays empty.
                Console.WriteLine(GenerationRun.Row(layout, proof, 1, clock.Elapsed.TotalSeconds, request.Styles, request.Goals) + " |");
                if (proof.Failure(request.Goals) is not { } why) continue;
                Console.Error.WriteLine($"prove: {file}: {why}");
                failed++;
            }
        }
        finally
        {
            Log.StderrThreshold = threshold;
        }
        Console.WriteLine(failed == 0 ? $"prove: all {options.ProveFiles.Count} pass" : $"prove: {failed} of {options.ProveFiles.Count} fail");
        return failed == 0 ? 0 : CommandLine.BadUsageExitCode;
    }

    /// <summary>
    /// The parent and the workers each build the request here from their own options, so they agree
    /// on numbers and defaults without exchanging them. The range includes both ends: 10 layouts
    /// from the default first number are 21 to 30.
    /// </summary>
    private static GenerationRequest Request(RunOptions options)
    {
        var first = options.GenerateFirst ?? 21;
        var goals = new ProofGoals();
        if (options.TargetWins is { } band) goals = goals with { MinWins = band.Min, MaxWins = band.Max };
        return new GenerationRequest
        {
            FirstNumber = first,
            LastNumber = first + options.Generate!.Value - 1,
            Seed = options.Seed ?? 1,
            Styles = options.ProofStyle is { } style ? [style] : AutoplayStyles.Names,
            Goals = goals,
            Length = options.GenerateLength,
        };
    }

    // One process's share: every count-th number from index on.
    private static int Part(GeneratorRules rules, GenerationRequest request, string dir, int index, int count)
    {
        // Stepping by count gives shares that do not overlap and together cover the range. For 21
        // to 30 and 4 workers, index 1 makes 22, 26 and 30.
        for (var number = request.FirstNumber + index; number <= request.LastNumber; number += count)
        {
            var made = GenerationRun.One(rules, request, number, say: line => Console.Error.WriteLine("generate: " + line));
            Keep(dir, number, made, request);
        }
        return 0;
    }

    private static void Keep(string dir, int number, GeneratedLayout? made, GenerationRequest request)
    {
        var part = Path.Combine(dir, PartsFolder, number.ToString(CultureInfo.InvariantCulture) + ".json");
        if (made is null)
        {
            File.WriteAllText(part, "{ \"dropped\": true }");
            return;
        }
        File.WriteAllText(Path.Combine(dir, made.FileName), made.Text);
        var sections = new System.Text.Json.Nodes.JsonArray();
        foreach (var s in made.Plan.Sections) sections.Add((System.Text.Json.Nodes.JsonNode)s);
        // The row is stored as finished text because the proof and its timing exist only in the
        // process that made the layout. Collect needs the sections to measure distances and the
        // kinds for its summary.
        File.WriteAllText(part, new System.Text.Json.Nodes.JsonObject
        {
            ["file"] = made.FileName,
            ["sections"] = sections,
            ["row"] = Row(made, request),
            ["kinds"] = string.Join(",", made.Plan.Kinds),
        }.ToJsonString());
    }

    private static bool Workers(RunOptions options, int jobs)
    {
        var program = Environment.ProcessPath!;
        // Under the dotnet host the process path is the host itself, so the program's own assembly
        // has to come first in the arguments. Any other executable is started without a prefix.
        var prefix = Path.GetFileNameWithoutExtension(program) == "dotnet" ? [Environment.GetCommandLineArgs()[0]] : Array.Empty<string>();
        var running = new List<Process>();
        for (var j = 0; j < jobs; j++)
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false };
            foreach (var a in prefix) start.ArgumentList.Add(a);
            foreach (var a in PassOn(options)) start.ArgumentList.Add(a);
            start.ArgumentList.Add("--generate-part");
            start.ArgumentList.Add(j.ToString(CultureInfo.InvariantCulture) + "/" + jobs.ToString(CultureInfo.InvariantCulture));
            running.Add(Process.Start(start)!);
        }
        var ok = true;
        foreach (var p in running)
        {
            // Waiting goes on after a failure, so no worker is still writing into the folder when
            // this method returns.
            p.WaitForExit();
            ok &= p.ExitCode == 0;
        }
        if (!ok) Console.Error.WriteLine("stitchtime: a generating process failed; its messages are above");
        return ok;
    }

    /// <summary>
    /// Each option that Request reads has to be passed on here, or the workers would build a
    /// different request from the parent's. Unset options are left out, and the workers then fall
    /// back to the same defaults.
    /// </summary>
    private static IEnumerable<string> PassOn(RunOptions o)
    {
        yield return "--generate";
        yield return o.Generate!.Value.ToString(CultureInfo.InvariantCulture);
        yield return "--out";
        yield return o.OutPath!;
        if (o.Seed is { } seed) { yield return "--seed"; yield return seed.ToString(CultureInfo.InvariantCulture); }
        if (o.ProofStyle is { } style) { yield return "--style"; yield return style; }
        // The option is written in percent while the band holds fractions: 0.4 and 0.6 go out as
        // 40-60.
        if (o.TargetWins is { } band) { yield return "--target-wins"; yield return string.Create(CultureInfo.InvariantCulture, $"{band.Min * 100:0}-{band.Max * 100:0}"); }
        if (o.GenerateLength is { } length) { yield return "--length"; yield return length.ToString(CultureInfo.InvariantCulture); }
        if (o.GenerateFirst is { } first) { yield return "--first"; yield return first.ToString(CultureInfo.InvariantCulture); }
    }

    /// <summary>
    /// The layout is read back from the text that goes into the file, so the row describes what was
    /// written.
    /// </summary>
    private static string Row(GeneratedLayout made, GenerationRequest request) =>
        GenerationRun.Row(LevelChecker.Check(made.FileName, made.Text), made.Proof, made.Tries, made.Time.TotalSeconds, request.Styles, request.Goals);

    // Gathers the parts in number order; a layout too like an earlier one is made again from another variant.
    private static int Collect(GeneratorRules rules, GenerationRequest request, string dir, Stopwatch clock)
    {
        // Accepted layouts in number order. A new one is compared only with those before it, so
        // the outcome does not depend on which worker finished first.
        var made = new List<(int Number, string File, List<string> Sections, string Row, string Kinds)>();
        var dropped = new List<int>();
        for (var number = request.FirstNumber; number <= request.LastNumber; number++)
        {
            var part = Path.Combine(dir, PartsFolder, number.ToString(CultureInfo.InvariantCulture) + ".json");
            using var doc = JsonDocument.Parse(File.ReadAllText(part));
            var root = doc.RootElement;
            (int, string, List<string>, string, string) entry;
            if (root.TryGetProperty("dropped", out _))
            {
                // None of the first variants passed: a few more, here, before the number is given up.
                GeneratedLayout? late = null;
                // With V for Variants, the tries start at V, 2V and 3V and end with the first that
                // yields a layout.
                for (var variant = GenerationRun.Variants; late is null && variant < 4 * GenerationRun.Variants; variant += GenerationRun.Variants)
                {
                    late = GenerationRun.One(rules, request, number, variant);
                }
                if (late is null)
                {
                    dropped.Add(number);
                    continue;
                }
                File.WriteAllText(Path.Combine(dir, late.FileName), late.Text);
                entry = (number, late.FileName, late.Plan.Sections, Row(late, request), string.Join(",", late.Plan.Kinds));
            }
            else
            {
                entry = (number, root.GetProperty("file").GetString()!, root.GetProperty("sections").EnumerateArray().Select(e => e.GetString()!).ToList(),
                    root.GetProperty("row").GetString()!, root.GetProperty("kinds").GetString()!);
            }
            // At most three replacements, starting at V, 2V and 3V where V is Variants: the body
            // adds V - 1 and the loop's own step the last 1. If the third is still too near an
            // earlier layout, it is kept.
            for (var variant = GenerationRun.Variants; variant <= 3 * GenerationRun.Variants && made.Any(m => GenerationRun.Distance(m.Sections, entry.Item3) < GenerationRun.MinDistance); variant++)
            {
                if (GenerationRun.One(rules, request, number, variant) is not { } again) break;
                variant += GenerationRun.Variants - 1;
                // The new layout may have another file name, so the old file has to go. Deleting
                // comes first because the names may also be equal, and the new file would then be
                // lost.
                File.Delete(Path.Combine(dir, entry.Item2));
                File.WriteAllText(Path.Combine(dir, again.FileName), again.Text);
                entry = (number, again.FileName, again.Plan.Sections, Row(again, request), string.Join(",", again.Plan.Kinds));
            }
            made.Add(entry);
        }
        Directory.Delete(Path.Combine(dir, PartsFolder), recursive: true);

        var table = new StringBuilder();
        table.Append(GenerationRun.Header(request.Styles)).Append('\n');
        var kinds = new HashSet<string>(StringComparer.Ordinal);
        var nearest = new List<double>();
        var c = CultureInfo.InvariantCulture;
        foreach (var m in made)
        {
            foreach (var k in m.Kinds.Split(',')) kinds.Add(k);
            // A lone layout has nothing to be compared with and gets 1, the distance for nothing
            // alike.
            var near = made.Where(o => o.Number != m.Number).Select(o => GenerationRun.Distance(o.Sections, m.Sections)).DefaultIfEmpty(1).Min();
            nearest.Add(near);
            table.Append(m.Row).Append(c, $" {near:0.00} |").Append('\n');
        }
        var summary = new StringBuilder();
        // The whole run's time, the layouts made again for variety included.
        summary.Append(c, $"generate: {made.Count} layouts in {clock.Elapsed.TotalSeconds:0.0} s");
        if (dropped.Count > 0) summary.Append(c, $", {dropped.Count} dropped (numbers {string.Join(", ", dropped)})");
        summary.Append(c, $"; kinds used {kinds.Count} of {TrackKinds.All.Count()}");
        var missing = TrackKinds.All.Select(k => k.Name).Where(k => !kinds.Contains(k)).ToList();
        if (missing.Count > 0) summary.Append(c, $" (not used: {string.Join(", ", missing)})");
        // For an even count the median is the upper of the two middle values: of 0.3, 0.4, 0.5 and
        // 0.6, index 2 gives 0.5.
        if (nearest.Count > 0) summary.Append(c, $"; nearest pair {nearest.Min():0.00}, median nearest {nearest.Order().ElementAt(nearest.Count / 2):0.00} (threshold {GenerationRun.MinDistance:0.00})");
        Directory.CreateDirectory(Path.Combine(dir, TableFolder));
        File.WriteAllText(Path.Combine(dir, TableFolder, "README.md"), ProofTableDoc(request, table.ToString(), summary.ToString()));
        Console.WriteLine(table);
        Console.WriteLine(summary);
        // Dropped numbers make the exit code a failure, but the layouts that passed and the table
        // have been written all the same.
        return dropped.Count == 0 ? 0 : CommandLine.BadUsageExitCode;
    }

    /// <summary>
    /// The count is worked back from the range, as in 30 - 21 + 1 = 10, while "seeds 1–5" is plain
    /// text that does not follow the code.
    /// </summary>
    private static string ProofTableDoc(GenerationRequest request, string table, string summary) =>
        string.Create(CultureInfo.InvariantCulture, $"""
        # Generated layouts {request.FirstNumber}–{request.LastNumber}

        Made by `--generate {request.LastNumber - request.FirstNumber + 1} --first {request.FirstNumber} --seed {request.Seed}` from
        `content/generator/rules.json` (the README's "Generating layouts" says how). Each was checked by the level checker and
        proven by the built-in player at seeds 1–5 in each style: completed in every run with no covered press, the rival in the
        race where there is a machine, the attentive styles winning {request.Goals.MinWins * 100:0}–{request.Goals.MaxWins * 100:0} %
        of the runs and at least {request.Goals.MinClose * 100:0} % of them decided by less than {request.Goals.CloseShare * 100:0} % of the larger
        total. A race to a target (the "rival score" column gives the player's lead there, in units) is won by reaching
        it first and close when the one behind was less than that share of the way short. "nearest layout" is the
        distance to the most alike other layout (0 the same sections in the same order, 1 nothing alike); "tries"
        counts candidates and changes, "time" the wall time to make and prove it on one core.

        {summary}

        {table}
        """);
}

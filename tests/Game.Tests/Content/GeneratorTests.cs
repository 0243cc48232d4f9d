using System.Globalization;
using Game.Content;
using Game.Content.Generator;

namespace Game.Tests.Content;

/// <summary>
/// The layout generator: its rules file, the layouts it makes (always ones the checker takes, the same for the same
/// seed), and the distance that keeps them apart. The proofs, which play games, run in a program of their own
/// (GenerateRunTests).
/// </summary>
public sealed class GeneratorTests
{
    private static readonly string ContentFolder = Path.Combine(AppContext.BaseDirectory, "content");
    private static readonly GeneratorRules Rules = GeneratorRules.LoadFolder(ContentFolder);

    [Fact]
    public void Every_candidate_the_rules_make_passes_the_level_checker_and_the_same_seed_makes_the_same_file()
    {
        var kinds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var seed in (int[])[1, 2])
        {
            for (var number = 21; number <= 120; number += 3)
            {
                var name = GenerationRun.NameFor(Rules, number);
                var toTarget = Rules.EndsAtTarget(number);
                var text = LayoutGenerator.Generate(Rules, new Random(seed * 1000 + number), (number - 21) / 99.0, name, toTarget: toTarget).Render();
                var layout = LevelChecker.Check(GenerationRun.FileNameFor(number, name), text);
                foreach (var o in layout.Objects) kinds.Add(o.Kind.Name);
                Assert.Equal(toTarget ? "target" : "finish", layout.End.Kind.Name);
                Assert.Equal(text, LayoutGenerator.Generate(Rules, new Random(seed * 1000 + number), (number - 21) / 99.0, name, toTarget: toTarget).Render());
            }
        }
        // Every kind the format has turns up, the target (every tenth number, in place of the finish) too.
        Assert.Equal(TrackKinds.All.Select(k => k.Name).Order(), kinds.Order());
    }

    [Fact]
    public void Harder_levels_have_a_faster_rival_and_more_machines_and_stronger_bundles()
    {
        var easy = Enumerable.Range(0, 20).Select(i => LayoutGenerator.Generate(Rules, new Random(i), 0, "Easy")).ToList();
        var hard = Enumerable.Range(0, 20).Select(i => LayoutGenerator.Generate(Rules, new Random(i), 1, "Hard")).ToList();
        Assert.True(hard.Average(p => p.RivalSpeed) > easy.Average(p => p.RivalSpeed));
        Assert.True(hard.Average(p => p.Machines.Count()) > easy.Average(p => p.Machines.Count()));
        static double Counter(LayoutPlan p) => p.Objects.Where(o => (string)o["kind"]! == "bundle").Average(o => double.Parse(o["counter"]!.ToJsonString(), CultureInfo.InvariantCulture));
        Assert.True(hard.Average(Counter) > easy.Average(Counter) + 3);
    }

    public static TheoryData<string[], string[], double> Distances() => new()
    {
        { ["gate-pair", "bundle-field", "machine"], ["gate-pair", "bundle-field", "machine"], 0 },
        { ["gate-pair", "bundle-field", "machine"], ["cash-run", "bundle-field", "machine"], 1 / 3.0 },
        { ["gate-pair", "machine"], ["gate-pair", "jump", "machine", "pet"], 0.5 },
        { ["a", "b"], ["c", "d"], 1 },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void The_distance_between_layouts_is_the_share_of_sections_to_change(string[] a, string[] b, double expected)
    {
        Assert.Equal(expected, GenerationRun.Distance(a, b), 6);
        Assert.Equal(expected, GenerationRun.Distance(b, a), 6);
    }

    // Ten runs (five styles at two seeds), player and rival totals for each; the careless style is the last two.
    public static TheoryData<int[], int[], string?, double> Proofs() => new()
    {
        // The player wins every attentive run by far: the rival has a third of the player's total.
        { [900, 900, 900, 900, 900, 900, 900, 900, 900, 900], [300, 300, 300, 300, 300, 300, 300, 300, 300, 300], "fewer wins", 300 / 900.0 },
        // The rival wins every run: the player has half of the rival's total.
        { [400, 400, 400, 400, 400, 400, 400, 400, 400, 400], [800, 800, 800, 800, 800, 800, 800, 800, 800, 800], "more wins", 0.5 },
        // Six of eight attentive wins, none of the races within 15 %: one race in ten is close, a quarter is wanted.
        { [900, 900, 900, 900, 900, 900, 300, 300, 500, 960], [300, 300, 300, 300, 300, 300, 900, 900, 900, 900], "closer races", 0.1 },
        // Within the band and close enough: nothing to aim at.
        { [900, 900, 900, 900, 900, 900, 300, 300, 960, 960], [850, 850, 850, 300, 300, 300, 900, 900, 900, 900], null, 0 },
    };

    [Theory]
    [MemberData(nameof(Proofs))]
    public void A_failing_proof_names_the_goal_it_misses_and_how_near_it_is(int[] player, int[] rival, string? goal, double figure)
    {
        var styles = Game.Autoplay.AutoplayStyles.Names;
        var runs = player.Select((p, i) => new Game.Autoplay.ProofRun(styles[i / 2], 1 + i % 2,
            new Spindle.Hosting.LevelResult(21, 20, p >= rival[i] ? Spindle.Hosting.LevelOutcome.Win : Spindle.Hosting.LevelOutcome.Lose, p, rival[i], 0, 40), 0)).ToList();
        var proof = new Game.Autoplay.ProofResult(runs, HasMachine: true, TimeSpan.Zero);

        var progress = GenerationRun.Progress(proof, new Game.Autoplay.ProofGoals());

        Assert.Equal(goal, progress?.Goal);
        if (progress is { } p) Assert.Equal(figure, p.Figure, 6);
        Assert.Equal(goal is null, proof.Failure(new Game.Autoplay.ProofGoals()) is null);
    }

    [Fact]
    public void A_race_to_a_target_is_won_by_reaching_it_first_and_close_when_the_other_is_near()
    {
        var styles = Game.Autoplay.AutoplayStyles.Names;
        // The player first by 20 units of 400 in every run but one style's: close, but too many wins for the band.
        Game.Autoplay.ProofResult Race(Func<int, float> lead) => new(
            [.. Enumerable.Range(0, 10).Select(i => new Game.Autoplay.ProofRun(styles[i / 2], 1 + i % 2,
                new Spindle.Hosting.LevelResult(21, 20, Spindle.Hosting.LevelOutcome.Ended, 500, 0, 0, 40), 0,
                new Game.Autoplay.TargetReach(lead(i) >= 0, Math.Abs(lead(i)), 400)))],
            HasMachine: true, TimeSpan.Zero, EndsAtTarget: true);
        var goals = new Game.Autoplay.ProofGoals();

        var winning = Race(_ => 20);
        Assert.True(winning.Runs.All(r => r.Completed && r.Won && r.Close(goals.CloseShare)));
        Assert.Contains("attentive wins 100 % > 90 %", winning.Failure(goals), StringComparison.Ordinal);
        Assert.Equal(("fewer wins", -20 / 400.0, 0.0), GenerationRun.Progress(winning, goals));

        // Two of eight attentive runs the rival's (by 10), the rest the player's by 100 (a quarter of the way): in
        // the band, and the rival's dresses (0 here) do not matter in a race to a target, but only 2 races are close.
        var apart = Race(i => i is 2 or 3 ? -10 : 100);
        Assert.Equal(0.2, apart.CloseShare(goals), 6);
        Assert.Contains("close races 20 % < 25 %", apart.Failure(goals), StringComparison.Ordinal);

        // A run that never reached the target (a runner stopped on the end blocks) is not completed.
        var stopped = new Game.Autoplay.ProofRun("steady", 1, new Spindle.Hosting.LevelResult(21, 20, Spindle.Hosting.LevelOutcome.Ended, 500, 0, 0, 40), 0);
        Assert.False(stopped.Completed);
    }

    public static TheoryData<string, string> BrokenRules() => new()
    {
        { "{ \"laneHalfWidth\": 5 ", "not valid JSON" },
        { "[]", "one JSON object" },
        { Edit("\"grammar\": {", "\"grammar\": { \"unused\": 1, ") .Replace("\"gate-pair\", \"cash-run\", \"gate-cash\"", "\"gate-pair\", \"no-such-section\"", StringComparison.Ordinal), "names the section \"no-such-section\"" },
        { Edit("\"rivalSpeed\": [20.5, 21.5],", "\"rivalSpeed\": [20.5],"), "curve knob \"rivalSpeed\"" },
        { Edit("\"playerSpeed\": 20,", ""), "the key \"playerSpeed\" is missing" },
        { Edit("\"targetEnding\":", "\"unusedEnding\":"), "no \"targetEnding\" list" },
    };

    private static string Edit(string from, string to) =>
        File.ReadAllText(Path.Combine(ContentFolder, GeneratorRules.FolderName, GeneratorRules.FileName)).Replace(from, to, StringComparison.Ordinal);

    [Theory]
    [MemberData(nameof(BrokenRules))]
    public void A_broken_rules_file_is_refused_naming_what_and_the_fix(string text, string expected)
    {
        var e = Assert.Throws<LevelFileException>(() => GeneratorRules.Parse("rules.json", text));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.StartsWith("rules.json", e.Message, StringComparison.Ordinal);
        Assert.Contains("Fix", e.Message, StringComparison.Ordinal);
    }
}

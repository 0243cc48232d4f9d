using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Game.Autoplay;

namespace Game.Content.Generator;

/// <summary>One layout made and proven: its file, its plan, its proof and how many candidates and changes it took.</summary>
public sealed record GeneratedLayout(int Number, string FileName, LayoutPlan Plan, string Text, ProofResult Proof, int Tries, TimeSpan Time);

/// <summary>What a generation asks for: how many, from which number, the seed, the styles that prove, the goals.</summary>
public sealed record GenerationRequest
{
    public int FirstNumber { get; init; } = 21;
    public int LastNumber { get; init; } = 120;
    public int Seed { get; init; } = 1;
    public IReadOnlyList<string> Styles { get; init; } = AutoplayStyles.Names;
    public ProofGoals Goals { get; init; } = new();

    /// <summary>A wanted track length; null lets the difficulty curve choose the number of machines.</summary>
    public float? Length { get; init; }

    /// <summary>Difficulty from 0 at <see cref="FirstNumber"/> to 1 at <see cref="LastNumber"/>.</summary>
    public double Difficulty(int number) => LastNumber <= FirstNumber ? 0 : Math.Clamp((number - FirstNumber) / (double)(LastNumber - FirstNumber), 0, 1);
}

/// <summary>
/// Generate, check, prove, change, try again: a candidate from the rules is checked by the level checker, played by
/// the built-in player over the seeds and styles, and changed where the proof shows how (the rival's speed, a
/// spool in its lane, its share of the prices) until it passes or the tries run out; then a fresh candidate.
/// Every number's random numbers come from the seed and the number alone, so a layout does not depend on which
/// process made it or on the others.
/// </summary>
public static class GenerationRun
{
    public const int Candidates = 4;

    /// <summary>The seeds of the quick look a candidate passes before its full proof.</summary>
    public static readonly int[] QuickSeeds = [1, 2];
    public const int Changes = 6;
    public const double MinDistance = 0.2;

    /// <summary>The layout of <paramref name="number"/>: from the variant's candidates, then the next variants', up to <see cref="Variants"/>; null when none passed.</summary>
    /// <remarks>The layout's tries and time count every variant it took, the ones that failed too.</remarks>
    public static GeneratedLayout? One(GeneratorRules rules, GenerationRequest request, int number, int variant = 0, Action<string>? say = null)
    {
        var clock = Stopwatch.StartNew();
        var tries = 0;
        for (var v = variant; v < variant + Variants; v++)
        {
            if (OneVariant(rules, request, number, v, say, ref tries) is { } made) return made with { Tries = tries, Time = clock.Elapsed };
        }
        return null;
    }

    public const int Variants = 5;

    /// <summary>How many variants a number that races to a target tries before it falls back to the finish.</summary>
    public const int TargetVariants = 2;

    private static GeneratedLayout? OneVariant(GeneratorRules rules, GenerationRequest request, int number, int variant, Action<string>? say, ref int tries)
    {
        ArgumentNullException.ThrowIfNull(rules);
        ArgumentNullException.ThrowIfNull(request);
        var name = NameFor(rules, number);
        var file = FileNameFor(number, name);
        for (var candidate = 0; candidate < Candidates; candidate++)
        {
            var random = new Random(unchecked(request.Seed * 1_000_003 + number * 7919 + (variant * Candidates + candidate) * 104_729));
            // A number that races to a target does so in its first variants; if none of them passes, it ends at the finish.
            var toTarget = rules.EndsAtTarget(number) && variant < TargetVariants;
            var plan = LayoutGenerator.Generate(rules, random, request.Difficulty(number), name, request.Length, toTarget);
            (string Goal, double Figure, double Aim)? before = null;
            for (var change = 0; change <= Changes; change++)
            {
                tries++;
                var text = plan.Render();
                LevelLayout layout;
                try
                {
                    layout = LevelChecker.Check(file, text);
                }
                catch (LevelFileException e)
                {
                    say?.Invoke($"{file}: variant {variant} candidate {candidate} refused by the checker: {e.Message}");
                    break;
                }
                // A quick look at two seeds first, each run up to the verdict; only a candidate that passes it is played
                // at all five, every run to the level's end.
                var hasMachine = LayoutProof.HasMachine(layout) && !LayoutProof.EndsAtTarget(layout);
                var proof = LayoutProof.Prove(layout, request.Styles, QuickSeeds, runs => Hopeless(runs, request, hasMachine, QuickSeeds.Length), untilVerdict: true);
                if (proof.Failure(request.Goals) is null)
                {
                    proof = LayoutProof.Prove(layout, request.Styles, stopEarly: runs => Hopeless(runs, request, hasMachine, LayoutProof.Seeds.Length));
                }
                if (proof.Failure(request.Goals) is not { } failure) return new GeneratedLayout(number, file, plan, text, proof, tries, proof.Time);
                say?.Invoke($"{file}: variant {variant} candidate {candidate}, change {change}: {failure}");
                // A change that left the candidate no nearer the goal it misses, or so little nearer that the changes
                // left would not get it there at that pace, makes way for the next candidate.
                var now = Progress(proof, request.Goals);
                if (now is { } n && before is { } b && n.Goal == b.Goal && (n.Figure <= b.Figure || (n.Aim - n.Figure) / (n.Figure - b.Figure) > Changes - change)) break;
                before = now;
                if (!Change(rules, random, plan, proof, request.Goals)) break;
            }
        }
        return null;
    }

    // Stops a proof whose outcome is already sure to fail: a run not completed or covered, a rival without a dress
    // (where it must score),
    // or more attentive wins (or losses) than the band allows however the rest of the runs come out.
    private static bool Hopeless(IReadOnlyList<ProofRun> runs, GenerationRequest request, bool hasMachine, int seeds)
    {
        var last = runs[^1];
        if (!last.Completed || last.CoveredPresses > 0 || hasMachine && last.Result!.RivalScore <= 0) return true;
        var attentive = request.Styles.Count(s => s != LayoutProof.Careless) * seeds;
        var wins = runs.Count(r => r.Style != LayoutProof.Careless && r.Won);
        var losses = runs.Count(r => r.Style != LayoutProof.Careless && !r.Won);
        return wins > request.Goals.MaxWins * attentive || losses > (1 - request.Goals.MinWins) * attentive;
    }

    /// <summary>
    /// The goal a failing proof misses, how near it is (higher is nearer) and the figure that would be near enough:
    /// too many wins, the rival's average as a share of the player's, aiming at even; too few, the player's of the
    /// rival's; races not close, their share, aiming at the goal's. Null for the other failures, which a change
    /// either mends in one step or cannot mend.
    /// </summary>
    public static (string Goal, double Figure, double Aim)? Progress(ProofResult proof, ProofGoals goals)
    {
        ArgumentNullException.ThrowIfNull(proof);
        ArgumentNullException.ThrowIfNull(goals);
        if (proof.Runs.Count == 0 || proof.Runs.Any(r => !r.Completed || r.CoveredPresses > 0) || proof.RivalMustScore && proof.RivalMin <= 0) return null;
        var player = proof.Runs.Average(r => (double)r.Result!.PlayerScore);
        var rival = proof.Runs.Average(r => (double)r.Result!.RivalScore);
        var wins = proof.AttentiveWins;
        if (proof.EndsAtTarget)
        {
            // A race to a target: the player's lead at the target as a share of the way, aiming at none.
            var behind = -Math.Abs(proof.Runs.Average(r => (double)r.Lead)) / Math.Max(proof.Runs.Average(r => (double)r.Target!.Distance), 1);
            if (wins > goals.MaxWins) return ("fewer wins", behind, 0);
            if (wins < goals.MinWins) return ("more wins", behind, 0);
        }
        else if (wins > goals.MaxWins) return ("fewer wins", rival / Math.Max(player, 1), 1);
        else if (wins < goals.MinWins) return ("more wins", player / Math.Max(rival, 1), 1);
        return proof.CloseShare(goals) < goals.MinClose ? ("closer races", proof.CloseShare(goals), goals.MinClose) : null;
    }

    /// <summary>Turns one knob the way the proof points; false when nothing would help (the next candidate is better).</summary>
    public static bool Change(GeneratorRules rules, Random random, LayoutPlan plan, ProofResult proof, ProofGoals goals)
    {
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(proof);
        ArgumentNullException.ThrowIfNull(goals);
        if (proof.Runs.Any(r => !r.Completed || r.CoveredPresses > 0)) return false;
        if (proof.EndsAtTarget) return ChangeTargetRace(rules, random, plan, proof, goals);
        if (proof.RivalMustScore && proof.RivalMin <= 0)
        {
            // A rival without a dress reaches no machine first: a little faster, up to a point.
            if (plan.RivalSpeed >= 22f) return false;
            plan.RivalSpeed += 0.5f;
            return true;
        }
        var wins = proof.AttentiveWins;
        if (wins > goals.MaxWins)
        {
            // Dearer last dresses: the rival draws them half the time, and a faster rival claims more machines.
            ScaleRival(plan, 1.25);
            if (plan.RivalSpeed < 21.5f) plan.RivalSpeed += 0.5f;
            return true;
        }
        if (wins < goals.MinWins)
        {
            if (plan.SpoolSpots.Count > 0) LayoutGenerator.AddSpool(rules, random, plan, plan.SpoolSpots[random.Next(plan.SpoolSpots.Count)]);
            else if (plan.RivalSpeed > 20f) plan.RivalSpeed -= 0.5f;
            else ScaleRival(plan, 0.85);
            return true;
        }
        // Close races: the rival's prices towards the player's totals.
        var player = proof.Runs.Average(r => (double)r.Result!.PlayerScore);
        var rival = proof.Runs.Average(r => (double)r.Result!.RivalScore);
        if (rival <= 0) return false;
        ScaleRival(plan, Math.Clamp(player / rival, 0.85, 1.15));
        return true;
    }

    // A race to a target is won by speed and by what holds a runner up. The rival's speed is set so that the
    // attentive runs the rival should win for the middle of the band are the ones where the player's lead was
    // smallest: each unit of speed gains the rival the time it runs in units of way.
    private static bool ChangeTargetRace(GeneratorRules rules, Random random, LayoutPlan plan, ProofResult proof, ProofGoals goals)
    {
        var leads = proof.Runs.Where(r => r.Style != LayoutProof.Careless).Select(r => (double)r.Lead).Order().ToList();
        if (leads.Count == 0) return false;
        var losses = Math.Clamp((int)Math.Round((1 - (goals.MinWins + goals.MaxWins) / 2) * leads.Count), 1, leads.Count);
        var shift = leads[losses - 1] + 1;
        var seconds = proof.Runs.Average(r => (double)r.Target!.Distance) / plan.RivalSpeed;
        var step = Math.Clamp(Math.Round(shift / seconds, 1), -2, 2);
        if (step == 0) step = shift > 0 ? 0.1 : -0.1;
        var speed = (float)Math.Round(plan.RivalSpeed + step, 1);
        if (speed is < 18f or > 24f)
        {
            // Out of the speeds a rival runs at: a spool in its lane holds a rival that is first too often instead.
            if (step > 0 || plan.SpoolSpots.Count == 0) return false;
            LayoutGenerator.AddSpool(rules, random, plan, plan.SpoolSpots[random.Next(plan.SpoolSpots.Count)]);
            return true;
        }
        plan.RivalSpeed = speed;
        return true;
    }

    // The rival draws the second or the third entry of a machine's prices at random; the last entry moves its total
    // most (prices rounded to ten and kept in order).
    private static void ScaleRival(LayoutPlan plan, double factor)
    {
        foreach (var machine in plan.Machines)
        {
            var prices = machine["prices"]!.AsArray();
            var p0 = Read(prices[0]);
            var p1 = Read(prices[1]);
            var p2 = Math.Max(p1 + 10, Math.Round(Read(prices[2]) * factor / 10) * 10);
            machine["prices"] = new JsonArray(p0, p1, p2);
        }
    }

    private static double Read(JsonNode? node) => double.Parse(node!.ToJsonString(), CultureInfo.InvariantCulture);

    /// <summary>How unlike two layouts are, 0 (the same sections in the same order) to 1: the edit distance over their section sequences.</summary>
    public static double Distance(IReadOnlyList<string> a, IReadOnlyList<string> b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var row = new int[b.Count + 1];
        for (var j = 0; j <= b.Count; j++) row[j] = j;
        for (var i = 1; i <= a.Count; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Count; j++)
            {
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return Math.Max(a.Count, b.Count) == 0 ? 0 : (double)row[b.Count] / Math.Max(a.Count, b.Count);
    }

    public static string NameFor(GeneratorRules rules, int number)
    {
        ArgumentNullException.ThrowIfNull(rules);
        var first = rules.Names("first");
        var second = rules.Names("second");
        // Steps prime to the lists' lengths: every number up to their product gets a pair of its own.
        return first[number * 7 % first.Count] + " " + second[(number * 13 + number / first.Count) % second.Count];
    }

    /// <summary>"g057-silk-row.json": the g sorts the generated layouts after the hand-made "01-…" to "20-…", three digits keep their own order.</summary>
    public static string FileNameFor(int number, string name) =>
        "g" + number.ToString("000", CultureInfo.InvariantCulture) + "-" + name.ToLowerInvariant().Replace(' ', '-') + ".json";

    /// <summary>The proof table's row: layout, length, kinds, wins per style, rival score range, close races, time.</summary>
    /// <summary>The row without its last column (the distance to the nearest layout, known once all are made).</summary>
    public static string Row(LevelLayout layout, ProofResult proof, int tries, double seconds, IReadOnlyList<string> styles, ProofGoals goals)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(proof);
        ArgumentNullException.ThrowIfNull(styles);
        var c = CultureInfo.InvariantCulture;
        var wins = string.Join(" | ", styles.Select(s => (proof.WinShare(s) * 100).ToString("0", c) + " %"));
        var kinds = layout.Objects.Select(o => o.Kind.Name).Distinct().Count();
        // A race to a target has no rival score to speak of: the column gives the player's lead at the target instead.
        var rival = proof.EndsAtTarget && proof.Runs.Count > 0
            ? string.Create(c, $"target: lead {Whole(proof.Runs.Min(r => r.Lead))}–{Whole(proof.Runs.Max(r => r.Lead))}")
            : string.Create(c, $"{proof.RivalMin}–{proof.RivalMax}");
        return string.Create(c, $"| {layout.FileName} | {layout.Length:0} | {kinds} | {wins} | {rival} | {proof.CloseShare(goals) * 100:0} % | {tries} | {seconds:0.0} s |");
    }

    // Units rounded to whole ones; a lead of a fraction of a unit either way reads 0, not "-0".
    private static int Whole(float units) => (int)MathF.Round(units);

    public static string Header(IReadOnlyList<string> styles)
    {
        ArgumentNullException.ThrowIfNull(styles);
        return "| layout | length | kinds | " + string.Join(" | ", styles.Select(s => s + " wins")) + " | rival score | close races | tries | time | nearest layout |\n"
            + "|---|---|---|" + string.Concat(styles.Select(_ => "---|")) + "---|---|---|---|---|";
    }
}

using System.Diagnostics;
using Game.Content;
using Spindle.Hosting;

namespace Game.Autoplay;

/// <summary>
/// One run of a proof: the style and seed it was played at and what came of it. In a layout that ends at a target
/// the race is to the target (<see cref="Target"/>): there is no score comparison, and the level ends without one.
/// </summary>
public sealed record ProofRun(string Style, int Seed, LevelResult? Result, int CoveredPresses, TargetReach? Target = null)
{
    /// <summary>The level ended with its verdict: the scores compared, or the target reached by one of the runners.</summary>
    public bool Completed => Result is { Result: LevelOutcome.Win or LevelOutcome.Lose } || Result is not null && Target is not null;

    public bool Won => Target?.PlayerFirst ?? Result?.Result == LevelOutcome.Win;

    /// <summary>
    /// Decided by less than <paramref name="share"/> of the larger total: of the two scores, or in a race to a target
    /// of the two distances run (the one behind was less than that share of the track short of the target).
    /// </summary>
    public bool Close(double share) => Target is { } t
        ? t.Distance > 0 && t.Gap < share * t.Distance
        : Result is { } r && Math.Max(r.PlayerScore, r.RivalScore) > 0
            && Math.Abs(r.PlayerScore - r.RivalScore) < share * Math.Max(r.PlayerScore, r.RivalScore);

    /// <summary>How far the player was ahead of the rival as the target was reached (behind: below 0); 0 without one.</summary>
    public float Lead => Target is { } t ? (t.PlayerFirst ? t.Gap : -t.Gap) : 0;
}

/// <summary>What the proof asks of a layout; the defaults are the game's own race goals.</summary>
public sealed record ProofGoals
{
    public double MinWins { get; init; } = 0.55;
    public double MaxWins { get; init; } = 0.90;
    public double MinClose { get; init; } = 0.25;
    public double CloseShare { get; init; } = 0.15;
}

/// <summary>All runs of one layout, and the figures the generator's table prints.</summary>
public sealed record ProofResult(IReadOnlyList<ProofRun> Runs, bool HasMachine, TimeSpan Time, bool EndsAtTarget = false)
{
    /// <summary>The rival must score in every run: a race by score (not to a target) with a machine on the track.</summary>
    public bool RivalMustScore => HasMachine && !EndsAtTarget;

    public double WinShare(string style) => Share(Runs.Where(r => r.Style == style), r => r.Won);

    /// <summary>Wins of the attentive styles (every style but the careless one).</summary>
    public double AttentiveWins => Share(Runs.Where(r => r.Style != LayoutProof.Careless), r => r.Won);

    public double CloseShare(ProofGoals goals) => Share(Runs, r => r.Close(goals.CloseShare));

    public int RivalMin => Runs.Count == 0 ? 0 : Runs.Min(r => r.Result?.RivalScore ?? 0);

    public int RivalMax => Runs.Count == 0 ? 0 : Runs.Max(r => r.Result?.RivalScore ?? 0);

    /// <summary>Why the layout fails its goals, or null when it passes.</summary>
    public string? Failure(ProofGoals goals)
    {
        ArgumentNullException.ThrowIfNull(goals);
        if (Runs.FirstOrDefault(r => !r.Completed) is { } stopped) return $"not completed at {stopped.Style} seed {stopped.Seed} ({stopped.Result?.Result.ToString() ?? "no end"})";
        if (Runs.FirstOrDefault(r => r.CoveredPresses > 0) is { } covered) return $"{covered.CoveredPresses} covered presses at {covered.Style} seed {covered.Seed}";
        if (RivalMustScore && Runs.FirstOrDefault(r => r.Result!.RivalScore <= 0) is { } idle) return $"rival scored 0 at {idle.Style} seed {idle.Seed}";
        var wins = AttentiveWins;
        var scores = EndsAtTarget
            ? $"(the player {Runs.Average(r => r.Lead):0} units ahead at the target on average)"
            : $"(player {Runs.Average(r => r.Result!.PlayerScore):0}, rival {Runs.Average(r => r.Result!.RivalScore):0} on average)";
        if (wins < goals.MinWins) return $"attentive wins {wins:P0} < {goals.MinWins:P0} {scores}";
        if (wins > goals.MaxWins) return $"attentive wins {wins:P0} > {goals.MaxWins:P0} {scores}";
        var close = CloseShare(goals);
        if (close < goals.MinClose) return $"close races {close:P0} < {goals.MinClose:P0}";
        return null;
    }

    private static double Share(IEnumerable<ProofRun> runs, Func<ProofRun, bool> test)
    {
        var list = runs.ToList();
        return list.Count == 0 ? 0 : (double)list.Count(test) / list.Count;
    }
}

/// <summary>
/// Proves a layout by playing it: the built-in player plays it as the first level of a new game, headless and on
/// in-memory files, at each seed and style, and the runs say whether it can be completed, whether the rival is in
/// the race and how the races come out. It resets the process-wide state around each run, so a program proves
/// layouts one at a time (the generator runs several processes for several cores).
/// </summary>
public static class LayoutProof
{
    public const string Careless = "careless";
    public static readonly int[] Seeds = [1, 2, 3, 4, 5];

    /// <summary>
    /// Plays <paramref name="layout"/> in each style at each seed (all five by default), stopping once
    /// <paramref name="stopEarly"/> says the outcome is settled. <paramref name="untilVerdict"/> plays each run only up
    /// to the comparison of the scores: a quick screening, since a run's figures are known then, but not a proof that
    /// the level ends well (the end screens' presses are not played).
    /// </summary>
    public static ProofResult Prove(LevelLayout layout, IReadOnlyList<string> styles, IReadOnlyList<int>? seeds = null, Func<IReadOnlyList<ProofRun>, bool>? stopEarly = null, bool untilVerdict = false)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(styles);
        var clock = Stopwatch.StartNew();
        var runs = new List<ProofRun>();
        var target = EndsAtTarget(layout);
        foreach (var style in styles)
        {
            foreach (var seed in seeds ?? Seeds)
            {
                runs.Add(Play(layout, style, seed, untilVerdict));
                if (stopEarly?.Invoke(runs) == true) return new ProofResult(runs, HasMachine(layout), clock.Elapsed, target);
            }
        }
        return new ProofResult(runs, HasMachine(layout), clock.Elapsed, target);
    }

    public static bool HasMachine(LevelLayout layout) =>
        layout?.Objects.Any(o => o.Kind.Name.StartsWith("machine", StringComparison.Ordinal) && o.Z < layout.End.Z) ?? false;

    public static bool EndsAtTarget(LevelLayout layout) => layout?.End.Kind.Name == LayoutTrial.TargetKindName;

    private static ProofRun Play(LevelLayout layout, string style, int seed, bool untilVerdict)
    {
        var (result, covered, target) = LayoutTrial.Play(layout, seed, AutoplayStyles.TryParse(style, out var s) ? s : AutoplayStyle.Steady, untilVerdict: untilVerdict);
        return new ProofRun(style, seed, result, covered, target);
    }
}

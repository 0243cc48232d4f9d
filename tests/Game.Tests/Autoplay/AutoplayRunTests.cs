using Game.Autoplay;
using Game.Content;
using Game.Core;
using Spindle.Hosting;
using Spindle.Platform;

namespace Game.Tests.Autoplay;

public sealed class AutoplayRunTests(ITestOutputHelper output)
{
    private static readonly int[] Seeds = [1, 2, 3, 4, 5];

    private sealed class Report : IRunReport
    {
        public List<LevelResult> Levels { get; } = new();
        public int LevelsCompleted => Levels.Count;
        public int Presses { get; private set; }
        public int Covered { get; private set; }
        public void LevelFinished(LevelResult result) => Levels.Add(result);

        public void ControlPressed(bool covered)
        {
            Presses++;
            if (covered) Covered++;
        }
    }

    // The hand-made layouts; the generated ones after them are proven by the generator's own test.
    private static IReadOnlyList<LevelLayout> Shipped() =>
        [.. LevelLibrary.LoadFolder(Path.Combine(AppContext.BaseDirectory, "content", LevelLibrary.FolderName)).Take(LevelLibrary.HandMade)];

    private static bool HasMachine(LevelLayout layout) => layout.Objects.Any(o => o.Kind.Name.StartsWith("machine", StringComparison.Ordinal));

    /// <summary>A race decided by less than a fifth of the winner's score.</summary>
    private static bool Close(LevelResult l) =>
        l.Result is LevelOutcome.Win or LevelOutcome.Lose && Math.Abs(l.PlayerScore - l.RivalScore) < 0.2 * Math.Max(l.PlayerScore, l.RivalScore);

    private static List<LevelResult> Play(int seed, int levels, AutoplayStyle style = AutoplayStyle.Steady, Action<float>? runningX = null, bool missions = false)
    {
        var test = new TestWorld(seed);
        var report = new Report();
        var first = GameSetup.Register(test.World, new GameSetupOptions
        {
            Autoplay = true,
            AutoplayStyle = style,
            Headless = true,
            InMemoryFiles = test.Files,
            Report = report,
        });
        // Missions and the daily reward off: the coins below are the levels' payouts alone.
        if (!missions) test.Files.Put("/data/remote-config.json", """{ "Missions_On": 0 }""");
        if (runningX is not null)
        {
            test.World.FrameEnded += w =>
            {
                if (GameConstants.RunUnderWay && w.FindComponent<Game.Runner.PlayerMovement>() is { } p) runningX(p.Transform.Position.X);
            };
        }
        test.World.Scenes.LoadNow(first);
        var host = new HeadlessHost(test.World) { StopWhen = () => report.LevelsCompleted >= levels };
        host.Run(new RunLimits(MaxGameSeconds: 120.0 * levels));
        Assert.Equal(levels + 1, Prefs.Store.GetInt(PrefKeys.Level, 1));
        return report.Levels;
    }

    [Fact]
    public void Headless_autoplay_plays_every_shipped_layout_to_its_end_at_seeds_1_to_5_and_the_races_are_races()
    {
        var layouts = Shipped();
        var runs = new Dictionary<int, List<LevelResult>>();
        foreach (var seed in Seeds)
        {
            var levels = runs[seed] = Play(seed, layouts.Count);
            output.WriteLine($"seed {seed}");
            foreach (var l in levels)
            {
                output.WriteLine($"{l.Level,2} {layouts[l.Layout].Name,-20} {l.Result,-5} player {l.PlayerScore,5} rival {l.RivalScore,5}{(Close(l) ? " close" : ""),-6} {l.GameSeconds,6:0.0} s");
            }
            Assert.Equal(layouts.Count, levels.Count);
            Assert.Equal(Enumerable.Range(1, layouts.Count), levels.Select(l => l.Level));
            Assert.Equal(Enumerable.Range(0, layouts.Count), levels.Select(l => l.Layout));
            foreach (var l in levels)
            {
                var layout = layouts[l.Layout];
                // A stage layout that ends "Ended" means the run stopped short of the stage, at a standing end block.
                if (layout.End.Kind is FinishKind)
                    Assert.True(l.Result is LevelOutcome.Win or LevelOutcome.Lose, $"{layout.FileName} at seed {seed} stopped short of its finish stage ({l.Result}).");
                else
                    Assert.Equal(LevelOutcome.Ended, l.Result);
                // Run to its end at cruising speed: neither a shortcut nor a runner stuck on the way.
                Assert.InRange(l.GameSeconds, layout.End.Z / (layout.PlayerSpeed * 1.5), layout.End.Z / layout.PlayerSpeed + 40);
                // Every layout with a machine gives the rival a dress at some machine: it is in the race.
                if (HasMachine(layout)) Assert.True(l.RivalScore > 0, $"{layout.FileName} at seed {seed}: the rival scored 0.");
            }
            // The plain payout adds the level's cash (the player's total) to the coins, level after level.
            var coins = 100;
            foreach (var l in levels)
            {
                coins += l.PlayerScore;
                Assert.Equal(coins, l.Coins);
            }
        }

        var all = runs.Values.SelectMany(l => l).ToList();
        var wins = all.Count(l => l.Result == LevelOutcome.Win);
        var scoring = Seeds.Min(s => runs[s].Count(l => l.RivalScore > 0));
        var closeLayouts = all.Where(Close).Select(l => l.Layout).Distinct().Count();
        output.WriteLine($"seeds 1-5: rival > 0 in at least {scoring} of {layouts.Count} layouts at every seed; player wins {wins} of {all.Count};"
            + $" {closeLayouts} layouts decided by < 20 % at some seed ({all.Count(Close)} races)");
        foreach (var seed in Seeds)
        {
            var levels = runs[seed];
            output.WriteLine($"seed {seed}: rival > 0 in {levels.Count(l => l.RivalScore > 0)}, wins {levels.Count(l => l.Result == LevelOutcome.Win)}, decided by < 20 % {levels.Count(Close)}");
        }

        Assert.True(scoring >= 17, $"The rival scored in only {scoring} layouts at some seed.");
        // The rival loses most races but not all of them: the bot wins 60 to 90 %, and at least six layouts are close.
        Assert.InRange(wins, (int)Math.Ceiling(0.6 * all.Count), (int)Math.Floor(0.9 * all.Count));
        Assert.True(closeLayouts >= 6, $"Only {closeLayouts} layouts were decided by less than 20 %.");
        Assert.Contains(all, l => l.Result == LevelOutcome.Lose && l.RivalScore > l.PlayerScore);
    }

    [Fact]
    public void For_every_style_of_the_built_in_player_the_rival_scores_wherever_there_is_a_machine_and_the_races_are_close_and_won_in_the_style_s_share()
    {
        var layouts = Shipped();
        var failures = new List<string>();
        // Played as tools/race_table.py plays them, with the missions on, so the figures here are the table's.
        foreach (var style in Enum.GetValues<AutoplayStyle>())
        {
            var name = AutoplayStyles.Name(style);
            var all = new List<LevelResult>();
            var closeBySeed = new List<int>();
            foreach (var seed in Seeds)
            {
                var levels = Play(seed, layouts.Count, style, missions: true);
                all.AddRange(levels);
                closeBySeed.Add(levels.Count(l => l.Result is LevelOutcome.Win or LevelOutcome.Lose
                    && Math.Abs(l.PlayerScore - l.RivalScore) < 0.15 * Math.Max(l.PlayerScore, l.RivalScore)));
                foreach (var l in levels)
                {
                    var layout = layouts[l.Layout];
                    if (HasMachine(layout) && l.RivalScore <= 0) failures.Add($"{name}: {layout.FileName} at seed {seed}: the rival scored 0.");
                    // Whatever lane a player keeps to, a wall of end blocks on the way to the stage can be shot through.
                    if (layout.End.Kind is FinishKind && l.Result is not (LevelOutcome.Win or LevelOutcome.Lose))
                        failures.Add($"{name}: {layout.FileName} at seed {seed} stopped short of its finish stage ({l.Result}).");
                }
            }
            var wins = all.Count(l => l.Result == LevelOutcome.Win);
            output.WriteLine($"{name,-9} wins {wins} of {all.Count}; decided by < 15 % per seed: {string.Join(", ", closeBySeed)}");
            // A person who plays attentively wins most races, not all, whichever lanes they like; a careless one wins
            // some. At every seed at least six layouts are decided by less than 15 % of the larger total.
            var (low, high) = style == AutoplayStyle.Careless ? (0.2, 0.6) : (0.55, 0.9);
            if (wins < Math.Ceiling(low * all.Count) || wins > Math.Floor(high * all.Count))
                failures.Add($"{name}: the player won {wins} of {all.Count} levels ({low:P0}-{high:P0} asked).");
            if (closeBySeed.Min() < 6) failures.Add($"{name}: only {closeBySeed.Min()} close races at some seed ({string.Join(", ", closeBySeed)}).");
        }
        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    private sealed record Steering(double LeftShare, double RightShare, int Crossings, int Gates, int RedGates);

    private static Steering SteerAll(AutoplayStyle style, int layouts)
    {
        int left = 0, right = 0, all = 0, crossings = 0, side = 0;
        var levels = Play(seed: 1, layouts, style, x =>
        {
            all++;
            if (x < -2) left++;
            if (x > 2) right++;
            var now = x < -1 ? -1 : x > 1 ? 1 : side;
            if (now != side && side != 0) crossings++;
            side = now;
        });
        int Count(string name) => levels.Sum(l => l.Tally.FirstOrDefault(t => t.Key == name).Value);
        return new Steering(left / (double)all, right / (double)all, crossings, Count("gatesPassed"), Count("redGatesPassed"));
    }

    [Fact]
    public void Each_style_of_the_built_in_player_runs_its_own_way_over_the_shipped_layouts()
    {
        var layouts = Shipped().Count;
        var ways = Enum.GetValues<AutoplayStyle>().ToDictionary(s => s, s => SteerAll(s, layouts));
        foreach (var (style, w) in ways)
        {
            output.WriteLine($"{AutoplayStyles.Name(style),-9} left of -2: {w.LeftShare:P0}, right of 2: {w.RightShare:P0}, crossings of the middle: {w.Crossings}, gates passed: {w.Gates}, red: {w.RedGates}");
        }
        var steady = ways[AutoplayStyle.Steady];
        // The edge runners spend much of the run out on their own side (they leave it for what lies ahead), far more
        // than the steady player. (The careless player's misjudged rows are LanePickerTests'.)
        Assert.True(ways[AutoplayStyle.Left].LeftShare > 0.25 && ways[AutoplayStyle.Left].LeftShare > 4 * steady.LeftShare);
        Assert.True(ways[AutoplayStyle.Right].RightShare > 0.25 && ways[AutoplayStyle.Right].RightShare > 4 * steady.RightShare);
        // The weaving player crosses from side to side several times a level, far more often than the steady one.
        Assert.True(ways[AutoplayStyle.Weave].Crossings >= 4 * layouts && ways[AutoplayStyle.Weave].Crossings > 2 * steady.Crossings);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Autoplay_presses_its_way_through_every_screen_and_nothing_ever_covers_the_control_it_presses(int showMeta)
    {
        var levels = Shipped().Count;
        var test = new TestWorld(seed: 7);
        test.Files.Put("/data/remote-config.json", $$"""{ "Show_Meta": {{showMeta}} }""");
        var report = new Report();
        using var log = Log.Capture();
        var first = GameSetup.Register(test.World, new GameSetupOptions
        {
            Autoplay = true,
            Headless = true,
            InMemoryFiles = test.Files,
            Lines = new RecordingLineStore(),
            Report = report,
        });
        test.World.Scenes.LoadNow(first);
        var host = new HeadlessHost(test.World) { StopWhen = () => report.LevelsCompleted >= levels };

        host.Run(new RunLimits(MaxGameSeconds: 120.0 * levels));

        var pressed = log.Lines.Select(l => l.IndexOf("autoplay presses ", StringComparison.Ordinal) is var i and >= 0 ? l[(i + 17)..] : null)
            .OfType<string>().ToList();
        foreach (var (control, times) in pressed.CountBy(c => c)) output.WriteLine($"{times,3} {control}");
        Assert.Equal(levels, report.LevelsCompleted);
        Assert.Equal(0, report.Covered);
        Assert.DoesNotContain(log.Lines, l => l.Contains("covered:", StringComparison.Ordinal));
        Assert.Equal(pressed.Count, report.Presses);
        // Every screen a run of the shipped levels meets was answered by a press on its own control.
        string[] screens =
        [
            "Canvas/PolicyPanel/Accept", "ConsentDialog/Card/AcceptAll", "Canvas/Gameplay UI/Store Button", "Canvas/Store/Card/Close Button",
            "Canvas/Mrec Frame/Close Button", "Canvas/Start PopUp/Card/Close Button", "Canvas/Popup Panel/Card/Close Button",
            "Review Dialog/Cover/Card/Not Now Button", "Canvas/Pet Adopt/Card/No Thanks Button", "Canvas/Claim Panel/Card/No Thanks Button",
            "AdsManager/AdFullScreenCanvas/AdFullScreen/CloseAd",
        ];
        Assert.Empty(screens.Except(pressed));
        // One payout choice per level.
        Assert.Equal(levels, pressed.Count(p => p == "Canvas/Level Complete/Card/Collect Button"));
    }
}

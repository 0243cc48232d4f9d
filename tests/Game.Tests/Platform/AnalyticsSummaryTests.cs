/*
 * Writes small event files, lets AnalyticsSummary.Read add them up and checks the totals as well
 * as the text from Describe. Level starts and completions come from game.jsonl, results from
 * levels.jsonl and ad revenue from attribution.jsonl; session and t tie an ad to the level that
 * was running. A line that cannot be used is left out, counted and named by file and line, while
 * the others still add up.
 */
using Game.Platform;

namespace Game.Tests.Platform;

[Collection(nameof(AnalyticsSummaryTests))]
public sealed class AnalyticsSummaryTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test, so each one starts with an empty folder of its
    /// own, which Dispose deletes with its content.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-summary-");

    public void Dispose() => _folder.Delete(recursive: true);

    private void Put(string name, params string[] lines) => File.WriteAllLines(Path.Combine(_folder.FullName, name), lines);

    [Fact]
    public void Levels_results_and_ads_are_summed_over_every_run_and_rotated_file()
    {
        Put("game.jsonl",
            """{"t":1,"session":"b","type":"progression","status":"Start","progression":"Level_2"}""",
            """{"t":9,"session":"b","type":"progression","status":"Complete","progression":"Level_2"}""",
            """{"t":9,"session":"b","type":"design","eventId":"In_Game: Level","value":2}""");
        // The rotated file counts like the live one. Its third line is the only one in this test
        // that is reported as skipped.
        Put("game.jsonl.1",
            """{"t":1,"session":"a","type":"progression","status":"Start","progression":"Level_1"}""",
            """{"t":8,"session":"a","type":"progression","status":"Complete","progression":"Level_1"}""",
            "not json {");
        Put("levels.jsonl",
            """{"t":8,"session":"a","type":"level_result","level":1,"result":"win"}""",
            """{"t":9,"session":"b","type":"level_result","level":2,"result":"lose"}""",
            """{"t":9,"session":"b","type":"level_result","level":3,"result":"win"}""");
        // The kind of ad is the adUnit up to the underscore, so INTER_1 gives INTER. Revenue
        // without an adUnit goes under "fallback network", and the sharing line is neither revenue
        // nor a skipped line.
        Put("attribution.jsonl",
            """{"t":3,"session":"a","type":"ad_revenue","source":"applovin_max_sdk","revenue":0.02,"network":"AppLovin","adUnit":"INTER_1"}""",
            """{"t":4,"session":"b","type":"ad_revenue","source":"applovin_max_sdk","revenue":0.03,"network":"AppLovin","adUnit":"INTER_1"}""",
            """{"t":5,"session":"b","type":"ad_revenue","source":"admob_sdk","revenue":0.5,"network":"Google AdMob"}""",
            """{"t":6,"session":"b","type":"third_party_sharing"}""");
        // The name ends in .tmp, so it must not be read; otherwise its 100 would appear as a total
        // for network X.
        Put("attribution.jsonl.tmp", """{"type":"ad_revenue","revenue":100,"network":"X","adUnit":"INTER_1"}""");

        var summary = AnalyticsSummary.Read(_folder.FullName);

        // Sessions a and b give 2, however many files they are spread over. Two wins and one loss
        // make the rate 2 / 3, printed as 66.7 %.
        Assert.Equal((2, 2, 2, 2, 1, 1), (summary.Sessions, summary.LevelStarts, summary.LevelCompletions, summary.Wins, summary.Losses, summary.SkippedLines));
        Assert.Equal(2.0 / 3, summary.WinRate!.Value, 6);
        // Totals come highest revenue first. The sum of 0.02 and 0.03 is rounded because binary
        // fractions need not add up to exactly 0.05.
        Assert.Equal(
            [new AdTotal("Google AdMob", "fallback network", 1, 0.5), new AdTotal("AppLovin", "INTER", 2, 0.05)],
            summary.Ads.Select(a => a with { Revenue = Math.Round(a.Revenue, 6) }));
        var text = summary.Describe("data");
        Assert.Contains("win rate           66.7 % (2 won, 1 lost)", text, StringComparison.Ordinal);
        Assert.Contains("1 line(s) could not be read and were skipped", text, StringComparison.Ordinal);
        Assert.Contains("game.jsonl.1 line 3: not JSON", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Each_level_has_its_own_figures_the_ads_shown_while_it_ran_and_the_period_is_given()
    {
        Put("game.jsonl",
            """{"t":1,"time":"2027-01-02T10:00:00Z","session":"a","type":"progression","status":"Start","progression":"Level_1"}""",
            """{"t":8,"time":"2027-01-02T10:00:07Z","session":"a","type":"progression","status":"Complete","progression":"Level_1"}""",
            """{"t":10,"time":"2027-01-02T10:00:09Z","session":"a","type":"progression","status":"Start","progression":"Level_2"}""",
            """{"t":1,"time":"2027-01-03T18:30:00Z","session":"b","type":"progression","status":"Start","progression":"Level_2"}""");
        // The result "ended" is neither a win nor a loss and has its own count, so session b adds
        // nothing to the win rate.
        Put("levels.jsonl",
            """{"t":8,"session":"a","type":"level_result","level":1,"result":"win"}""",
            """{"t":3,"session":"b","type":"level_result","level":2,"result":"ended"}""");
        // Times are compared within one session. In a, level 2 starts at t 10 and takes the ad at
        // 12; in b it starts at t 1 and takes the ad at 5, which makes two ads for level 2.
        Put("attribution.jsonl",
            """{"t":0.5,"session":"a","type":"ad_revenue","revenue":0.01,"network":"AppLovin","adUnit":"APPOPEN_1"}""",
            """{"t":9,"session":"a","type":"ad_revenue","revenue":0.02,"network":"AppLovin","adUnit":"INTER_1"}""",
            """{"t":12,"session":"a","type":"ad_revenue","revenue":0.02,"network":"AppLovin","adUnit":"INTER_1"}""",
            """{"t":5,"session":"b","type":"ad_revenue","revenue":0.02,"network":"Unity Ads","adUnit":"BANNER_1"}""");

        var summary = AnalyticsSummary.Read(_folder.FullName);

        // Level 1 ran in session a until level 2 started at t 10: the ad at t 9 is level 1's, the one at 0.5 no level's.
        Assert.Equal([new LevelTotal(1, 1, 1, 1, 0, 0, 1), new LevelTotal(2, 2, 0, 0, 0, 1, 2)], summary.Levels);
        Assert.Equal(1, summary.Ended);
        Assert.Equal(1, summary.AdsOutsideLevels);
        // The period runs from the earliest to the latest time field across sessions; the lines in
        // the other two files have none and do not disturb it.
        Assert.Equal((new DateTime(2027, 1, 2, 10, 0, 0, DateTimeKind.Utc), new DateTime(2027, 1, 3, 18, 30, 0, DateTimeKind.Utc)), summary.Period);
        var text = summary.Describe("data");
        Assert.Contains("period             2027-01-02 10:00 to 2027-01-03 18:30 UTC", text, StringComparison.Ordinal);
        // Level 2 reads as 2 starts, nothing completed, won or lost, 1 ended and 2 ads. The column
        // widths are part of the check.
        Assert.Contains("      2       2          0     0     0      1          2", text, StringComparison.Ordinal);
        Assert.Contains("1 ended at a target", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Bad_lines_are_skipped_and_named_while_the_rest_adds_up_and_names_print_without_control_characters()
    {
        Put("levels.jsonl",
            """{"session":"a","type":"level_result","level":1,"result":"win"}""",
            """{"session":"a","type":"level_result","level":2,"result":"w\ud800in"}""",
            """{"session":"a","type":"level_result","level":3,"result":"lose"}""");
        // 1e400 is beyond the largest double, about 1.8e308. 1e308 fits once, but a second one
        // would take the sum past the limit, so the first is kept and the second skipped.
        Put("attribution.jsonl",
            """{"session":"a","type":"ad_revenue","revenue":0.25,"network":"Evil\u001b]0;owned\u0007\u001b[2J","adUnit":"INTER_1"}""",
            """{"session":"a","type":"ad_revenue","revenue":1e400,"network":"AppLovin","adUnit":"INTER_1"}""",
            """{"session":"a","type":"ad_revenue","revenue":1e308,"network":"AppLovin","adUnit":"REWARDED_1"}""",
            """{"session":"a","type":"ad_revenue","revenue":1e308,"network":"AppLovin","adUnit":"REWARDED_1"}""",
            """{"session":"a","type":"ad_revenue","revenue":0.5,"network":"AppLovin","adUnit":"INTER_1"}""",
            """{"session":"a","type":"ad_revenue","revenue":0.5,"network":"\udfff","adUnit":"INTER_1"}""");

        var summary = AnalyticsSummary.Read(_folder.FullName);
        var text = summary.Describe("data");

        Assert.Equal((1, 1, 4), (summary.Wins, summary.Losses, summary.SkippedLines));
        // The network name keeps its control characters in the data; they are written out as
        // escapes only in the text from Describe.
        Assert.Equal(
            [new AdTotal("AppLovin", "REWARDED", 1, 1e308), new AdTotal("AppLovin", "INTER", 1, 0.5), new AdTotal("Evil\u001b]0;owned\u0007\u001b[2J", "INTER", 1, 0.25)],
            summary.Ads);
        // The reports are expected by file, attribution before levels, and by line within a file.
        string[] named = ["attribution.jsonl line 2: the revenue 1e400 is no finite number", "attribution.jsonl line 4: its revenue takes the total past any number",
            "attribution.jsonl line 6: network holds a \\u escape", "levels.jsonl line 2: result holds a \\u escape"];
        // Zip stops at the shorter list, so without this count a missing report would go
        // unnoticed.
        Assert.Equal(named.Length, summary.SkippedAt.Count);
        foreach (var (expected, actual) in named.Zip(summary.SkippedAt)) Assert.StartsWith(expected, actual, StringComparison.Ordinal);
        // The terminal gets the escape written out, never the control characters themselves.
        Assert.DoesNotContain(text, c => char.IsControl(c) && c != '\n');
        Assert.Contains("Evil\\u001b]0;owned\\u0007\\u001b[2J", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Infinity", text, StringComparison.Ordinal);
        Assert.Contains("4 line(s) could not be read", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// With no wins or losses the rate is null, not 0, so the text can say that nothing was
    /// recorded. A folder that does not exist throws instead, with its path in the message.
    /// </summary>
    [Fact]
    public void An_empty_folder_has_no_win_rate_and_a_missing_one_is_named()
    {
        var empty = AnalyticsSummary.Read(_folder.FullName);
        Assert.Null(empty.WinRate);
        Assert.Contains("no results recorded", empty.Describe("data"), StringComparison.Ordinal);

        var missing = Path.Combine(_folder.FullName, "nope");
        var error = Assert.Throws<DirectoryNotFoundException>(() => AnalyticsSummary.Read(missing));
        Assert.Contains(missing, error.Message, StringComparison.Ordinal);
    }
}

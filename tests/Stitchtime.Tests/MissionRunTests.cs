using System.Text.Json;

namespace Stitchtime.Tests;

/// <summary>The built-in player completes missions as it plays; the report, the analytics and the log agree on each payout.</summary>
public sealed class MissionRunTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-missions-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void Twenty_headless_levels_complete_at_least_three_missions_each_paid_once()
    {
        var data = Path.Combine(_folder.FullName, "data");
        var report = Path.Combine(_folder.FullName, "report.json");

        var run = ProgramProcess.Run("--headless", "--autoplay", "--levels", "20", "--seed", "3", "--data-dir", data, "--report", report);

        Assert.True(run.ExitCode == 0, run.Error);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var completed = doc.RootElement.GetProperty("missions").GetProperty("completed").GetInt32();
        Assert.True(completed >= 3, $"only {completed} missions completed in 20 levels");

        var events = File.ReadAllLines(Path.Combine(data, "analytics", "events.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("name", out var n) && n.GetString() == "Mission_Complete")
            .Select(e => e.GetProperty("parameters")[0].GetProperty("value").GetString())
            .ToList();
        Assert.Equal(completed, events.Count);
        Assert.Equal(events.Count, events.Distinct().Count()); // no mission paid twice (the table does not come round in 20 levels)
        var log = File.ReadAllLines(Path.Combine(data, "logs", "game.log"));
        Assert.Equal(completed, log.Count(l => l.Contains("[Info] Mission \"", StringComparison.Ordinal) && l.Contains(" complete: ", StringComparison.Ordinal)));

        // The board in the save says so too, and the day's reward was claimed once.
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))).RootElement;
        var board = JsonDocument.Parse(prefs.GetProperty("Missions").GetProperty("value").GetString()!).RootElement;
        Assert.Equal(completed, board.GetProperty("completed").GetInt32());
        Assert.Equal(1, prefs.GetProperty("DailyDay").GetProperty("value").GetInt32());
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Game.Content;
using Game.Core;

namespace Stitchtime.Tests;

/// <summary>
/// The built-in player on a real data folder, killed with SIGKILL at random moments (the idle area's purchases
/// included) and started again on the same folder. After every kill each file must parse, nothing may have been
/// set aside, and the coins plus what the pads were paid may never be lower than after the kill before: the
/// built-in player spends coins only on pads, and everything else it does adds. Missions paid and the day's
/// reward claimed never go back, and a claimed day is never claimed again. Every fourth run a second copy
/// is started on the same folder while the first plays: it must be refused (exit 2, naming the folder in use)
/// and the first run's kill must free the folder for the next. A few dozen kills in the normal run;
/// STITCHTIME_KILLS=N for more (STITCHTIME_KILL_SEED picks the moments).
/// </summary>
public sealed class KillTests : IDisposable
{
    private const int QuickKills = 32;
    private const int Chains = 4;
    private static readonly string[] PlayerFiles = ["prefs.json", "platform-prefs.json", "data.json"];
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-kill-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void Killed_at_random_moments_no_file_is_torn_and_no_coin_or_paid_progress_is_lost()
    {
        var kills = int.TryParse(Environment.GetEnvironmentVariable("STITCHTIME_KILLS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) && k > 0 ? k : QuickKills;
        var seed = int.TryParse(Environment.GetEnvironmentVariable("STITCHTIME_KILL_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 16;
        var results = new KillChain[Chains];
        Parallel.For(0, Chains, c => results[c] = RunChain(Path.Combine(_folder.FullName, "chain" + c), kills / Chains + (c < kills % Chains ? 1 : 0), seed * 97 + c));

        var faults = results.SelectMany(r => r.Faults).ToList();
        Console.WriteLine($"kill test: {results.Sum(r => r.Kills)} kills, {results.Sum(r => r.InIdleArea)} in the idle area, {results.Sum(r => r.WhileDraining)} with a pad part paid, {results.Sum(r => r.AfterRewards)} with a mission or daily reward paid since the last, {results.Sum(r => r.SecondCopies)} second copies refused, {faults.Count} faults (seed {seed})");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(results.Sum(r => r.Gained) > 0, "no chain made any progress: the kills came too early to test anything");
        Assert.True(results.Sum(r => r.SecondCopies) > 0, "no second copy was started while a first one ran");
    }

    /// <summary>
    /// What a kill leaves at each step of "Reset progress" (mark written; mark and prefs.json reset; both files
    /// reset, mark not yet removed), started on again: the start finishes the reset whole, keeps the settings and
    /// removes the mark. The steps take microseconds, so the test lays out each state a kill there leaves.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_reset_killed_half_way_is_finished_whole_by_the_next_start(bool prefsReset, bool saveReset)
    {
        var data = Path.Combine(_folder.FullName, $"reset-{prefsReset}-{saveReset}");
        Directory.CreateDirectory(data);
        var progress = prefsReset ? "" : """ "Level": { "type": "int", "value": 42 }, "Coins": { "type": "int", "value": 5000 }, "Item2": { "type": "int", "value": 3 },""";
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{" + progress + """ "TextSize": { "type": "int", "value": 125 }, "policy": { "type": "int", "value": 1 } }""");
        File.WriteAllText(Path.Combine(data, "data.json"), saveReset ? """{ "Counter": 0, "UnlockedItems": [] }""" : """{ "Counter": 3, "UnlockedItems": [0, 0, 35, 200] }""");
        File.WriteAllText(Path.Combine(data, ProgressReset.MarkFileName), """{ "resetAsked": "2027-01-04T23:00:00Z" }""");

        var run = ProgramProcess.RunProgram(ProgramProcess.ProgramDll, "--headless", "--autoplay", "--frames", "30", "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.Error);
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        var root = prefs.RootElement;
        Assert.False(root.TryGetProperty("Level", out var level) && level.GetProperty("value").GetInt32() == 42, "the level survived the reset");
        Assert.False(root.TryGetProperty("Coins", out var coins) && coins.GetProperty("value").GetInt32() == 5000, "the coins survived the reset");
        Assert.False(root.TryGetProperty("Item2", out _), "a store character survived the reset");
        Assert.Equal(125, root.GetProperty("TextSize").GetProperty("value").GetInt32());
        using var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "data.json")));
        Assert.Empty(save.RootElement.GetProperty("UnlockedItems").EnumerateArray());
        Assert.False(File.Exists(Path.Combine(data, ProgressReset.MarkFileName)));
        Assert.Contains("A reset of the progress was cut short", File.ReadAllText(Path.Combine(data, "logs", "game.log")), StringComparison.Ordinal);
    }

    private sealed record KillChain(int Kills, int InIdleArea, int WhileDraining, long Gained, List<string> Faults)
    {
        public int SecondCopies { get; init; }

        public int AfterRewards { get; init; }
    }

    private static KillChain RunChain(string data, int kills, int seed)
    {
        Directory.CreateDirectory(data);
        // The idle area after every level, so purchases happen often.
        File.WriteAllText(Path.Combine(data, "remote-config.json"), """{ "Show_Meta": 1, "LevelPerAd": 1 }""");
        var random = new Random(seed);
        var faults = new List<string>();
        long first = 100, last = 100;
        int inIdle = 0, draining = 0, seconds = 0, rewarded = 0, lastMissions = 0, lastDayStep = 0;
        var lastDay = "";
        for (var i = 0; i < kills; i++)
        {
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ProgramProcess.ProgramDll, "--headless", "--autoplay", "--seed", (seed + i).ToString(CultureInfo.InvariantCulture), "--data-dir", data }) start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            using var inIdleArea = new ManualResetEventSlim();
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data?.Contains("(Idle area) is in play.", StringComparison.Ordinal) == true) inIdleArea.Set();
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            // Every other kill lands in the idle area, where a visit lasts some 20 ms of wall time and
            // the pads take coins; the rest anywhere (start-up takes a few hundred milliseconds, a level less).
            if (i % 2 == 1 && inIdleArea.Wait(TimeSpan.FromSeconds(20))) Thread.Sleep(random.Next(20));
            else Thread.Sleep(150 + random.Next(1500));
            if (i % 4 == 2 && !process.HasExited)
            {
                // A second copy on the folder in use: refused before it reads or writes anything there.
                var second = ProgramProcess.RunProgram(ProgramProcess.ProgramDll, "--headless", "--autoplay", "--levels", "1", "--data-dir", data);
                if (second.ExitCode != 2 || !second.Error.Contains("is in use by another copy of the game", StringComparison.Ordinal))
                {
                    faults.Add($"{data} run {i}: a second copy on the folder in use ended with exit {second.ExitCode}: {second.Error.Trim()}");
                }
                else if (!process.HasExited) seconds++;
            }
            if (process.HasExited)
            {
                faults.Add($"{data} run {i}: ended on its own with exit {process.ExitCode} before the kill");
                continue;
            }
            process.Kill(); // SIGKILL
            process.WaitForExit();

            var where = LastScene(data);
            if (where.Contains("Idle area", StringComparison.Ordinal)) inIdle++;
            if (PartlyPaid(data)) draining++;
            if (Worth(data, out var problem) is not { } worth)
            {
                faults.Add($"{data} kill {i}: {problem}");
                break;
            }
            if (Rewards(data) is var (missions, day, dayStep))
            {
                if (missions < lastMissions) faults.Add($"{data} kill {i}: missions paid fell from {lastMissions} to {missions}");
                if (string.CompareOrdinal(day, lastDay) < 0) faults.Add($"{data} kill {i}: the daily reward's date went back from {lastDay} to {day}");
                if (day == lastDay && dayStep != lastDayStep && lastDay.Length > 0) faults.Add($"{data} kill {i}: the daily reward of {day} was claimed again (day {lastDayStep} then {dayStep})");
                if (missions > lastMissions || day != lastDay) rewarded++;
                (lastMissions, lastDay, lastDayStep) = (missions, day, dayStep);
            }
            var aside = Directory.GetFiles(data, "*.bad-*").Concat(Directory.GetFiles(data, "missions-board.json")).ToArray();
            if (aside.Length > 0)
            {
                faults.Add($"{data} kill {i}: a file was set aside as unreadable: {string.Join(", ", aside.Select(Path.GetFileName))}");
                break;
            }
            if (worth < last) faults.Add($"{data} kill {i} ({where}): coins + paid progress fell from {last} to {worth}");
            last = Math.Max(last, worth);
        }
        return new KillChain(kills, inIdle, draining, last - first, faults) { SecondCopies = seconds, AfterRewards = rewarded };
    }

    /// <summary>Missions paid so far, the daily reward's last date and ladder day, as prefs.json holds them.</summary>
    private static (int Missions, string Day, int DayStep)? Rewards(string data)
    {
        var path = Path.Combine(data, "prefs.json");
        if (!File.Exists(path)) return null;
        var prefs = JsonDocument.Parse(File.ReadAllText(path)).RootElement;
        var missions = prefs.TryGetProperty("Missions", out var m)
            ? JsonDocument.Parse(m.GetProperty("value").GetString()!).RootElement.GetProperty("completed").GetInt32()
            : 0;
        var day = prefs.TryGetProperty("DailyLastClaim", out var d) ? d.GetProperty("value").GetString()! : "";
        var step = prefs.TryGetProperty("DailyDay", out var s) ? s.GetProperty("value").GetInt32() : 0;
        return (missions, day, step);
    }

    /// <summary>Coins (100 when none are stored) plus what the save file says was paid into the pads; null when a file does not parse.</summary>
    private static long? Worth(string data, out string problem)
    {
        problem = "";
        foreach (var name in PlayerFiles)
        {
            var path = Path.Combine(data, name);
            if (!File.Exists(path)) continue;
            try
            {
                using var _ = JsonDocument.Parse(File.ReadAllText(path));
            }
            catch (JsonException e)
            {
                problem = $"{name} is torn: {e.Message}";
                return null;
            }
        }
        long coins = 100;
        var prefs = Path.Combine(data, "prefs.json");
        if (File.Exists(prefs) && JsonDocument.Parse(File.ReadAllText(prefs)).RootElement.TryGetProperty("Coins", out var c)) coins = c.GetProperty("value").GetInt32();
        long paid = 0;
        var save = Path.Combine(data, "data.json");
        if (File.Exists(save) && JsonDocument.Parse(File.ReadAllText(save)).RootElement.TryGetProperty("UnlockedItems", out var items) && items.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var left in items.EnumerateArray())
            {
                if (i < IdleItems.All.Length) paid += IdleItems.All[i].Price - left.GetInt32();
                i++;
            }
        }
        return coins + paid;
    }

    /// <summary>Where the killed run was, from its log (for the count of kills in the idle area).</summary>
    private static string LastScene(string data)
    {
        var log = Path.Combine(data, "logs", "game.log");
        if (!File.Exists(log)) return "start-up";
        return File.ReadLines(log).LastOrDefault(l => l.Contains("is in play.", StringComparison.Ordinal)) ?? "start-up";
    }

    /// <summary>A coin pad stands part paid on disk: the kill came in the middle of a purchase.</summary>
    private static bool PartlyPaid(string data)
    {
        var save = Path.Combine(data, "data.json");
        if (!File.Exists(save) || !JsonDocument.Parse(File.ReadAllText(save)).RootElement.TryGetProperty("UnlockedItems", out var items) || items.ValueKind != JsonValueKind.Array) return false;
        var i = 0;
        foreach (var left in items.EnumerateArray())
        {
            if (i < IdleItems.All.Length && !IdleItems.All[i].WithAd && left.GetInt32() > 0 && left.GetInt32() < IdleItems.All[i].Price) return true;
            i++;
        }
        return false;
    }
}

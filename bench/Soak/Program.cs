using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Game;
using Game.Flow;
using Spindle;
using Spindle.Hosting;
using Spindle.Platform;

// The soak: the built-in player plays N levels headless, in this process, with the ad networks filling only
// part of their requests and the idle area after every level. After every level it takes the managed heap
// after a full collection, as the idle area comes in; what is live then moves by some 10 % from one level
// to the next (the 1 MB buffers and the pools a layout left), so every 50 levels it prints the median of
// those 50 figures with their lowest and highest, and resident memory; at the end the levels completed, the warnings and errors of the
// log, and the rewarded ads earned (the analytics' RewardReceived events) against the rewards paid (the
// log's "Reward paid to …" lines, the rival's ad gates included).
//
//   dotnet run --project bench/Soak -c Release -- [--levels 500] [--fill-rate 0.5] [--seed 7] [--every 50] [--data-dir DIR]
//       [--pause-at 100,1000]
//
// With --program it measures the built program instead, from outside (ProgramSoak.cs).

if (args.Contains("--program")) return ProgramSoak.Run(args);

var levels = 500;
var fillRate = 0.5;
var seed = 7;
var every = 50;
string? dataDir = null;
var pauseAt = new HashSet<int>();
for (var i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--levels": levels = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--fill-rate": fillRate = double.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--every": every = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--data-dir": dataDir = Next(); break;
        case "--pause-at": // levels at which to wait 10 s after the sample, for a heap snapshot from outside
            foreach (var n in Next().Split(',')) pauseAt.Add(int.Parse(n, CultureInfo.InvariantCulture));
            break;
        default:
            Console.Error.WriteLine($"soak: unknown flag '{args[i]}' (flags: --levels N --fill-rate F --seed S --every N --data-dir DIR)");
            return 2;
    }
}

var folder = dataDir ?? Directory.CreateTempSubdirectory("stitchtime-soak-").FullName;
Directory.CreateDirectory(folder);
var rate = fillRate.ToString(CultureInfo.InvariantCulture);
File.WriteAllText(Path.Combine(folder, "settings.json"), $$"""{ "ads": { "mediation": { "fillRate": {{rate}} }, "fallback": { "fillRate": {{rate}} } } }""");
File.WriteAllText(Path.Combine(folder, "remote-config.json"), """{ "Show_Meta": 1 }""");
var logPath = Path.Combine(folder, "logs", "game.log");
Log.StderrThreshold = LogLevel.Error;
Log.AttachFile(logPath);

var world = new World(seed);
var completed = 0;
var rows = new List<(int Level, double RssMb, double HeapMb, double Wall)>();
var window = new List<double>();
var wall = Stopwatch.StartNew();
var sampleDue = false;
void Sample()
{
    sampleDue = false;
    System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
    GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    GC.WaitForPendingFinalizers();
    GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    // What the last full collection kept: the live objects, without the free space between them.
    window.Add(GC.GetGCMemoryInfo(GCKind.FullBlocking).PromotedBytes / 1048576.0);
    if (completed % every != 0) return;
    window.Sort();
    var heap = window[window.Count / 2];
    using var self = Process.GetCurrentProcess();
    var rss = self.WorkingSet64 / 1048576.0;
    rows.Add((completed, rss, heap, wall.Elapsed.TotalSeconds));
    Console.WriteLine($"level {completed,5}: resident {rss,7:F1} MB, managed heap after full GC {heap,6:F2} MB (median of the last {window.Count}; {window[0]:F2}–{window[^1]:F2}), {wall.Elapsed.TotalSeconds,6:F1} s");
    window.Clear();
    if (pauseAt.Contains(completed))
    {
        Console.WriteLine($"paused 10 s for a snapshot: dotnet-gcdump collect -p {Environment.ProcessId}");
        Thread.Sleep(10_000);
    }
}
var first = GameSetup.Register(world, new GameSetupOptions { Autoplay = true, Headless = true, DataDirectory = folder });
GameManager.LevelEnded += _ =>
{
    completed++;
    sampleDue = true;
};
world.Scenes.LoadNow(first);
var host = new HeadlessHost(world) { StopWhen = () => completed >= levels && !sampleDue };
// As the idle area comes into play: the level's scene is gone and the next one not yet being built.
world.Scenes.SceneLoaded += index =>
{
    if (sampleDue && index == GameSetup.IdleScene) Sample();
};
try
{
    host.Run();
}
finally
{
    world.NotifyQuit();
    Log.DetachFile();
}

// What the files say, read as anyone could from outside.
string[] LinesOf(string path) => [.. new[] { path + ".1", path }.Where(File.Exists).SelectMany(File.ReadLines)];
var logLines = LinesOf(logPath);
var warnings = logLines.Count(l => l.Contains("[Warning]", StringComparison.Ordinal));
var errors = logLines.Count(l => l.Contains("[Error]", StringComparison.Ordinal));
var paid = logLines.Where(l => l.Contains("Reward paid to ", StringComparison.Ordinal)).ToList();
var dropped = logLines.Count(l => l.Contains("A reward arrived for ", StringComparison.Ordinal));
var earned = 0;
foreach (var line in LinesOf(Path.Combine(folder, "analytics", "game.jsonl")))
{
    using var json = JsonDocument.Parse(line);
    if (json.RootElement.TryGetProperty("action", out var action) && action.GetString() == "RewardReceived") earned++;
}

Console.WriteLine();
Console.WriteLine($"levels completed: {completed} of {levels} in {wall.Elapsed.TotalSeconds:F1} s (ads fill {fillRate:P0} of requests)");
var heapFlat = true;
if (rows.Count >= 2)
{
    var from = rows.First(r => r.Level >= Math.Min(50, rows[^1].Level));
    var to = rows[^1];
    var later = rows.Where(r => r.Level >= from.Level).ToList();
    var spread = (later.Max(r => r.HeapMb) - later.Min(r => r.HeapMb)) / from.HeapMb * 100;
    heapFlat = spread <= 10;
    Console.WriteLine($"managed heap after full GC (medians): {from.HeapMb:F2} MB at level {from.Level}, {to.HeapMb:F2} MB at level {to.Level} ({(to.HeapMb / from.HeapMb - 1) * 100:+0.0;-0.0} %); from level {from.Level} on between {later.Min(r => r.HeapMb):F2} and {later.Max(r => r.HeapMb):F2} MB ({spread:F1} % of the first)");
    Console.WriteLine($"resident memory: {from.RssMb:F1} MB at level {from.Level}, {to.RssMb:F1} MB at level {to.Level} ({(to.RssMb / from.RssMb - 1) * 100:+0.0;-0.0} %)");
}
Console.WriteLine($"log: {warnings} warnings, {errors} errors");
Console.WriteLine($"rewarded ads earned: {earned}; rewards paid: {paid.Count} ({paid.Count(l => l.Contains("AIPlayerController", StringComparison.Ordinal))} to the rival's ad gates); dropped for a gone owner: {dropped}");
foreach (var l in logLines.Where(l => l.Contains("[Warning]", StringComparison.Ordinal) || l.Contains("[Error]", StringComparison.Ordinal)).Take(10)) Console.WriteLine("  " + l);
var ok = completed == levels && heapFlat && warnings == 0 && errors == 0 && earned == paid.Count && dropped == 0;
Console.WriteLine(ok ? "soak: ok" : "soak: NOT ok");
if (dataDir is null) Directory.Delete(folder, recursive: true);
return ok ? 0 : 1;

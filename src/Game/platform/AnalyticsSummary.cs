using System.Globalization;
using System.Text;
using System.Text.Json;
using Spindle.Storage;

namespace Game.Platform;

/// <summary>Shown ads and their revenue for one network and format.</summary>
public sealed record AdTotal(string Network, string Format, int Shown, double Revenue);

/// <summary>
/// What a data folder's analytics add up to, over every run that wrote to it: level starts and completions (the
/// game-analytics service's progression lines), wins and losses (levels.jsonl), and the ads shown with their revenue
/// by network and format (the attribution service's revenue lines, one per paid impression). Rotated files
/// (name.jsonl.1, …) count too. A line that cannot be read (not JSON, a text with half a UTF-16 pair, a revenue that
/// is no finite number) is counted and skipped, and the first few are named by file and line; the rest still adds up.
/// </summary>
public sealed record AnalyticsSummary(
    int Sessions, int LevelStarts, int LevelCompletions, int Wins, int Losses, IReadOnlyList<AdTotal> Ads, int SkippedLines)
{
    /// <summary>Missions paid and daily rewards claimed (the game-analytics service's design events of each).</summary>
    public int MissionsCompleted { get; init; }

    public int DailyRewards { get; init; }

    /// <summary>How many skipped lines are named in <see cref="SkippedAt"/>.</summary>
    public const int SkippedNamed = 5;

    /// <summary>The first skipped lines, as "file line N: why".</summary>
    public IReadOnlyList<string> SkippedAt { get; init; } = [];

    /// <summary>Wins among the levels whose result is known, or null when none is.</summary>
    public double? WinRate => Wins + Losses == 0 ? null : (double)Wins / (Wins + Losses);

    public static AnalyticsSummary Read(string analyticsFolder)
    {
        if (!Directory.Exists(analyticsFolder))
        {
            throw new DirectoryNotFoundException($"{analyticsFolder} does not exist; name a data folder the game has played in (its analytics/ folder holds the lines)");
        }
        var sessions = new HashSet<string>(StringComparer.Ordinal);
        int starts = 0, completions = 0, wins = 0, losses = 0, skipped = 0, missions = 0, daily = 0;
        var skippedAt = new List<string>();
        var ads = new Dictionary<(string, string), (int Shown, double Revenue)>();
        foreach (var (file, name, number, line) in Lines(analyticsFolder))
        {
            if (line is null)
            {
                Skip(name, number, "longer than any event line");
                continue;
            }
            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(line);
            }
            catch (JsonException)
            {
                Skip(name, number, "not JSON");
                continue;
            }
            using (doc)
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) { Skip(name, number, "not a JSON object"); continue; }
                if (JsonText.FindUnreadable(root) is { } bad) { Skip(name, number, $"{JsonText.Describe(bad)} {JsonText.Problem}"); continue; }
                if (Text(root, "session") is { } session) sessions.Add(session);
                var type = Text(root, "type");
                switch (file)
                {
                    case "game.jsonl" when type == "progression":
                        if (Text(root, "status") == "Start") starts++;
                        else if (Text(root, "status") == "Complete") completions++;
                        break;
                    case "game.jsonl" when type == "design":
                        if (Text(root, "eventId") is { } id)
                        {
                            if (id.StartsWith("Mission_Complete:", StringComparison.Ordinal)) missions++;
                            else if (id.StartsWith("Daily_Reward:", StringComparison.Ordinal)) daily++;
                        }
                        break;
                    case LevelResultsLog.FileName when type == "level_result":
                        if (Text(root, "result") == "win") wins++;
                        else if (Text(root, "result") == "lose") losses++;
                        break;
                    case "attribution.jsonl" when type == "ad_revenue":
                        var revenue = 0.0;
                        if (root.TryGetProperty("revenue", out var r) && r.ValueKind == JsonValueKind.Number && !(r.TryGetDouble(out revenue) && double.IsFinite(revenue)))
                        {
                            Skip(name, number, $"the revenue {Shorten(r.GetRawText())} is no finite number");
                            continue;
                        }
                        var network = Text(root, "network") ?? "unknown";
                        var unit = Text(root, "adUnit");
                        var cut = unit?.IndexOf('_', StringComparison.Ordinal) ?? -1;
                        var format = cut > 0 ? unit![..cut] : Text(root, "source") == "admob_sdk" ? "fallback network" : "unknown";
                        var key = (network, format);
                        var total = ads.GetValueOrDefault(key);
                        if (!double.IsFinite(total.Revenue + revenue))
                        {
                            Skip(name, number, "its revenue takes the total past any number");
                            continue;
                        }
                        ads[key] = (total.Shown + 1, total.Revenue + revenue);
                        break;
                }
            }
        }
        var list = ads.Select(a => new AdTotal(a.Key.Item1, a.Key.Item2, a.Value.Shown, a.Value.Revenue))
            .OrderByDescending(a => a.Revenue).ThenBy(a => a.Network, StringComparer.Ordinal).ThenBy(a => a.Format, StringComparer.Ordinal).ToList();
        return new AnalyticsSummary(sessions.Count, starts, completions, wins, losses, list, skipped) { SkippedAt = skippedAt, MissionsCompleted = missions, DailyRewards = daily };

        void Skip(string file, int number, string why)
        {
            skipped++;
            if (skippedAt.Count < SkippedNamed) skippedAt.Add(string.Create(CultureInfo.InvariantCulture, $"{file} line {number}: {why}"));
        }
    }

    private static string Shorten(string text) => text.Length <= 24 ? text : text[..24] + "…";

    /// <summary>The summary as the operator reads it on the terminal.</summary>
    public string Describe(string folder)
    {
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.Append(c, $"Analytics of {Printable(folder)}: {Sessions} session(s)\n");
        b.Append(c, $"  level starts       {LevelStarts}\n");
        b.Append(c, $"  level completions  {LevelCompletions}\n");
        b.Append(c, $"  win rate           {(WinRate is { } w ? $"{w * 100:0.0} % ({Wins} won, {Losses} lost)" : "no results recorded")}\n");
        b.Append(c, $"  missions completed {MissionsCompleted}\n");
        b.Append(c, $"  daily rewards      {DailyRewards}\n");
        b.Append(c, $"  ads shown          {Ads.Sum(a => a.Shown)}, revenue {Ads.Sum(a => a.Revenue):0.0000} USD\n");
        if (Ads.Count > 0)
        {
            var width = Math.Max(7, Ads.Max(a => Printable(a.Network).Length));
            b.Append(c, $"  {"network".PadRight(width)}  {"format",-16}  {"shown",5}  revenue (USD)\n");
            foreach (var a in Ads) b.Append(c, $"  {Printable(a.Network).PadRight(width)}  {Printable(a.Format),-16}  {a.Shown,5}  {a.Revenue:0.0000}\n");
        }
        if (SkippedLines > 0)
        {
            b.Append(c, $"  {SkippedLines} line(s) could not be read and were skipped; the figures above leave them out:\n");
            foreach (var at in SkippedAt) b.Append(c, $"    {Printable(at)}\n");
            if (SkippedLines > SkippedAt.Count) b.Append(c, $"    … and {SkippedLines - SkippedAt.Count} more\n");
        }
        return b.ToString();
    }

    // A service file is rotated at 4 MB and a line is a few hundred bytes: past these it is not an analytics file.
    private const long MaxFileBytes = 64 * BoundedFile.Megabyte;
    private const int MaxLineBytes = 64 * 1024;

    /// <summary>
    /// The text with every control character written as a \u escape: a name from a file never moves the cursor,
    /// retitles or clears the terminal it is printed on.
    /// </summary>
    public static string Printable(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Any(char.IsControl)) return text;
        var b = new StringBuilder(text.Length + 16);
        foreach (var ch in text)
        {
            if (char.IsControl(ch)) b.Append(CultureInfo.InvariantCulture, $"\\u{(int)ch:x4}");
            else b.Append(ch);
        }
        return b.ToString();
    }

    // Every line of every service file, rotated copies first so the lines come in the order they were written;
    // with the service's file name, the file's own name and the line's number in it. A line too long to be an event
    // comes as null; a FIFO, a device or a link to one in the folder is refused before it is opened, so the
    // summary never waits on it or reads without end.
    private static IEnumerable<(string File, string Name, int Number, string? Line)> Lines(string folder)
    {
        var files = Directory.GetFiles(folder, "*.jsonl*")
            .Select(p => (Path: p, Name: Path.GetFileName(p)))
            .Select(f => (f.Path, Base: f.Name[..(f.Name.IndexOf(".jsonl", StringComparison.Ordinal) + ".jsonl".Length)], Rotation: RotationOf(f.Name)))
            .Where(f => f.Rotation >= 0)
            .OrderBy(f => f.Base, StringComparer.Ordinal).ThenByDescending(f => f.Rotation);
        foreach (var (path, name, _) in files)
        {
            if (BoundedFile.NotRegular(path) is { } notRegular) throw new IOException($"{path} {notRegular}; remove it from the analytics folder");
            if (new FileInfo(path).Length > MaxFileBytes) throw new IOException($"{path} is larger than {MaxFileBytes / BoundedFile.Megabyte} MB, more than the game ever writes to one; remove it from the analytics folder");
            var number = 0;
            foreach (var line in BoundedFile.ReadLines(path, MaxFileBytes, MaxLineBytes))
            {
                number++;
                if (line is null || line.Length > 0) yield return (name, Path.GetFileName(path), number, line);
            }
        }
    }

    // 0 for name.jsonl, N for name.jsonl.N, -1 for anything else (a temporary file).
    private static int RotationOf(string name)
    {
        var at = name.IndexOf(".jsonl", StringComparison.Ordinal) + ".jsonl".Length;
        if (at == name.Length) return 0;
        return name[at] == '.' && int.TryParse(name.AsSpan(at + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
    }

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}

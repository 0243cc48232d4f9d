using System.Globalization;
using System.Text;
using System.Text.Json;
using Spindle.Storage;

namespace Game.Platform;

/// <summary>Shown ads and their revenue for one network and format.</summary>
public sealed record AdTotal(string Network, string Format, int Shown, double Revenue);

/// <summary>
/// One level's figures: starts and completions, wins and losses, the runs that ended with no comparison (a target
/// layout), and the ads shown while it was the level in play.
/// </summary>
public sealed record LevelTotal(int Level, int Starts, int Completions, int Wins, int Losses, int Ended, int AdsShown);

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

    /// <summary>Every level met in the lines, in order, one by one.</summary>
    public IReadOnlyList<LevelTotal> Levels { get; init; } = [];

    /// <summary>The wall-clock time of the first and the last line read (UTC), or null when no line carried one.</summary>
    public (DateTime First, DateTime Last)? Period { get; init; }

    /// <summary>Levels that ended with no score comparison (a target layout: whoever reaches it first stops both).</summary>
    public int Ended { get; init; }

    /// <summary>Ads shown while no level had started in their session (the start screen, the idle area before a level).</summary>
    public int AdsOutsideLevels { get; init; }

    /// <summary>Wins among the levels whose result is known, or null when none is.</summary>
    public double? WinRate => Wins + Losses == 0 ? null : (double)Wins / (Wins + Losses);

    public static AnalyticsSummary Read(string analyticsFolder)
    {
        if (!Directory.Exists(analyticsFolder))
        {
            throw new DirectoryNotFoundException($"{analyticsFolder} does not exist; name a data folder the game has played in (its analytics/ folder holds the lines)");
        }
        var sessions = new HashSet<string>(StringComparer.Ordinal);
        int starts = 0, completions = 0, wins = 0, losses = 0, ended = 0, skipped = 0, missions = 0, daily = 0;
        var skippedAt = new List<string>();
        var ads = new Dictionary<(string, string), (int Shown, double Revenue)>();
        // Per level: starts, completions, wins, losses; and when each session started which level, to place its ads.
        var perLevel = new SortedDictionary<int, int[]>();
        var levelStarts = new Dictionary<string, List<(double T, int Level)>>(StringComparer.Ordinal);
        var adTimes = new List<(string Session, double T)>();
        DateTime? first = null, last = null;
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
                var session = Text(root, "session");
                if (session is not null) sessions.Add(session);
                var type = Text(root, "type");
                var t = root.TryGetProperty("t", out var tv) && tv.ValueKind == JsonValueKind.Number && tv.TryGetDouble(out var td) ? td : double.NaN;
                if (Text(root, "time") is { } time && DateTime.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at))
                {
                    if (first is null || at < first) first = at;
                    if (last is null || at > last) last = at;
                }
                switch (file)
                {
                    case "game.jsonl" when type == "progression":
                        var level = LevelOf(Text(root, "progression"));
                        if (Text(root, "status") == "Start")
                        {
                            starts++;
                            if (level is { } started)
                            {
                                Count(started, 0);
                                if (session is not null && !double.IsNaN(t)) (levelStarts.TryGetValue(session, out var startsOfSession) ? startsOfSession : levelStarts[session] = []).Add((t, started));
                            }
                        }
                        else if (Text(root, "status") == "Complete")
                        {
                            completions++;
                            if (level is { } done) Count(done, 1);
                        }
                        break;
                    case "game.jsonl" when type == "design":
                        if (Text(root, "eventId") is { } id)
                        {
                            if (id.StartsWith("Mission_Complete:", StringComparison.Ordinal)) missions++;
                            else if (id.StartsWith("Daily_Reward:", StringComparison.Ordinal)) daily++;
                        }
                        break;
                    case LevelResultsLog.FileName when type == "level_result":
                        var resultLevel = root.TryGetProperty("level", out var lv) && lv.ValueKind == JsonValueKind.Number && lv.TryGetInt32(out var li) ? li : (int?)null;
                        if (Text(root, "result") == "win")
                        {
                            wins++;
                            if (resultLevel is { } won) Count(won, 2);
                        }
                        else if (Text(root, "result") == "lose")
                        {
                            losses++;
                            if (resultLevel is { } lost) Count(lost, 3);
                        }
                        else if (Text(root, "result") == "ended")
                        {
                            ended++;
                            if (resultLevel is { } over) Count(over, 4);
                        }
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
                        if (session is not null && !double.IsNaN(t)) adTimes.Add((session, t));
                        break;
                }
            }
        }
        var list = ads.Select(a => new AdTotal(a.Key.Item1, a.Key.Item2, a.Value.Shown, a.Value.Revenue))
            .OrderByDescending(a => a.Revenue).ThenBy(a => a.Network, StringComparer.Ordinal).ThenBy(a => a.Format, StringComparer.Ordinal).ToList();
        // Each ad belongs to the level its session had started last before it.
        var outside = 0;
        foreach (var (session, t) in adTimes)
        {
            var level = levelStarts.TryGetValue(session, out var list2) ? list2.Where(s => s.T <= t).Select(s => (int?)s.Level).LastOrDefault() : null;
            if (level is { } l) Count(l, 5);
            else outside++;
        }
        return new AnalyticsSummary(sessions.Count, starts, completions, wins, losses, list, skipped)
        {
            SkippedAt = skippedAt,
            MissionsCompleted = missions,
            DailyRewards = daily,
            Levels = [.. perLevel.Select(p => new LevelTotal(p.Key, p.Value[0], p.Value[1], p.Value[2], p.Value[3], p.Value[4], p.Value[5]))],
            Ended = ended,
            Period = first is { } f && last is { } l2 ? (f, l2) : null,
            AdsOutsideLevels = outside,
        };

        void Count(int level, int what) => (perLevel.TryGetValue(level, out var row) ? row : perLevel[level] = new int[6])[what]++;

        void Skip(string file, int number, string why)
        {
            skipped++;
            if (skippedAt.Count < SkippedNamed) skippedAt.Add(string.Create(CultureInfo.InvariantCulture, $"{file} line {number}: {why}"));
        }
    }

    // "Level_7" → 7.
    private static int? LevelOf(string? progression) =>
        progression is not null && progression.StartsWith("Level_", StringComparison.Ordinal)
        && int.TryParse(progression.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    private static string Shorten(string text) => text.Length <= 24 ? text : text[..24] + "…";

    /// <summary>The summary as the operator reads it on the terminal.</summary>
    public string Describe(string folder)
    {
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.Append(c, $"Analytics of {Printable(folder)}: {Sessions} session(s)\n");
        b.Append(c, $"  level starts       {LevelStarts}\n");
        b.Append(c, $"  level completions  {LevelCompletions}\n");
        b.Append(c, $"  win rate           {(WinRate is { } w ? $"{w * 100:0.0} % ({Wins} won, {Losses} lost)" : "no results recorded")}{(Ended > 0 ? $"; {Ended} ended at a target (no comparison)" : "")}\n");
        b.Append(c, $"  missions completed {MissionsCompleted}\n");
        b.Append(c, $"  daily rewards      {DailyRewards}\n");
        b.Append(c, $"  ads shown          {Ads.Sum(a => a.Shown)}, revenue {Ads.Sum(a => a.Revenue):0.0000} USD\n");
        if (Period is { } period) b.Append(c, $"  period             {period.First:yyyy-MM-dd HH:mm} to {period.Last:yyyy-MM-dd HH:mm} UTC\n");
        if (Levels.Count > 0)
        {
            b.Append(c, $"  {"level",5}  {"starts",6}  {"completed",9}  {"won",4}  {"lost",4}  {"ended",5}  {"ads shown",9}\n");
            foreach (var l in Levels) b.Append(c, $"  {l.Level,5}  {l.Starts,6}  {l.Completions,9}  {l.Wins,4}  {l.Losses,4}  {l.Ended,5}  {l.AdsShown,9}\n");
            if (AdsOutsideLevels > 0) b.Append(c, $"  {AdsOutsideLevels} ad(s) were shown before any level of their session started\n");
        }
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

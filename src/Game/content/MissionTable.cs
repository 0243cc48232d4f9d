/*
 * Turns the missions JSON into a table, or into a list of what is wrong with it. LoadFolder reads
 * the file and hands its text to Check, which walks the array and passes each entry to Read; Read
 * pulls the fields out with Text and Number. They share one list of problems: a failure adds a
 * message and the walk goes on where it can, so one run shows many mistakes. A table is made only
 * when a check added nothing to that list; otherwise Check returns null and LoadFolder throws with
 * the messages joined.
 */
using System.Globalization;
using System.Text.Json;
using Spindle.Storage;

namespace Game.Content;

/// <summary>What a mission counts. A run goal (<see cref="MissionTable.IsRunGoal"/>) needs its count in one level; the others add up over levels.</summary>
public enum MissionGoal
{
    /// <summary>
    /// The order carries meaning: Read casts an index in GoalNames straight to this enum, so
    /// "reachYear" at index 2 becomes ReachYear. A goal added or moved here needs the same place in
    /// GoalNames, and GoalMeanings follows that order too.
    /// </summary>
    CompleteLevels,
    WinRaces,
    ReachYear,
    GatesInOneRun,
    CoinsInOneLevel,
    CashPickups,
    Followers,
    DressChanges,
    Upgrades,
    IdleItems,
}

/// <summary>One goal of the table: what it counts, how many, what it pays and the line the player reads.</summary>
public sealed record Mission(string Id, MissionGoal Goal, int Count, int Reward, string Title);

/// <summary>
/// The missions of content/missions.json, checked once at start like the level files: each names a goal the game
/// counts, a count, a coin reward and a title. Three are active at a time, drawn in the table's order.
/// </summary>
public sealed class MissionTable
{
    public const string FileName = "missions.json";
    public const int MaxTitleLength = 40;
    public const int MaxReward = 100_000;
    public const int MaxCount = 1_000_000;

    /// <summary>The goals as the file spells them, in <see cref="MissionGoal"/> order.</summary>
    public static readonly string[] GoalNames =
    [
        "completeLevels", "winRaces", "reachYear", "gatesInOneRun", "coinsInOneLevel", "cashPickups", "followers",
        "dressChanges", "upgrades", "idleItems",
    ];

    /// <summary>What each goal means, for the schema and the README.</summary>
    public static readonly string[] GoalMeanings =
    [
        "levels completed, added up",
        "races won at the finish, added up",
        "a level ended in a dress of this year or later (count is the year)",
        "gates passed in one level",
        "level cash at the end of one level",
        "cash pickups collected, added up",
        "followers joined, added up",
        "machine exits run through (dress changes), added up",
        "upgrade cards bought (coins or video), added up",
        "idle area items unlocked, added up",
    ];

    /// <summary>
    /// Called from Check alone, with a list that passed its tests: at least three missions, no id
    /// twice.
    /// </summary>
    private MissionTable(IReadOnlyList<Mission> missions) => Missions = missions;

    public IReadOnlyList<Mission> Missions { get; }

    /// <summary>The mission with <paramref name="id"/>, if the table has it.</summary>
    public Mission? Find(string id)
    {
        // Ids are compared exactly, case included. Check refuses duplicates, so the first match is
        // the only one.
        foreach (var m in Missions) if (m.Id == id) return m;
        return null;
    }

    /// <summary>True for a goal that must be reached within one level (the best level counts, not the sum).</summary>
    public static bool IsRunGoal(MissionGoal goal) => goal is MissionGoal.ReachYear or MissionGoal.GatesInOneRun or MissionGoal.CoinsInOneLevel;

    public static MissionTable LoadFolder(string contentFolder)
    {
        var (path, text) = ContentSource.Read(contentFolder, FileName);
        var problems = new List<string>();
        var table = Check(ContentSource.Of(path), text, problems);
        // The list starts empty here and Check returns null only after adding to it, so the
        // exception carries at least one message.
        if (table is null) throw new LevelFileException(string.Join(Environment.NewLine, problems));
        return table;
    }

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The checked table of <paramref name="text"/>, or null with every problem (file, mission, field and fix) added to <paramref name="problems"/>.</summary>
    public static MissionTable? Check(string fileName, string text, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        // The caller's list may already hold problems from elsewhere, so success means no growth
        // since this count, not an empty list.
        var before = problems.Count;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Options);
        }
        catch (JsonException ex)
        {
            problems.Add($"{fileName}: not valid JSON at line {((ex.LineNumber ?? 0) + 1).ToString(CultureInfo.InvariantCulture)} ({ex.Message}). Fix the syntax.");
            return null;
        }
        var missions = new List<Mission>();
        // The document's buffers are given back at the end of this block. Missions hold only
        // strings and numbers taken out of it, so they can outlive it; a kept JsonElement could
        // not.
        using (document)
        {
            var root = document.RootElement;
            if (JsonText.FindUnreadable(root) is { } bad)
            {
                problems.Add($"{fileName}: {JsonText.Describe(bad)} {JsonText.Problem}. Fix: {JsonText.Fix}.");
                return null;
            }
            // The kind is tested first because TryGetProperty throws on a root that is not an
            // object.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("missions", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                problems.Add($"{fileName}: must hold one JSON object with a \"missions\" array. Fix: write {{ \"missions\": [ {{ \"id\": \"win-3\", \"goal\": \"winRaces\", \"count\": 3, \"reward\": 150, \"title\": \"Win 3 races\" }} ] }}.");
                return null;
            }
            foreach (var property in root.EnumerateObject())
            {
                if (property.Name is not ("missions" or ContentSchemas.SchemaKey or "_comment"))
                    problems.Add($"{fileName}: unknown key \"{property.Name}\". Fix: remove it (the file holds \"missions\" only).");
            }
            // Holds only the ids of missions Read accepted, so an id shared with a rejected entry
            // is reported once that entry is repaired.
            var ids = new HashSet<string>(StringComparer.Ordinal);
            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (Read(fileName, index, item, problems) is { } mission)
                {
                    if (!ids.Add(mission.Id)) problems.Add($"{fileName}: mission {index.ToString(CultureInfo.InvariantCulture)}: the id \"{mission.Id}\" is used twice. Fix: give each mission an id of its own.");
                    // A duplicate goes into the list too; its problem already makes the result
                    // null, and the list is then dropped.
                    missions.Add(mission);
                }
                index++;
            }
            // Counts the entries of the array, not the accepted missions: three entries with one
            // broken report the broken one, and no shortage on top.
            if (index < MissionBoardSlots)
                problems.Add($"{fileName}: holds {index.ToString(CultureInfo.InvariantCulture)} missions; three are active at a time. Fix: add missions until there are at least {MissionBoardSlots.ToString(CultureInfo.InvariantCulture)}.");
        }
        return problems.Count == before ? new MissionTable(missions) : null;
    }

    /// <summary>How many missions are active at a time.</summary>
    public const int MissionBoardSlots = 3;

    /// <summary>
    /// Gives null only after adding a message. The fields are checked independently, so a bad id
    /// and a count of 0 in one entry are both reported.
    /// </summary>
    private static Mission? Read(string fileName, int index, JsonElement item, List<string> problems)
    {
        var at = $"{fileName}: mission {index.ToString(CultureInfo.InvariantCulture)}";
        if (item.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{at}: is not an object. Fix: write {{ \"id\": …, \"goal\": …, \"count\": …, \"reward\": …, \"title\": … }}.");
            return null;
        }
        var before = problems.Count;
        foreach (var property in item.EnumerateObject())
        {
            if (property.Name is not ("id" or "goal" or "count" or "reward" or "title"))
                problems.Add($"{at}: unknown field \"{property.Name}\". Fix: remove it (a mission has id, goal, count, reward and title).");
        }
        var id = Text(item, "id", at, problems, 32);
        if (id is not null && !IsId(id)) problems.Add($"{at}: the id \"{id}\" has characters other than a–z, 0–9 and '-'. Fix: use lower-case letters, digits and dashes.");
        var goalName = Text(item, "goal", at, problems, 32);
        // -1 covers a missing goal and an unknown one. The match is exact: "winRaces" gives 1,
        // "WinRaces" gives -1. The next line reports only the unknown name, as Text has already
        // reported a missing one.
        var goal = goalName is null ? -1 : Array.IndexOf(GoalNames, goalName);
        if (goalName is not null && goal < 0) problems.Add($"{at}: the goal \"{goalName}\" is not one the game counts. Fix: use one of {string.Join(", ", GoalNames)}.");
        var count = Number(item, "count", at, problems, 1, MaxCount);
        var reward = Number(item, "reward", at, problems, 1, MaxReward);
        var title = Text(item, "title", at, problems, MaxTitleLength);
        // Applies only once the goal is recognised and the count is in range. 1750 % 10 is 0 and
        // passes that test; 1755 leaves 5 and is refused, as is InitialYear itself.
        if (goal == (int)MissionGoal.ReachYear && count is { } year && (year <= Core.GameConstants.InitialYear || year % 10 != 0))
            problems.Add($"{at}: a reachYear count is a dress year after {Core.GameConstants.InitialYear.ToString(CultureInfo.InvariantCulture)} in steps of ten, not {year.ToString(CultureInfo.InvariantCulture)}. Fix: use a year such as 1750.");
        // Each null or -1 above came with a problem, so past this line the five values are set and
        // the null-forgiving marks and the cast hold.
        if (problems.Count != before) return null;
        return new Mission(id!, (MissionGoal)goal, count!.Value, reward!.Value, title!);
    }

    /// <summary>
    /// An empty id would pass this loop; Text has refused it before the call.
    /// </summary>
    private static bool IsId(string id)
    {
        foreach (var c in id) if (c is not ((>= 'a' and <= 'z') or (>= '0' and <= '9') or '-')) return false;
        return true;
    }

    private static string? Text(JsonElement item, string field, string at, List<string> problems, int maxLength)
    {
        // The order matters: GetString throws on a number or an object, so the kind is tested
        // before it. An empty string counts as missing.
        if (!item.TryGetProperty(field, out var value) || value.ValueKind != JsonValueKind.String || value.GetString() is not { Length: > 0 } text)
        {
            problems.Add($"{at}: \"{field}\" is missing or not a text. Fix: give it a text in quotes.");
            return null;
        }
        if (text.Length > maxLength)
        {
            problems.Add($"{at}: \"{field}\" is {text.Length.ToString(CultureInfo.InvariantCulture)} characters long; at most {maxLength.ToString(CultureInfo.InvariantCulture)} fit. Fix: shorten it.");
            return null;
        }
        foreach (var c in text)
        {
            // JSON escapes are decoded by now, so a title written with \n or \t is caught here.
            if (!char.IsControl(c)) continue;
            problems.Add($"{at}: \"{field}\" holds a control character. Fix: write it on one line of plain text.");
            return null;
        }
        return text;
    }

    private static int? Number(JsonElement item, string field, string at, List<string> problems, int min, int max)
    {
        // TryGetInt32 throws on a value that is not a number, hence the kind test first. It gives
        // false for 1.5 or a number too large for an int, and both bounds are allowed values, so
        // one message covers these cases.
        if (!item.TryGetProperty(field, out var value) || value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var n) || n < min || n > max)
        {
            problems.Add($"{at}: \"{field}\" must be a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}. Fix: set one in that range.");
            return null;
        }
        return n;
    }
}

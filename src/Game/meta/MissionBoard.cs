using System.Globalization;
using System.Text;
using System.Text.Json;
using Game.Content;
using Game.Core;
using Game.Flow;
using Game.Services;
using Spindle;
using Spindle.Hosting;
using Spindle.Platform;
using Spindle.Storage;

namespace Game.Meta;

/// <summary>
/// The three active missions and their progress. Progress counts from the game's own occasions: a finished level
/// (<see cref="LevelEnded"/>, with its tally) and the moments the analytics events report (<see cref="Note"/>).
/// A mission whose count is reached waits for the next start screen, where <see cref="PayCompleted"/> pays it and
/// draws the next one from the table.
/// </summary>
/// <remarks>
/// The board lives in the preference store under "Missions", beside the coins, so a payout (coins up, mission
/// replaced) is one write of one file: a kill leaves both before or both after, never the coins without the
/// mission or the other way round. A value that cannot be read is kept aside in the data folder and the board
/// starts over; the coins are untouched.
/// </remarks>
public static class MissionBoard
{
    public const int Slots = MissionTable.MissionBoardSlots;
    public const string AsideFileName = "missions-board.json";

    private sealed class State
    {
        public MissionTable? Table;
        public int CompletedThisRun;
        public Action<string>? Completed;
    }

    private static State S => GameContext.Services.Get<State>();

    /// <summary>One active mission as the screens show it.</summary>
    public readonly record struct Active(Mission Mission, int Progress)
    {
        public bool Done => Progress >= Mission.Count;

        /// <summary>Progress from 0 to 1; a year goal counts from the first dress year.</summary>
        public float Fraction => Mission.Goal == MissionGoal.ReachYear
            ? Math.Clamp((Progress - GameConstants.InitialYear) / (float)(Mission.Count - GameConstants.InitialYear), 0f, 1f)
            : Math.Clamp(Progress / (float)Mission.Count, 0f, 1f);
    }

    /// <summary>The table the board draws from; without one (tests of other things) there are no missions.</summary>
    public static void Use(MissionTable? table) => S.Table = table;

    /// <summary>Missions and the daily reward are on: a table is in use (none while a level file is tried out) and the remote switch allows them.</summary>
    public static bool On => S.Table is not null && Prefs.Store.GetInt(PrefKeys.MissionsOn, 1) == 1;

    /// <summary>Missions paid since the process started (the run report's count).</summary>
    public static int CompletedThisRun => S.CompletedThisRun;

    /// <summary>Raised with a mission's id as it is paid.</summary>
    public static event Action<string>? Completed { add => S.Completed += value; remove => S.Completed -= value; }

    /// <summary>The three active missions (drawn on first use).</summary>
    public static IReadOnlyList<Active> Current()
    {
        var board = Load();
        var list = new Active[board.Count];
        for (var i = 0; i < board.Count; i++) list[i] = board[i];
        return list;
    }

    /// <summary>Counts <paramref name="amount"/> towards every active mission of <paramref name="goal"/>: added, or the best so far for a one-level goal.</summary>
    public static void Note(MissionGoal goal, int amount = 1)
    {
        if (!On || amount <= 0) return;
        var board = Load();
        var changed = false;
        for (var i = 0; i < board.Count; i++)
        {
            var a = board[i];
            if (a.Mission.Goal != goal || a.Done) continue;
            var progress = MissionTable.IsRunGoal(goal) ? Math.Max(a.Progress, amount) : GameManager.SaturatingAdd(a.Progress, amount);
            if (progress == a.Progress) continue;
            board[i] = a with { Progress = Math.Min(progress, a.Mission.Count) };
            changed = true;
        }
        if (changed) Save(board);
    }

    /// <summary>What a finished level counts: the level, a win, the dress year, the gates, the level's cash and the tally's sums.</summary>
    public static void LevelEnded(LevelResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!On) return;
        Note(MissionGoal.CompleteLevels);
        if (result.Result == LevelOutcome.Win) Note(MissionGoal.WinRaces);
        Note(MissionGoal.CoinsInOneLevel, result.PlayerScore);
        foreach (var (name, value) in result.Tally)
        {
            switch (name)
            {
                case "year": Note(MissionGoal.ReachYear, value); break;
                case "gatesPassed": Note(MissionGoal.GatesInOneRun, value); break;
                case "cashPickups": Note(MissionGoal.CashPickups, value); break;
                case "followersJoined": Note(MissionGoal.Followers, value); break;
                case "dressChanges": Note(MissionGoal.DressChanges, value); break;
            }
        }
    }

    /// <summary>
    /// Pays every finished mission: its coins, the "Mission_Complete" event, and the next mission of the table in
    /// its place. Returns the coins paid (0 when none was finished).
    /// </summary>
    public static int PayCompleted()
    {
        if (!On) return 0;
        var board = Load();
        var paid = 0;
        for (var i = 0; i < board.Count; i++)
        {
            if (!board[i].Done) continue;
            var mission = board[i].Mission;
            paid = GameManager.SaturatingAdd(paid, mission.Reward);
            board[i] = new Active(Draw(board), 0);
            board.CompletedTotal++;
            S.CompletedThisRun++;
            AnalyticsEvents.MissionCompleted(mission.Id);
            S.Completed?.Invoke(mission.Id);
            Log.Info($"Mission \"{mission.Title}\" ({mission.Id}) complete: {mission.Reward.ToString(CultureInfo.InvariantCulture)} coins.");
        }
        if (paid == 0) return 0;
        // The coins and the board change in the same frame, so the preference store writes them together.
        var prefs = Prefs.Store;
        prefs.SetInt(PrefKeys.Coins, GameManager.SaturatingAdd(prefs.GetInt(PrefKeys.Coins, 100), paid));
        Save(board);
        return paid;
    }

    // ------------------------------------------------------------------ the stored board

    // The board read from the store, with the draw position and the completed count carried along.
    private sealed class Board : List<Active>
    {
        public int Next;
        public int CompletedTotal;
    }

    private static Board Load()
    {
        var table = S.Table ?? throw new InvalidOperationException("No mission table is in use.");
        var prefs = Prefs.Store;
        var board = new Board();
        var text = prefs.GetString(PrefKeys.Missions, "");
        if (text.Length > 0 && !TryParse(text, table, board))
        {
            KeepAside(text);
            board = new Board();
        }
        // A fresh board, or one whose missions left the table: fill the empty places in the table's order.
        var changed = board.Count != Slots;
        while (board.Count < Slots) board.Add(new Active(Draw(board), 0));
        if (changed) Save(board);
        return board;
    }

    // The next mission of the table that is not already on the board, going round the table.
    private static Mission Draw(Board board)
    {
        var missions = S.Table!.Missions;
        for (var tries = 0; tries < missions.Count; tries++)
        {
            var candidate = missions[board.Next % missions.Count];
            board.Next = (board.Next + 1) % missions.Count;
            var taken = false;
            foreach (var a in board) taken |= a.Mission.Id == candidate.Id;
            if (!taken) return candidate;
        }
        return missions[0];
    }

    private static bool TryParse(string text, MissionTable table, Board board)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (root.TryGetProperty("next", out var next) && next.TryGetInt32(out var n)) board.Next = Math.Max(n, 0);
            if (root.TryGetProperty("completed", out var done) && done.TryGetInt32(out var c)) board.CompletedTotal = Math.Max(c, 0);
            if (!root.TryGetProperty("active", out var active) || active.ValueKind != JsonValueKind.Array) return false;
            foreach (var item in active.EnumerateArray())
            {
                if (board.Count == Slots) break;
                if (!item.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String) return false;
                var progress = item.TryGetProperty("progress", out var p) && p.TryGetInt32(out var v) ? Math.Max(v, 0) : 0;
                // A mission the table no longer has is dropped; the next draw fills its place.
                if (table.Find(id.GetString()!) is { } mission) board.Add(new Active(mission, Math.Min(progress, mission.Count)));
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static void Save(Board board)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("next", board.Next);
            json.WriteNumber("completed", board.CompletedTotal);
            json.WriteStartArray("active");
            foreach (var a in board)
            {
                json.WriteStartObject();
                json.WriteString("id", a.Mission.Id);
                json.WriteNumber("progress", a.Progress);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        Prefs.Store.SetString(PrefKeys.Missions, Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
    }

    private static void KeepAside(string text)
    {
        var path = GameContext.PathOf(AsideFileName);
        try
        {
            GameContext.Files.WriteAllTextAtomic(path, text);
            Log.Warning($"The stored missions (\"{PrefKeys.Missions}\" in {GameSetup.PreferencesFileName}) could not be read; new missions are drawn and the old value was kept in {path}. Coins and levels are untouched.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The stored missions (\"{PrefKeys.Missions}\" in {GameSetup.PreferencesFileName}) could not be read, nor kept aside in {path} ({ex.Message}); new missions are drawn. Coins and levels are untouched.");
        }
    }
}

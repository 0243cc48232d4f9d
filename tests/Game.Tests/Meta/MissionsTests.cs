/*
 * Tests missions and the daily reward at three depths: MissionTable.Check and DailyReward.For as
 * plain functions, MissionBoard on a StartupRun, and the panels through a ScreenRig that taps and
 * presses keys. MissionBoard is called statically and keeps its state as JSON in the preferences,
 * so a test creates its run or rig, and stores any prepared board, before it asks for missions.
 * Most of these tests pass in the small Table below, which makes the drawn missions and payments
 * predictable. Level builds the results that are reported to the board.
 */
using System.Numerics;
using System.Text.Json;
using Game.Content;
using Game.Core;
using Game.Flow;
using Game.Meta;
using Game.Tests.Flow;
using Spindle;
using Spindle.Hosting;

namespace Game.Tests.Meta;

/// <summary>
/// The missions and the daily reward: the table's checker, how progress counts and pays, the seven-day ladder
/// across clock changes, and both panels through the screen.
/// </summary>
public sealed class MissionsTests
{
    // Four missions, so paying one draws the fourth.
    internal static readonly MissionTable Table = MissionTable.Check("test-missions.json", """
        { "missions": [
            { "id": "levels-2", "goal": "completeLevels", "count": 2, "reward": 100, "title": "Finish 2 levels" },
            { "id": "gates-5", "goal": "gatesInOneRun", "count": 5, "reward": 50, "title": "Pass 5 gates in one level" },
            { "id": "year-1720", "goal": "reachYear", "count": 1720, "reward": 70, "title": "Wear a dress of 1720" },
            { "id": "win-1", "goal": "winRaces", "count": 1, "reward": 30, "title": "Win a race" } ] }
        """, new List<string>())!;

    /// <summary>
    /// Midday keeps the date clear of midnight when whole days are added or taken away. It is
    /// stored as 2027-03-10 when a reward is claimed.
    /// </summary>
    private static readonly DateTime Noon = new(2027, 3, 10, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Pairs of a bad table and a piece of the message it must cause. Cases made with Three have
    /// one thing wrong, so the message can be tied to that change.
    /// </summary>
    public static TheoryData<string, string> BrokenTables() => new()
    {
        { "{ \"missions\": [", "not valid JSON" },
        { "[]", "\"missions\" array" },
        { Three("\"goal\": \"jumpHigh\""), "not one the game counts" },
        { Three("\"count\": 0"), "\"count\" must be a whole number from 1" },
        { Three("\"reward\": 1000000"), "\"reward\" must be a whole number from 1 to 100000" },
        { Three("\"title\": \"A title that runs on far past what the panel's row can show\""), "characters long" },
        { Three("\"id\": \"Win Big\""), "characters other than" },
        { Three("\"goal\": \"reachYear\", \"count\": 1755"), "in steps of ten" },
        { Three("\"colour\": \"red\""), "unknown field \"colour\"" },
        { Three("\"id\": \"b\""), "the id \"b\" is used twice" },
        { "{ \"missions\": [ { \"id\": \"a\", \"goal\": \"winRaces\", \"count\": 1, \"reward\": 5, \"title\": \"Win\" } ] }", "at least 3" },
    };

    // Three good missions, the first one changed by a field written over it.
    private static string Three(string change)
    {
        // Going through a dictionary replaces a field that exists and adds one that does not:
        // "count": 0 overwrites the 1, while "colour" becomes an extra field. Missions b and c
        // stay good and bring the table to the minimum of three, so its size is not a second
        // problem.
        var first = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>("{ \"id\": \"a\", \"goal\": \"winRaces\", \"count\": 1, \"reward\": 5, \"title\": \"Win\" }")!;
        foreach (var (key, value) in JsonSerializer.Deserialize<Dictionary<string, JsonElement>>("{" + change + "}")!) first[key] = value;
        return "{ \"missions\": [ " + JsonSerializer.Serialize(first)
            + ", { \"id\": \"b\", \"goal\": \"winRaces\", \"count\": 2, \"reward\": 5, \"title\": \"Win\" }"
            + ", { \"id\": \"c\", \"goal\": \"winRaces\", \"count\": 3, \"reward\": 5, \"title\": \"Win\" } ] }";
    }

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_table_is_refused_naming_the_file_the_mission_and_the_fix(string text, string expected)
    {
        var problems = new List<string>();
        Assert.Null(MissionTable.Check("missions.json", text, problems));
        // One and the same problem must hold the expected piece and start with the file name
        // passed to Check; the next line asks for a fix in every problem reported.
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal) && p.StartsWith("missions.json", StringComparison.Ordinal));
        Assert.All(problems, p => Assert.Contains("Fix", p, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_table_passes_and_asks_for_something_of_every_part_of_a_level()
    {
        var table = MissionTable.LoadFolder(Path.Combine(AppContext.BaseDirectory, "content"));
        Assert.True(table.Missions.Count >= 12);
        // Both sides are sorted and the goals made distinct, so this compares sets: a goal added
        // to the enum fails here until a shipped mission uses it.
        Assert.Equal(Enum.GetValues<MissionGoal>().Order(), table.Missions.Select(m => m.Goal).Distinct().Order());
    }

    [Fact]
    public void Progress_adds_up_or_keeps_the_best_level_and_a_finished_mission_pays_once_and_gives_way_to_the_next()
    {
        var run = new StartupRun(missions: Table);
        run.World.Preferences.SetInt(PrefKeys.Coins, 500);

        // Lost levels count as completed too, so these two finish levels-2. The second has lower
        // gates and year on purpose: adding the gates would give 5 and finish gates-5, and keeping
        // the latest would give 2 and 1700.
        MissionBoard.LevelEnded(Level(LevelOutcome.Lose, gates: 3, year: 1710));
        MissionBoard.LevelEnded(Level(LevelOutcome.Lose, gates: 2, year: 1700));
        var board = MissionBoard.Current();
        Assert.Equal(["levels-2", "gates-5", "year-1720"], board.Select(a => a.Mission.Id));
        Assert.Equal([2, 3, 1710], board.Select(a => a.Progress)); // levels add up; gates and year keep the best level
        Assert.True(board[0].Done);
        Assert.Equal("Done!", MissionsPanel.CountText(board[0]));
        Assert.Equal("3/5", MissionsPanel.CountText(board[1]));

        Assert.Equal(100, MissionBoard.PayCompleted());
        // The second call finds nothing to pay because the finished mission has already left the
        // board. The balance is therefore 500 + 100 = 600, and win-1 stands in the first place,
        // where levels-2 was.
        Assert.Equal(0, MissionBoard.PayCompleted());
        Assert.Equal(600, run.World.Preferences.GetInt(PrefKeys.Coins));
        Assert.Equal(["win-1", "gates-5", "year-1720"], MissionBoard.Current().Select(a => a.Mission.Id));
        // Not every line has an eventId; those become null and drop out, since null == true is
        // false. Exactly one completion event must remain.
        Assert.Equal(["Mission_Complete: levels-2"], run.Lines.In("game.jsonl").Select(e => e.TryGetProperty("eventId", out var id) ? id.GetString() : null).Where(id => id?.StartsWith("Mission", StringComparison.Ordinal) == true));

        // The board is the stored value: a new process on the same store sees the same missions and progress.
        var stored = JsonDocument.Parse(run.World.Preferences.GetString(PrefKeys.Missions)).RootElement;
        Assert.Equal(1, stored.GetProperty("completed").GetInt32());
        // The new mission starts from 0, while the two unfinished ones keep their progress through
        // the payment.
        Assert.Equal([0, 3, 1710], stored.GetProperty("active").EnumerateArray().Select(e => e.GetProperty("progress").GetInt32()));
    }

    [Fact]
    public void An_unreadable_board_is_kept_aside_and_new_missions_are_drawn_with_the_coins_untouched()
    {
        var run = new StartupRun(missions: Table);
        run.World.Preferences.SetInt(PrefKeys.Coins, 777);
        // Cut off in the middle of a mission, so it cannot be parsed. Current meets it when it
        // reads the board, which is why the aside file is checked only afterwards, and it must
        // hold this text unchanged.
        run.World.Preferences.SetString(PrefKeys.Missions, "{\"active\": [ {\"id\": ");

        Assert.Equal(["levels-2", "gates-5", "year-1720"], MissionBoard.Current().Select(a => a.Mission.Id));
        Assert.Equal("{\"active\": [ {\"id\": ", run.Test.Files.ReadAllText(GameContext.PathOf(MissionBoard.AsideFileName)));
        Assert.Equal(777, run.World.Preferences.GetInt(PrefKeys.Coins));
    }

    public static TheoryData<string, string?, int, int, int> Days() => new()
    {
        // today, last claim, ladder day of that claim → day offered (0: none), coins
        { "2027-03-10", null, 0, 1, 50 },
        { "2027-03-10", "2027-03-10", 1, 0, 0 },  // claimed today already
        { "2027-03-11", "2027-03-10", 1, 2, 75 },  // the next day climbs
        { "2027-03-17", "2027-03-16", 6, 7, 500 },
        { "2027-03-18", "2027-03-17", 7, 1, 50 },  // after the seventh the ladder starts again
        { "2027-03-12", "2027-03-10", 3, 1, 50 },  // a missed day starts again
        { "2027-03-09", "2027-03-10", 2, 0, 0 },   // the clock set back pays nothing
        { "2026-12-31", "2027-03-10", 2, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void The_daily_ladder_climbs_on_consecutive_days_starts_again_after_a_gap_and_never_pays_a_day_twice(string today, string? last, int lastDay, int day, int coins)
    {
        // Today and the last claim are both passed in, so no clock or store is involved. A null
        // last claim means nothing was ever claimed and gives day 1; when nothing is due, the day
        // and the coins are both 0.
        var offer = DailyReward.For(DateOnly.Parse(today, System.Globalization.CultureInfo.InvariantCulture),
            last is null ? null : DateOnly.Parse(last, System.Globalization.CultureInfo.InvariantCulture), lastDay);
        Assert.Equal(day > 0, offer.Due);
        Assert.Equal(day, offer.Day);
        Assert.Equal(coins, offer.Coins);
    }

    [Fact]
    public void A_finished_mission_is_paid_on_the_start_screen_once_and_the_panel_opens_and_closes_with_mouse_and_keys()
    {
        // levels-2 already stands at its count of 2, so the start screen has something to pay.
        // With "next" at 3, the mission drawn after it is win-1, the fourth in Table, whose title
        // is checked below.
        var done = """{"next":3,"completed":0,"active":[{"id":"levels-2","progress":2},{"id":"gates-5","progress":1},{"id":"year-1720","progress":0}]}""";
        var rig = new ScreenRig(level: 2, missions: Table, prefs: p =>
        {
            p.SetInt(PrefKeys.Coins, 500);
            p.SetString(PrefKeys.Missions, done);
            // A last claim later than today is treated like a clock set back, so nothing is
            // offered.
            p.SetString(PrefKeys.DailyLastClaim, "2099-01-01"); // no daily offer in the way
        });
        // The rig shows the start screen twice (a level's load and a later return): paid once.
        Assert.Equal(600, rig.World.Preferences.GetInt(PrefKeys.Coins));
        Assert.Equal(["levels-2"], MissionEvents(rig.Run));
        // The coins land on the counter (and the level's app-open ad comes and is closed).
        rig.StepUntil(() => GameManager.inst!.coinText!.Text == "600" && !rig.Shown("AdFullScreen"), maxSeconds: 10);

        rig.Driver.TapControl("Missions Button", rig.Ui.ui_gameplay);
        Assert.True(rig.Shown("Missions"));
        Assert.Equal("Win a race", rig.Ui.ui_missions!.GetComponent<MissionsPanel>()!.titles[0]!.Text); // the paid one's successor
        rig.Driver.TapControl("Close Button", rig.Ui.ui_missions);
        Assert.False(rig.Shown("Missions"));

        rig.FocusAndPress("Missions Button", rig.Ui.ui_gameplay);
        Assert.True(rig.Shown("Missions"));
        rig.Driver.PressBack();
        Assert.False(rig.Shown("Missions"));
        // The key press that closed the missions must not also reach the game behind and pause it.
        Assert.False(rig.Shown("Pause Panel"));
    }

    [Fact]
    public void The_daily_reward_is_offered_on_the_first_start_screen_of_each_day_and_a_clock_set_back_pays_nothing()
    {
        // The lambda below captures this variable, not its value, so each later assignment moves
        // the game's clock without building a new rig.
        var now = Noon;
        var rig = new ScreenRig(level: 2, missions: Table, prefs: p =>
        {
            p.SetInt(PrefKeys.Coins, 500);
            // Set in the preferences callback so the first start screen already sees the test's
            // date.
            DailyReward.LocalNow = () => now;
        });
        var coins = () => rig.World.Preferences.GetInt(PrefKeys.Coins);

        rig.StepUntil(() => rig.Shown("Daily Reward"));
        Assert.Equal("Claim +50", SceneSlots.Captioned.CaptionOf(rig.Driver.Find("Claim Button").Transform)!.Text);
        rig.Driver.TapControl("Claim Button", rig.Ui.ui_dailyReward);
        Assert.False(rig.Shown("Daily Reward"));
        Assert.Equal(550, coins());
        Assert.Equal("2027-03-10", rig.World.Preferences.GetString(PrefKeys.DailyLastClaim));

        // Same day again: the claim just stored must hold the offer back.
        NextStartScreen(rig);
        Assert.False(rig.Shown("Daily Reward"));

        now = Noon.AddDays(1); // the next day: day two, claimed with Escape (the panel's one answer)
        NextStartScreen(rig);
        Assert.True(rig.Shown("Daily Reward"));
        rig.Driver.PressBack();
        // Day two pays 75 on top of 550. Back claims the reward here and does not merely close the
        // panel, and it must not open the pause panel either.
        Assert.Equal(625, coins());
        Assert.False(rig.Shown("Pause Panel"));

        // The last claim was on 11 March and this is the 13th, so the ladder falls back to day
        // one: 625 + 50 = 675.
        now = Noon.AddDays(3); // a day missed: day one again
        NextStartScreen(rig);
        rig.Driver.TapControl("Claim Button", rig.Ui.ui_dailyReward);
        Assert.Equal(675, coins());
        Assert.Equal(1, rig.World.Preferences.GetInt(PrefKeys.DailyDay));

        now = Noon.AddDays(-5); // the clock set back before the last claim
        NextStartScreen(rig);
        Assert.False(rig.Shown("Daily Reward"));
        Assert.Equal(675, coins());
        // The ladder day of each claim in order. The two visits without an offer leave no event.
        Assert.Equal([1, 2, 1], rig.Run.Lines.In("events.jsonl").Where(e => Named(e, "Daily_Reward"))
            .Select(e => e.GetProperty("parameters")[0].GetProperty("value").GetInt32()));
    }

    [Fact]
    public void With_the_remote_switch_off_there_is_no_button_no_offer_and_nothing_counts()
    {
        var rig = new ScreenRig(level: 2, missions: Table, remoteConfig: """{ "Missions_On": 0 }""");
        // The fallback is 1, so reading 0 proves that the remote value was stored.
        Assert.Equal(0, rig.World.Preferences.GetInt(PrefKeys.MissionsOn, 1));
        // Gives an offer time to come up, so that its absence means something.
        rig.Driver.Step(60);
        Assert.False(rig.Shown("Missions Button"));
        Assert.False(rig.Shown("Daily Reward"));
        // Nine gates, the year 1800 and a win would move every goal in Table; the stored board
        // must still be empty.
        MissionBoard.LevelEnded(Level(LevelOutcome.Win, gates: 9, year: 1800));
        Assert.Equal("", rig.World.Preferences.GetString(PrefKeys.Missions));
    }

    /// <summary>
    /// Moves on to the next level and waits for its start screen. The 60 frames at the end let a
    /// daily offer appear, so a caller that finds none knows it was withheld and is not just late.
    /// </summary>
    private static void NextStartScreen(ScreenRig rig)
    {
        GameManager.inst!.NextLevel();
        rig.Driver.Step(2);
        rig.StepUntil(() => rig.Shown("Gameplay UI"));
        rig.Driver.Step(60);
    }

    /// <summary>
    /// Only the outcome and the two tally entries matter to the missions in Table; the remaining
    /// values are fixed filler.
    /// </summary>
    private static LevelResult Level(LevelOutcome outcome, int gates, int year) =>
        new(2, 2, outcome, PlayerScore: 120, RivalScore: 80, Coins: 0, GameSeconds: 30)
        {
            Tally = [new("gatesPassed", gates), new("year", year)],
        };

    /// <summary>
    /// The ids of the completed missions in the order they were logged, taken from the first
    /// parameter of each event.
    /// </summary>
    private static List<string?> MissionEvents(StartupRun run) =>
        run.Lines.In("events.jsonl").Where(e => Named(e, "Mission_Complete"))
            .Select(e => e.GetProperty("parameters")[0].GetProperty("value").GetString()).ToList();

    /// <summary>
    /// TryGetProperty lets lines without a name count as no match, where GetProperty would throw.
    /// </summary>
    private static bool Named(JsonElement e, string name) => e.TryGetProperty("name", out var n) && n.GetString() == name;
}

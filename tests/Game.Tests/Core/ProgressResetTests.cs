/*
 * Checks a progress reset across the two stored files it touches, the preferences and data.json.
 * Played builds a world with progress in both, a test runs the reset or the start-up check, and
 * AssertReset reads the outcome back from the files. The mark file ties the two entry points
 * together: while it exists, a start takes the reset as begun and completes it.
 */
using Game.Core;
using Spindle.Platform;

namespace Game.Tests.Core;

public class ProgressResetTests
{
    private const string Mark = "/data/" + ProgressReset.MarkFileName;
    private const string Save = "/data/data.json";

    private static TestWorld Played()
    {
        var t = new TestWorld();
        t.Prefs.SetInt(PrefKeys.Level, 42);
        t.Prefs.SetInt(PrefKeys.Coins, 5000);
        t.Prefs.SetInt(PrefKeys.Item(2), 3);
        // Text size is a setting, not progress, so AssertReset expects this 125 back; its fallback
        // of 100 would reveal a loss.
        t.Prefs.SetInt(PrefKeys.TextSize, 125);
        Assert.True(t.Prefs.Flush());
        t.Files.Put(Save, """{ "Counter": 3, "UnlockedItems": [0, 0, 35, 200] }""");
        return t;
    }

    /// <summary>
    /// Opens a second store on the same files, so values held in memory by t.Prefs cannot hide a
    /// reset that was not written.
    /// </summary>
    private static void AssertReset(TestWorld t)
    {
        var prefs = new Spindle.Storage.PreferenceStore(t.Files, "prefs.json");
        Assert.Equal((false, false, false), (prefs.HasKey(PrefKeys.Level), prefs.HasKey(PrefKeys.Coins), prefs.HasKey(PrefKeys.Item(2))));
        Assert.Equal(125, prefs.GetInt(PrefKeys.TextSize, 100));
        Assert.Contains("\"UnlockedItems\": []", t.Files.Get(Save), StringComparison.Ordinal);
        Assert.False(t.Files.Exists(Mark));
    }

    [Fact]
    public void A_reset_writes_its_mark_first_resets_both_files_and_then_removes_the_mark()
    {
        var t = Played();

        Assert.True(ProgressReset.Run(t.World));

        AssertReset(t);
    }

    [Fact]
    public void A_start_that_finds_the_mark_finishes_the_reset_a_kill_cut_short()
    {
        // The kill came after the preferences were reset and before data.json was: the idle area is still paid for.
        var t = Played();
        // Only the mark tells FinishPending to act; the half-cleared preferences below would not.
        t.Files.Put(Mark, """{ "resetAsked": "2027-01-04T23:00:00Z" }""");
        t.Prefs.DeleteKey(PrefKeys.Level);
        t.Prefs.DeleteKey(PrefKeys.Coins);
        Assert.True(t.Prefs.Flush());
        using var log = Log.Capture();

        ProgressReset.FinishPending(t.World);

        AssertReset(t);
        Assert.True(log.Contains(LogLevel.Warning, "A reset of the progress was cut short"));
    }

    [Fact]
    public void Without_a_mark_a_start_changes_nothing_and_a_mark_that_cannot_be_written_leaves_the_progress_whole()
    {
        var t = Played();
        ProgressReset.FinishPending(t.World);
        Assert.Equal(42, t.Prefs.GetInt(PrefKeys.Level, 1));

        // The failure hits the write of the mark, which comes before anything is cleared, so Run
        // returns false with both files untouched.
        t.Files.FailNextWrites();
        using var log = Log.Capture();
        Assert.False(ProgressReset.Run(t.World));

        Assert.Equal((42, 5000), (t.Prefs.GetInt(PrefKeys.Level, 1), t.Prefs.GetInt(PrefKeys.Coins, 0)));
        Assert.Contains("35", t.Files.Get(Save), StringComparison.Ordinal);
        Assert.True(log.Contains(LogLevel.Error, "could not be reset"));
    }
}

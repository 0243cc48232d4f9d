/*
 * Checks how data.json is loaded, saved and protected, through the static SaveDataProgress and the
 * shared GameConstants.Instance. LoadData reads or creates the file and hooks saving to the
 * current world; after that, focus changes, quitting and SaveSoon lead to writes. Since this state
 * belongs to the process, building a new TestWorld cuts the previous world off, and LoadData has
 * to be called again for the new one. Write counts show whether a save happened even where the
 * text would be the same.
 */
using Game.Core;
using Spindle.Platform;

namespace Game.Tests.Core;

public class SaveFileTests
{
    private const string Path = "/data/data.json";

    [Fact]
    public void First_start_writes_counter_zero_and_an_empty_list_once_per_process()
    {
        var t = new TestWorld();
        using var log = Log.Capture();
        SaveDataProgress.LoadData();
        var text = t.Files.Get(Path)!;
        Assert.Contains("\"Counter\": 0", text, StringComparison.Ordinal);
        Assert.Contains("\"UnlockedItems\": []", text, StringComparison.Ordinal);
        Assert.True(text.IndexOf("Counter", StringComparison.Ordinal) < text.IndexOf("UnlockedItems", StringComparison.Ordinal));
        Assert.True(log.Contains("Data Saved."));

        var writes = t.Files.WriteCount;
        // The write count is compared rather than the text, because writing the same content again
        // would leave the text unchanged.
        SaveDataProgress.LoadData(); // second call: nothing
        Assert.Equal(writes, t.Files.WriteCount);
    }

    /// <summary>
    /// The rows cover an absent list, a list whose order must be kept beside an unknown member that
    /// is ignored, and a null list that must load as an empty one.
    /// </summary>
    [Theory]
    [InlineData("{\"Counter\": 4}", 4, new int[0])]
    [InlineData("{\"Counter\": 2, \"UnlockedItems\": [100, 0, 35], \"Extra\": true}", 2, new[] { 100, 0, 35 })]
    [InlineData("{\"UnlockedItems\": null}", 0, new int[0])]
    public void Stored_file_loads_with_missing_members_at_constructor_values(string json, int counter, int[] items)
    {
        var t = new TestWorld();
        t.Files.Put(Path, json);
        using var log = Log.Capture();
        SaveDataProgress.LoadData();
        Assert.Equal(counter, GameConstants.Instance.Counter);
        Assert.Equal(items, GameConstants.Instance.UnlockedItems);
        Assert.True(log.Contains("Data Loaded."));
    }

    /// <summary>
    /// The first row is cut off in the middle of the list. The others escape half a surrogate pair,
    /// once in a member name and once in a value, which follows JSON's escape syntax but cannot
    /// become valid text.
    /// </summary>
    [Theory]
    [InlineData("{\"Counter\": 3, \"UnlockedItems\": [1,")]
    [InlineData("{\"Counter\": 3, \"\\ud800\": 1}")]
    [InlineData("{\"Counter\": \"\\udfff\"}")]
    public void Corrupt_file_is_kept_aside_and_the_game_goes_on_fresh_with_saves_subscribed(string damaged)
    {
        var t = new TestWorld();
        t.Files.Put(Path, damaged);
        using var log = Log.Capture();
        SaveDataProgress.LoadData();

        Assert.Equal(0, GameConstants.Instance.Counter);
        // Exactly one file may carry the .bad- prefix, and it must hold the damaged text
        // unchanged, so nothing the player had is lost.
        var aside = Assert.Single(t.Files.Paths, p => p.StartsWith(Path + ".bad-", StringComparison.Ordinal));
        Assert.Equal(damaged, t.Files.Get(aside));
        Assert.True(log.Contains(LogLevel.Warning, aside));

        // A failed load must still leave the save hooks in place; the new count reaches the file
        // through the focus event alone.
        GameConstants.Instance.Counter = 1;
        t.World.NotifyFocus(false);
        Assert.Contains("\"Counter\": 1", t.Files.Get(Path)!, StringComparison.Ordinal);
    }

    [Fact]
    public void Focus_changes_and_quit_save_and_a_failed_write_keeps_the_old_file_and_says_so()
    {
        var t = new TestWorld();
        SaveDataProgress.LoadData();
        var writes = t.Files.WriteCount;
        t.World.NotifyFocus(false);
        t.World.NotifyFocus(true);
        // Losing and gaining focus each write once, hence two.
        Assert.Equal(writes + 2, t.Files.WriteCount);

        GameConstants.Instance.Counter = 7;
        t.Files.FailNextWrites();
        using var log = Log.Capture();
        t.World.NotifyQuit(); // quitting and unloading: the first write fails, the second lands
        Assert.True(log.Contains(LogLevel.Error, "could not be written"));
        Assert.Contains("\"Counter\": 7", t.Files.Get(Path)!, StringComparison.Ordinal);
    }

    [Fact]
    public void Save_soon_writes_once_at_the_end_of_the_frame()
    {
        var t = new TestWorld();
        SaveDataProgress.LoadData();
        var writes = t.Files.WriteCount;
        GameConstants.Instance.UnlockedItems.Add(50);
        // Both requests fall in one frame and share a single write, made when the frame is
        // stepped.
        SaveDataProgress.SaveSoon();
        SaveDataProgress.SaveSoon();
        t.Step();
        Assert.Equal(writes + 1, t.Files.WriteCount);
        Assert.Contains("50", t.Files.Get(Path)!, StringComparison.Ordinal);
    }

    [Fact]
    public void A_world_from_before_a_process_reset_no_longer_saves()
    {
        var old = new TestWorld();
        SaveDataProgress.LoadData();
        SaveDataProgress.SaveSoon();
        var writes = old.Files.WriteCount;

        // The old world still has a SaveSoon request waiting, as it was not stepped since. Neither
        // that request nor its focus and quit hooks may write once this world exists.
        var fresh = new TestWorld();
        old.World.NotifyFocus(false);
        old.Step();
        old.World.NotifyQuit();
        // An absent hook counts as permission to write, hence the fallback to true.
        Assert.True(old.World.Preferences.BeforeWrite?.Invoke() ?? true, "the old world's preference file is let through");
        Assert.Equal(writes, old.Files.WriteCount);
        Assert.Null(fresh.Files.Get(Path));

        // The new world's own hooks work as before.
        SaveDataProgress.LoadData();
        var first = fresh.Files.WriteCount;
        fresh.World.NotifyQuit();
        Assert.True(fresh.Files.WriteCount > first);
    }

    [Fact]
    public void The_save_keeps_no_hold_on_a_world_it_saved_for()
    {
        var gone = LoadAndLetGo();
        _ = TestWorld.Beside();
        // The second collection picks up objects that were only released once the finalizers had
        // run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive, "a world the game no longer plays is still held");
    }

    /// <summary>
    /// Without inlining, the local world ends with this method's frame and cannot stay reachable
    /// from the caller while it collects.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference LoadAndLetGo()
    {
        var t = new TestWorld();
        SaveDataProgress.LoadData();
        return new WeakReference(t.World);
    }
}

/*
 * Checks a typed key-value store that loads its JSON file when constructed, keeps changes in
 * memory and writes them back later. FlushIfDue is polled with a clock in seconds and writes once
 * a delay has passed, while Flush tries at once; both return true when a write was made. Most
 * tests share a MemoryFileStore between two stores, so that the second one, built on the same
 * path, shows what really reached the file. The tests about damage check that a file unreadable as
 * a whole is moved aside, while a bad entry costs just itself.
 */
using Spindle.Platform;
using Spindle.Storage;

namespace Spindle.Tests.Storage;

public class PreferenceStoreTests
{
    /// <summary>
    /// The warnings expected by An_unreadable_text_skips_only_its_own_entry spell this path out,
    /// because they are attribute arguments; change both together.
    /// </summary>
    private const string PrefsPath = "/data/prefs.json";
    /// <summary>
    /// Passed as the store's clock so that the name of a file moved aside is known beforehand. The
    /// ".bad-" suffixes in the tests are this time written out in UTC and must change with it.
    /// </summary>
    private static readonly DateTime LoadTime = new(2026, 12, 23, 16, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Values that a careless text form would lose: fractions with no exact binary form, negative
    /// zero, the ends of the range, and NaN and the infinities, for which JSON has no number.
    /// </summary>
    public static TheoryData<float> AwkwardFloats => new()
    {
        0.1f, 1f / 3f, 0.72899997f, 0.20000002f, -0f, float.Epsilon, float.MaxValue, float.MinValue,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(AwkwardFloats))]
    public void Values_survive_a_restart_on_disk_with_floats_bit_exact(float awkward)
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        var first = new PreferenceStore(DiskFileStore.Instance, path);
        first.SetInt("Coins", -2147483648);
        first.SetFloat("Render", awkward);
        // The quotes, the backslash and the line break all need escaping in JSON, and the ë is
        // outside ASCII.
        first.SetString("Name", "Zoë \"quoted\" \\ line\nbreak");
        first.SetInt("Gone", 7);
        first.DeleteKey("Gone");
        Assert.True(first.Flush());

        var second = new PreferenceStore(DiskFileStore.Instance, path);

        Assert.Equal(-2147483648, second.GetInt("Coins"));
        // Bits are compared because -0f equals 0f as a number, so a lost sign would pass a plain
        // comparison.
        Assert.Equal(BitConverter.SingleToInt32Bits(awkward), BitConverter.SingleToInt32Bits(second.GetFloat("Render")));
        Assert.Equal("Zoë \"quoted\" \\ line\nbreak", second.GetString("Name"));
        Assert.False(second.HasKey("Gone"));
        // Loading fills the store without counting as a change, so a store just opened has nothing
        // to write.
        Assert.False(second.IsDirty);
    }

    [Fact]
    public void Reads_are_typed_and_absent_keys_give_the_default()
    {
        var store = new PreferenceStore(new MemoryFileStore(), PrefsPath);
        store.SetInt("i", 5);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "text");

        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(0f, store.GetFloat("missing"));
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal(100, store.GetInt("missing", 100));

        // A read with the wrong type is not converted: the int 5 read as a float gives the default
        // 0, not 5.
        Assert.Equal(0f, store.GetFloat("i"));
        Assert.Equal("d", store.GetString("i", "d"));
        Assert.Equal(9, store.GetInt("f", 9));
        Assert.Equal(0, store.GetInt("s"));

        store.SetFloat("i", 1f); // a set replaces the type too
        Assert.Equal(1f, store.GetFloat("i"));
        Assert.Equal(0, store.GetInt("i"));
    }

    [Fact]
    public void Change_counter_counts_real_changes_only()
    {
        var store = new PreferenceStore(new MemoryFileStore(), PrefsPath);
        // The count goes 1, 1, 2, 2, 3, 3: an equal value, an absent key and clearing an empty
        // store add nothing, while 1 stored as a float instead of an int is a change of type and
        // does count.
        store.SetInt("a", 1);
        store.SetInt("a", 1);
        store.SetFloat("a", 1f);
        store.DeleteKey("absent");
        store.DeleteKey("a");
        store.DeleteAll();

        Assert.Equal(3, store.ChangeCount);
    }

    [Fact]
    public void FlushIfDue_waits_the_delay_from_the_first_unsaved_change()
    {
        var files = new MemoryFileStore();
        var store = new PreferenceStore(files, PrefsPath);

        Assert.False(store.FlushIfDue(1.0)); // nothing to write
        store.SetInt("a", 1);
        // A set carries no time, so the delay runs from the first poll that finds the change: seen
        // at 10.0 and due half a second later, at 10.5.
        Assert.False(store.FlushIfDue(10.0));
        store.SetInt("a", 2); // a later change does not push the write back
        Assert.False(store.FlushIfDue(10.49));
        Assert.True(store.FlushIfDue(10.5));
        Assert.False(store.FlushIfDue(20.0));

        Assert.Equal(1, files.WriteCount);
        // One write carries both sets, so the file holds the later value.
        Assert.Equal(2, new PreferenceStore(files, PrefsPath).GetInt("a"));
    }

    [Fact]
    public void A_due_write_waits_while_the_store_is_busy_but_no_longer_than_the_postpone_limit()
    {
        var files = new MemoryFileStore();
        var busy = true;
        // Busy is a callback asked again at later polls, so flipping the local variable below is
        // enough to change the answer.
        var store = new PreferenceStore(files, PrefsPath) { Busy = () => busy, MaxPostponeSeconds = 60 };
        store.SetInt("a", 1);
        Assert.False(store.FlushIfDue(0.0));
        Assert.False(store.FlushIfDue(30.0)); // due at 0.5, busy
        Assert.True(store.FlushIfDue(60.5)); // a minute past due: written though busy
        store.SetInt("a", 2);
        // The last write was at 60.5 and the interval is 15 seconds, which gives 75.5; the usual
        // half-second delay alone would have allowed 61.5.
        Assert.False(store.FlushIfDue(61.0)); // due at 75.5, the write interval after the last
        Assert.False(store.FlushIfDue(80.0)); // due, busy
        busy = false;
        Assert.True(store.FlushIfDue(80.1));
        store.SetInt("a", 3);
        busy = true;
        Assert.True(store.Flush()); // an asked-for write never waits

        Assert.Equal(3, files.WriteCount);
        Assert.Equal(3, new PreferenceStore(files, PrefsPath).GetInt("a"));
    }

    /// <summary>
    /// The two failures are used up by the Flush and by the poll at 0.5. The poll at 0.0 makes no
    /// attempt, it merely starts the delay. A third attempt would succeed, so the false at 1.0
    /// proves that the store is holding back and not failing again.
    /// </summary>
    [Fact]
    public void A_failed_write_keeps_the_old_file_and_the_new_values_for_a_retry()
    {
        var files = new MemoryFileStore();
        var store = new PreferenceStore(files, PrefsPath);
        store.SetInt("Coins", 100);
        Assert.True(store.Flush());

        using var log = Log.Capture();
        store.SetInt("Coins", 250);
        files.FailNextWrites(2);
        Assert.False(store.Flush());
        Assert.False(store.FlushIfDue(0.0));
        Assert.False(store.FlushIfDue(0.5)); // due, fails again
        Assert.False(store.FlushIfDue(1.0)); // backing off, no attempt

        // Said once for the spell of trouble, not at every retry (a full disk would flood the log).
        Assert.Equal(1, log.Count(LogLevel.Error, PrefsPath));
        Assert.True(store.IsDirty);
        Assert.Equal(250, store.GetInt("Coins"));
        // The failed attempts left the earlier file whole: a new store still reads 100 while this
        // one holds 250 in memory.
        Assert.Equal(100, new PreferenceStore(files, PrefsPath).GetInt("Coins"));

        // The wait for a retry is counted from the failed attempt at 0.5.
        Assert.True(store.FlushIfDue(0.5 + PreferenceStore.RetryDelaySeconds));
        Assert.Equal(250, new PreferenceStore(files, PrefsPath).GetInt("Coins"));
        // The success ends the spell of trouble and says so, which also lets the next failure be
        // logged as an error again.
        Assert.True(log.Contains(LogLevel.Info, "saved to " + PrefsPath + " again"));

        store.SetInt("Coins", 300);
        files.FailNextWrites(1);
        Assert.False(store.Flush());
        Assert.Equal(2, log.Count(LogLevel.Error, PrefsPath)); // a new spell is said again
    }

    /// <summary>
    /// Worked with a delay of 0.5 and an interval of 15: the first write falls at 0.5, the loop
    /// polls from 1.5 to 14.5 in vain, 15.0 is still too early, and 15.5 writes everything gathered
    /// since.
    /// </summary>
    [Fact]
    public void Changes_close_together_share_one_write_and_an_asked_flush_writes_at_once()
    {
        var files = new MemoryFileStore();
        var store = new PreferenceStore(files, PrefsPath);
        store.SetInt("a", 1);
        Assert.False(store.FlushIfDue(0.0));
        Assert.True(store.FlushIfDue(store.FlushDelaySeconds));

        // Changes every second after a write: the next write waits the interval, then carries them all.
        for (var t = 1; t < store.MinWriteIntervalSeconds; t++)
        {
            store.SetInt("a", 1 + t);
            Assert.False(store.FlushIfDue(t + store.FlushDelaySeconds));
        }
        Assert.False(store.FlushIfDue(store.MinWriteIntervalSeconds));
        Assert.True(store.FlushIfDue(store.FlushDelaySeconds + store.MinWriteIntervalSeconds));
        Assert.Equal(2, files.WriteCount);
        // The loop ends at one less than the interval and stores 1 + t, so the last value equals
        // the interval. This holds as long as the interval is a whole number of seconds.
        Assert.Equal((int)store.MinWriteIntervalSeconds, new PreferenceStore(files, PrefsPath).GetInt("a"));

        store.SetInt("a", 99);
        Assert.True(store.Flush());
        Assert.Equal(99, new PreferenceStore(files, PrefsPath).GetInt("a"));
        // Two writes came from polling and one from Flush, which did not wait for the interval.
        Assert.Equal(3, store.WritesDone);
    }

    /// <summary>
    /// BeforeWrite runs ahead of the store's own write, and its false stops that write. The change
    /// stays pending, so the second Flush asks the hook again and then saves the 10 set before the
    /// refusal.
    /// </summary>
    [Fact]
    public void A_write_waits_for_the_hook_and_a_refusing_hook_postpones_it()
    {
        var files = new MemoryFileStore();
        var store = new PreferenceStore(files, PrefsPath);
        var order = new List<string>();
        var allow = false;
        store.BeforeWrite = () =>
        {
            order.Add(allow ? "other file written" : "other file failed");
            return allow;
        };
        store.SetInt("Coins", 10);

        Assert.False(store.Flush());
        // Checks that a refusal leaves no file at all, not even an empty or partial one.
        Assert.False(files.Exists(PrefsPath));
        allow = true;
        Assert.True(store.Flush());
        Assert.Equal(["other file failed", "other file written"], order);
        Assert.Equal(10, new PreferenceStore(files, PrefsPath).GetInt("Coins"));
    }

    [Fact]
    public void A_temp_file_left_by_a_killed_write_does_not_disturb_load_or_the_next_write()
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        var store = new PreferenceStore(DiskFileStore.Instance, path);
        store.SetInt("Coins", 100);
        Assert.True(store.Flush());
        // Stands for a process that died halfway through a write: the JSON is cut off, and it lies
        // under the temp name while the real file is complete.
        File.WriteAllText(DiskFileStore.TempPathFor(path), "{\"Coins\": {\"type\": \"in");

        var reloaded = new PreferenceStore(DiskFileStore.Instance, path);
        Assert.Equal(100, reloaded.GetInt("Coins"));
        reloaded.SetInt("Coins", 101);
        Assert.True(reloaded.Flush());

        Assert.Equal(101, new PreferenceStore(DiskFileStore.Instance, path).GetInt("Coins"));
        // The folder listing shows that the next write used up or replaced the leftover, and also
        // that nothing was moved aside as unreadable.
        Assert.Equal(["prefs.json"], Directory.GetFiles(temp.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// The cases differ in kind: some are not complete JSON, while the array and the quoted text
    /// are valid JSON whose root is not an object. All must end alike, with an empty store and the
    /// old content kept.
    /// </summary>
    [Theory]
    [InlineData("{\"Coins\": {\"type\": \"in")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("\0\0\0\0")]
    public void An_unreadable_file_is_moved_aside_and_the_store_starts_empty(string damaged)
    {
        var files = new MemoryFileStore();
        files.Put(PrefsPath, damaged);
        using var log = Log.Capture();

        var store = new PreferenceStore(files, PrefsPath, () => LoadTime);

        const string aside = PrefsPath + ".bad-20261223T160000Z";
        Assert.False(store.HasKey("Coins"));
        // The file is moved and not copied, so the path is free for the next write.
        Assert.False(files.Exists(PrefsPath));
        Assert.Equal(damaged, files.Get(aside));
        Assert.True(log.Contains(LogLevel.Warning, $"default settings; the old file was kept at {aside}"));

        // The store must stay usable after the damage: a new value is saved under the normal name
        // and read back.
        store.SetInt("Coins", 5);
        Assert.True(store.Flush());
        Assert.Equal(5, new PreferenceStore(files, PrefsPath).GetInt("Coins"));
    }

    /// <summary>
    /// Both loads see the same clock, so both would choose the same name. The second finds it taken
    /// and adds "-2", which keeps both contents.
    /// </summary>
    [Fact]
    public void A_second_bad_file_in_the_same_second_does_not_overwrite_the_first()
    {
        var files = new MemoryFileStore();
        files.Put(PrefsPath, "first");
        _ = new PreferenceStore(files, PrefsPath, () => LoadTime);
        files.Put(PrefsPath, "second");
        _ = new PreferenceStore(files, PrefsPath, () => LoadTime);

        Assert.Equal("first", files.Get(PrefsPath + ".bad-20261223T160000Z"));
        Assert.Equal("second", files.Get(PrefsPath + ".bad-20261223T160000Z-2"));
    }

    [Fact]
    public void A_failed_read_is_treated_as_an_unreadable_file()
    {
        var files = new MemoryFileStore();
        // The content is a valid, empty object, so the move aside can come from nothing but the
        // failed read.
        files.Put(PrefsPath, "{}");
        files.FailNextReads();

        _ = new PreferenceStore(files, PrefsPath, () => LoadTime);

        Assert.Equal("{}", files.Get(PrefsPath + ".bad-20261223T160000Z"));
    }

    /// <summary>
    /// The document itself is well formed, so the faults are handled entry by entry. For instance
    /// 5000000000 is beyond the int maximum of 2147483647, and 1e39 is beyond the float maximum of
    /// about 3.4e38; neither is clamped or rounded to fit.
    /// </summary>
    [Fact]
    public void Wrongly_shaped_entries_are_skipped_by_name_and_the_rest_is_kept()
    {
        var files = new MemoryFileStore();
        files.Put(PrefsPath, """
            {
              "good": { "type": "int", "value": 5 },
              "textInt": { "type": "int", "value": "5" },
              "fraction": { "type": "int", "value": 1.5 },
              "huge": { "type": "int", "value": 5000000000 },
              "hugeFloat": { "type": "float", "value": 1e39 },
              "unknownType": { "type": "bool", "value": true },
              "bare": 5,
              "noValue": { "type": "string" }
            }
            """);
        using var log = Log.Capture();

        var store = new PreferenceStore(files, PrefsPath);

        Assert.Equal(5, store.GetInt("good"));
        // A file with some bad entries stays where it is; moving aside is for files that cannot be
        // read as a whole.
        Assert.True(files.Exists(PrefsPath));
        foreach (string key in new[] { "textInt", "fraction", "huge", "hugeFloat", "unknownType", "bare", "noValue" })
        {
            Assert.False(store.HasKey(key), key);
            Assert.True(log.Contains(LogLevel.Warning, $"\"{key}\" in {PrefsPath} was skipped"), key);
        }
    }

    /// <summary>
    /// The escapes are half of a surrogate pair, which JSON syntax allows but which cannot become
    /// valid text. The four cases put one in the value, in the type, in a key inside the entry and
    /// in the entry's own name; in the last there is no readable name, so the warning says "A
    /// setting".
    /// </summary>
    [Theory]
    [InlineData("\"Name\": { \"type\": \"string\", \"value\": \"a\\ud83d\" }", "Setting \"Name\" in /data/prefs.json was skipped: its value holds a \\u escape")]
    [InlineData("\"Name\": { \"type\": \"str\\ud800\", \"value\": \"a\" }", "Setting \"Name\" in /data/prefs.json was skipped: its type holds")]
    [InlineData("\"Name\": { \"\\ud800\": 1 }", "Setting \"Name\" in /data/prefs.json was skipped: one of its keys holds")]
    [InlineData("\"\\udfff\": { \"type\": \"int\", \"value\": 1 }", "A setting in /data/prefs.json was skipped: its name holds a \\u escape")]
    public void An_unreadable_text_skips_only_its_own_entry(string entry, string warning)
    {
        // Level 42 with 5,000 coins beside one bad string: the bad entry goes, the progress stays, nothing is set aside.
        var files = new MemoryFileStore();
        // The bad entry sits between two good ones, so reading Coins proves that the load carries
        // on after it.
        var text = "{ \"Level\": { \"type\": \"int\", \"value\": 42 }, " + entry + ", \"Coins\": { \"type\": \"int\", \"value\": 5000 } }";
        files.Put(PrefsPath, text);
        using var log = Log.Capture();

        var store = new PreferenceStore(files, PrefsPath, () => LoadTime);

        Assert.Equal((42, 5000), (store.GetInt("Level"), store.GetInt("Coins")));
        Assert.False(store.HasKey("Name"));
        // Loading does not rewrite the file: the bad entry is still there until the next flush.
        Assert.Equal(text, files.Get(PrefsPath));
        Assert.False(files.Exists(PrefsPath + ".bad-20261223T160000Z"));
        Assert.True(log.Contains(LogLevel.Warning, warning), string.Join("\n", log.Lines));
        store.SetInt("Coins", 5001);
        Assert.True(store.Flush());
        Assert.Equal((42, 5001), (new PreferenceStore(files, PrefsPath).GetInt("Level"), new PreferenceStore(files, PrefsPath).GetInt("Coins")));
    }
}

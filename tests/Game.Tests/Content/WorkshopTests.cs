/*
 * Runs the designers' tools on real files: LevelChecker on a level text, ContentCheck on a copy of
 * the whole content folder, and LevelWorkshop on one level file that is edited while it is
 * watched. The workshop tests play the part of the frame loop: they pass their own clock to Poll,
 * which starts a read when one is due and in a later call takes in what the read found, returning
 * true only when a new layout is in use. WaitForRead stands between the two calls, because the
 * read runs on another thread. Files that a test changes lie in a temporary folder of its own.
 */
using Game.Content;

namespace Game.Tests.Content;

/// <summary>The designers' tools: every problem of a file at once, every content file at once, and a watched level file.</summary>
[Collection(nameof(WorkshopTests))]
public sealed class WorkshopTests : IDisposable
{
    /// <summary>
    /// The tests edit this text by exact replacement, and a replacement that finds nothing changes
    /// nothing, so its spacing matters. The cash is object 0 at z 40, and the length of 200 is what
    /// makes a z of 400 or 900 wrong.
    /// </summary>
    private const string Good = """
        { "name": "Try", "length": 200, "laneHalfWidth": 5,
          "player": { "start": [0, 0, 0], "speed": 20 }, "rival": { "lane": 3, "speed": 18 },
          "objects": [ { "kind": "cash", "z": 40 }, { "kind": "finish", "z": 150 } ] }
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has an empty folder, and
    /// Dispose removes it with all that was written there.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-workshop-");

    public void Dispose() => _folder.Delete(recursive: true);

    private string Write(string name, string text)
    {
        var path = Path.Combine(_folder.FullName, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void The_checker_lists_every_broken_field_and_object_of_a_file_at_once()
    {
        // Breaks the rival's speed and three objects in one go. The cash stays object 0, the ramp
        // and the gate become 1 and 2, and the finish moves on to 3.
        var text = Good
            .Replace("\"speed\": 18", "\"speed\": -1", StringComparison.Ordinal)
            .Replace("{ \"kind\": \"cash\", \"z\": 40 }", "{ \"kind\": \"cash\", \"z\": 400 }, { \"kind\": \"ramp\", \"z\": 60 }, { \"kind\": \"gate\", \"z\": 80, \"type\": \"speed\", \"value\": 0.1 }", StringComparison.Ordinal);
        var problems = new List<string>();

        var layout = LevelChecker.CheckAll("l.json", text, problems);

        Assert.Null(layout);
        // Collection wants exactly these four problems in this order: the rival's field first,
        // then the objects by index. An extra problem fails as surely as a missing one.
        Assert.Collection(problems,
            p => Assert.StartsWith("l.json, field \"rival.speed\"", p, StringComparison.Ordinal),
            p => Assert.StartsWith("l.json, object 0, field \"z\"", p, StringComparison.Ordinal),
            p => Assert.StartsWith("l.json, object 1, field \"kind\"", p, StringComparison.Ordinal),
            p => Assert.StartsWith("l.json, object 2, field \"type\"", p, StringComparison.Ordinal));
        // The first problem is the one a plain check stops at.
        Assert.Equal(problems[0], Assert.Throws<LevelFileException>(() => LevelChecker.Check("l.json", text)).Message);
    }

    [Fact]
    public void The_content_check_lists_the_problems_of_every_file()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var copy = Path.Combine(_folder.FullName, "content");
        // The whole tree is copied with its relative paths, so the damage done below never reaches
        // the content folder that other tests read.
        foreach (var file in Directory.GetFiles(content, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // The untouched copy must give no problems; only then can those found later be put down to
        // the edits.
        Assert.Empty(ContentCheck.Run(copy, null));

        // GetFiles promises no order, so the names are sorted to make indexes 1 and 4 the same
        // files on each machine.
        var levels = Directory.GetFiles(Path.Combine(copy, "levels"), "*.json").Order(StringComparer.Ordinal).ToArray();
        // One misspelt key gives two problems, an unknown field and a missing "length", and both
        // are looked for below.
        File.WriteAllText(levels[1], File.ReadAllText(levels[1]).Replace("\"length\":", "\"lenght\":", StringComparison.Ordinal));
        File.WriteAllText(levels[4], "{ not json");
        File.WriteAllText(Path.Combine(copy, "dresses.json"), "[]");
        // This is valid JSON of the wrong shape, unlike the broken text of the level above, so it
        // must get a message of its own.
        File.WriteAllText(Path.Combine(copy, "remote-config.json"), "[1, 2]");
        File.WriteAllText(Path.Combine(copy, "settings.json"), "{ \"platform\": { \"dependencyStatus\": \"Sometimes\" } }");

        var problems = ContentCheck.Run(copy, null);

        Assert.Contains(problems, p => p.StartsWith(levels[1], StringComparison.Ordinal) && p.Contains("\"lenght\"", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith(levels[1], StringComparison.Ordinal) && p.Contains("field \"length\": is missing", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith(levels[4] + ": not valid JSON", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("dresses.json", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("remote-config.json: is not a JSON object", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("\"platform.dependencyStatus\"", StringComparison.Ordinal) && p.Contains("settings.json", StringComparison.Ordinal));
    }

    /// <summary>
    /// 0 and 121 lie just outside the range 1 to 120, so these cases change with the number of
    /// shipped layouts. An argument that is not a number is taken as a path.
    /// </summary>
    [Theory]
    [InlineData("0", "there are 120 shipped layouts")]
    [InlineData("121", "give a number from 1 to 120")]
    [InlineData("no-such-file.json", "cannot be read")]
    public void A_level_that_cannot_be_played_is_refused_with_the_fix(string argument, string says)
    {
        var error = Assert.Throws<LevelFileException>(() => LevelWorkshop.Open(argument, Path.Combine(AppContext.BaseDirectory, "content")));
        Assert.Contains(says, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_shipped_layout_is_picked_by_its_number()
    {
        var workshop = LevelWorkshop.Open("3", Path.Combine(AppContext.BaseDirectory, "content"));
        Assert.Equal("03-hemline.json", Path.GetFileName(workshop.FilePath));
        // Layouts holds the chosen layout alone, not the whole shipped set.
        Assert.Equal(workshop.Current, Assert.Single(workshop.Layouts));
    }

    [Fact]
    public void An_edit_is_taken_in_a_broken_one_is_shown_and_the_last_good_layout_stays()
    {
        var path = Write("try.json", Good);
        var workshop = LevelWorkshop.Open(path, Path.Combine(AppContext.BaseDirectory, "content"));
        var time = 0.0;
        // Each call moves the clock on by a full poll interval, so a read is due each time without
        // any real waiting.
        bool PollLater() => PollAndTakeIn(workshop, time += LevelWorkshop.PollSeconds);

        Assert.False(PollLater());
        File.WriteAllText(path, Good.Replace("\"z\": 40", "\"z\": 60", StringComparison.Ordinal));
        // The edit is already on disk, but only 0.1 has passed since the last poll. The clock
        // variable itself is not moved, so the next PollLater is due as usual.
        Assert.False(workshop.Poll(time + 0.1), "a poll comes at most twice a second");
        Assert.True(PollLater());
        Assert.Equal(60, workshop.Current.Objects[0].Z);

        // 900 is past the length of 200, so the edit is refused: the problem is shown while the
        // layout with z 60 stays current.
        File.WriteAllText(path, Good.Replace("\"z\": 40", "\"z\": 900", StringComparison.Ordinal));
        Assert.False(PollLater());
        Assert.Contains("object 0, field \"z\"", workshop.Problem, StringComparison.Ordinal);
        Assert.Equal(LevelWorkshop.BrokenEditHeading, workshop.ProblemHeading);
        Assert.Equal(60, workshop.Current.Objects[0].Z);

        File.WriteAllText(path, Good);
        Assert.True(PollLater());
        Assert.Null(workshop.Problem);
        Assert.Equal(40, workshop.Current.Objects[0].Z);
        // The move to 60 and the return to 40 count; the refused edit between them does not.
        Assert.Equal(2, workshop.Reloads);
    }

    [Fact]
    public void A_watched_file_that_is_deleted_or_replaced_says_so_once_and_keeps_the_last_good_layout()
    {
        var path = Write("try.json", Good);
        var workshop = LevelWorkshop.Open(path, Path.Combine(AppContext.BaseDirectory, "content"));
        var time = 0.0;
        bool PollLater() => PollAndTakeIn(workshop, time += LevelWorkshop.PollSeconds);
        using var capture = Spindle.Platform.Log.Capture();
        var replacements = new List<(string What, Action Make, string Says)>
        {
            ("deleted", () => File.Delete(path), "is gone (deleted, or moved away)"),
            ("replaced by a folder", () => { File.Delete(path); Directory.CreateDirectory(path); }, "is a folder"),
        };
        // The link and the FIFO need a Unix system. /dev/zero never ends and a FIFO without a
        // writer blocks whoever opens it for reading, so a reader that did not look at the kind of
        // file first would hang here.
        if (!OperatingSystem.IsWindows())
        {
            replacements.Add(("replaced by a link to /dev/zero", () => { File.Delete(path); File.CreateSymbolicLink(path, "/dev/zero"); }, "is not a regular file"));
            replacements.Add(("replaced by a FIFO", () =>
            {
                File.Delete(path);
                using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!;
                mkfifo.WaitForExit();
            }, "is not a regular file"));
        }

        foreach (var (what, make, says) in replacements)
        {
            // Marks where this round's log lines begin, so warnings from earlier rounds are not
            // counted.
            var logged = capture.Lines.Count;
            make();
            Assert.False(PollLater(), what);
            // The second poll finds the same trouble again; a warning written on each read would
            // make the count below 2 instead of 1.
            Assert.False(PollLater(), what);
            Assert.Contains(says, workshop.Problem, StringComparison.Ordinal);
            Assert.Equal(LevelWorkshop.UnreadableHeading, workshop.ProblemHeading);
            Assert.Equal(1, capture.Lines.Skip(logged).Count(l => l.Contains(says, StringComparison.Ordinal) && l.StartsWith("[Warning]", StringComparison.Ordinal)));
            Assert.Equal(40, workshop.Current.Objects[0].Z);

            // Put back as it was: the running layout is that file, so the card goes and nothing restarts.
            if (Directory.Exists(path)) Directory.Delete(path);
            else File.Delete(path);
            File.WriteAllText(path, Good);
            Assert.False(PollLater(), what);
            Assert.Null(workshop.Problem);
        }
        Assert.Equal(0, workshop.Reloads);
    }

    // A frame at a time when a read is due, then the frame that takes in what the read found (the read runs on a
    // pool thread; the wait only keeps a broken reader from hanging the test).
    private static bool PollAndTakeIn(LevelWorkshop workshop, double time)
    {
        var started = workshop.Poll(time);
        Assert.True(workshop.WaitForRead(TimeSpan.FromSeconds(30)), "the read of the level file never finished");
        // The result of the first call is kept, so an edit taken in by either call is reported.
        // Poll must run again even when the first returned true, which a short-circuiting "started
        // ||" would prevent.
        return workshop.Poll(time) | started;
    }

    [Fact]
    public async Task A_slow_read_holds_up_no_frame_and_its_edit_is_taken_in_when_it_finishes()
    {
        var path = Write("try.json", Good);
        // The gate starts open, because Open itself reads the file through this reader and would
        // otherwise wait for ever.
        using var disk = new ManualResetEventSlim(true);
        using var heldUp = new SemaphoreSlim(0);
        var reads = 0;
        var workshop = LevelWorkshop.Open(path, Path.Combine(AppContext.BaseDirectory, "content"), file =>
        {
            Interlocked.Increment(ref reads);
            // Signals only while the gate is shut, so a release of heldUp means that the held read
            // has begun, not the one made by Open.
            if (!disk.IsSet) heldUp.Release();
            disk.Wait();
            return LevelLibrary.ReadText(file);
        });
        disk.Reset();
        File.WriteAllText(path, Good.Replace("\"z\": 40", "\"z\": 60", StringComparison.Ordinal));
        var cancel = TestContext.Current.CancellationToken;
        var time = LevelWorkshop.PollSeconds;
        // Poll runs on another thread so that, if it did wait for the disk, the 30 second delay
        // would win and the test would fail instead of hanging.
        var first = Task.Run(() => workshop.Poll(time), cancel);
        Assert.True(await Task.WhenAny(first, Task.Delay(TimeSpan.FromSeconds(30), cancel)) == first, "the frame that started the read waited for it");
        Assert.False(await first);
        Assert.True(await heldUp.WaitAsync(TimeSpan.FromSeconds(30), cancel), "the read of the level file never started");

        // Four seconds of frames while the disk does not answer: none waits for it, and no second read piles up.
        var frames = Task.Run(() =>
        {
            // 240 frames of 1/60 second make 4 seconds, long enough for further reads to fall due.
            // The count of reads must still be 2 afterwards.
            for (var frame = 0; frame < 240; frame++)
            {
                if (workshop.Poll(time += 1.0 / 60)) return false;
            }
            return true;
        }, cancel);
        Assert.True(await Task.WhenAny(frames, Task.Delay(TimeSpan.FromSeconds(30), cancel)) == frames, "a frame waited for the level file's read");
        Assert.True(await frames, "an edit was taken in before the read finished");
        Assert.Equal(2, Volatile.Read(ref reads)); // the one at the start and the one held up
        Assert.Equal(40, workshop.Current.Objects[0].Z);

        // Only opening the gate lets the read finish, and the edit is still not in use until the
        // next Poll takes it in.
        disk.Set();
        Assert.True(workshop.WaitForRead(TimeSpan.FromSeconds(30)), "the read of the level file never finished");
        Assert.True(workshop.Poll(time += 1.0 / 60), "the frame after the read did not take the edit in");
        Assert.Equal(60, workshop.Current.Objects[0].Z);
        Assert.Equal(1, workshop.Reloads);
    }

    [Fact]
    public void A_frame_allocates_nothing_while_the_level_file_stays_as_it_is()
    {
        var path = Write("try.json", Good);
        var workshop = LevelWorkshop.Open(path, Path.Combine(AppContext.BaseDirectory, "content"));
        var time = 0.0;
        // Three rounds run unmeasured first, so that what is allocated once on early calls does
        // not count.
        for (var i = 0; i < 3; i++) PollAndTakeIn(workshop, time += LevelWorkshop.PollSeconds);

        long allocated = 0;
        for (var i = 0; i < 20; i++)
        {
            time += LevelWorkshop.PollSeconds;
            // The frame that starts a read, some frames while it runs, and the frame that takes it in.
            foreach (var frame in (ReadOnlySpan<double>)[time, time + 0.01, time + 0.02])
            {
                // The counter covers this thread alone, so what the read allocates on its pool
                // thread is left out. The assertion lies inside the measured stretch, so it too
                // must allocate nothing when it passes.
                var before = GC.GetAllocatedBytesForCurrentThread();
                Assert.False(workshop.Poll(frame));
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            // The wait falls between two measured stretches, so its own allocations are not
            // counted, and the frame after it is sure to find a finished read.
            Assert.True(workshop.WaitForRead(TimeSpan.FromSeconds(30)), "the read of the level file never finished");
            var last = GC.GetAllocatedBytesForCurrentThread();
            Assert.False(workshop.Poll(time + 0.03));
            allocated += GC.GetAllocatedBytesForCurrentThread() - last;
        }
        // 20 rounds of 4 frames are summed, so a single allocation in any of the 80 calls fails
        // the test.
        Assert.Equal(0, allocated);
    }
}

/*
 * Starts the built program with paths it must refuse and checks how it ends, so the tests see what
 * a player would see on the command line. Most tests lay out files, links and FIFOs in a temporary
 * folder, list their cases as a name, arguments and an expected phrase, and pass each outcome to
 * RefusedWithOneLine. The other two check that --check carries on past an unreadable level and
 * that a playback cleans up its temporary folder. The setup relies on Unix features such as
 * mkfifo, /dev and /proc. Each test has its own folder, deleted by Dispose.
 */
using System.Diagnostics;

namespace Stitchtime.Tests;

/// <summary>
/// Causes outside the game — output paths onto its own files, folders, devices, FIFOs, endless files, full disks,
/// folders it cannot write — each through the built program: exit 2 with one "stitchtime: …" line naming the
/// flag and the file, nothing of the player's replaced, and no hang.
/// </summary>
public sealed class OutsideCauseTests : IDisposable
{
    /// <summary>
    /// Handed to RunWithin for the refusal cases, where a program that opened a FIFO or read an
    /// endless device could otherwise block the whole test run.
    /// </summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(60);
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-outside-");

    public void Dispose() => _folder.Delete(recursive: true);

    private string InFolder(string name) => Path.Combine(_folder.FullName, name);

    /// <summary>
    /// Needs the mkfifo command on the PATH. The exit code is asserted because without the FIFO a
    /// later case would be refused for a missing file, or not at all, and would test something
    /// else.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path])!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    // A data folder that has been played in: its saves are what an output must not replace.
    private string PlayedFolder(string name)
    {
        // Plays 300 frames for real instead of writing made-up saves. The checks that follow make
        // sure there is a prefs.json to protect before any case aims at it.
        var data = InFolder(name);
        var run = ProgramProcess.Run("--headless", "--autoplay", "--frames", "300", "--seed", "2", "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")));
        return data;
    }

    /// <summary>
    /// Maps full path to content, so two snapshots compare only when taken of the same folder by
    /// the same path. Files under logs are left out, so a changed log does not fail the comparison.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "logs" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToDictionary(f => f, File.ReadAllBytes);

    /// <summary>
    /// Other text on the error stream is allowed; just the lines starting with "stitchtime: " are
    /// counted, and there must be exactly one. The name appears in each failure message, because
    /// the callers loop over many cases and the stack trace would not tell which one failed.
    /// </summary>
    private static void RefusedWithOneLine(ProgramProcess.Outcome run, string says, string name)
    {
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("stitchtime: ", StringComparison.Ordinal)).ToList();
        Assert.True(run.ExitCode == 2, $"{name}: exit {run.ExitCode}: {run.Error}");
        Assert.True(lines.Count == 1, $"{name}: {lines.Count} 'stitchtime:' lines: {run.Error}");
        Assert.True(lines[0].Contains(says, StringComparison.Ordinal), $"{name}: \"{lines[0]}\" does not say \"{says}\"");
    }

    [Fact]
    public void Outputs_that_resolve_to_the_games_own_files_are_refused_before_the_run_and_the_files_stay()
    {
        var data = PlayedFolder("data");
        // Taken after the played run and before the cases, so a difference later on comes from the
        // refused runs. Both links are made outside the data folder and so never enter the
        // snapshot.
        var before = Snapshot(data);
        var link = InFolder("innocent.jsonl");
        File.CreateSymbolicLink(link, Path.Combine(data, "logs", "game.log"));
        var linkedFolder = InFolder("linked-data");
        Directory.CreateSymbolicLink(linkedFolder, data);
        string[] run = ["--headless", "--autoplay", "--frames", "30", "--data-dir", data];
        // In is the working directory, or null when the case does not depend on it. The relative
        // case needs it: "prefs.json" given from inside the data folder means the save itself,
        // though the argument names no folder.
        var cases = new (string Name, string? In, string[] Args, string Says)[]
        {
            ("report onto the save", null, [.. run, "--report", Path.Combine(data, "prefs.json")], "--report: cannot write"),
            ("report by a relative name in the folder", data, [.. run, "--report", "prefs.json"], "game's own prefs.json"),
            ("report through a linked folder", null, [.. run, "--report", Path.Combine(linkedFolder, "data.json")], "game's own data.json"),
            ("record onto the analytics", null, [.. run, "--record", Path.Combine(data, "analytics", "events.jsonl")], "game's own analytics/events.jsonl"),
            ("record onto the log", null, [.. run, "--record", Path.Combine(data, "logs", "game.log")], "game's own logs/game.log"),
            ("record through a link to the log", null, [.. run, "--record", link], "game's own logs/game.log"),
            ("record onto a kept-aside save", null, [.. run, "--record", Path.Combine(data, "prefs.json.bad-20270101T000000Z")], "game's own prefs.json.bad-"),
            ("screenshot onto the settings", null, ["--frames", "5", "--data-dir", data, "--screenshot", Path.Combine(data, "platform-prefs.json")], "--screenshot: cannot write"),
        };

        foreach (var c in cases)
        {
            var outcome = c.In is null ? ProgramProcess.RunWithin(HangLimit, null, c.Args) : ProgramProcess.RunWithin(HangLimit, c.In, c.Args);
            RefusedWithOneLine(outcome, c.Says, c.Name);
        }

        var after = Snapshot(data);
        // Comparing the names first catches files that were added or removed, and makes the lookup
        // by name in the next step certain to find its entry.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (file, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[file]), $"{file} changed");
    }

    [Fact]
    public void Each_outside_cause_of_a_failed_write_ends_in_2_with_one_clear_line()
    {
        // An ordinary file used where a folder is needed: a path such as afile/x.jsonl can never
        // be created, whatever the user's rights.
        var afile = InFolder("afile");
        File.WriteAllText(afile, "x");
        Directory.CreateDirectory(InFolder("a-folder"));
        var data = InFolder("data");
        string[] run = ["--headless", "--autoplay", "--frames", "30", "--data-dir", data];
        // The entries hold just arguments and expected phrases; nothing runs until the loop at the
        // end. That is why big-data can be filled after the list is built, and why the read-only
        // case can still be added.
        var cases = new List<(string Name, string[] Args, string Says)>
        {
            ("record to a folder", [.. run, "--record", InFolder("a-folder")], "--record: cannot write"),
            ("record to /dev/full", [.. run, "--record", "/dev/full"], "not a regular file"),
            ("record under a file", [.. run, "--record", Path.Combine(afile, "x.jsonl")], "is a file, so no folder"),
            ("record with a 300-character name", [.. run, "--record", InFolder(new string('r', 300))], "too long"),
            ("report to a folder", [.. run, "--report", InFolder("a-folder")], "--report: cannot write"),
            ("screenshot under a file", ["--frames", "5", "--data-dir", data, "--screenshot", Path.Combine(afile, "s.png")], "--screenshot: cannot write"),
            ("level map under a file", ["--level-map", "1", "--out", Path.Combine(afile, "x.png")], "--out: cannot write"),
            ("data folder in /proc", ["--headless", "--frames", "5", "--data-dir", "/proc/self"], "--data-dir: cannot use '/proc/self'"),
            ("data folder that is a file", ["--headless", "--frames", "5", "--data-dir", afile], "--data-dir: cannot use"),
            ("record from a folder holding a 20 MB file", ["--headless", "--frames", "5", "--data-dir", InFolder("big-data"), "--record", InFolder("big.jsonl")], "'notes.txt' is larger than 16 MB"),
        };
        Directory.CreateDirectory(InFolder("big-data"));
        // SetLength gives the size without writing any content: 20 << 20 is 20,971,520 bytes,
        // above the 16 MB (16,777,216 bytes) in the expected message. The using closes the file
        // before the program looks at it.
        using (var big = File.Create(Path.Combine(InFolder("big-data"), "notes.txt"))) big.SetLength(20 << 20);
        // A read-only folder stops only a user without the right to ignore it (root writes anyway).
        if (!OperatingSystem.IsWindows() && !IsRoot())
        {
            var readOnly = Directory.CreateDirectory(InFolder("read-only")).FullName;
            // Read and execute let the program list and enter the folder but not create anything
            // in it. Dispose can still remove it, because deleting an empty folder needs write
            // permission on its parent, not on itself.
            File.SetUnixFileMode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            cases.Add(("read-only empty data folder", ["--headless", "--frames", "5", "--data-dir", readOnly], "--data-dir: cannot use"));
        }

        foreach (var c in cases) RefusedWithOneLine(ProgramProcess.RunWithin(HangLimit, null, c.Args), c.Says, c.Name);
    }

    [Fact]
    public void Fifos_devices_and_links_to_them_are_refused_without_waiting_or_reading_forever()
    {
        // Nothing ever writes to this FIFO, so a plain open for reading would wait forever. The
        // program has to look at the kind of file before it opens it.
        var fifo = InFolder("level.fifo");
        MakeFifo(fifo);
        var zero = InFolder("zero.json");
        File.CreateSymbolicLink(zero, "/dev/zero");
        // The FIFO and the link sit in an analytics subfolder because --analytics-summary is given
        // the data folder above it. The two folders are separate so that each summary meets one
        // bad file, and the message must name that file.
        var analytics = Directory.CreateDirectory(InFolder(Path.Combine("fifo-data", "analytics"))).FullName;
        MakeFifo(Path.Combine(analytics, "game.jsonl"));
        var endless = Directory.CreateDirectory(InFolder(Path.Combine("zero-data", "analytics"))).FullName;
        File.CreateSymbolicLink(Path.Combine(endless, "events.jsonl"), "/dev/zero");
        // The level cases use separate data folders, d1 to d3, so no run finds anything left by
        // another. Links are listed beside direct paths because the check must follow a link to
        // its target.
        var cases = new (string Name, string[] Args, string Says)[]
        {
            ("level /dev/zero", ["--headless", "--level", "/dev/zero", "--frames", "5", "--data-dir", InFolder("d1")], "not a regular file"),
            ("level linked to /dev/zero", ["--headless", "--level", zero, "--frames", "5", "--data-dir", InFolder("d2")], "not a regular file"),
            ("level FIFO", ["--headless", "--level", fifo, "--frames", "5", "--data-dir", InFolder("d3")], "not a regular file"),
            ("level map of /dev/zero", ["--level-map", zero, "--out", InFolder("m.png")], "not a regular file"),
            ("replay /dev/urandom", ["--headless", "--replay", "/dev/urandom"], "not a regular file"),
            ("replay a FIFO", ["--headless", "--replay", fifo], "not a regular file"),
            ("summary over a FIFO", ["--analytics-summary", InFolder("fifo-data")], "game.jsonl is not a regular file"),
            ("summary over a link to /dev/zero", ["--analytics-summary", InFolder("zero-data")], "events.jsonl is not a regular file"),
        };

        foreach (var c in cases) RefusedWithOneLine(ProgramProcess.RunWithin(HangLimit, null, c.Args), c.Says, c.Name);
    }

    [Fact]
    public void The_check_names_a_level_linked_to_dev_zero_and_goes_on_with_the_others()
    {
        var copy = InFolder("program");
        // Works on a copy, so the endless level never appears in the program folder that other
        // tests run from and count levels in.
        ProgramProcess.CopyFolder(ProgramProcess.ProgramFolder, copy);
        File.CreateSymbolicLink(Path.Combine(copy, "content", "levels", "99-endless.json"), "/dev/zero");

        var run = ProgramProcess.RunProgram(Path.Combine(copy, "Stitchtime.dll"), "--check");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("99-endless.json: cannot be read (is not a regular file", run.Error, StringComparison.Ordinal);
        // The closing count shows that the check reached its end after the bad file, and a count
        // of 1 that it found no problem in the other levels.
        Assert.Contains("check: 1 problem found", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_playback_without_a_data_folder_leaves_no_temporary_folder()
    {
        var recording = InFolder("run.jsonl");
        Assert.Equal(0, ProgramProcess.Run("--headless", "--autoplay", "--frames", "60", "--seed", "4", "--data-dir", InFolder("d"), "--record", recording).ExitCode);
        // .NET takes its temporary path from TMPDIR on Unix. Pointing it at a new, empty folder
        // for both playbacks makes anything left behind visible, without noise from other
        // programs.
        var temp = Path.Combine(_folder.FullName, "tmp");
        Directory.CreateDirectory(temp);

        var played = ProgramProcess.RunProgram(ProgramProcess.ProgramDll, new Dictionary<string, string?> { ["TMPDIR"] = temp }, "--headless", "--replay", recording);
        // Keeps the first line of the good recording and follows it with a line holding nothing
        // but "f", so the playback is refused because of the recording's content, not because the
        // file is missing.
        File.WriteAllText(InFolder("broken.jsonl"), File.ReadAllLines(recording)[0] + "\n{\"f\": 1}\n");
        var refused = ProgramProcess.RunProgram(ProgramProcess.ProgramDll, new Dictionary<string, string?> { ["TMPDIR"] = temp }, "--headless", "--replay", InFolder("broken.jsonl"));

        Assert.True(played.ExitCode == 0, played.Error);
        Assert.Equal(2, refused.ExitCode);
        // One check covers both runs: the playback that succeeds and the one that is refused must
        // each remove what they put there.
        Assert.Empty(Directory.GetFileSystemEntries(temp));
    }

    /// <summary>
    /// Goes by the account name; true leaves out the read-only folder case.
    /// </summary>
    private static bool IsRoot() => Environment.UserName == "root";
}

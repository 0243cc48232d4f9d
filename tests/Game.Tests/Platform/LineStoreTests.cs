/*
 * Runs DiskLineStore on real files and checks that lines stay whole and in order when a file
 * reaches its size cap, when another writer appends to it, when a write fails halfway and when an
 * earlier file ends in the middle of a line. The Writer delegate is where a test steps in to make
 * a write fail.
 */
using Game.Platform;

namespace Game.Tests.Platform;

[Collection(nameof(LineStoreTests))]
public sealed class LineStoreTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("stitchtime-lines-");

    public void Dispose() => folder.Delete(recursive: true);

    [Fact]
    public void A_report_file_past_the_cap_turns_into_name_1_and_every_line_is_in_one_of_the_two()
    {
        var path = Path.Combine(folder.FullName, "analytics", "events.jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{\"earlier\":true}\n");
        var store = new DiskLineStore { MaxFileBytes = 2048 };

        // The lines take 8 to 10 bytes with their newline, 9890 in all, so a cap of 2048 makes the
        // file turn several times. The 16 bytes allowed below leave room for one line over the
        // cap.
        for (var i = 0; i < 1000; i++) store.AppendLine(path, $"{{\"n\":{i}}}");

        Assert.True(new FileInfo(path).Length <= 2048 + 16);
        Assert.True(new FileInfo(path + ".1").Length <= 2048 + 16);
        // The older file comes first, so the two read as one run. For {"n":123} the slice below
        // drops five characters in front and the closing brace, leaving 123.
        var kept = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path)).ToList();
        Assert.Equal("{\"n\":999}", kept[^1]);
        // The newest lines, in order, with none missing at a turn.
        var first = int.Parse(kept[0][5..^1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Enumerable.Range(first, 1000 - first).Select(n => $"{{\"n\":{n}}}"), kept);
        // A turn replaces the earlier .1 file, so no third file appears and the oldest lines are
        // gone.
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(path)!).Length);
    }

    [Fact]
    public void Once_its_file_is_open_a_line_goes_out_without_allocating_and_after_what_others_wrote()
    {
        var path = Path.Combine(folder.FullName, "analytics", "game.jsonl");
        using var store = new DiskLineStore();
        // The first append creates the folder and opens the file, which keeps that cost out of the
        // measured loop.
        store.AppendLine(path, "{\"n\":0}"u8);
        // Written while the store has the file open. The store must go on from the real end of the
        // file, or its next line would overwrite this one.
        File.AppendAllText(path, "{\"other\":true}\n");

        // The counter covers this thread only, and u8 literals allocate nothing, so any bytes
        // counted come from AppendLine.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) store.AppendLine(path, "{\"n\":1}"u8);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var lines = File.ReadAllLines(path);
        Assert.Equal(102, lines.Length);
        Assert.Equal("{\"other\":true}", lines[1]);
        Assert.All(lines.Skip(2), l => Assert.Equal("{\"n\":1}", l));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_line_cut_by_a_full_disk_is_taken_back_and_the_next_lines_start_clean()
    {
        // The stand-in disk takes the first half of the third line, then reports it full (as write() does on ENOSPC).
        var path = Path.Combine(folder.FullName, "analytics", "game.jsonl");
        var writes = 0;
        var store = new DiskLineStore
        {
            Writer = (handle, bytes, offset) =>
            {
                // The third write carries n 2. Half of it reaches the disk before the exception,
                // so the store has to remove that half; n 2 is lost, a warning is logged and n 3
                // starts on a clean line.
                if (++writes == 3)
                {
                    RandomAccess.Write(handle, bytes[..(bytes.Length / 2)], offset);
                    throw new IOException("No space left on device");
                }
                RandomAccess.Write(handle, bytes, offset);
            },
        };
        using var log = Spindle.Platform.Log.Capture();

        for (var i = 0; i < 5; i++) store.AppendLine(path, $"{{\"n\":{i},\"pad\":\"{new string('x', 40)}\"}}");
        store.Dispose();

        var lines = File.ReadAllLines(path);
        Assert.Equal([0, 1, 3, 4], lines.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("n").GetInt32()));
        Assert.True(log.Contains(Spindle.Platform.LogLevel.Warning, "Could not append to"));
    }

    [Fact]
    public void A_file_left_ending_in_half_a_line_gets_its_next_line_on_a_line_of_its_own()
    {
        var path = Path.Combine(folder.FullName, "analytics", "game.jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{\"n\":0}\n{\"n\":1,\"pa");
        using var store = new DiskLineStore();

        // Only this append has to end the broken line first. The second finds a complete line
        // before it, so no empty line appears.
        store.AppendLine(path, "{\"n\":2}");
        store.AppendLine(path, "{\"n\":3}");

        Assert.Equal(["{\"n\":0}", "{\"n\":1,\"pa", "{\"n\":2}", "{\"n\":3}"], File.ReadAllLines(path));
    }
}

/*
 * Checks reading files under a size limit: regular files come back whole, while folders, devices,
 * pipes and oversized files are refused. xUnit builds a new instance of the class for each test,
 * so a test has its own folder and Dispose removes it afterwards. NotRegular gives the reason for
 * a refusal, or null when the path may be read.
 */
using System.Diagnostics;
using System.Text;
using Spindle.Storage;

namespace Spindle.Tests.Storage;

public sealed class BoundedFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_regular_file_is_read_whole_and_one_past_the_limit_is_refused()
    {
        var path = folder.File("level.json");
        // The byte order mark must not reach the caller. The file takes 17 bytes, three for the
        // mark and two for the é, so a limit of 8 refuses it.
        File.WriteAllText(path, "\uFEFF{\"name\": \"é\"}");

        Assert.Equal("{\"name\": \"é\"}", BoundedFile.ReadAllText(path, 1024));
        var tooLarge = Assert.Throws<IOException>(() => BoundedFile.ReadAllBytes(path, 8));
        Assert.Contains("larger than", tooLarge.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Folders_devices_fifos_and_links_to_them_are_refused_before_anything_is_opened()
    {
        // Windows has no mkfifo and no /dev/zero, so the test ends there with nothing checked.
        if (OperatingSystem.IsWindows()) return;
        var fifo = folder.File("pipe");
        using (var mkfifo = Process.Start("mkfifo", [fifo])!) mkfifo.WaitForExit();
        var zero = folder.File("zero");
        File.CreateSymbolicLink(zero, "/dev/zero");
        var regular = folder.File("regular");
        File.WriteAllText(regular, "x");
        var linked = folder.File("linked");
        File.CreateSymbolicLink(linked, regular);

        // A FIFO would block the open itself and /dev/zero never ends: both must be refused, not waited on.
        foreach (var special in new[] { fifo, zero, "/dev/zero", "/dev/null" })
        {
            Assert.Contains("not a regular file", BoundedFile.NotRegular(special), StringComparison.Ordinal);
            Assert.Throws<IOException>(() => BoundedFile.ReadAllBytes(special, 1 << 20));
        }
        Assert.Contains("folder", BoundedFile.NotRegular(folder.Path), StringComparison.Ordinal);
        Assert.Equal(BoundedFile.Missing, BoundedFile.NotRegular(folder.File("none")));
        // A link is judged by its target: this one leads to a regular file and is read, the one to
        // /dev/zero was refused.
        Assert.Null(BoundedFile.NotRegular(linked));
        Assert.Equal("x", BoundedFile.ReadAllText(linked, 16));
    }

    [Fact]
    public void Lines_come_one_by_one_and_a_line_past_its_limit_comes_as_null()
    {
        var path = folder.File("events.jsonl");
        // Encoding.UTF8 puts a byte order mark first, yet the first line must come back as a bare
        // "a", without the mark or the \r.
        File.WriteAllText(path, "a\r\n" + new string('x', 5000) + "\nb\n\nc", Encoding.UTF8);

        var lines = BoundedFile.ReadLines(path, 1 << 20, 100).ToList();

        Assert.Equal(new[] { "a", null, "b", "", "c" }, lines);
        // The file holds 5,011 bytes, past the total of 1,000. ToList walks the lines, so a throw
        // that comes during the reading is caught too.
        Assert.Throws<IOException>(() => BoundedFile.ReadLines(path, 1000, 100).ToList());
    }
}

/*
 * Runs DiskFileStore against real files in a temporary folder. WriteAllTextAtomic writes to the
 * path given by TempPathFor and then puts the result in place of the target, so the tests look at
 * both paths after success, failure and a planted link. MoveAside is checked for refusing an
 * occupied destination.
 */
using Spindle.Storage;

namespace Spindle.Tests.Storage;

public class DiskFileStoreTests
{
    [Fact]
    public void Atomic_write_replaces_the_file_and_leaves_no_temp_file()
    {
        using var temp = new TempFolder();
        string path = Path.Combine(temp.Path, "sub", "data.json");

        // Nothing here creates the "sub" folder, so the first write has to.
        DiskFileStore.Instance.WriteAllTextAtomic(path, "old");
        DiskFileStore.Instance.WriteAllTextAtomic(path, "nëw");

        Assert.Equal("nëw", DiskFileStore.Instance.ReadAllText(path));
        Assert.Equal(["data.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file()
    {
        using var temp = new TempFolder();
        string path = temp.File("data.json");
        // The literal suffix must match TempPathFor; otherwise the write would succeed and no
        // error would be recorded.
        Directory.CreateDirectory(path + ".tmp"); // the temp file cannot be created
        File.WriteAllText(path, "old");

        var error = Record.Exception(() => DiskFileStore.Instance.WriteAllTextAtomic(path, "new"));

        // The exception type may differ by platform. A null error fails too, because null matches
        // neither type.
        Assert.True(error is IOException or UnauthorizedAccessException, error?.ToString());
        Assert.Equal("old", File.ReadAllText(path));
    }

    [Fact]
    public void A_link_planted_at_the_temp_name_is_replaced_not_followed()
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        string victim = temp.File("victim.txt");
        File.WriteAllText(victim, "precious");
        // Writing through the link would overwrite victim.txt, so the link itself has to go before
        // the temp file is written.
        File.CreateSymbolicLink(DiskFileStore.TempPathFor(path), victim);

        DiskFileStore.Instance.WriteAllTextAtomic(path, "saved");

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal("saved", File.ReadAllText(path));
        Assert.False(File.Exists(DiskFileStore.TempPathFor(path)) || Directory.Exists(DiskFileStore.TempPathFor(path)));
    }

    [Fact]
    public void A_save_keeps_the_mode_the_user_gave_the_file()
    {
        // Unix file modes are not supported on Windows, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        DiskFileStore.Instance.WriteAllTextAtomic(path, "first");
        // Replacing a file brings in a new one with its own mode, so the old mode must be carried
        // over.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);

        DiskFileStore.Instance.WriteAllTextAtomic(path, "second");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal("second", File.ReadAllText(path));
    }

    [Fact]
    public void Move_aside_never_overwrites()
    {
        using var temp = new TempFolder();
        string path = temp.File("a");
        File.WriteAllText(path, "a");
        File.WriteAllText(temp.File("b"), "b");

        Assert.ThrowsAny<IOException>(() => DiskFileStore.Instance.MoveAside(path, temp.File("b")));
        // This move needs the source to have survived the refused move above.
        DiskFileStore.Instance.MoveAside(path, temp.File("c"));

        Assert.Equal("b", File.ReadAllText(temp.File("b")));
        Assert.Equal("a", File.ReadAllText(temp.File("c")));
        Assert.False(File.Exists(path));
    }
}

using Spindle.Storage;

namespace Spindle.Tests.Storage;

public class DiskFileStoreTests
{
    [Fact]
    public void Atomic_write_replaces_the_file_and_leaves_no_temp_file()
    {
        using var temp = new TempFolder();
        string path = Path.Combine(temp.Path, "sub", "data.json");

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
        Directory.CreateDirectory(path + ".tmp"); // the temp file cannot be created
        File.WriteAllText(path, "old");

        var error = Record.Exception(() => DiskFileStore.Instance.WriteAllTextAtomic(path, "new"));

        Assert.True(error is IOException or UnauthorizedAccessException, error?.ToString());
        Assert.Equal("old", File.ReadAllText(path));
    }

    [Fact]
    public void Move_aside_never_overwrites()
    {
        using var temp = new TempFolder();
        string path = temp.File("a");
        File.WriteAllText(path, "a");
        File.WriteAllText(temp.File("b"), "b");

        Assert.ThrowsAny<IOException>(() => DiskFileStore.Instance.MoveAside(path, temp.File("b")));
        DiskFileStore.Instance.MoveAside(path, temp.File("c"));

        Assert.Equal("b", File.ReadAllText(temp.File("b")));
        Assert.Equal("a", File.ReadAllText(temp.File("c")));
        Assert.False(File.Exists(path));
    }
}

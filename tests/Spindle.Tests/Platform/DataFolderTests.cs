using Spindle.Platform;

namespace Spindle.Tests.Platform;

public class DataFolderTests
{
    [Theory]
    [InlineData("/games/mine", "/xdg", "/home/ann", "/games/mine")]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/stitchtime")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/stitchtime")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/stitchtime")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/stitchtime")]
    public void Resolves_override_then_absolute_xdg_then_home(string? overrideFolder, string? xdg, string? home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        var folder = DataFolder.Resolve(overrideFolder, name => environment.GetValueOrDefault(name));

        Assert.Equal(expected, folder.Root);
    }

    [Fact]
    public void A_relative_override_is_taken_from_the_working_folder()
    {
        var folder = DataFolder.Resolve("my-data", _ => throw new InvalidOperationException("environment must not be read"));

        Assert.Equal(Path.GetFullPath("my-data"), folder.Root);
    }

    [Fact]
    public void No_usable_home_is_a_clear_error()
    {
        var error = Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve(null, _ => null));

        Assert.Contains("--data-dir", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../prefs.json")]
    [InlineData("a..b")]
    [InlineData("logs/game.log")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b")]
    [InlineData("bad\0name")]
    public void PathOf_refuses_anything_but_a_plain_name(string name)
    {
        using var temp = new TempFolder();
        var folder = DataFolder.Resolve(temp.Path);

        Assert.Throws<ArgumentException>(() => folder.PathOf(name));
    }

    [Fact]
    public void Folders_are_created_on_demand()
    {
        using var temp = new TempFolder();
        var folder = DataFolder.Resolve(Path.Combine(temp.Path, "fresh"));
        Assert.False(Directory.Exists(folder.Root));

        Assert.Equal(Path.Combine(temp.Path, "fresh", "data.json"), folder.PathOf("data.json"));
        Assert.True(Directory.Exists(folder.Root));
        Assert.True(Directory.Exists(folder.LogsFolder));
        Assert.True(Directory.Exists(folder.AnalyticsFolder));
        Assert.Equal(Path.Combine(folder.Root, "logs"), folder.LogsFolder);
    }
}

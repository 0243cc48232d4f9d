/*
 * Checks how DataFolder picks the root folder for the game's files on each platform, and how it
 * hands out paths below it. An override wins, and otherwise the platform's rule looks through
 * environment variables and system folders. Most tests pass in fake lookups, either a bare
 * environment function or a whole PlatformFacts, so the result does not depend on the machine. The
 * remaining tests use a real temporary folder, or the facts of the current machine with two
 * variables hidden.
 */
using Spindle.Platform;

namespace Spindle.Tests.Platform;

public class DataFolderTests
{
    /// <summary>
    /// Each row removes the winner of an earlier one. A relative XDG_DATA_HOME counts as not set,
    /// just like an empty or missing one, and the search moves on to HOME.
    /// </summary>
    [Theory]
    [InlineData("/games/mine", "/xdg", "/home/ann", "/games/mine")]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/stitchtime")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/stitchtime")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/stitchtime")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/stitchtime")]
    public void Resolves_override_then_absolute_xdg_then_home(string? overrideFolder, string? xdg, string? home, string expected)
    {
        // A null value and a name that is not in the dictionary both read as null, as an unset
        // variable does.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        var folder = DataFolder.Resolve(overrideFolder, name => environment.GetValueOrDefault(name));

        Assert.Equal(expected, folder.Root);
    }

    // platform, XDG_DATA_HOME, HOME, LOCALAPPDATA, the OS's local application data folder, the account's home, expected
    [Theory]
    [InlineData(DesktopPlatform.Linux, "/xdg", "/home/ann", null, "", "/home/ann", "/xdg/stitchtime")]
    [InlineData(DesktopPlatform.Linux, null, null, null, "", "/home/ann", "/home/ann/.local/share/stitchtime")]
    [InlineData(DesktopPlatform.Linux, "relative", "relative", null, "", "/home/ann", "/home/ann/.local/share/stitchtime")]
    [InlineData(DesktopPlatform.Windows, null, null, null, @"C:\Users\Ann\AppData\Local", "", @"C:\Users\Ann\AppData\Local\Stitchtime")]
    [InlineData(DesktopPlatform.Windows, "/xdg", "/home/ann", @"D:\Local", "", "", @"D:\Local\Stitchtime")]
    [InlineData(DesktopPlatform.Windows, null, null, null, @"C:\Local\", "", @"C:\Local\Stitchtime")]
    [InlineData(DesktopPlatform.MacOS, "/xdg", "/Users/ann", null, "/Users/ann/Library/Application Support", "", "/Users/ann/Library/Application Support/Stitchtime")]
    [InlineData(DesktopPlatform.MacOS, null, "/Users/ann", null, "", "", "/Users/ann/Library/Application Support/Stitchtime")]
    [InlineData(DesktopPlatform.MacOS, null, null, null, "", "/Users/bob", "/Users/bob/Library/Application Support/Stitchtime")]
    public void Each_platform_has_its_own_rule(DesktopPlatform platform, string? xdg, string? home, string? localAppData,
        string localFolder, string accountHome, string expected)
    {
        // On Windows the rows show LOCALAPPDATA filling in when the system folder is empty, and a
        // trailing backslash not being doubled. On macOS the system folder comes first, then HOME,
        // then the account's home. The expected separators belong to the platform in the row, so
        // they must not come from the machine that runs the test.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home, ["LOCALAPPDATA"] = localAppData };
        var facts = new PlatformFacts(platform, name => environment.GetValueOrDefault(name), folder => folder switch
        {
            Environment.SpecialFolder.LocalApplicationData => localFolder,
            Environment.SpecialFolder.UserProfile => accountHome,
            _ => throw new InvalidOperationException($"the rule must not ask for {folder}"),
        });

        Assert.Equal(expected, DataFolder.Resolve(null, facts).Root);
    }

    [Theory]
    [InlineData(DesktopPlatform.Linux)]
    [InlineData(DesktopPlatform.Windows)]
    [InlineData(DesktopPlatform.MacOS)]
    public void A_platform_with_no_folder_at_all_names_the_fix(DesktopPlatform platform)
    {
        // Every variable is unset and every system folder is empty, which leaves the rule nothing
        // to fall back on.
        var facts = new PlatformFacts(platform, _ => null, _ => "");

        var error = Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve(null, facts));

        // The message has to name the option that gets the user out of this state.
        Assert.Contains("--data-dir", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void This_machine_finds_a_folder_without_HOME_or_XDG_DATA_HOME()
    {
        // What a Windows console or a service manager gives a program: neither variable set.
        var current = PlatformFacts.Current;
        // Hides just the two variables. Platform, system folders and other variables stay real, so
        // the fallback is tried against the actual machine.
        var bare = current with { GetEnvironment = name => name is "HOME" or "XDG_DATA_HOME" ? null : current.GetEnvironment(name) };

        var folder = DataFolder.Resolve(null, bare);

        Assert.True(Path.IsPathFullyQualified(folder.Root), folder.Root);
        // Linux uses a different form of the folder name from the other platforms.
        Assert.EndsWith(current.Platform == DesktopPlatform.Linux ? DataFolder.AppFolderName : DataFolder.AppDisplayFolderName, folder.Root, StringComparison.Ordinal);
    }

    [Fact]
    public void A_relative_override_is_taken_from_the_working_folder()
    {
        // The lookup throws if it is called, which proves that an override settles the matter
        // before the environment is read.
        var folder = DataFolder.Resolve("my-data", _ => throw new InvalidOperationException("environment must not be read"));

        Assert.Equal(Path.GetFullPath("my-data"), folder.Root);
    }

    [Fact]
    public void No_usable_home_is_a_clear_error()
    {
        // This overload knows nothing but the environment, so with no variables set it fails,
        // whereas the one given PlatformFacts can still use the account's home.
        var error = Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve(null, _ => null));

        Assert.Contains("--data-dir", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rule is stricter than a check for leaving the folder: "a..b" is refused for its two
    /// dots, and a backslash is refused even where it is legal in a file name.
    /// </summary>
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

        // Assert.Throws wants exactly ArgumentException, so a subclass such as
        // ArgumentNullException would fail the test.
        Assert.Throws<ArgumentException>(() => folder.PathOf(name));
    }

    [Fact]
    public void Folders_are_created_on_demand()
    {
        using var temp = new TempFolder();
        var folder = DataFolder.Resolve(Path.Combine(temp.Path, "fresh"));
        // Resolving only works out the path. The root must not appear on disk until a path below
        // it is asked for.
        Assert.False(Directory.Exists(folder.Root));

        Assert.Equal(Path.Combine(temp.Path, "fresh", "data.json"), folder.PathOf("data.json"));
        Assert.True(Directory.Exists(folder.Root));
        // The folder must exist by the time the property returns, so callers can write into it
        // without creating it first.
        Assert.True(Directory.Exists(folder.LogsFolder));
        Assert.True(Directory.Exists(folder.AnalyticsFolder));
        Assert.Equal(Path.Combine(folder.Root, "logs"), folder.LogsFolder);
    }
}

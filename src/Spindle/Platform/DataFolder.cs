namespace Spindle.Platform;

/// <summary>The desktop families whose data-folder and link conventions differ.</summary>
public enum DesktopPlatform
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// What the data-folder rule reads from the machine: the platform, an environment variable and one of the
/// operating system's special folders. Tests pass their own so they never see the real home.
/// </summary>
public sealed record PlatformFacts(
    DesktopPlatform Platform,
    Func<string, string?> GetEnvironment,
    Func<Environment.SpecialFolder, string> GetSpecialFolder)
{
    /// <summary>The machine this process runs on.</summary>
    public static PlatformFacts Current { get; } = new(
        CurrentPlatform,
        Environment.GetEnvironmentVariable,
        folder => Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify));

    public static DesktopPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? DesktopPlatform.Windows
        : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS
        : DesktopPlatform.Linux;
}

/// <summary>
/// Where the game keeps its files: the <c>--data-dir</c> folder if given, else the platform's own place for
/// an application's local data — <c>%LOCALAPPDATA%\Stitchtime</c> on Windows,
/// <c>~/Library/Application Support/Stitchtime</c> on macOS, and on Linux <c>$XDG_DATA_HOME/stitchtime</c>,
/// else <c>~/.local/share/stitchtime</c> (the home taken from the user account when HOME is not set).
/// Resolving touches nothing on disk; folders are created when first asked for.
/// </summary>
public sealed class DataFolder
{
    /// <summary>The folder's name on Linux, where data folders are lower case.</summary>
    public const string AppFolderName = "stitchtime";

    /// <summary>The folder's name on Windows and macOS, which show it to the user as an application's name.</summary>
    public const string AppDisplayFolderName = "Stitchtime";

    private DataFolder(string root) => Root = root;

    /// <summary>The folder's absolute path (it may not exist yet; <see cref="PathOf"/> creates it).</summary>
    public string Root { get; }

    /// <summary>The logs folder, created if missing.</summary>
    public string LogsFolder => CreateFolder(Path.Combine(Root, "logs"));

    /// <summary>The analytics folder, created if missing.</summary>
    public string AnalyticsFolder => CreateFolder(Path.Combine(Root, "analytics"));

    /// <summary>
    /// Resolves the folder on this machine, or through <paramref name="getEnvironment"/> (an environment reader
    /// for tests: the Linux rule with no account home to fall back on).
    /// Throws <see cref="InvalidOperationException"/> when there is no home to fall back on.
    /// </summary>
    public static DataFolder Resolve(string? overrideFolder, Func<string, string?>? getEnvironment = null) =>
        Resolve(overrideFolder, getEnvironment is null
            ? PlatformFacts.Current
            : new PlatformFacts(DesktopPlatform.Linux, getEnvironment, _ => ""));

    /// <summary>Resolves the folder by the rule of <paramref name="facts"/>' platform.</summary>
    public static DataFolder Resolve(string? overrideFolder, PlatformFacts facts)
    {
        ArgumentNullException.ThrowIfNull(facts);
        if (overrideFolder is not null)
        {
            if (string.IsNullOrWhiteSpace(overrideFolder))
            {
                throw new ArgumentException("--data-dir needs a folder, for example --data-dir ./my-data.", nameof(overrideFolder));
            }

            return new DataFolder(Path.GetFullPath(overrideFolder));
        }

        return new DataFolder(facts.Platform switch
        {
            DesktopPlatform.Windows => WindowsRoot(facts),
            DesktopPlatform.MacOS => MacRoot(facts),
            _ => LinuxRoot(facts),
        });
    }

    private static string LinuxRoot(PlatformFacts facts)
    {
        // The XDG rules say a relative value is invalid and must be ignored.
        string? xdg = facts.GetEnvironment("XDG_DATA_HOME");
        if (IsAbsolute(xdg))
        {
            return Path.Combine(xdg!, AppFolderName);
        }

        string? home = facts.GetEnvironment("HOME");
        if (!IsAbsolute(home))
        {
            // The account's home from the user database: the same folder HOME would have named.
            home = facts.GetSpecialFolder(Environment.SpecialFolder.UserProfile);
        }

        if (!IsAbsolute(home))
        {
            throw new InvalidOperationException("Cannot find a data folder: HOME is not set to an absolute path. Set HOME or XDG_DATA_HOME, or pass --data-dir DIR.");
        }

        return Path.Combine(home!, ".local", "share", AppFolderName);
    }

    private static string WindowsRoot(PlatformFacts facts)
    {
        string local = facts.GetSpecialFolder(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(local))
        {
            local = facts.GetEnvironment("LOCALAPPDATA") ?? "";
        }

        if (string.IsNullOrEmpty(local))
        {
            throw new InvalidOperationException("Cannot find a data folder: Windows names no local application data folder (LOCALAPPDATA). Pass --data-dir DIR.");
        }

        return Join(local, '\\', AppDisplayFolderName);
    }

    private static string MacRoot(PlatformFacts facts)
    {
        string support = facts.GetSpecialFolder(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(support))
        {
            string? home = facts.GetEnvironment("HOME");
            if (!IsAbsolute(home))
            {
                home = facts.GetSpecialFolder(Environment.SpecialFolder.UserProfile);
            }

            if (!IsAbsolute(home))
            {
                throw new InvalidOperationException("Cannot find a data folder: macOS names no Application Support folder and HOME is not set. Pass --data-dir DIR.");
            }

            support = Path.Combine(home!, "Library", "Application Support");
        }

        return Join(support, '/', AppDisplayFolderName);
    }

    private static bool IsAbsolute(string? path) => !string.IsNullOrEmpty(path) && path[0] == '/';

    // Joined with the target platform's separator, so a rule gives the same text whichever machine runs it.
    private static string Join(string folder, char separator, string name) =>
        folder.EndsWith(separator) ? folder + name : folder + separator + name;

    /// <summary>
    /// The path of one of the game's own files in the folder (created if missing). Only fixed
    /// names from our code belong here: a name with a separator or ".." is refused, so no part
    /// of a path can come from a setting, a remote value or save content.
    /// </summary>
    public string PathOf(string fixedName)
    {
        ArgumentNullException.ThrowIfNull(fixedName);
        if (!IsPlainFileName(fixedName))
        {
            throw new ArgumentException($"\"{fixedName}\" is not a plain file name; data files must be named by the game itself.", nameof(fixedName));
        }

        CreateFolder(Root);
        return Path.Combine(Root, fixedName);
    }

    internal static bool IsPlainFileName(string name) =>
        name.Length > 0
        && name != "."
        && !name.Contains("..", StringComparison.Ordinal)
        && name.IndexOfAny(['/', '\\', Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar, Path.VolumeSeparatorChar]) < 0
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && !name.Any(char.IsControl);

    private static string CreateFolder(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot create the data folder {path} ({ex.Message}). Fix its permissions or pass --data-dir DIR.", ex);
        }
    }
}

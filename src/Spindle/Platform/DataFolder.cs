namespace Spindle.Platform;

/// <summary>
/// Where the game keeps its files: the <c>--data-dir</c> folder if given, else
/// <c>$XDG_DATA_HOME/stitchtime</c>, else <c>~/.local/share/stitchtime</c>.
/// Resolving touches nothing on disk; folders are created when first asked for.
/// </summary>
public sealed class DataFolder
{
    public const string AppFolderName = "stitchtime";

    private DataFolder(string root) => Root = root;

    /// <summary>The folder's absolute path (it may not exist yet; <see cref="PathOf"/> creates it).</summary>
    public string Root { get; }

    /// <summary>The logs folder, created if missing.</summary>
    public string LogsFolder => CreateFolder(Path.Combine(Root, "logs"));

    /// <summary>The analytics folder, created if missing.</summary>
    public string AnalyticsFolder => CreateFolder(Path.Combine(Root, "analytics"));

    /// <summary>
    /// Resolves the folder. <paramref name="getEnvironment"/> reads an environment variable
    /// (the real environment when null), so tests never see the real home.
    /// Throws <see cref="InvalidOperationException"/> when there is no home to fall back on.
    /// </summary>
    public static DataFolder Resolve(string? overrideFolder, Func<string, string?>? getEnvironment = null)
    {
        if (overrideFolder is not null)
        {
            if (string.IsNullOrWhiteSpace(overrideFolder))
            {
                throw new ArgumentException("--data-dir needs a folder, for example --data-dir ./my-data.", nameof(overrideFolder));
            }

            return new DataFolder(Path.GetFullPath(overrideFolder));
        }

        getEnvironment ??= Environment.GetEnvironmentVariable;

        // The XDG rules say a relative value is invalid and must be ignored.
        string? xdg = getEnvironment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return new DataFolder(Path.Combine(xdg, AppFolderName));
        }

        string? home = getEnvironment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
        {
            throw new InvalidOperationException("Cannot find a data folder: HOME is not set to an absolute path. Set HOME or XDG_DATA_HOME, or pass --data-dir DIR.");
        }

        return new DataFolder(Path.Combine(home, ".local", "share", AppFolderName));
    }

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

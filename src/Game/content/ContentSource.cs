namespace Game.Content;

/// <summary>
/// The file a level or dress maker edits for a content file the program read. A build copies content/ beside the
/// program and the next build overwrites that copy, so when the program runs from a build inside a checkout the
/// messages name the checkout's content/ file instead; a published game's content/ is its own source.
/// </summary>
public static class ContentSource
{
    /// <summary>The checkout that holds <paramref name="path"/>'s program, found by its solution file; null when there is none.</summary>
    public static string? CheckoutOf(string path)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(path)); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Stitchtime.slnx"))) return dir.FullName;
        }
        return null;
    }

    /// <summary>
    /// The text of the content file <paramref name="relativePath"/> (as under content/) in <paramref name="contentFolder"/>,
    /// with its full path; a file that cannot be read is a <see cref="LevelFileException"/> naming it and the fix.
    /// </summary>
    public static (string Path, string Text) Read(string contentFolder, string relativePath)
    {
        var path = Path.Combine(contentFolder, relativePath);
        try
        {
            return (path, File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException($"{path}: cannot be read ({ex.Message}). Fix: restore content/{relativePath.Replace('\\', '/')} or check its permissions.", ex);
        }
    }

    /// <summary>
    /// The source of <paramref name="path"/> (a file inside a content folder): the checkout's content/ file when it
    /// exists, else the file itself. Shown relative to the working folder when it lies inside it.
    /// </summary>
    public static string Of(string path)
    {
        var full = Path.GetFullPath(path);
        var marker = Path.DirectorySeparatorChar + "content" + Path.DirectorySeparatorChar;
        var at = full.LastIndexOf(marker, StringComparison.Ordinal);
        var source = full;
        if (at >= 0 && CheckoutOf(full[..at]) is { } checkout)
        {
            var candidate = Path.Combine(checkout, full[(at + 1)..]);
            if (File.Exists(candidate)) source = candidate;
        }
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, source);
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? source : relative;
    }
}

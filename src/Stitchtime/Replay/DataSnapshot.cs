namespace Stitchtime;

/// <summary>
/// The data folder's files as a recording keeps them: everything but the log, the input trails, the running
/// copy's lock and files being written (*.tmp). Restoring refuses any name that would land outside the folder.
/// </summary>
internal static class DataSnapshot
{
    public static Dictionary<string, byte[]> Take(string root)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        if (!Directory.Exists(root)) return files;
        foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.StartsWith("logs/", StringComparison.Ordinal) || relative.StartsWith("replays/", StringComparison.Ordinal)) continue;
            if (relative.EndsWith(".tmp", StringComparison.Ordinal) || relative == Spindle.Platform.DataFolderLock.FileName) continue;
            files[relative] = File.ReadAllBytes(file);
        }
        return files;
    }

    /// <summary>Writes the files into <paramref name="root"/>; returns a message naming the first unsafe name, or null.</summary>
    public static string? Restore(string root, IReadOnlyDictionary<string, byte[]> files)
    {
        var full = Path.GetFullPath(root);
        var inside = full.EndsWith(Path.DirectorySeparatorChar) ? full : full + Path.DirectorySeparatorChar;
        foreach (var (relative, bytes) in files)
        {
            var target = Path.GetFullPath(Path.Combine(full, relative));
            if (Path.IsPathRooted(relative) || relative.Split('/', '\\').Contains("..") || !target.StartsWith(inside, StringComparison.Ordinal))
            {
                return $"the data file name '{relative}' points outside the data folder; the recording is damaged or not from this game";
            }
        }
        foreach (var (relative, bytes) in files)
        {
            var target = Path.Combine(full, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, bytes);
        }
        return null;
    }
}

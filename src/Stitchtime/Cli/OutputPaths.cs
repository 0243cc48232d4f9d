using System.Text;
using Game.Core;
using Game.Platform;
using Spindle.Platform;
using Spindle.Storage;

namespace Stitchtime;

/// <summary>
/// Checks a file the program is asked to write (--report, --record, --screenshot, --out) before the run, so a long
/// run is not wasted on a bad path and no output lands on the game's own files: a path that resolves, links
/// followed, to a file the game keeps in a data folder is refused, as is a folder, a device or FIFO, a name too
/// long for the disk, or a folder that cannot be made or written. Leaves nothing behind but the folder.
/// </summary>
internal static class OutputPaths
{
    /// <summary>The files the game keeps at the top of its data folder (and their *.tmp and *.bad-* companions).</summary>
    public static readonly string[] OwnFiles =
    [
        Game.GameSetup.PreferencesFileName, PlatformServices.PlatformPrefsFileName, SaveDataProgress.FileName,
        ServiceSettings.FileName, RemoteConfigService.FileName, WindowPlacement.FileName, DataFolderLock.FileName,
    ];

    /// <summary>The folders whose every file is the game's.</summary>
    public static readonly string[] OwnFolders = [JsonLinesSink.Folder, "logs", "replays"];

    private static readonly StringComparison PathComparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;

    /// <summary>The data folders an output must stay off: the run's own and, when that is another, the player's default one.</summary>
    public static List<string> DataFolders(string? dataDir)
    {
        var folders = new List<string>();
        foreach (var given in new[] { dataDir, null })
        {
            try
            {
                var root = DataFolder.Resolve(given).Root;
                if (!folders.Contains(root)) folders.Add(root);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
            {
                // No such folder to protect (no home, a bad --data-dir refused later).
            }
        }
        return folders;
    }

    /// <summary>Why <paramref name="path"/> cannot be written as an output, with the fix, or null when it can.</summary>
    public static string? Problem(string path, IReadOnlyList<string> dataFolders)
    {
        ArgumentNullException.ThrowIfNull(dataFolders);
        try
        {
            var full = Path.GetFullPath(path);
            var real = RealPath(full);
            foreach (var folder in dataFolders)
            {
                if (OwnFile(RealPath(Path.GetFullPath(folder)), real) is { } own)
                {
                    return $"it is the game's own {own} in the data folder '{folder}', which the run would replace; name a file outside the data folder";
                }
            }
            if (Directory.Exists(real)) return "it is a folder; name a file in it";
            if (File.Exists(real) && BoundedFile.IsSpecial(real)) return "it is not a regular file (a device, FIFO or socket); name a plain file";
            var parent = Path.GetDirectoryName(full);
            for (var up = parent; !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
            {
                if (File.Exists(up)) return $"'{up}' is a file, so no folder can be made under it; name a file in a folder";
            }
            if (!string.IsNullOrEmpty(parent)) Directory.CreateDirectory(parent);
            if (Encoding.UTF8.GetByteCount(Path.GetFileName(full)) + ".tmp".Length > 255) return "the file name is too long for the disk (at most 250 bytes); pick a shorter name";
            var probe = Path.Combine(parent ?? ".", ".stitchtime-probe-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message + "; pick a file in a folder you can write to";
        }
    }

    // "prefs.json", "analytics/game.jsonl"… when the real path is one of the game's files in the real data folder.
    private static string? OwnFile(string root, string real)
    {
        var inside = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!real.StartsWith(inside, PathComparison)) return null;
        var parts = real[inside.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        if (parts.Length > 1) return OwnFolders.Any(f => string.Equals(f, parts[0], PathComparison)) ? string.Join('/', parts) : null;
        var name = parts[0];
        return OwnFiles.Any(f => string.Equals(name, f, PathComparison) || name.StartsWith(f + ".", PathComparison)) ? name : null;
    }

    /// <summary>The path with every link in it followed (as far as the links exist); the path itself when none is.</summary>
    public static string RealPath(string full, int depth = 0)
    {
        var root = Path.GetPathRoot(full) ?? "";
        var current = root;
        var parts = full[root.Length..].Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < parts.Length; i++)
        {
            var next = Path.Combine(current, parts[i]);
            string? target = null;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Cannot be asked: taken as it stands.
            }
            if (target is null || depth >= 40)
            {
                current = next;
                continue;
            }
            current = RealPath(Path.GetFullPath(Path.Combine(current, target)), depth + 1);
        }
        return current;
    }
}

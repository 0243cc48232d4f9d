using Game.Platform;
using Spindle.Platform;
using Spindle.Storage;

namespace Stitchtime;

/// <summary>
/// The data folder's files as a recording keeps them: what the game reads back at a start, and nothing else.
/// Left out are the log, the input trails, the analytics history (written, never read back), the running copy's
/// lock, files being written (*.tmp), files kept aside (*.bad-*), and anything that is not a regular file; settings.json goes in
/// with its secrets replaced by stand-ins (<see cref="SettingsSecrets"/>). Every name is checked the same way
/// on both sides, so a recording never holds a name its playback refuses, and a damaged or hostile name is
/// refused before any file is written.
/// </summary>
internal static class DataSnapshot
{
    public const int MaxNameLength = 160;
    public const int MaxPartLength = 100;
    public const long MaxFileBytes = 16 * BoundedFile.Megabyte;

    private static readonly string[] NotKept = ["logs", "replays", JsonLinesSink.Folder];

    // Names on Windows and macOS differ only in case at most; a recording must restore on either.
    private static readonly StringComparer Names = OperatingSystem.IsLinux() ? StringComparer.Ordinal : StringComparer.OrdinalIgnoreCase;

    public static Dictionary<string, byte[]> Take(string root)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        if (!Directory.Exists(root)) return files;
        foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (Left(relative) || Refusal(relative) is not null || BoundedFile.NotRegular(file) is not null) continue;
            byte[] bytes;
            try
            {
                bytes = BoundedFile.ReadAllBytes(file, MaxFileBytes);
            }
            catch (IOException e)
            {
                throw new IOException($"'{relative}' {e.Message}", e);
            }
            if (relative == ServiceSettings.FileName) bytes = System.Text.Encoding.UTF8.GetBytes(SettingsSecrets.WithoutSecrets(System.Text.Encoding.UTF8.GetString(bytes)));
            files[relative] = bytes;
        }
        // Names that differ only in case (possible on Linux) would be one file elsewhere: the first in order is kept.
        var kept = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var name in files.Keys.Order(StringComparer.Ordinal))
        {
            if (Collision([.. kept.Keys, name], StringComparer.OrdinalIgnoreCase) is null) kept[name] = files[name];
        }
        return kept;
    }

    private static bool Left(string relative) =>
        NotKept.Any(folder => relative.StartsWith(folder + "/", StringComparison.Ordinal))
        || relative == DataFolderLock.FileName
        || relative.EndsWith(".tmp", StringComparison.Ordinal)
        || relative.Contains(".bad-", StringComparison.Ordinal);

    /// <summary>Why a file name (relative, '/' separated) cannot be kept or restored, or null when it can.</summary>
    public static string? Refusal(string name)
    {
        if (name.Length == 0) return "with no name";
        if (name.Length > MaxNameLength) return $"'{Shown(name)}' of {name.Length} characters (at most {MaxNameLength})";
        if (name.Any(char.IsControl)) return $"'{Shown(name)}' with a control character in it";
        if (name.IndexOfAny(['\\', ':', '*', '?', '"', '<', '>', '|']) >= 0) return $"'{Shown(name)}' with a character a file name cannot hold";
        var parts = name.Split('/');
        if (parts.Length > 8) return $"'{Shown(name)}' nested more than 8 folders deep";
        foreach (var part in parts)
        {
            if (part.Length == 0) return $"'{Shown(name)}' that starts or ends with '/' or has an empty part";
            if (part is "." or "..") return $"'{Shown(name)}' that points outside the data folder";
            if (part.Length > MaxPartLength) return $"'{Shown(name)}' with a part longer than {MaxPartLength} characters";
            if (part.EndsWith('.') || part.EndsWith(' ') || part.StartsWith(' ')) return $"'{Shown(name)}' with a part that starts or ends with a space or ends with a dot";
        }
        if (NotKept.Take(2).Any(folder => Names.Equals(parts[0], folder))) return $"'{Shown(name)}' in {parts[0]}/, which the game writes itself";
        if (Names.Equals(name, DataFolderLock.FileName)) return $"'{Shown(name)}', the running copy's lock";
        return null;
    }

    /// <summary>A message when two names would land on the same file or one is the other's folder, or null.</summary>
    public static string? Collision(IEnumerable<string> names, StringComparer? comparer = null)
    {
        var files = new HashSet<string>(comparer ?? Names);
        var folders = new HashSet<string>(comparer ?? Names);
        foreach (var name in names)
        {
            if (!files.Add(name)) return $"names '{Shown(name)}' twice (names that differ only in case are one file here)";
            var cut = name.LastIndexOf('/');
            while (cut > 0)
            {
                folders.Add(name[..cut]);
                cut = name.LastIndexOf('/', cut - 1);
            }
        }
        foreach (var name in files)
        {
            if (folders.Contains(name)) return $"names '{Shown(name)}' both as a file and as a folder of other files";
        }
        return null;
    }

    /// <summary>A name as it can be shown on one line: control characters escaped, long names cut.</summary>
    public static string Shown(string name)
    {
        var cut = name.Length > 60 ? name[..60] + "…" : name;
        return string.Concat(cut.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
    }

    /// <summary>
    /// Writes the files into <paramref name="root"/>, which holds nothing but the playback's own log. The names
    /// were checked when the recording was read (<see cref="Refusal"/>, <see cref="Collision"/>); they are
    /// checked again here, before anything is written. Returns a message naming the first refused name, or null.
    /// </summary>
    public static string? Restore(string root, IReadOnlyDictionary<string, byte[]> files)
    {
        var full = Path.GetFullPath(root);
        var inside = full.EndsWith(Path.DirectorySeparatorChar) ? full : full + Path.DirectorySeparatorChar;
        foreach (var relative in files.Keys)
        {
            if (Refusal(relative) is { } refused) return $"the recording names a data file {refused}; the recording is damaged or not from this game";
            var target = Path.GetFullPath(Path.Combine(full, relative));
            if (!target.StartsWith(inside, StringComparison.Ordinal)) return $"the data file name '{Shown(relative)}' points outside the data folder; the recording is damaged or not from this game";
        }
        if (Collision(files.Keys) is { } collision) return $"the recording {collision}; it is damaged or not from this game";
        foreach (var (relative, bytes) in files)
        {
            var target = Path.Combine(full, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, bytes);
        }
        return null;
    }
}

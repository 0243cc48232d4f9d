using System.Globalization;
using Spindle.Storage;

namespace Game.Content;

/// <summary>
/// The level files of content/levels, read and checked once at start, in name order: file k + 1 is layout k.
/// </summary>
public static class LevelLibrary
{
    public const string FolderName = "levels";

    /// <summary>The first layouts are made by hand; the ones after them by the generator (content/levels/generated/).</summary>
    public const int HandMade = 20;

    /// <summary>Every *.json file of <paramref name="folder"/>, checked; throws <see cref="LevelFileException"/> on the first problem.</summary>
    public static IReadOnlyList<LevelLayout> LoadFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            throw new LevelFileException($"{folder}: the level folder is missing. Fix: reinstall the game or restore content/levels.");
        }
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        if (files.Length == 0)
        {
            throw new LevelFileException($"{folder}: holds no level files. Fix: add at least one layout (content/levels/README.md describes the format).");
        }
        var layouts = new List<LevelLayout>(files.Length);
        foreach (var path in files)
        {
            string text;
            try
            {
                text = ReadText(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new LevelFileException($"{path}: cannot be read ({ex.Message}). {ReadFix}", ex);
            }
            layouts.Add(LevelChecker.Check(ContentSource.Of(path), text));
        }
        return layouts;
    }

    /// <summary>Far past any layout the game can play; a bigger file is not a level.</summary>
    public const long MaxFileBytes = 8 * BoundedFile.Megabyte;

    public const string ReadFix = "Fix: make it a plain level file you can read (not a folder, FIFO or device, under 8 MB).";

    /// <summary>A level file's text: only a regular file, at most <see cref="MaxFileBytes"/>. Throws <see cref="IOException"/> saying why not.</summary>
    public static string ReadText(string path) => BoundedFile.ReadAllText(path, MaxFileBytes);

    public static string Describe(IReadOnlyList<LevelLayout> layouts) =>
        layouts.Count.ToString(CultureInfo.InvariantCulture) + " level layouts";
}

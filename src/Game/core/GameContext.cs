using Spindle;
using Spindle.Platform;
using Spindle.Storage;

namespace Game.Core;

/// <summary>
/// The process-wide services the game's static code reaches: the world in play, its preference store,
/// the data folder and the file store. The program sets them once at start; tests set them per test.
/// </summary>
public static class GameContext
{
    private static World? world;

    public static World World => world ?? throw new InvalidOperationException("No world is set; call GameContext.Use(world, ...) at start-up.");

    public static bool HasWorld => world is not null;

    public static IFileStore Files { get; private set; } = new MemoryFileStore();

    /// <summary>Folder of data.json, the analytics sinks and the log; empty for in-memory test runs.</summary>
    public static string DataRoot { get; private set; } = "";

    public static void Use(World current, IFileStore files, string dataRoot)
    {
        ArgumentNullException.ThrowIfNull(current);
        ArgumentNullException.ThrowIfNull(files);
        world = current;
        Files = files;
        DataRoot = dataRoot;
    }

    public static void Use(World current, DataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Use(current, DiskFileStore.Instance, folder.Root);
    }

    /// <summary>Path of a fixed file name in the data folder.</summary>
    public static string PathOf(string fixedName) => DataRoot.Length == 0 ? fixedName : Path.Combine(DataRoot, fixedName);

    internal static void Reset()
    {
        world = null;
        Files = new MemoryFileStore();
        DataRoot = "";
    }
}

/// <summary>Shorthand for the preference store of the world in play.</summary>
public static class Prefs
{
    public static PreferenceStore Store => GameContext.World.Preferences;
}

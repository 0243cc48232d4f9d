using Spindle;
using Spindle.Platform;
using Spindle.Storage;

namespace Game.Core;

/// <summary>
/// The world in play and what the game's static code reaches through it: its preference store, the data folder,
/// the file store and <see cref="Services"/>, the per-world place of the outside services and registered managers
/// (<c>PlatformServices</c>, <c>GameManager.inst</c>, <c>PlayerController.m_cash</c>…, whose static names forward
/// there). The program sets the world once at start; each test sets its own.
/// </summary>
public static class GameContext
{
    // The world in play for this flow of control. A program has one flow and one world; tests that run side by
    // side each have their own, and the async-local keeps each test's world (and so its services) its own. A
    // flow with no world yet still gets a place of its own for the services, as a fresh process would.
    private static readonly AsyncLocal<Place?> current = new();

    public static World World => current.Value?.World ?? throw new InvalidOperationException("No world is set; call GameContext.Use(world, ...) at start-up.");

    public static bool HasWorld => current.Value?.World is not null;

    /// <summary>The per-world services of the world in play (of this flow, while no world is set).</summary>
    public static WorldServices Services => Here.Services;

    public static IFileStore Files => Here.Files;

    /// <summary>Folder of data.json, the analytics sinks and the log; empty for in-memory test runs.</summary>
    public static string DataRoot => Here.DataRoot;

    private static Place Here => current.Value ??= new Place(null, new WorldServices());

    public static void Use(World world, IFileStore files, string dataRoot)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(files);
        current.Value = new Place(world, world.Services) { Files = files, DataRoot = dataRoot };
    }

    public static void Use(World world, DataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Use(world, DiskFileStore.Instance, folder.Root);
    }

    /// <summary>Path of a fixed file name in the data folder.</summary>
    public static string PathOf(string fixedName) => DataRoot.Length == 0 ? fixedName : Path.Combine(DataRoot, fixedName);

    /// <summary>Forgets this flow's world; the next use starts on a fresh place, as in a fresh process.</summary>
    internal static void Reset() => current.Value = null;

    private sealed class Place(World? world, WorldServices services)
    {
        public World? World { get; } = world;
        public WorldServices Services { get; } = services;
        public IFileStore Files { get; init; } = new MemoryFileStore();
        public string DataRoot { get; init; } = "";
    }
}

/// <summary>Shorthand for the preference store of the world in play.</summary>
public static class Prefs
{
    public static PreferenceStore Store => GameContext.World.Preferences;
}

using System.Text.Json;
using System.Text.Json.Serialization;
using Spindle;
using Spindle.Platform;
using Spindle.Storage;

namespace Game.Core;

/// <summary>
/// The idle area's save file, data.json in the data folder: loaded once per process into
/// <see cref="GameConstants.Instance"/>, written on every focus change, at quit and at unload, and shortly
/// after each change (<see cref="SaveSoon"/>). Writes go aside and are renamed into place, so a killed
/// process leaves the old file or the new one; an unreadable file is kept aside and the game goes on fresh.
/// A change paid for with coins (<see cref="SaveBeforeCoins"/>) is written before the preference file is
/// next written, so a kill never finds the coins gone and the price still unpaid.
/// </summary>
public static class SaveDataProgress
{
    public const string FileName = "data.json";


    private static bool isFirstTime = true;
    private static bool savePending;
    private static bool unsavedBeforeCoins;
    private static bool writeFailing;

    // Counts the process resets: a world's hooks from before the last one do nothing, so no static holds the world.
    private static int generation;

    /// <summary>Full path of the save file: the data folder and the fixed name, nothing else.</summary>
    public static string dataPath => GameContext.PathOf(FileName);

    public static void SaveData() => TrySave();

    /// <summary>Writes the save file now; false (said once per spell of trouble) when it could not.</summary>
    public static bool TrySave()
    {
        savePending = false;
        var text = JsonSerializer.Serialize(GameConstants.Instance, SaveFileJson.Default.GameConstants);
        try
        {
            GameContext.Files.WriteAllTextAtomic(dataPath, text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!writeFailing)
            {
                writeFailing = true;
                Log.Error($"The save file {dataPath} could not be written ({ex.Message}); the previous file is unchanged. The game keeps trying and says when it works again. Free some disk space or check the folder's permissions.");
            }
            return false;
        }
        if (writeFailing)
        {
            writeFailing = false;
            Log.Info($"The save file {dataPath} is written again.");
        }
        unsavedBeforeCoins = false;
        Log.Info("Data Saved.");
        return true;
    }

    /// <summary>
    /// The save object changed together with the coins (an idle pad took some): it is written at the latest
    /// just before the preference file that holds the coins, without a write of its own each time.
    /// </summary>
    public static void SaveBeforeCoins()
    {
        if (isFirstTime) return;
        unsavedBeforeCoins = true;
    }

    // The preference store's hook: its write waits until this one has landed.
    private static bool BeforePreferencesWrite() => !(unsavedBeforeCoins || savePending) || TrySave();

    /// <summary>Asks for a save at the end of this frame; several requests in one frame write once.</summary>
    public static void SaveSoon()
    {
        if (isFirstTime) return;
        savePending = true;
    }

    public static void LoadData()
    {
        if (!isFirstTime) return;
        var files = GameContext.Files;
        if (files.Exists(dataPath))
        {
            if (TryRead(files, out var loaded, out var problem))
            {
                GameConstants.Instance = loaded;
                Log.Info("Data Loaded.");
            }
            else
            {
                KeepAside(files, problem);
                GameConstants.Instance = new GameConstants();
            }
        }
        else
        {
            SaveData();
        }

        var world = GameContext.World;
        var hooks = new Hooks(generation);
        world.Unloading += hooks.Save;
        world.Quitting += hooks.Save;
        world.FocusChanged += hooks.FocusChanged;
        world.FrameEnded += hooks.FrameEnded;
        world.Preferences.BeforeWrite = hooks.BeforeWrite;
        isFirstTime = false;
    }

    // A world's hooks into the save, made when it loads the save; they go quiet once the process state is reset.
    private sealed class Hooks(int madeIn)
    {
        private bool Live => madeIn == generation;

        public void Save()
        {
            if (Live) SaveData();
        }

        public void FocusChanged(bool focused)
        {
            if (Live) OnFocusChanged(focused);
        }

        public void FrameEnded(World world)
        {
            if (Live) OnFrameEnded(world);
        }

        // A quiet hook lets the preference file be written, as no hook does.
        public bool BeforeWrite() => !Live || BeforePreferencesWrite();
    }

    private static void OnFocusChanged(bool focused)
    {
        if (!isFirstTime) SaveData();
    }

    private static void OnFrameEnded(World world)
    {
        if (savePending) SaveData();
    }

    private static bool TryRead(IFileStore files, out GameConstants loaded, out string problem)
    {
        loaded = null!;
        try
        {
            var text = files.ReadAllText(dataPath);
            using (var document = JsonDocument.Parse(text))
            {
                if (JsonText.FindUnreadable(document.RootElement) is { } bad)
                {
                    problem = $"{JsonText.Describe(bad)} {JsonText.Problem}";
                    return false;
                }
            }
            var parsed = JsonSerializer.Deserialize(text, SaveFileJson.Default.GameConstants);
            if (parsed is null)
            {
                problem = "it holds null instead of an object";
                return false;
            }
            parsed.UnlockedItems ??= new List<int>();
            loaded = parsed;
            problem = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException or InvalidOperationException or System.Text.DecoderFallbackException)
        {
            problem = ex.Message;
            return false;
        }
    }

    private static void KeepAside(IFileStore files, string problem)
    {
        if (BadFile.KeepAside(files, dataPath, DateTime.UtcNow, out var aside, out var moveProblem))
        {
            Log.Warning($"The save file {dataPath} could not be read ({problem}). The idle area starts fresh; the old file was kept at {aside}. To use it again, repair it and move it back while the game is closed.");
        }
        else
        {
            Log.Error($"The save file {dataPath} could not be read ({problem}) nor moved aside ({moveProblem}). Copy it away before the game saves again.");
        }
    }

    internal static void ResetProcessState()
    {
        generation++;
        isFirstTime = true;
        savePending = false;
        unsavedBeforeCoins = false;
        writeFailing = false;
    }
}

/// <summary>The save file's serialiser, generated at build time (no reflection, so trimming keeps it whole).</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(GameConstants))]
internal sealed partial class SaveFileJson : JsonSerializerContext;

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
/// </summary>
public static class SaveDataProgress
{
    public const string FileName = "data.json";


    private static bool isFirstTime = true;
    private static bool savePending;
    private static World? subscribed;

    /// <summary>Full path of the save file: the data folder and the fixed name, nothing else.</summary>
    public static string dataPath => GameContext.PathOf(FileName);

    public static void SaveData()
    {
        savePending = false;
        var text = JsonSerializer.Serialize(GameConstants.Instance, SaveFileJson.Default.GameConstants);
        try
        {
            GameContext.Files.WriteAllTextAtomic(dataPath, text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save file {dataPath} could not be written ({ex.Message}); the previous file is unchanged. Free some disk space or check the folder's permissions.");
            return;
        }
        Log.Info("Data Saved.");
    }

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
        world.Unloading += SaveData;
        world.Quitting += SaveData;
        world.FocusChanged += OnFocusChanged;
        world.FrameEnded += OnFrameEnded;
        subscribed = world;
        isFirstTime = false;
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
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException or System.Text.DecoderFallbackException)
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
        if (subscribed is not null)
        {
            subscribed.Unloading -= SaveData;
            subscribed.Quitting -= SaveData;
            subscribed.FocusChanged -= OnFocusChanged;
            subscribed.FrameEnded -= OnFrameEnded;
            subscribed = null;
        }
        isFirstTime = true;
        savePending = false;
    }
}

/// <summary>The save file's serialiser, generated at build time (no reflection, so trimming keeps it whole).</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(GameConstants))]
internal sealed partial class SaveFileJson : JsonSerializerContext;

using Spindle;
using Spindle.Platform;

namespace Game.Core;

/// <summary>
/// "Reset progress" as one step, though it spans two files (prefs.json and data.json): a mark is written first
/// (<see cref="MarkFileName"/> in the data folder), then both files, then the mark goes. A game killed anywhere in
/// between finds the mark at its next start and finishes the reset before anything reads the progress, so a reset
/// is whole or not begun: never the level at 1 with the idle area kept. A write that fails leaves the mark for
/// the next start to try again.
/// </summary>
public static class ProgressReset
{
    public const string MarkFileName = "reset-pending.json";

    /// <summary>The keys that make up a player's progress (the store's items are "Item" and a number besides).</summary>
    public static readonly string[] Keys =
    [
        PrefKeys.Level, PrefKeys.Coins, PrefKeys.Year, PrefKeys.ClaimedYear, PrefKeys.ReviewOnLevel, PrefKeys.ShapePrice,
        PrefKeys.CanShowTutorial, PrefKeys.StoreTutorial, PrefKeys.Restart, PrefKeys.FireRate, PrefKeys.FireLevel,
        PrefKeys.YearPrice, PrefKeys.SelectedBundle, PrefKeys.Character, PrefKeys.UnlockShape, PrefKeys.Render,
        PrefKeys.PetClaimed, PrefKeys.PetIndex, PrefKeys.Missions,
    ];

    /// <summary>How many numbered store keys ("Item" and a number) a reset deletes.</summary>
    public const int StoreItems = 64;

    private static string MarkPath => GameContext.PathOf(MarkFileName);

    /// <summary>
    /// Resets the progress now. False (and logged) when it could not even begin, the progress then untouched; a
    /// reset that begins is finished, now or at the next start.
    /// </summary>
    public static bool Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture);
            GameContext.Files.WriteAllTextAtomic(MarkPath, $"{{ \"resetAsked\": \"{stamp}\" }}\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not begun: the progress stays as it was, whole.
            Log.Error($"The progress could not be reset: {MarkPath} could not be written ({e.Message}). Nothing was changed; free some disk space or check the folder's permissions and try again.");
            return false;
        }
        Finish(world);
        return true;
    }

    /// <summary>At start, before the progress is read: finishes a reset that a kill or a failed write cut short.</summary>
    public static void FinishPending(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!GameContext.Files.Exists(MarkPath)) return;
        Log.Warning($"A reset of the progress was cut short ({MarkPath} is still there); finishing it now, so the level, coins and idle area all start again.");
        Finish(world);
    }

    private static void Finish(World world)
    {
        var prefs = world.Preferences;
        foreach (var key in Keys) prefs.DeleteKey(key);
        for (var item = 0; item < StoreItems; item++) prefs.DeleteKey(PrefKeys.Item(item));
        GameConstants.Instance = new GameConstants();
        if (!prefs.Flush() || !SaveDataProgress.TrySave())
        {
            Log.Error($"The reset of the progress is not on disk yet; {MarkPath} stays, and the next start finishes it.");
            return;
        }
        try
        {
            GameContext.Files.Delete(MarkPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless once both files are reset: the next start resets what is already reset.
            Log.Warning($"The progress was reset but {MarkPath} could not be removed ({e.Message}); remove it by hand before playing on, or the next start resets again.");
        }
    }
}

using System.Globalization;
using System.Text.Json;
using Spindle.Platform;
using Spindle.Storage;

namespace Game.Platform;

public enum LastFetchStatus
{
    Success,
    Pending,
    Failure,
}

public enum FetchFailureReason
{
    None,
    Throttled,
    Error,
}

/// <summary>A value the service holds, with its raw JSON; absent when the file does not hold the key.</summary>
public readonly record struct RemoteValue(string Key, JsonElement? Raw)
{
    public bool Exists => Raw is not null;
}

/// <summary>
/// Stand-in for the remote-configuration service. Its "console" is a JSON file: content/remote-config.json,
/// replaced as a whole by remote-config.json in the data folder when that exists. The file is read at each
/// fetch, so an edit shows at the next start of the loading screen. How the fetch ends is a setting.
/// Completions arrive on the main thread.
/// </summary>
public static class RemoteConfigService
{
    public const string FileName = "remote-config.json";

    private static Dictionary<string, JsonElement> fetched = new(StringComparer.Ordinal);
    private static Dictionary<string, JsonElement> active = new(StringComparer.Ordinal);
    private static DateTime fetchTime = DateTime.UnixEpoch;

    static RemoteConfigService() => Game.Core.ProcessState.Register(Reset);

    /// <summary>The shipped file's folder and the user's copy; the game setup points them at the real places.</summary>
    public static string ContentFolder { get; set; } = "content";
    public static IFileStore UserFiles { get; set; } = new MemoryFileStore();
    public static string UserPath { get; set; } = FileName;

    /// <summary>UTC clock for fetch and throttle times; tests fix it.</summary>
    public static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public static LastFetchStatus LastFetchStatus { get; private set; } = LastFetchStatus.Success;
    public static FetchFailureReason LastFailureReason { get; private set; }
    public static DateTime FetchTime => fetchTime;
    public static DateTime ThrottledEndTime { get; private set; }

    public static string FormatTime(DateTime utc) => utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>Keys of the activated values, in the file's order.</summary>
    public static IEnumerable<string> Keys => active.Keys;

    public static IEnumerable<string> GetKeysByPrefix(string prefix) => active.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal));

    public static RemoteValue GetValue(string key) => new(key, active.TryGetValue(key, out var v) ? v : null);

    /// <summary>Asks the "server"; the cache lifetime is always zero here. The task faults when the fetch fails.</summary>
    public static Task FetchAsync(TimeSpan cacheExpiration)
    {
        _ = cacheExpiration;
        var done = new TaskCompletionSource();
        var outcome = PlatformServices.Settings.FetchOutcome;
        var minutes = PlatformServices.Settings.ThrottleMinutes;
        PlatformServices.MainThread.Post(() =>
        {
            var now = UtcNow();
            switch (outcome)
            {
                case FetchOutcome.Pending:
                    LastFetchStatus = LastFetchStatus.Pending;
                    LastFailureReason = FetchFailureReason.None;
                    done.SetResult();
                    return;
                case FetchOutcome.Throttled:
                    LastFetchStatus = LastFetchStatus.Failure;
                    LastFailureReason = FetchFailureReason.Throttled;
                    ThrottledEndTime = now.AddMinutes(minutes);
                    done.SetException(new InvalidOperationException("The fetch was throttled."));
                    return;
                case FetchOutcome.Failed:
                    Fail();
                    return;
            }
            if (!TryReadConsole(out var values))
            {
                Fail();
                return;
            }
            fetched = values;
            fetchTime = now;
            LastFetchStatus = LastFetchStatus.Success;
            LastFailureReason = FetchFailureReason.None;
            done.SetResult();
        });
        return done.Task;

        void Fail()
        {
            LastFetchStatus = LastFetchStatus.Failure;
            LastFailureReason = FetchFailureReason.Error;
            done.SetException(new InvalidOperationException("The fetch failed."));
        }
    }

    /// <summary>Makes the last fetched values the active ones; true when something changed.</summary>
    public static Task<bool> ActivateAsync()
    {
        var done = new TaskCompletionSource<bool>();
        PlatformServices.MainThread.Post(() =>
        {
            var changed = !ReferenceEquals(active, fetched);
            active = fetched;
            done.SetResult(changed);
        });
        return done.Task;
    }

    private static bool TryReadConsole(out Dictionary<string, JsonElement> values)
    {
        values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        string path;
        string text;
        try
        {
            if (UserFiles.Exists(UserPath))
            {
                path = UserPath;
                text = UserFiles.ReadAllText(UserPath);
            }
            else
            {
                path = Path.Combine(ContentFolder, FileName);
                text = File.ReadAllText(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The remote configuration could not be read ({ex.Message}); no remote value changes. Restore content/{FileName} or fix the copy in the data folder.");
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"The remote configuration {path} is not a JSON object; no remote value changes. Make it one object of keys and values.");
                return false;
            }
            if (JsonText.FindUnreadable(document.RootElement) is { } bad)
            {
                Log.Warning($"The remote configuration {path}: {JsonText.Describe(bad)} {JsonText.Problem}; no remote value changes. Fix: {JsonText.Fix}.");
                return false;
            }
            foreach (var p in document.RootElement.EnumerateObject())
            {
                values[p.Name] = p.Value.Clone();
            }
            return true;
        }
        catch (JsonException ex)
        {
            Log.Warning($"The remote configuration {path} is not valid JSON ({ex.Message}); no remote value changes. Fix the file.");
            return false;
        }
    }

    private static void Reset()
    {
        fetched = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        active = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        fetchTime = DateTime.UnixEpoch;
        LastFetchStatus = LastFetchStatus.Success;
        LastFailureReason = FetchFailureReason.None;
        ThrottledEndTime = default;
        ContentFolder = "content";
        UserFiles = new MemoryFileStore();
        UserPath = FileName;
        UtcNow = () => DateTime.UtcNow;
    }
}

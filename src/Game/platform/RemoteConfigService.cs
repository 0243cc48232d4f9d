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

    // Each world has its own (GameContext.Services); the static names below reach the one of the world in play.
    private sealed class State
    {
        public Dictionary<string, JsonElement> Fetched = new(StringComparer.Ordinal);
        public Dictionary<string, JsonElement> Active = new(StringComparer.Ordinal);
        public DateTime FetchTime = DateTime.UnixEpoch;
        public string ContentFolder = "content";
        public IFileStore UserFiles = new MemoryFileStore();
        public string UserPath = FileName;
        public Func<DateTime> UtcNow = () => DateTime.UtcNow;
        public LastFetchStatus LastFetchStatus = LastFetchStatus.Success;
        public FetchFailureReason LastFailureReason;
        public DateTime ThrottledEndTime;
    }

    private static State S => Game.Core.GameContext.Services.Get<State>();

    /// <summary>The shipped file's folder and the user's copy; the game setup points them at the real places.</summary>
    public static string ContentFolder { get => S.ContentFolder; set => S.ContentFolder = value; }
    public static IFileStore UserFiles { get => S.UserFiles; set => S.UserFiles = value; }
    public static string UserPath { get => S.UserPath; set => S.UserPath = value; }

    /// <summary>UTC clock for fetch and throttle times; tests fix it.</summary>
    public static Func<DateTime> UtcNow { get => S.UtcNow; set => S.UtcNow = value; }

    public static LastFetchStatus LastFetchStatus => S.LastFetchStatus;
    public static FetchFailureReason LastFailureReason => S.LastFailureReason;
    public static DateTime FetchTime => S.FetchTime;
    public static DateTime ThrottledEndTime => S.ThrottledEndTime;

    public static string FormatTime(DateTime utc) => utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>Keys of the activated values, in the file's order.</summary>
    public static IEnumerable<string> Keys => S.Active.Keys;

    public static IEnumerable<string> GetKeysByPrefix(string prefix) => S.Active.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal));

    public static RemoteValue GetValue(string key) => new(key, S.Active.TryGetValue(key, out var v) ? v : null);

    /// <summary>Asks the "server"; the cache lifetime is always zero here. The task faults when the fetch fails.</summary>
    public static Task FetchAsync(TimeSpan cacheExpiration)
    {
        _ = cacheExpiration;
        var done = new TaskCompletionSource();
        var state = S;
        var outcome = PlatformServices.Settings.FetchOutcome;
        var minutes = PlatformServices.Settings.ThrottleMinutes;
        PlatformServices.MainThread.Post(() =>
        {
            var now = state.UtcNow();
            switch (outcome)
            {
                case FetchOutcome.Pending:
                    state.LastFetchStatus = LastFetchStatus.Pending;
                    state.LastFailureReason = FetchFailureReason.None;
                    done.SetResult();
                    return;
                case FetchOutcome.Throttled:
                    state.LastFetchStatus = LastFetchStatus.Failure;
                    state.LastFailureReason = FetchFailureReason.Throttled;
                    state.ThrottledEndTime = now.AddMinutes(minutes);
                    done.SetException(new InvalidOperationException("The fetch was throttled."));
                    return;
                case FetchOutcome.Failed:
                    Fail();
                    return;
            }
            if (!TryReadConsole(state, out var values))
            {
                Fail();
                return;
            }
            state.Fetched = values;
            state.FetchTime = now;
            state.LastFetchStatus = LastFetchStatus.Success;
            state.LastFailureReason = FetchFailureReason.None;
            done.SetResult();
        });
        return done.Task;

        void Fail()
        {
            state.LastFetchStatus = LastFetchStatus.Failure;
            state.LastFailureReason = FetchFailureReason.Error;
            done.SetException(new InvalidOperationException("The fetch failed."));
        }
    }

    /// <summary>Makes the last fetched values the active ones; true when something changed.</summary>
    public static Task<bool> ActivateAsync()
    {
        var done = new TaskCompletionSource<bool>();
        var state = S;
        PlatformServices.MainThread.Post(() =>
        {
            var changed = !ReferenceEquals(state.Active, state.Fetched);
            state.Active = state.Fetched;
            done.SetResult(changed);
        });
        return done.Task;
    }

    private static bool TryReadConsole(State state, out Dictionary<string, JsonElement> values)
    {
        values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        string path;
        string text;
        try
        {
            if (state.UserFiles.Exists(state.UserPath))
            {
                path = state.UserPath;
                text = state.UserFiles.ReadAllText(state.UserPath);
            }
            else
            {
                path = Path.Combine(state.ContentFolder, FileName);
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
}

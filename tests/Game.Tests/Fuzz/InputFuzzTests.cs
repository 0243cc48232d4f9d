/*
 * Feeds damaged text to the reader of each file kind and reports what went wrong as a string, with
 * null for good behaviour. Both theories go through Outcome, which picks the reader for the kind
 * and turns exceptions into fault texts; the fuzz theory gets its inputs by passing the text from
 * Shipped through a Mutator. Quietly wraps both runs to keep the expected complaints out of the
 * error output. The readers work on static state such as GameConstants.Instance,
 * PlatformServices.Settings and RemoteConfigService.UserFiles, so each helper sets what it needs
 * before it reads.
 */
using System.Globalization;
using Game.Content;
using Game.Core;
using Game.Platform;
using Game.Services;
using Spindle.Platform;
using Spindle.Storage;

namespace Game.Tests.Fuzz;

/// <summary>
/// Every file the game reads, damaged thousands of ways: a player file must load (kept aside if need be) and
/// save again, a content file must load or be refused with the file named (the program's exit 2); anything
/// else — another exception, a hang — is a fault. The inputs of faults found before stay as fixed cases.
/// STITCHTIME_FUZZ=N runs N mutations per file kind instead of the quick default; STITCHTIME_FUZZ_SEED picks
/// the seed (the run prints it).
/// </summary>
public sealed class InputFuzzTests
{
    private const int QuickMutationsPerKind = 1700;
    private const int DefaultSeed = 16;
    private const string DataRoot = "/data";

    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The number of a kind goes into its mutation seed, so reordering the values changes the texts
    /// a given seed produces. Dresses is handled by the default arm in both Outcome and Shipped; a
    /// new kind needs its own arm in each.
    /// </summary>
    public enum FileKind
    {
        Preferences,
        SaveFile,
        Settings,
        RemoteConfig,
        Level,
        Dresses,
    }

    /// <summary>Inputs that once ended the program with exit 1 or left a file every later start tripped on.</summary>
    public static TheoryData<FileKind, string> FoundBefore => new()
    {
        { FileKind.Preferences, """{"Coins":{"\ud800":1}}""" },
        { FileKind.Preferences, """{"\ud800":{"type":"int","value":1}}""" },
        { FileKind.SaveFile, """{"Counter":"\udfff"}""" },
        { FileKind.Settings, """{"\ud800":1}""" },
        { FileKind.RemoteConfig, """{"\udfff":1}""" },
        { FileKind.RemoteConfig, """{"Notification_Title":"\ud800"}""" },
        { FileKind.Level, Shipped(FileKind.Level).Replace("\"name\": \"", "\"name\": \"\\ud800", StringComparison.Ordinal) },
        { FileKind.Dresses, Shipped(FileKind.Dresses).Replace("\"year\": 1700", "\"year\": \"1700\"", StringComparison.Ordinal) },
        { FileKind.Dresses, Shipped(FileKind.Dresses).Replace("\"#", "\"\\ud800#", StringComparison.Ordinal) },
    };

    public static TheoryData<FileKind> Kinds => new(Enum.GetValues<FileKind>());

    /// <summary>
    /// The cases built with Replace carry their damage only while the shipped file still contains
    /// the searched text, such as "year": 1700.
    /// </summary>
    [Theory]
    [MemberData(nameof(FoundBefore))]
    public void An_input_that_once_broke_the_game_is_now_read_or_refused_cleanly(FileKind kind, string text)
    {
        var fault = Quietly(() => Outcome(kind, text));
        Assert.True(fault is null, fault);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Damaged_files_are_read_or_refused_cleanly_never_thrown_or_hung(FileKind kind)
    {
        var count = EnvironmentInt("STITCHTIME_FUZZ") ?? QuickMutationsPerKind;
        var seed = EnvironmentInt("STITCHTIME_FUZZ_SEED") ?? DefaultSeed;
        // Gives each kind its own sequence from one seed: with the default 16, Preferences gets
        // 496 and Level 500.
        var mutator = new Mutator(seed * 31 + (int)kind);
        var original = Shipped(kind);
        var faults = new List<string>();
        // The guard is against an endless loop, not a speed check: a reader that hangs never returns.
        var run = Task.Run(() => Quietly<string?>(() =>
        {
            // Five faults are enough to show a pattern; stopping there keeps the failure message
            // readable.
            for (var i = 0; i < count && faults.Count < 5; i++)
            {
                // Damage starts from the original each time and does not pile up, but the random
                // sequence runs on. To repeat mutation i, use the same seed and let the ones
                // before it run too.
                var text = mutator.Mutate(original);
                if (Outcome(kind, text) is { } fault) faults.Add($"mutation {i} (seed {seed}): {fault}\n  input: {Shorten(text)}");
            }
            return null;
        }));
        // If the test run is cancelled, the delay ends first and this is false too. The list of
        // faults is read only after this check, when the worker no longer writes to it.
        var finished = await Task.WhenAny(run, Task.Delay(TimeSpan.FromMinutes(10), TestContext.Current.CancellationToken)) == run;
        Assert.True(finished, $"{kind}: the readers did not finish (seed {seed}); one of them hangs");
        Console.WriteLine($"fuzz {kind}: {count} mutations, seed {seed}, {faults.Count} faults");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Null when the reader behaved; otherwise what went wrong.</summary>
    private static string? Outcome(FileKind kind, string text)
    {
        try
        {
            switch (kind)
            {
                case FileKind.Preferences: return Preferences(text);
                case FileKind.SaveFile: return SaveFile(text);
                case FileKind.Settings: return Settings(text);
                case FileKind.RemoteConfig: return RemoteConfig(text);
                case FileKind.Level: LevelChecker.Check("content/levels/01.json", text); return null;
                default: DressCatalogue.Check("content/dresses.json", text); return null;
            }
        }
        catch (LevelFileException e) when (kind is FileKind.Level or FileKind.Dresses)
        {
            // A refusal counts as good behaviour only for content files; the same exception from a
            // player file falls to the catch below and is a fault. The "content/" prefix is the
            // path handed to the checkers above.
            return e.Message.StartsWith("content/", StringComparison.Ordinal) && e.Message.Contains("Fix", StringComparison.Ordinal)
                ? null
                : "refused without naming the file and the fix: " + e.Message;
        }
        catch (Exception e)
        {
            return $"{e.GetType().Name}: {e.Message}";
        }
    }

    private static string? Preferences(string text)
    {
        const string path = DataRoot + "/prefs.json";
        var files = new MemoryFileStore();
        files.Put(path, text);
        var store = new PreferenceStore(files, path);
        // Adding one makes the saved value differ from the loaded one, so the read-back proves the
        // save: 250 in the file becomes 251. Where Coins cannot be read, the default 7 leads to 8.
        var coins = store.GetInt("Coins", 7) + 1;
        store.SetInt("Coins", coins);
        if (!store.Flush()) return "the store could not save after loading";
        return new PreferenceStore(files, path).GetInt("Coins") == coins ? null : "the saved file did not read back";
    }

    private static string? SaveFile(string text)
    {
        var t = new TestWorld();
        t.Files.Put(SaveDataProgress.dataPath, text);
        SaveDataProgress.LoadData();
        GameConstants.Instance.Counter++;
        SaveDataProgress.SaveData();
        // Kept in a local because GameConstants.Instance is static and the second LoadData fills
        // it again. The undamaged text goes from 3 to 4, and the second world must load 4 from the
        // file the first one saved.
        var counter = GameConstants.Instance.Counter;
        var again = new TestWorld();
        again.Files.Put(SaveDataProgress.dataPath, t.Files.Get(SaveDataProgress.dataPath)!);
        SaveDataProgress.LoadData();
        return GameConstants.Instance.Counter == counter ? null : "the saved file did not read back";
    }

    private static string? Settings(string text)
    {
        // Both places: as the user's overrides over the shipped file, and as a damaged shipped file.
        var settings = ServiceSettings.FromText(Shipped(FileKind.Settings), "content/settings.json", text, DataRoot + "/settings.json");
        PlatformServices.Settings = settings;
        // Fetching the value is the test: it makes the ad settings be worked out from the damaged
        // text, and any exception reaches Outcome.
        _ = AdSettings.Current;
        PlatformServices.Settings = ServiceSettings.FromText(text, "content/settings.json", null, DataRoot + "/settings.json");
        _ = AdSettings.Current;
        // The property is static, so the built-in settings go back in before other code reads it.
        PlatformServices.Settings = ServiceSettings.BuiltIn();
        return null;
    }

    private static string? RemoteConfig(string text)
    {
        var t = new TestWorld();
        PlatformServices.Attach(t.World);
        RemoteConfigService.UserFiles = t.Files;
        RemoteConfigService.UserPath = DataRoot + "/remote-config.json";
        t.Files.Put(RemoteConfigService.UserPath, text);
        var remote = t.World.CreateObject("FirebaseRemote").AddComponent<FirebaseRemote>();
        var fetch = remote.FetchDataAsync();
        t.Step(4);
        // The task is not awaited, so an exception inside the fetch stays in it and would go
        // unseen without this check. GetBaseException takes the real cause out of the
        // AggregateException.
        if (fetch.IsFaulted) return "the fetch ended in " + fetch.Exception!.GetBaseException().Message;
        remote.SetRecievedData();
        return null;
    }

    /// <summary>
    /// The undamaged text of each kind. The two player files are written out here, the others are
    /// read from the content folder beside the test assembly. Levels are sorted by ordinal name
    /// because GetFiles promises no order, and a seed must damage the same level on every machine.
    /// </summary>
    private static string Shipped(FileKind kind) => kind switch
    {
        FileKind.Preferences => """
            {
              "Coins": { "type": "int", "value": 250 },
              "Level": { "type": "int", "value": 3 },
              "Render": { "type": "float", "value": 0.2 },
              "Name": { "type": "string", "value": "Zoë" }
            }
            """,
        FileKind.SaveFile => """{ "Counter": 3, "UnlockedItems": [100, 0, 35, 200] }""",
        FileKind.Settings => File.ReadAllText(Path.Combine(Content, ServiceSettings.FileName)),
        FileKind.RemoteConfig => File.ReadAllText(Path.Combine(Content, RemoteConfigService.FileName)),
        FileKind.Level => File.ReadAllText(Directory.GetFiles(Path.Combine(Content, LevelLibrary.FolderName), "*.json").Order(StringComparer.Ordinal).First()),
        _ => File.ReadAllText(Path.Combine(Content, DressCatalogue.FileName)),
    };

    /// <summary>
    /// The threshold is static and set above every log level while the body runs; the finally puts
    /// the old one back even when the body throws.
    /// </summary>
    private static T Quietly<T>(Func<T> body)
    {
        var before = Log.StderrThreshold;
        Log.StderrThreshold = (LogLevel)int.MaxValue;
        try
        {
            return body();
        }
        finally
        {
            Log.StderrThreshold = before;
        }
    }

    /// <summary>
    /// Null for a variable that is missing, not a whole number, zero or negative, so the caller's
    /// default applies.
    /// </summary>
    private static int? EnvironmentInt(string name) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;

    /// <summary>
    /// A mutation can insert a text of 100,000 characters, which would bury the failure message.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 300 ? text : text[..300] + $"… ({text.Length} characters)";
}

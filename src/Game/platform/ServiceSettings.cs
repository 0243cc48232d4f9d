using System.Text.Json;
using Spindle.Platform;
using Spindle.Storage;

namespace Game.Platform;

/// <summary>What the simulated remote-configuration platform answers to its dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>Where the consent stand-in places the user; the form is required only inside the EEA.</summary>
public enum ConsentRegion
{
    EEA,
    Other,
}

/// <summary>How the simulated remote fetch ends.</summary>
public enum FetchOutcome
{
    Success,
    Pending,
    Throttled,
    Failed,
}

/// <summary>Network reachability: the operating system's answer, or forced either way.</summary>
public enum NetworkOverride
{
    System,
    Reachable,
    Unreachable,
}

/// <summary>
/// Settings of the simulated outside services. Each section is read once, typed and validated, from
/// <see cref="Source"/>; another subsystem adds its own section with <see cref="Section{T}"/> and its keys to
/// content/settings.json, without touching this class.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "settings.json";

    /// <summary>The consent test devices: secrets, like the SDK key (never logged or copied out; see <see cref="SettingsSecrets"/>).</summary>
    internal const string TestDeviceIdsSetting = "consent.testDeviceIds";
    public const string PrivacyLinkKey = "privacy.link";

    internal static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly Dictionary<Type, object> sections = new();

    private ServiceSettings(SettingsSource source)
    {
        Source = source;
        Dependency = source.Choice("platform.dependencyStatus", DependencyStatus.Available);
        ConsentRegion = source.Choice("consent.region", ConsentRegion.EEA);
        ConsentTestMode = source.Bool("consent.testMode", false);
        ConsentTestDeviceIds = source.StringList(TestDeviceIdsSetting, Array.Empty<string>(), IsTestDeviceId, "a list of ids of 32 upper-case hexadecimal characters");
        FetchOutcome = source.Choice("remoteConfig.fetchStatus", FetchOutcome.Success);
        ThrottleMinutes = source.Int("remoteConfig.throttleMinutes", 60, 1, 7 * 24 * 60);
        PrivacyLink = source.String(PrivacyLinkKey, "", static s => SafeUrl.TryValidate(s, out _, out _), "an https address");
        NotificationTitle = source.String("notifications.title", "Stitchtime");
        NotificationDescription = source.String("notifications.description", "Your next dress is waiting — come back and sew!");
        Network = source.Choice("network.reachable", NetworkOverride.System);
    }

    public SettingsSource Source { get; }

    /// <summary>What was wrong with the settings files and values read so far, one message each, as the log has them.</summary>
    public IReadOnlyList<string> Problems => Source.Problems;

    public DependencyStatus Dependency { get; }
    public ConsentRegion ConsentRegion { get; }
    public bool ConsentTestMode { get; }
    public IReadOnlyList<string> ConsentTestDeviceIds { get; }
    public FetchOutcome FetchOutcome { get; }
    public int ThrottleMinutes { get; }

    /// <summary>The privacy-policy link; empty when no valid one is set (the link control then opens nothing).</summary>
    public string PrivacyLink { get; }

    public string NotificationTitle { get; }
    public string NotificationDescription { get; }
    public NetworkOverride Network { get; }

    /// <summary>A section read once from <see cref="Source"/> and kept.</summary>
    public T Section<T>(Func<SettingsSource, T> read) where T : class
    {
        ArgumentNullException.ThrowIfNull(read);
        if (sections.TryGetValue(typeof(T), out var cached)) return (T)cached;
        var section = read(Source);
        sections[typeof(T)] = section;
        return section;
    }

    /// <summary>Built-in values only (no files): for tests and as the last resort.</summary>
    public static ServiceSettings BuiltIn() => new(new SettingsSource());

    /// <summary>Reads the shipped defaults from <paramref name="contentFolder"/> and the user's overrides from the data folder.</summary>
    public static ServiceSettings Load(string contentFolder, IFileStore dataFiles, string userPath)
    {
        var defaultsPath = Path.Combine(contentFolder, FileName);
        var problems = new List<string>();
        string? defaults = null;
        try
        {
            defaults = File.ReadAllText(defaultsPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SettingsSource.Report(problems, LogLevel.Error, $"The shipped settings {defaultsPath} could not be read ({ex.Message}); the simulated services use built-in values. Reinstall the game or restore content/settings.json.");
        }
        string? user = null;
        if (dataFiles.Exists(userPath))
        {
            try
            {
                user = dataFiles.ReadAllText(userPath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                SettingsSource.Warn(problems, $"The settings file {userPath} could not be read ({ex.Message}); its overrides are ignored this run. Check the file's permissions.");
            }
        }
        return FromText(defaults, defaultsPath, user, userPath, problems);
    }

    /// <summary>Settings from the texts of the two files (null for a missing file).</summary>
    public static ServiceSettings FromText(string? defaultsText, string defaultsName, string? userText, string userName) =>
        FromText(defaultsText, defaultsName, userText, userName, new List<string>());

    private static ServiceSettings FromText(string? defaultsText, string defaultsName, string? userText, string userName, List<string> problems)
    {
        using var defaults = Parse(defaultsText, defaultsName, isUserFile: false, problems);
        using var user = Parse(userText, userName, isUserFile: true, problems);
        if (user is not null && defaults is not null) ReportUnknownKeys(user.RootElement, defaults.RootElement, userName, problems);
        // JsonElement needs its document alive; clone the roots so the settings own them.
        var source = new SettingsSource(
            problems,
            new SettingsSource.Layer(userName, user?.RootElement.Clone()),
            new SettingsSource.Layer(defaultsName, defaults?.RootElement.Clone()));
        return new ServiceSettings(source);
    }

    private static JsonDocument? Parse(string? text, string name, bool isUserFile, List<string> problems)
    {
        if (text is null) return null;
        try
        {
            var document = JsonDocument.Parse(text, ReadOptions);
            var bad = JsonText.FindUnreadable(document.RootElement);
            if (document.RootElement.ValueKind == JsonValueKind.Object && bad is null) return document;
            document.Dispose();
            Report(bad is null ? "its top level is not an object" : $"{JsonText.Describe(bad)} {JsonText.Problem}; {JsonText.Fix}");
        }
        catch (JsonException ex)
        {
            Report(ex.Message);
        }
        return null;

        void Report(string problem)
        {
            if (isUserFile)
            {
                SettingsSource.Warn(problems, $"The settings file {name} is not valid ({problem}); its overrides are ignored this run and the file is left as it is. Fix it (one JSON object, as content/settings.json) or delete it.");
            }
            else
            {
                SettingsSource.Report(problems, LogLevel.Error, $"The shipped settings {name} are not valid ({problem}); the simulated services use built-in values. Restore content/settings.json.");
            }
        }
    }

    private static void ReportUnknownKeys(JsonElement user, JsonElement defaults, string userName, List<string> problems)
    {
        var known = new HashSet<string>(SettingsSource.LeafKeys(defaults), StringComparer.Ordinal);
        foreach (var key in SettingsSource.LeafKeys(user))
        {
            if (!known.Contains(key))
            {
                SettingsSource.Warn(problems, $"Setting \"{key}\" in {userName} is not a known setting and is ignored. Check its spelling against content/settings.json.");
            }
        }
    }

    internal static bool IsTestDeviceId(string id) => id.Length == 32 && id.All(static c => c is (>= '0' and <= '9') or (>= 'A' and <= 'F'));
}

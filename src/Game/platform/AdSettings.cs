using Spindle.Platform;

namespace Game.Platform;

/// <summary>The ad formats the simulated networks know; the fallback network serves the first two only.</summary>
public enum AdFormatKind
{
    Interstitial,
    Rewarded,
    Banner,
    MRec,
    AppOpen,
}

/// <summary>How one load request of a simulated network ends.</summary>
public enum LoadOutcome
{
    /// <summary>An ad is loaded.</summary>
    Fill,

    /// <summary>The network has nothing to serve: an error comes back.</summary>
    NoFill,

    /// <summary>The completion carries neither an ad nor an error (the fallback network does this now and then).</summary>
    Empty,
}

/// <summary>How one show request of a loaded ad ends.</summary>
public enum ShowOutcome
{
    Show,
    Fail,
}

/// <summary>Behaviour of one simulated ad network, from the "ads.mediation" or "ads.fallback" section.</summary>
public sealed class AdNetworkSettings
{
    // Per format, by its number. Arrays and loops rather than dictionaries keyed by the enum and LINQ over the
    // outcomes: each of those is framework code compiled afresh for these enums while the first level loads.
    private readonly IReadOnlyList<LoadOutcome>?[] loadScript = new IReadOnlyList<LoadOutcome>?[FormatCount];
    private readonly IReadOnlyList<ShowOutcome>?[] showScript = new IReadOnlyList<ShowOutcome>?[FormatCount];

    private const int FormatCount = (int)AdFormatKind.AppOpen + 1;

    internal AdNetworkSettings(SettingsSource source, string prefix, IReadOnlyList<AdFormatKind> formats, IReadOnlyList<string> defaultNames)
    {
        StartupDelaySeconds = source.Double(prefix + ".startupDelaySeconds", 1, 0, 600);
        LoadLatencySeconds = source.Double(prefix + ".loadLatencySeconds", 1, 0, 600);
        FillRate = source.Double(prefix + ".fillRate", 1, 0, 1);
        RefreshSeconds = source.Double(prefix + ".refreshSeconds", 30, 1, 3600);
        NetworkNames = source.StringList(prefix + ".networkNames", defaultNames, static n => n.Length is > 0 and <= 80, "a list of network names (1 to 80 characters each)");
        for (var f = 0; f < formats.Count; f++)
        {
            var format = formats[f];
            var key = FormatKey(format);
            var loads = source.StringList(prefix + ".loadScript." + key, Array.Empty<string>(), IsLoadOutcome, "a list of \"fill\", \"noFill\" or \"empty\"");
            var loadOutcomes = new LoadOutcome[loads.Count];
            for (var i = 0; i < loads.Count; i++) loadOutcomes[i] = (LoadOutcome)Enum.Parse(typeof(LoadOutcome), loads[i], ignoreCase: true);
            loadScript[(int)format] = loadOutcomes;
            var shows = source.StringList(prefix + ".displayScript." + key, Array.Empty<string>(), IsShowOutcome, "a list of \"show\" or \"fail\"");
            var showOutcomes = new ShowOutcome[shows.Count];
            for (var i = 0; i < shows.Count; i++) showOutcomes[i] = (ShowOutcome)Enum.Parse(typeof(ShowOutcome), shows[i], ignoreCase: true);
            showScript[(int)format] = showOutcomes;
        }
    }

    private static string FormatKey(AdFormatKind format) => format switch
    {
        AdFormatKind.Interstitial => "interstitial",
        AdFormatKind.Rewarded => "rewarded",
        AdFormatKind.Banner => "banner",
        AdFormatKind.MRec => "mrec",
        AdFormatKind.AppOpen => "appOpen",
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "not an ad format"),
    };

    /// <summary>Seconds from the start request to the "initialised" report.</summary>
    public double StartupDelaySeconds { get; }

    /// <summary>Seconds from a load request to its answer.</summary>
    public double LoadLatencySeconds { get; }

    /// <summary>Share of loads that fill once the scripted outcomes are used up (0 … 1).</summary>
    public double FillRate { get; }

    /// <summary>How long the SDK waits before it loads a failed banner or medium rectangle again.</summary>
    public double RefreshSeconds { get; }

    /// <summary>Names the impressions report, in turn; some contain "AdMob".</summary>
    public IReadOnlyList<string> NetworkNames { get; }

    /// <summary>Outcomes of the first loads of <paramref name="format"/>, in order; later loads follow the fill rate.</summary>
    public IReadOnlyList<LoadOutcome> LoadScript(AdFormatKind format) => (uint)format < FormatCount && loadScript[(int)format] is { } s ? s : Array.Empty<LoadOutcome>();

    /// <summary>Outcomes of the first shows of <paramref name="format"/>, in order; later shows succeed.</summary>
    public IReadOnlyList<ShowOutcome> ShowScript(AdFormatKind format) => (uint)format < FormatCount && showScript[(int)format] is { } s ? s : Array.Empty<ShowOutcome>();

    private static bool IsLoadOutcome(string s) => Enum.TryParse(typeof(LoadOutcome), s, ignoreCase: true, out _) && !int.TryParse(s, out _);
    private static bool IsShowOutcome(string s) => Enum.TryParse(typeof(ShowOutcome), s, ignoreCase: true, out _) && !int.TryParse(s, out _);
}

/// <summary>What the game shows with the demonstration ads at start, to see an overlay without playing to it.</summary>
public enum DemoAdAtStart
{
    None,
    Interstitial,
    Rewarded,
    AppOpen,
    Banner,
    MRec,
}

/// <summary>
/// The "ads" section of the settings: the two simulated networks, their identifiers, and how the demonstration
/// ads are shown. Identifiers and the SDK key are only ever read here and handed to the SDKs; a message names
/// the setting, never its value.
/// </summary>
public sealed class AdSettings
{
    public const string SdkKeySetting = "ads.mediation.sdkKey";
    public const string MediationUnitsSetting = "ads.mediation.units";
    public const string FallbackUnitsSetting = "ads.fallback.units";
    public const int FallbackUnitCount = 3;

    private static readonly AdFormatKind[] MediationFormats = Enum.GetValues<AdFormatKind>();
    private static readonly AdFormatKind[] FallbackFormats = { AdFormatKind.Interstitial, AdFormatKind.Rewarded };

    private AdSettings(SettingsSource source)
    {
        // No identifier has a built-in value: a missing or malformed one leaves that format without ads.
        MediationSdkKey = source.String(SdkKeySetting, "", IsMediationSdkKey, "a key of 86 letters, digits, \"-\" or \"_\"");
        MediationInterstitialUnit = MediationUnit(source, "interstitial");
        MediationRewardedUnit = MediationUnit(source, "rewarded");
        MediationBannerUnit = MediationUnit(source, "banner");
        MediationMRecUnit = MediationUnit(source, "mrec");
        MediationAppOpenUnit = MediationUnit(source, "appOpen");
        FallbackInterstitialUnits = FallbackUnits(source, "interstitial");
        FallbackRewardedUnits = FallbackUnits(source, "rewarded");

        Mediation = new AdNetworkSettings(source, "ads.mediation", MediationFormats, new[] { "AppLovin" });
        Fallback = new AdNetworkSettings(source, "ads.fallback", FallbackFormats, new[] { "AdMob Network" });
        MediationRevenuePerImpression = source.Double("ads.mediation.revenuePerImpression", 0, 0, 1000);
        FallbackRevenueMicros = source.Int("ads.fallback.revenueMicros", 0, 0, int.MaxValue);
        FallbackCurrency = source.String("ads.fallback.currency", "USD", static c => c.Length == 3 && c.All(char.IsAsciiLetterUpper), "a three-letter currency code");

        InterstitialSeconds = source.Double("ads.display.interstitialSeconds", 5, 0, 120);
        RewardedSeconds = source.Double("ads.display.rewardedSeconds", 10, 0, 120);
        AppOpenSeconds = source.Double("ads.display.appOpenSeconds", 3, 0, 120);
        AutoplayClosesEarly = source.Bool("ads.autoplay.closeEarly", false);
        ShowAtStart = source.Choice("ads.display.showAtStart", DemoAdAtStart.None);
    }

    /// <summary>The settings of this run's services.</summary>
    public static AdSettings Current => PlatformServices.Settings.Section(static s => new AdSettings(s));

    public string MediationSdkKey { get; }
    public string MediationInterstitialUnit { get; }
    public string MediationRewardedUnit { get; }
    public string MediationBannerUnit { get; }
    public string MediationMRecUnit { get; }
    public string MediationAppOpenUnit { get; }

    /// <summary>Three units in the order they are tried; empty when the setting is missing or malformed.</summary>
    public IReadOnlyList<string> FallbackInterstitialUnits { get; }
    public IReadOnlyList<string> FallbackRewardedUnits { get; }

    public AdNetworkSettings Mediation { get; }
    public AdNetworkSettings Fallback { get; }

    /// <summary>US dollars per impression, as the mediation SDK reports it.</summary>
    public double MediationRevenuePerImpression { get; }

    /// <summary>Micro-units of <see cref="FallbackCurrency"/> per impression, as the fallback network reports it.</summary>
    public long FallbackRevenueMicros { get; }
    public string FallbackCurrency { get; }

    /// <summary>Countdown of each full-screen kind; a rewarded video pays only once its countdown has run out.</summary>
    public double InterstitialSeconds { get; }
    public double RewardedSeconds { get; }
    public double AppOpenSeconds { get; }

    /// <summary>The built-in player closes full-screen ads at once instead of watching them to the end.</summary>
    public bool AutoplayClosesEarly { get; }

    public DemoAdAtStart ShowAtStart { get; }

    public static bool IsMediationSdkKey(string key) => key.Length == 86 && key.All(static c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    public static bool IsMediationUnit(string unit) =>
        unit.Length == 16 && !unit.AsSpan().ContainsAnyExcept(LowerHexDigits);

    private static readonly System.Buffers.SearchValues<char> LowerHexDigits = System.Buffers.SearchValues.Create("0123456789abcdef");

    /// <summary>The fallback network's standard form: "ca-app-pub-", 16 digits, "/", 10 digits (38 characters).</summary>
    public static bool IsFallbackUnit(string unit) =>
        unit.Length == 38
        && unit.StartsWith("ca-app-pub-", StringComparison.Ordinal)
        && unit.AsSpan(11, 16).ContainsAnyExceptInRange('0', '9') == false
        && unit[27] == '/'
        && unit.AsSpan(28, 10).ContainsAnyExceptInRange('0', '9') == false;

    private static string MediationUnit(SettingsSource source, string format) =>
        source.String(MediationUnitsSetting + "." + format, "", IsMediationUnit, "an ad unit of 16 lower-case hexadecimal characters");

    private static IReadOnlyList<string> FallbackUnits(SettingsSource source, string format)
    {
        var key = FallbackUnitsSetting + "." + format;
        var units = source.StringList(key, Array.Empty<string>(), IsFallbackUnit, "a list of ad units of the form ca-app-pub-<16 digits>/<10 digits>");
        if (units.Count == FallbackUnitCount || units.Count == 0) return units;
        Log.Warning($"Setting \"{key}\" lists {units.Count} ad units; the fallback network needs exactly {FallbackUnitCount}. Its {format} ads are off this run; list three units.");
        return Array.Empty<string>();
    }
}

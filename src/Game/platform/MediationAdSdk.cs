using Spindle;
using Spindle.Platform;

namespace Game.Platform;

/// <summary>What the mediation SDK tells about one ad: its unit, format name, serving network, placement and revenue in US dollars.</summary>
public sealed record MaxAdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string? Placement, double Revenue);

public sealed record MaxErrorInfo(int Code, string Message);

/// <summary>
/// The events of one format of the mediation SDK. Each subscription gets each event, so subscribing twice
/// hears everything twice, as with the real SDK.
/// </summary>
public sealed class MaxAdEvents
{
    public event Action<string, MaxAdInfo>? OnAdLoadedEvent;
    public event Action<string, MaxErrorInfo>? OnAdLoadFailedEvent;
    public event Action<string, MaxAdInfo>? OnAdDisplayedEvent;
    public event Action<string, MaxErrorInfo, MaxAdInfo>? OnAdDisplayFailedEvent;
    public event Action<string, MaxAdInfo>? OnAdClickedEvent;
    public event Action<string, MaxAdInfo>? OnAdHiddenEvent;
    public event Action<string, MaxAdInfo>? OnAdRevenuePaidEvent;
    public event Action<string, MaxAdInfo>? OnAdReceivedRewardEvent;

    internal void Loaded(string unit, MaxAdInfo info) => OnAdLoadedEvent?.Invoke(unit, info);
    internal void LoadFailed(string unit, MaxErrorInfo error) => OnAdLoadFailedEvent?.Invoke(unit, error);
    internal void Displayed(string unit, MaxAdInfo info) => OnAdDisplayedEvent?.Invoke(unit, info);
    internal void DisplayFailed(string unit, MaxErrorInfo error, MaxAdInfo info) => OnAdDisplayFailedEvent?.Invoke(unit, error, info);
    internal void Clicked(string unit, MaxAdInfo info) => OnAdClickedEvent?.Invoke(unit, info);
    internal void Hidden(string unit, MaxAdInfo info) => OnAdHiddenEvent?.Invoke(unit, info);
    internal void RevenuePaid(string unit, MaxAdInfo info) => OnAdRevenuePaidEvent?.Invoke(unit, info);
    internal void RewardReceived(string unit, MaxAdInfo info) => OnAdReceivedRewardEvent?.Invoke(unit, info);
}

public enum MaxBannerPosition
{
    BottomCenter,
}

public enum MaxMRecPosition
{
    Centered,
}

/// <summary>
/// Stand-in for the ad-mediation SDK, configured by the "ads.mediation" settings. It starts after a delay,
/// loads after a latency with the configured fill, and shows full-screen ads on the <see cref="Display"/>.
/// Every event reaches the game at the end of a frame on the main thread, never from inside a call of the game:
/// loads and the start-up when their time has come, show results the frame after the show request.
/// </summary>
public static class MediationAdSdk
{
    // Each world keeps its own (GameContext.Services); the static names reach the one of the world in play.
    private sealed class State
    {
        public readonly Dictionary<string, UnitState> Units = new(StringComparer.Ordinal);
        public SimulatedAdNetwork network = new(salt: 101);
        public string sdkKey = "";
        public bool starting;
        public Action? OnSdkInitializedEvent;
        public MaxAdEvents Interstitial = new();
        public MaxAdEvents Rewarded = new();
        public MaxAdEvents Banner = new();
        public MaxAdEvents MRec = new();
        public MaxAdEvents AppOpen = new();
        public bool IsInitialized;
        public IAdDisplay? Display;
        public string UserId = "";
        public int StartRequests;
        public long Requests;
    }

    private static State S => Game.Core.GameContext.Services.Get<State>();

    public const int NoFillCode = 204;
    public const int NotInitializedCode = -5601;
    public const int InvalidUnitCode = -5603;
    public const int DisplayFailedCode = -23;

    private static Dictionary<string, UnitState> Units => S.Units;

    /// <summary>Loads, shows and inline changes the game has asked for (the allocation tests set these frames apart).</summary>
    public static long Requests => S.Requests;
    private static SimulatedAdNetwork network { get => S.network; set => S.network = value; }
    private static string sdkKey { get => S.sdkKey; set => S.sdkKey = value; }
    private static bool starting { get => S.starting; set => S.starting = value; }

    public static event Action? OnSdkInitializedEvent { add => S.OnSdkInitializedEvent += value; remove => S.OnSdkInitializedEvent -= value; }

    public static MaxAdEvents Interstitial { get => S.Interstitial; private set => S.Interstitial = value; }
    public static MaxAdEvents Rewarded { get => S.Rewarded; private set => S.Rewarded = value; }
    public static MaxAdEvents Banner { get => S.Banner; private set => S.Banner = value; }
    public static MaxAdEvents MRec { get => S.MRec; private set => S.MRec = value; }
    public static MaxAdEvents AppOpen { get => S.AppOpen; private set => S.AppOpen = value; }

    public static bool IsInitialized { get => S.IsInitialized; private set => S.IsInitialized = value; }

    /// <summary>Where the ads appear; the game's ad overlay registers itself.</summary>
    public static IAdDisplay? Display { get => S.Display; set => S.Display = value; }

    /// <summary>The user identifier handed over at start.</summary>
    public static string UserId { get => S.UserId; private set => S.UserId = value; }

    /// <summary>How many times an ad of each unit was put on screen (full-screen shows, banner and card appearances).</summary>
    internal static int ShowCount(string unit) => Units.TryGetValue(unit, out var s) ? s.Shows : 0;

    internal static IReadOnlyList<SimulatedAdNetwork.LoadRequest> LoadRequests => network.Requests;

    /// <summary>How many times the game asked the SDK to start.</summary>
    internal static int StartRequests { get => S.StartRequests; private set => S.StartRequests = value; }

    private static AdSettings Settings => AdSettings.Current;

    public static void SetSdkKey(string key) => sdkKey = key ?? "";

    public static void SetUserId(string userId) => UserId = userId ?? "";

    /// <summary>Starts the SDK; once started, a further call reports "initialised" again a frame later.</summary>
    public static void InitializeSdk()
    {
        StartRequests++;
        if (!AdSettings.IsMediationSdkKey(sdkKey))
        {
            Log.Error($"The mediation SDK key is missing or not of its form; the mediation SDK does not start. Set \"{AdSettings.SdkKeySetting}\" in settings.json.");
            return;
        }
        if (IsInitialized)
        {
            PlatformServices.MainThread.Post(() => S.OnSdkInitializedEvent?.Invoke());
            return;
        }
        if (starting) return;
        starting = true;
        PlatformServices.After(Settings.Mediation.StartupDelaySeconds, () =>
        {
            starting = false;
            IsInitialized = true;
            S.OnSdkInitializedEvent?.Invoke();
        });
    }

    // ---------------------------------------------------------------- full-screen formats

    public static void LoadInterstitial(string unit) => Load(AdFormatKind.Interstitial, unit);
    public static bool IsInterstitialReady(string unit) => IsReady(unit);
    public static void ShowInterstitial(string unit, string? placement = null) => ShowFullScreen(AdFormatKind.Interstitial, unit, placement);

    public static void LoadRewardedAd(string unit) => Load(AdFormatKind.Rewarded, unit);
    public static bool IsRewardedAdReady(string unit) => IsReady(unit);
    public static void ShowRewardedAd(string unit, string? placement = null) => ShowFullScreen(AdFormatKind.Rewarded, unit, placement);

    public static void LoadAppOpenAd(string unit) => Load(AdFormatKind.AppOpen, unit);
    public static bool IsAppOpenAdReady(string unit) => IsReady(unit);
    public static void ShowAppOpenAd(string unit, string? placement = null) => ShowFullScreen(AdFormatKind.AppOpen, unit, placement);

    // ---------------------------------------------------------------- banner and medium rectangle

    public static void CreateBanner(string unit, MaxBannerPosition position) => CreateInline(AdFormatKind.Banner, unit);

    public static void SetBannerBackgroundColor(string unit, ColorF color)
    {
        if (Units.TryGetValue(unit, out var s)) s.Background = color;
    }

    public static void ShowBanner(string unit) => SetInlineVisible(unit, true);
    public static void HideBanner(string unit) => SetInlineVisible(unit, false);

    public static void CreateMRec(string unit, MaxMRecPosition position) => CreateInline(AdFormatKind.MRec, unit);

    public static void StartMRecAutoRefresh(string unit)
    {
        if (Units.TryGetValue(unit, out var s)) s.AutoRefresh = true;
    }

    public static void ShowMRec(string unit) => SetInlineVisible(unit, true);
    public static void HideMRec(string unit) => SetInlineVisible(unit, false);

    // ---------------------------------------------------------------- simulation

    private sealed class UnitState
    {
        public AdFormatKind Format;
        public string Unit = "";
        public bool Loading;
        public MaxAdInfo? Ad;
        public bool Created;
        public bool Visible;
        public bool AutoRefresh;
        public bool OnScreen;
        public ColorF Background = ColorF.White;
        public int Shows;

        // Kept per unit, so loading the next ad after one closes allocates nothing: the load's end, and the ads
        // filled so far, one per network (the networks take turns; a fill reuses the one of the same network
        // and revenue).
        public Action? LoadDone;
        private readonly List<MaxAdInfo> fills = new(4);
        public AdFormatKind LoadFormat;
        public AdNetworkSettings? LoadSettings;

        public MaxAdInfo? FillOf(string networkName, double revenue)
        {
            foreach (var fill in fills)
            {
                if (fill.NetworkName == networkName && fill.Revenue == revenue) return fill;
            }
            return null;
        }

        public MaxAdInfo KeepFill(MaxAdInfo fill)
        {
            // A unit sees a few networks; past that (a setting changed mid-run) the oldest makes room.
            if (fills.Count == MaxKeptFills) fills.RemoveAt(0);
            fills.Add(fill);
            return fill;
        }

        private const int MaxKeptFills = 16;

        private readonly List<InlineFill> inlines = new(4);

        public InlineFill? InlineOf(MaxAdInfo ad)
        {
            foreach (var inline in inlines)
            {
                if (ReferenceEquals(inline.Ad, ad) && inline.View.Background == Background) return inline;
            }
            return null;
        }

        public InlineFill KeepInline(InlineFill inline)
        {
            if (inlines.Count == MaxKeptFills) inlines.RemoveAt(0);
            inlines.Add(inline);
            return inline;
        }
    }

    private static MaxAdEvents EventsOf(AdFormatKind format) => format switch
    {
        AdFormatKind.Interstitial => Interstitial,
        AdFormatKind.Rewarded => Rewarded,
        AdFormatKind.Banner => Banner,
        AdFormatKind.MRec => MRec,
        _ => AppOpen,
    };

    private static string FormatName(AdFormatKind format) => format switch
    {
        AdFormatKind.Interstitial => "INTER",
        AdFormatKind.Rewarded => "REWARDED",
        AdFormatKind.Banner => "BANNER",
        AdFormatKind.MRec => "MREC",
        _ => "APPOPEN",
    };

    private static UnitState StateOf(AdFormatKind format, string unit)
    {
        if (!Units.TryGetValue(unit, out var s))
        {
            s = new UnitState { Format = format, Unit = unit };
            Units[unit] = s;
            // The fills of every network this unit can meet, made now, so no first fill mid-level allocates.
            var revenue = Settings.MediationRevenuePerImpression;
            foreach (var name in Settings.Mediation.NetworkNames) s.KeepFill(new MaxAdInfo(unit, FormatName(format), name, null, revenue));
        }
        return s;
    }

    private static bool IsReady(string unit) => IsInitialized && Units.TryGetValue(unit, out var s) && s.Ad is not null;

    private static void Load(AdFormatKind format, string unit)
    {
        S.Requests++;
        unit ??= "";
        var state = StateOf(format, unit);
        if (state.Loading || state.Ad is not null) return;
        state.Loading = true;
        network.RecordLoad(format, unit);
        state.LoadFormat = format;
        state.LoadSettings = Settings.Mediation;
        state.LoadDone ??= LoadDoneOf(state);
        PlatformServices.After(state.LoadSettings.LoadLatencySeconds, state.LoadDone);
    }

    // Made apart from Load: a lambda there would capture its state on every call, not only on the first.
    private static readonly MaxErrorInfo NotInitializedError = new(NotInitializedCode, "The SDK is not initialised.");
    private static readonly MaxErrorInfo InvalidUnitError = new(InvalidUnitCode, "Invalid ad unit.");
    private static readonly MaxErrorInfo NoFillError = new(NoFillCode, "No fill.");

    private static Action LoadDoneOf(UnitState state) => () => LoadDone(state);

    private static void LoadDone(UnitState state)
    {
        var format = state.LoadFormat;
        var unit = state.Unit;
        var settings = state.LoadSettings!;
        state.Loading = false;
        var events = EventsOf(format);
        if (!IsInitialized)
        {
            events.LoadFailed(unit, NotInitializedError);
            return;
        }
        if (!AdSettings.IsMediationUnit(unit))
        {
            Log.Warning($"The mediation {FormatName(format)} ad unit is missing or not of its form; set \"{AdSettings.MediationUnitsSetting}\" in settings.json.");
            events.LoadFailed(unit, InvalidUnitError);
            return;
        }
        if (network.NextLoad(settings, format) != LoadOutcome.Fill)
        {
            events.LoadFailed(unit, NoFillError);
            return;
        }
        var networkName = network.NextNetworkName(settings);
        var revenue = Settings.MediationRevenuePerImpression;
        var ad = state.FillOf(networkName, revenue) ?? state.KeepFill(new MaxAdInfo(unit, FormatName(format), networkName, null, revenue));
        state.Ad = ad;
        events.Loaded(unit, ad);
        if (format is AdFormatKind.Banner or AdFormatKind.MRec) RefreshInline(state);
    }

    private static void ShowFullScreen(AdFormatKind format, string unit, string? placement)
    {
        S.Requests++;
        unit ??= "";
        var events = EventsOf(format);
        if (!Units.TryGetValue(unit, out var state) || state.Ad is null || !IsInitialized)
        {
            var none = new MaxAdInfo(unit, FormatName(format), "", placement, 0);
            PlatformServices.MainThread.Post(() => events.DisplayFailed(unit, new MaxErrorInfo(DisplayFailedCode, "No ad is ready for this unit."), none));
            return;
        }
        var ad = state.Ad with { Placement = placement };
        state.Ad = null;
        var display = Display;
        if (network.NextShow(Settings.Mediation, format) == ShowOutcome.Fail || display is null || display.IsShowingFullScreen)
        {
            PlatformServices.MainThread.Post(() => events.DisplayFailed(unit, new MaxErrorInfo(DisplayFailedCode, "The ad could not be displayed."), ad));
            return;
        }
        var kind = format switch
        {
            AdFormatKind.Rewarded => FullScreenAdKind.RewardedVideo,
            AdFormatKind.AppOpen => FullScreenAdKind.AppOpen,
            _ => FullScreenAdKind.Interstitial,
        };
        var countdown = kind switch
        {
            FullScreenAdKind.RewardedVideo => Settings.RewardedSeconds,
            FullScreenAdKind.AppOpen => Settings.AppOpenSeconds,
            _ => Settings.InterstitialSeconds,
        };
        var session = new FullScreenAdSession(
            kind,
            "mediation · " + ad.NetworkName,
            countdown,
            countdownFinished: format == AdFormatKind.Rewarded ? () => PlatformServices.MainThread.Post(() => events.RewardReceived(unit, ad)) : null,
            closed: _ => PlatformServices.MainThread.Post(() => events.Hidden(unit, ad)),
            clicked: () => PlatformServices.MainThread.Post(() => events.Clicked(unit, ad)));
        state.Shows++;
        PlatformServices.MainThread.Post(() =>
        {
            events.Displayed(unit, ad);
            events.RevenuePaid(unit, ad);
        });
        display.ShowFullScreen(session);
    }

    private static void CreateInline(AdFormatKind format, string unit)
    {
        unit ??= "";
        var state = StateOf(format, unit);
        if (state.Created) return;
        state.Created = true;
        if (format == AdFormatKind.Banner) state.AutoRefresh = true;
        Load(format, unit);
        // A failed banner or card is loaded again by the SDK itself, not by the game.
        EventsOf(format).OnAdLoadFailedEvent += (failedUnit, _) =>
        {
            if (failedUnit != unit || !state.AutoRefresh) return;
            PlatformServices.After(Settings.Mediation.RefreshSeconds, () => Load(format, unit));
        };
    }

    private static void SetInlineVisible(string unit, bool visible)
    {
        S.Requests++;
        if (!Units.TryGetValue(unit ?? "", out var state) || !state.Created) return;
        state.Visible = visible;
        RefreshInline(state);
    }

    private static void RefreshInline(UnitState state)
    {
        var show = state.Visible && state.Ad is not null;
        if (show == state.OnScreen) return;
        state.OnScreen = show;
        if (!show)
        {
            Display?.SetInline(state.Format, null);
            return;
        }
        var ad = state.Ad!;
        state.Shows++;
        var inline = state.InlineOf(ad) ?? state.KeepInline(MakeInline(state, ad));
        Display?.SetInline(state.Format, inline.View);
        PlatformServices.MainThread.Post(inline.PayRevenue);
    }

    // A banner or card refreshes every few seconds, mid-level too: its view and revenue report are made once per fill.
    private static InlineFill MakeInline(UnitState state, MaxAdInfo ad)
    {
        var events = EventsOf(state.Format);
        var view = new InlineAdView(state.Format, "mediation · " + ad.NetworkName, state.Background,
            () => PlatformServices.MainThread.Post(() => events.Clicked(state.Unit, ad)));
        return new InlineFill(ad, view, () => events.RevenuePaid(state.Unit, ad));
    }

    private sealed record InlineFill(MaxAdInfo Ad, InlineAdView View, Action PayRevenue);
}

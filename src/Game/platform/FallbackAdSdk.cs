using Spindle.Platform;

namespace Game.Platform;

/// <summary>A paid amount as the fallback network reports it: micro-units of <see cref="CurrencyCode"/>.</summary>
public sealed record AdValue(long Value, string CurrencyCode);

/// <summary>Which adapter served a loaded ad.</summary>
public sealed record AdapterResponseInfo(string AdSourceName);

public sealed record FallbackReward(string Type, double Amount);

/// <summary>
/// A loaded full-screen ad of the fallback network. It can be shown once; its events come at the end of a
/// frame on the main thread, never from inside <c>Show</c>, and stop once it is destroyed. A destroyed ad stays
/// destroyed, unless its owner hands it back to the next load of its format (<c>reuse</c>), which then loads it
/// again as a new ad: nothing of its old life (handlers, queued events, having been shown) reaches the new one.
/// </summary>
public abstract class FallbackFullScreenAd
{
    private bool shown;

    // Bumped each time the SDK loads this object again; events queued in an earlier life are dropped.
    private int life;

    internal FallbackFullScreenAd(string adUnitId, AdapterResponseInfo adapter)
    {
        AdUnitId = adUnitId;
        LoadedAdapterResponseInfo = adapter;
    }

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<string>? OnAdFullScreenContentFailed;

    public string AdUnitId { get; private set; }
    public AdapterResponseInfo LoadedAdapterResponseInfo { get; private set; }
    public bool IsDestroyed { get; private set; }

    public bool CanShowAd() => !IsDestroyed && !shown;

    /// <summary>The ad can no longer be shown and raises nothing more; its handlers are let go.</summary>
    public void Destroy()
    {
        IsDestroyed = true;
        OnAdPaid = null;
        OnAdImpressionRecorded = null;
        OnAdClicked = null;
        OnAdFullScreenContentOpened = null;
        OnAdFullScreenContentClosed = null;
        OnAdFullScreenContentFailed = null;
    }

    // A destroyed ad handed back to a load is that load's new ad.
    internal void LoadAgain(string adUnitId, AdapterResponseInfo adapter)
    {
        life++;
        shown = false;
        IsDestroyed = false;
        AdUnitId = adUnitId;
        LoadedAdapterResponseInfo = adapter;
    }

    private protected abstract AdFormatKind Format { get; }

    private protected void Present(Action<FallbackReward>? userEarnedReward)
    {
        if (!CanShowAd()) return;
        shown = true;
        // Everything this show raises belongs to this life of the ad, however late it comes.
        var showLife = life;
        var settings = AdSettings.Current;
        var display = FallbackAdSdk.Display;
        if (FallbackAdSdk.Network.NextShow(settings.Fallback, Format) == ShowOutcome.Fail || display is null || display.IsShowingFullScreen)
        {
            Deliver(showLife, () => OnAdFullScreenContentFailed?.Invoke("The ad could not be shown."));
            return;
        }
        var rewarded = Format == AdFormatKind.Rewarded;
        var session = new FullScreenAdSession(
            rewarded ? FullScreenAdKind.RewardedVideo : FullScreenAdKind.Interstitial,
            "fallback · " + LoadedAdapterResponseInfo.AdSourceName,
            rewarded ? settings.RewardedSeconds : settings.InterstitialSeconds,
            countdownFinished: userEarnedReward is null ? null : () => Deliver(showLife, () => userEarnedReward(new FallbackReward("Reward", 1))),
            closed: _ => Deliver(showLife, () => OnAdFullScreenContentClosed?.Invoke()),
            clicked: () => Deliver(showLife, () => OnAdClicked?.Invoke()));
        FallbackAdSdk.CountShow(AdUnitId);
        Deliver(showLife, () =>
        {
            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(new AdValue(settings.FallbackRevenueMicros, settings.FallbackCurrency));
        });
        display.ShowFullScreen(session);
    }

    private void Deliver(int showLife, Action work) => PlatformServices.MainThread.Post(() =>
    {
        if (!IsDestroyed && life == showLife) work();
    });
}

public sealed class FallbackRewardedAd : FallbackFullScreenAd
{
    internal FallbackRewardedAd(string adUnitId, AdapterResponseInfo adapter) : base(adUnitId, adapter) { }

    private protected override AdFormatKind Format => AdFormatKind.Rewarded;

    public void Show(Action<FallbackReward> userEarnedReward)
    {
        ArgumentNullException.ThrowIfNull(userEarnedReward);
        Present(userEarnedReward);
    }
}

public sealed class FallbackInterstitialAd : FallbackFullScreenAd
{
    internal FallbackInterstitialAd(string adUnitId, AdapterResponseInfo adapter) : base(adUnitId, adapter) { }

    private protected override AdFormatKind Format => AdFormatKind.Interstitial;

    public void Show() => Present(null);
}

/// <summary>
/// Stand-in for the fallback ad network's SDK, configured by the "ads.fallback" settings: a start-up delay,
/// then loads that answer after a latency with an ad, an error, or (scripted "empty") neither. Completions
/// and ad events reach the game at the end of a frame on the main thread.
/// </summary>
public static class FallbackAdSdk
{
    // Each world keeps its own (GameContext.Services); the static names reach the one of the world in play.
    private sealed class State
    {
        public readonly Dictionary<string, int> Shows = new(StringComparer.Ordinal);
        public readonly Stack<PendingLoad> SpareLoads = new();
        public readonly Dictionary<string, AdapterResponseInfo> Adapters = new(StringComparer.Ordinal);
        public bool starting;
        public readonly List<Action> waiting = new();
        public bool IsInitialized;
        public IAdDisplay? Display;
        public SimulatedAdNetwork Network = new(salt: 202);
        public int StartRequests;

        // One waiting load per format is the game's usual: those two are ready before play.
        public State()
        {
            SpareLoads.Push(new PendingLoad());
            SpareLoads.Push(new PendingLoad());
        }
    }

    private static State S => Game.Core.GameContext.Services.Get<State>();

    private static Dictionary<string, int> Shows => S.Shows;
    private static bool starting { get => S.starting; set => S.starting = value; }
    private static List<Action> waiting => S.waiting;

    public static bool IsInitialized { get => S.IsInitialized; private set => S.IsInitialized = value; }

    /// <summary>Where the ads appear; the game's ad overlay registers itself.</summary>
    public static IAdDisplay? Display { get => S.Display; set => S.Display = value; }

    internal static SimulatedAdNetwork Network { get => S.Network; private set => S.Network = value; }

    internal static IReadOnlyList<SimulatedAdNetwork.LoadRequest> LoadRequests => Network.Requests;

    /// <summary>How many times the game asked the SDK to start.</summary>
    internal static int StartRequests { get => S.StartRequests; private set => S.StartRequests = value; }

    internal static int ShowCount(string unit) => Shows.TryGetValue(unit, out var n) ? n : 0;

    internal static void CountShow(string unit) => Shows[unit] = ShowCount(unit) + 1;

    /// <summary>Starts the SDK; <paramref name="completed"/> runs once it is up (a frame later if it already is).</summary>
    public static void Initialize(Action completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        StartRequests++;
        if (IsInitialized)
        {
            PlatformServices.MainThread.Post(completed);
            return;
        }
        waiting.Add(completed);
        if (starting) return;
        starting = true;
        PlatformServices.After(AdSettings.Current.Fallback.StartupDelaySeconds, () =>
        {
            starting = false;
            IsInitialized = true;
            var done = waiting.ToArray();
            waiting.Clear();
            foreach (var c in done) c();
        });
    }

    /// <summary>
    /// Loads a rewarded video; <paramref name="completed"/> gets the ad or an error. A destroyed ad passed as
    /// <paramref name="reuse"/> is handed over: it comes back as the loaded ad (a live one is left alone).
    /// </summary>
    public static void LoadRewarded(string adUnitId, Action<FallbackRewardedAd?, string?> completed, FallbackRewardedAd? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(completed);
        Load(AdFormatKind.Rewarded, adUnitId, reuse).Rewarded = completed;
    }

    /// <summary>Loads an interstitial, as <see cref="LoadRewarded"/> does a rewarded video.</summary>
    public static void LoadInterstitial(string adUnitId, Action<FallbackInterstitialAd?, string?> completed, FallbackInterstitialAd? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(completed);
        Load(AdFormatKind.Interstitial, adUnitId, reuse).Interstitial = completed;
    }

    // A load waiting for its answer, kept with its delegate for the next load: a load makes no closure.
    private sealed class PendingLoad
    {
        public readonly Action Answer;
        public AdFormatKind Format;
        public string Unit = "";
        public AdNetworkSettings? Settings;
        public FallbackFullScreenAd? Reuse;
        public Action<FallbackRewardedAd?, string?>? Rewarded;
        public Action<FallbackInterstitialAd?, string?>? Interstitial;

        public PendingLoad() => Answer = () => Complete(this);
    }

    private static PendingLoad Load(AdFormatKind format, string? unit, FallbackFullScreenAd? reuse)
    {
        unit ??= "";
        Network.RecordLoad(format, unit);
        var settings = AdSettings.Current.Fallback;
        var load = S.SpareLoads.Count > 0 ? S.SpareLoads.Pop() : new PendingLoad();
        load.Format = format;
        load.Unit = unit;
        load.Settings = settings;
        load.Reuse = reuse is { IsDestroyed: true } ? reuse : null;
        PlatformServices.After(settings.LoadLatencySeconds, load.Answer);
        return load;
    }

    private static void Complete(PendingLoad load)
    {
        var (format, unit, settings, reuse, rewarded, interstitial) = (load.Format, load.Unit, load.Settings!, load.Reuse, load.Rewarded, load.Interstitial);
        load.Settings = null;
        load.Reuse = null;
        load.Rewarded = null;
        load.Interstitial = null;
        S.SpareLoads.Push(load);
        if (!IsInitialized)
        {
            Fail("The SDK is not initialised.");
            return;
        }
        if (!AdSettings.IsFallbackUnit(unit))
        {
            Log.Warning($"A fallback {format} ad unit is missing or not of its form; set \"{AdSettings.FallbackUnitsSetting}\" in settings.json.");
            Fail("Invalid ad unit.");
            return;
        }
        switch (Network.NextLoad(settings, format))
        {
            case LoadOutcome.Fill:
                var adapter = AdapterOf(Network.NextNetworkName(settings));
                // Handed back and still destroyed (not taken by an earlier answer): loaded again; else a new ad.
                if (reuse is { IsDestroyed: true }) reuse.LoadAgain(unit, adapter);
                else reuse = null;
                if (rewarded is not null) rewarded(reuse as FallbackRewardedAd ?? new FallbackRewardedAd(unit, adapter), null);
                else interstitial?.Invoke(reuse as FallbackInterstitialAd ?? new FallbackInterstitialAd(unit, adapter), null);
                break;
            case LoadOutcome.Empty:
                rewarded?.Invoke(null, null);
                interstitial?.Invoke(null, null);
                break;
            default:
                Fail("No fill.");
                break;
        }

        void Fail(string error)
        {
            rewarded?.Invoke(null, error);
            interstitial?.Invoke(null, error);
        }
    }

    // One answer per adapter name (records: the same name, the same answer).
    private static AdapterResponseInfo AdapterOf(string name)
    {
        if (!S.Adapters.TryGetValue(name, out var adapter)) S.Adapters[name] = adapter = new AdapterResponseInfo(name);
        return adapter;
    }
}

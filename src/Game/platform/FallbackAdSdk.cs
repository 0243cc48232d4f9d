using Spindle.Platform;

namespace Game.Platform;

/// <summary>A paid amount as the fallback network reports it: micro-units of <see cref="CurrencyCode"/>.</summary>
public sealed record AdValue(long Value, string CurrencyCode);

/// <summary>Which adapter served a loaded ad.</summary>
public sealed record AdapterResponseInfo(string AdSourceName);

public sealed record FallbackReward(string Type, double Amount);

/// <summary>
/// A loaded full-screen ad of the fallback network. It can be shown once; its events come at the end of a
/// frame on the main thread, never from inside <c>Show</c>, and stop once it is destroyed.
/// </summary>
public abstract class FallbackFullScreenAd
{
    private bool shown;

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

    public string AdUnitId { get; }
    public AdapterResponseInfo LoadedAdapterResponseInfo { get; }
    public bool IsDestroyed { get; private set; }

    public bool CanShowAd() => !IsDestroyed && !shown;

    public void Destroy() => IsDestroyed = true;

    private protected abstract AdFormatKind Format { get; }

    private protected void Present(Action<FallbackReward>? userEarnedReward)
    {
        if (!CanShowAd()) return;
        shown = true;
        var settings = AdSettings.Current;
        var display = FallbackAdSdk.Display;
        if (FallbackAdSdk.Network.NextShow(settings.Fallback, Format) == ShowOutcome.Fail || display is null || display.IsShowingFullScreen)
        {
            Deliver(() => OnAdFullScreenContentFailed?.Invoke("The ad could not be shown."));
            return;
        }
        var rewarded = Format == AdFormatKind.Rewarded;
        var session = new FullScreenAdSession(
            rewarded ? FullScreenAdKind.RewardedVideo : FullScreenAdKind.Interstitial,
            "fallback · " + LoadedAdapterResponseInfo.AdSourceName,
            rewarded ? settings.RewardedSeconds : settings.InterstitialSeconds,
            countdownFinished: userEarnedReward is null ? null : () => Deliver(() => userEarnedReward(new FallbackReward("Reward", 1))),
            closed: _ => Deliver(() => OnAdFullScreenContentClosed?.Invoke()),
            clicked: () => Deliver(() => OnAdClicked?.Invoke()));
        FallbackAdSdk.CountShow(AdUnitId);
        Deliver(() =>
        {
            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(new AdValue(settings.FallbackRevenueMicros, settings.FallbackCurrency));
        });
        display.ShowFullScreen(session);
    }

    private void Deliver(Action work) => PlatformServices.MainThread.Post(() =>
    {
        if (!IsDestroyed) work();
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
        public bool starting;
        public readonly List<Action> waiting = new();
        public bool IsInitialized;
        public IAdDisplay? Display;
        public SimulatedAdNetwork Network = new(salt: 202);
        public int StartRequests;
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

    public static void LoadRewarded(string adUnitId, Action<FallbackRewardedAd?, string?> completed) =>
        Load(AdFormatKind.Rewarded, adUnitId, (unit, adapter) => new FallbackRewardedAd(unit, adapter), completed);

    public static void LoadInterstitial(string adUnitId, Action<FallbackInterstitialAd?, string?> completed) =>
        Load(AdFormatKind.Interstitial, adUnitId, (unit, adapter) => new FallbackInterstitialAd(unit, adapter), completed);

    private static void Load<TAd>(AdFormatKind format, string unit, Func<string, AdapterResponseInfo, TAd> create, Action<TAd?, string?> completed) where TAd : class
    {
        ArgumentNullException.ThrowIfNull(completed);
        unit ??= "";
        Network.RecordLoad(format, unit);
        var settings = AdSettings.Current.Fallback;
        PlatformServices.After(settings.LoadLatencySeconds, () =>
        {
            if (!IsInitialized)
            {
                completed(null, "The SDK is not initialised.");
                return;
            }
            if (!AdSettings.IsFallbackUnit(unit))
            {
                Log.Warning($"A fallback {format} ad unit is missing or not of its form; set \"{AdSettings.FallbackUnitsSetting}\" in settings.json.");
                completed(null, "Invalid ad unit.");
                return;
            }
            switch (Network.NextLoad(settings, format))
            {
                case LoadOutcome.Fill:
                    completed(create(unit, new AdapterResponseInfo(Network.NextNetworkName(settings))), null);
                    break;
                case LoadOutcome.Empty:
                    completed(null, null);
                    break;
                default:
                    completed(null, "No fill.");
                    break;
            }
        });
    }
}

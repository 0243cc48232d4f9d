using System.Text.Json;
using Game.Core;
using Game.Platform;
using Game.Services;
using Game.Startup;
using Spindle;

namespace Game.Tests.Services;

/// <summary>
/// The ads object of the loading scene in a fresh process, with the shipped settings under the test's own
/// ad settings (no start-up delays, quick loads, short countdowns unless a test says otherwise).
/// </summary>
internal sealed class AdsRig
{
    private static readonly string Shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "settings.json"));

    public AdsRig(string mediation = "", string fallback = "", string display = "", string autoplay = "", bool builtInPlayer = false)
    {
        Test = new TestWorld();
        PlatformServices.Settings = ServiceSettings.FromText(Shipped, "content/settings.json", Settings(mediation, fallback, display, autoplay), "/data/settings.json");
        PlatformServices.Lines = Lines;
        PlatformServices.Autoplay = builtInPlayer;
        PlatformServices.Device.MemoryOverrideMegabytes = 4096;
        PlatformServices.Attach(World);
        // The start-up manager only stands for a ready analytics platform; its own sequence stays off.
        World.CreateObject("Data").AddComponent<Data>(d => d.Enabled = false).firebaseLoaded = true;
        var ads = World.CreateObject("AdsManager");
        Max = ads.AddComponent<MaxAdsManager>();
        Admob = ads.AddComponent<AdmobAdsManager>();
        Overlay = ads.GetComponent<AdOverlay>()!;
        Test.Step();
    }

    public static string Settings(string mediation = "", string fallback = "", string display = "", string autoplay = "") => $$"""
        { "ads": {
            "mediation": { "startupDelaySeconds": 0, "loadLatencySeconds": 0.5, "fillRate": 1{{mediation}} },
            "fallback": { "startupDelaySeconds": 0, "loadLatencySeconds": 0.5, "fillRate": 1{{fallback}} },
            "display": { "interstitialSeconds": 2, "rewardedSeconds": 3, "appOpenSeconds": 1{{display}} },
            "autoplay": { "closeEarly": false{{autoplay}} } } }
        """;

    public TestWorld Test { get; }
    public World World => Test.World;
    public RecordingLineStore Lines { get; } = new();
    public MaxAdsManager Max { get; }
    public AdmobAdsManager Admob { get; }
    public AdOverlay Overlay { get; }
    public AdSettings Ads => AdSettings.Current;

    public void StartMediation() => Max.InitializeMaxAds();

    /// <summary>What the start-up sequence does once the fallback SDK is up.</summary>
    public void StartFallback() => FallbackAdSdk.Initialize(() =>
    {
        GameConstants.isAdmobInitialized = true;
        Admob.InitializeAdmobAds();
    });

    public void StartBoth()
    {
        StartMediation();
        StartFallback();
    }

    public void StepUntil(Func<bool> done, double maxSeconds = 30)
    {
        for (var i = 0; i < maxSeconds * 60 && !done(); i++) Test.Step();
        Assert.True(done(), $"The condition did not hold within {maxSeconds} s of frames.");
    }

    /// <summary>Steps until the full-screen ad's countdown has run out, then presses its close control.</summary>
    public void WatchToEndAndClose()
    {
        StepUntil(() => Overlay.CurrentSession is { CountdownFinished: true });
        Close();
    }

    public void Close()
    {
        Assert.True(Overlay.IsShowingFullScreen, "no full-screen ad is up");
        Assert.True(World.Ui.Click(Overlay.CloseButton));
        Test.Step(3);
    }

    /// <summary>The game-analytics events of full-screen ads as "action adType network".</summary>
    public IReadOnlyList<string> AdEvents() => Lines.In("game.jsonl")
        .Where(e => e.GetProperty("type").GetString() == "ad" && e.GetProperty("adType").GetString() is "Interstitial" or "RewardedVideo")
        .Select(e => $"{e.GetProperty("action").GetString()} {e.GetProperty("adType").GetString()} {e.GetProperty("network").GetString()}")
        .ToList();

    public IReadOnlyList<JsonElement> Events(string name) => Lines.In("events.jsonl")
        .Where(e => e.GetProperty("type").GetString() == "event" && e.GetProperty("name").GetString() == name)
        .ToList();

    public IReadOnlyList<JsonElement> Attributions() => Lines.In("attribution.jsonl")
        .Where(e => e.GetProperty("type").GetString() == "ad_revenue")
        .ToList();

    public static string Text(JsonElement parameter) => parameter.GetProperty("value").ValueKind == JsonValueKind.String
        ? parameter.GetProperty("value").GetString()!
        : parameter.GetProperty("value").GetRawText();
}

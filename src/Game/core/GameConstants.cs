using System.Text.Json.Serialization;
using Spindle;

namespace Game.Core;

/// <summary>
/// Process-wide run state shared by every subsystem, plus the save-file object (<see cref="Counter"/> and
/// <see cref="UnlockedItems"/>) reached through <see cref="Instance"/>. The static fields live for the whole
/// process; only <see cref="InitializeConstants"/> and their writers change them.
/// </summary>
public sealed class GameConstants
{
    private static GameConstants? instance;

    // Every static starts from the values that ResetProcessState gives, so the defaults are written once.
    static GameConstants() => ResetProcessState();

    public static bool IsPlayerMoving;
    public static bool reachFinish;
    public static bool LevelStarted;

    /// <summary>The run is under way: started, the runner running, neither the finish nor the target reached yet.</summary>
    public static bool RunUnderWay => LevelStarted && !reachFinish && IsPlayerMoving;
    public static int CurrentYear;
    public static int InitialYear;
    public static int LevelPerAd;
    public static int midLevelAd;
    public static float maxPlayerSpeed;
    public static int selectedBundle;
    public static float ParticleLifetime;
    public static float TrailLifetime;
    public static float ParticleRate;
    public static float RewardedLifetime;
    public static int RewardedIncome;
    public static bool hasPet;
    public static float MaxParticleLifetime;
    public static float MaxTrailLifetime;
    public static float MaxParticleRate;
    public static float ParticleLifetimeIncrement;
    public static float TrailLifetimeIncrement;
    public static float ParticleRateIncrement;
    public static bool showMrec;
    public static int AppOpenCounter;
    public static bool revive;
    public static bool canShowAppOpen;
    public static bool isMaxInitialized;
    public static bool isAdmobInitialized;
    public static bool isMaxRewardedAdReady;
    public static bool isMaxInterstitialAdReady;
    public static bool isAdmobRewardedAdReady;
    public static bool isAdmobInterstitialAdReady;
    public static bool AdsRemoved;
    public static int memorySize;
    public static bool magnetAd;
    public static int dressIn;
    public static bool Haptic;
    public static bool Sound;
    public static bool Music;
    // Room for a long level's dresses, so the first dress of a run adds to the lists without growing them.
    private const int DressesHeld = 16;
    public static readonly List<int> collectedDresses = new(DressesHeld);
    public static readonly List<int> collectedDressPrice = new(DressesHeld);
    public static readonly List<int> collectedDressesAi = new(DressesHeld);
    public static readonly List<int> collectedDressPriceAi = new(DressesHeld);

    /// <summary>Idle-area visits; from the second on the guide arrow is hidden.</summary>
    [JsonPropertyOrder(0)]
    public int Counter { get; set; }

    /// <summary>Price still owed for each idle-area item, in the area's item order.</summary>
    [JsonPropertyOrder(1)]
    public List<int> UnlockedItems { get; set; } = new();

    /// <summary>The save-file object; created with constructor values on first read.</summary>
    public static GameConstants Instance
    {
        get => instance ??= new GameConstants();
        set => instance = value;
    }

    /// <summary>The start-of-game reset, run once per start-up when the loading bar is full.</summary>
    public static void InitializeConstants()
    {
        var prefs = Prefs.Store;
        LevelPerAd = prefs.GetInt(PrefKeys.LevelPerAd, 1);
        midLevelAd = prefs.GetInt(PrefKeys.MidLevelAd, 1);
        revive = false;
        magnetAd = false;
        isMaxInitialized = false;
        isAdmobInitialized = false;
        showMrec = false;
        memorySize = prefs.GetInt(PrefKeys.AdmobMemoryLimit, 1024);
        AdsRemoved = prefs.GetInt(PrefKeys.RemoveAds, 0) != 0;
    }

    /// <summary>Puts every static field back to its first-use value, as in a fresh process (tests only).</summary>
    internal static void ResetProcessState()
    {
        instance = null;
        IsPlayerMoving = false;
        reachFinish = false;
        LevelStarted = false;
        CurrentYear = 1700;
        InitialYear = 1700;
        LevelPerAd = 1;
        midLevelAd = 1;
        maxPlayerSpeed = 0;
        selectedBundle = 0;
        ParticleLifetime = 3f;
        TrailLifetime = 0.2f;
        ParticleRate = 0.2f;
        RewardedLifetime = 0;
        RewardedIncome = 0;
        hasPet = false;
        MaxParticleLifetime = 8f;
        MaxTrailLifetime = 0.7f;
        MaxParticleRate = 0.8f;
        ParticleLifetimeIncrement = 0.015f;
        TrailLifetimeIncrement = 0.001f;
        ParticleRateIncrement = 0.01f;
        showMrec = false;
        AppOpenCounter = 1;
        revive = false;
        canShowAppOpen = true;
        isMaxInitialized = false;
        isAdmobInitialized = false;
        isMaxRewardedAdReady = false;
        isMaxInterstitialAdReady = false;
        isAdmobRewardedAdReady = false;
        isAdmobInterstitialAdReady = false;
        AdsRemoved = false;
        memorySize = 1024;
        magnetAd = false;
        dressIn = 0;
        Haptic = false;
        Sound = false;
        Music = false;
        collectedDresses.Clear();
        collectedDressPrice.Clear();
        collectedDressesAi.Clear();
        collectedDressPriceAi.Clear();
    }
}

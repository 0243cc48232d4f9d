using System.Numerics;
using Game.Content;
using Game.Core;
using Game.Flow;
using Game.Services;
using Game.Startup;
using Spindle;
using Spindle.Testing;

namespace Game.Tests.Flow;

/// <summary>
/// The whole game on a fresh process and in-memory files, played through the screen at a given window size:
/// the privacy prompt is accepted with a tap, the ad networks answer at once and always fill, and the level
/// is the fixture layout (with <c>files</c>, a process started again on an earlier one's files). With <c>returning</c>, the process has shown a start screen before (as from the
/// second level of a session on), so the start screen of level 2 and above brings the medium rectangle.
/// </summary>
internal sealed class ScreenRig
{
    private const string FastAds = """
        { "consent": { "region": "Other" },
          "network": { "reachable": "Reachable" },
          "ads": {
            "mediation": { "startupDelaySeconds": 0, "loadLatencySeconds": 0.2, "fillRate": 1 },
            "fallback": { "startupDelaySeconds": 0, "loadLatencySeconds": 0.2, "fillRate": 1 },
            "display": { "interstitialSeconds": 1, "rewardedSeconds": 1, "appOpenSeconds": 1 } } }
        """;

    public ScreenRig(int level, bool returning = true, Vector2? window = null, Action<Spindle.Storage.PreferenceStore>? prefs = null, bool keysOnly = false,
        MissionTable? missions = null, string? remoteConfig = null, Spindle.Storage.MemoryFileStore? files = null)
    {
        Run = new StartupRun(autoplay: false, userSettings: FastAds, userRemoteConfig: remoteConfig, levels: [LevelChecker.Check("fixture.json", GameplayScene.FixtureText)], missions: missions, files: files);
        Driver = new WorldDriver(World, window ?? new Vector2(540, 960));
        Game.Platform.PlatformServices.Device.MemoryOverrideMegabytes = 4096;
        World.Preferences.SetInt(PrefKeys.Level, level);
        prefs?.Invoke(World.Preferences);
        World.Scenes.LoadNow(Run.FirstScene);
        Driver.Step(2);
        // A process started again on the files of one that answered the privacy prompt is not asked again.
        if (files is null && keysOnly) FocusAndPress("Accept");
        else if (files is null) Driver.TapControl("Accept", "PolicyPanel");
        StepUntil(() => World.Scenes.ActiveIndex == GameSetup.GameplayScene && UIManager.inst is not null
            && GameConstants.isMaxInitialized && MaxAdsManager.Instance.Is_MRecReady());
        if (returning)
        {
            // What the start screen of a later level of this session does: the medium rectangle is due.
            GameConstants.showMrec = true;
            Ui.ShowGameUI();
            // (Unless the day's reward came over it: the medium rectangle comes back once it is claimed.)
            if (level > 1) StepUntil(() => Shown("AdMRec") || Shown("Daily Reward"));
        }
        Driver.Step(2);
    }

    public StartupRun Run { get; }
    public WorldDriver Driver { get; }
    public World World => Run.World;
    public UIManager Ui => UIManager.inst!;

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds, closing any full-screen ad with its close control once
    /// its countdown has run out, as a person would; fails after <paramref name="maxSeconds"/> of frames.
    /// </summary>
    public void StepUntil(Func<bool> done, double maxSeconds = 30)
    {
        for (var i = 0; i < maxSeconds * 60 && !done(); i++)
        {
            if (World.FindComponent<AdOverlay>()?.CurrentSession is { CountdownFinished: true }) Driver.TapControl("CloseAd");
            else Driver.Step();
        }
        Assert.True(done(), $"The condition did not hold within {maxSeconds} s of frames (scene {World.Scenes.ActiveIndex}, held for ad {World.IsHeldFor("ad")}, review {World.IsHeldFor("review")}, any {World.IsHeld}, mediation ready {GameConstants.isMaxInitialized}).");
    }

    public bool Shown(string name) => World.Find(name) is { ActiveInHierarchy: true };

    /// <summary>
    /// Presses the control named <paramref name="control"/> (inside <paramref name="within"/>) with the keyboard
    /// alone: Tab until the focus ring is on it, then Enter. Fails when Tab never reaches it.
    /// </summary>
    public Selectable FocusAndPress(string control, GameObject? within = null)
    {
        var focus = World.Ui.Focus;
        var candidates = new List<Selectable>();
        World.Ui.Layout();
        focus.Candidates(candidates);
        for (var i = 0; i <= candidates.Count; i++)
        {
            if (focus.Focused is { } f && f.GameObject.Name == control && (within is null || IsUnder(f.GameObject, within)))
            {
                Driver.PressKey(Key.Enter);
                return f;
            }
            Driver.PressKey(Key.Tab);
        }
        throw new Xunit.Sdk.XunitException($"Tab never reached '{control}'; it went over: {string.Join(", ", candidates.Select(c => UiSystem.Describe(c)))}");
    }

    private static bool IsUnder(GameObject obj, GameObject within)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent) if (t.GameObject == within) return true;
        return false;
    }
}

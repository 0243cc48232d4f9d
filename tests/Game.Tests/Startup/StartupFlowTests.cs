/*
 * Runs the whole startup path, from the policy prompt through the loading scene to gameplay, on
 * in-memory files. StartupRun registers the game and returns the first scene, but each test must
 * load that scene itself before stepping. Results are read from the stored files, the recorded
 * event lines, the URL opener and the log. A second launch is imitated by copying the files of the
 * first world into a new one.
 */
using System.Text.Json;
using Game.Core;
using Game.Platform;
using Game.Startup;
using Spindle;
using Spindle.Platform;

namespace Game.Tests.Startup;

public class StartupFlowTests
{
    [Fact]
    public void Autoplay_goes_from_the_policy_prompt_through_loading_to_the_gameplay_scene_on_a_fresh_store()
    {
        using var log = Log.Capture();
        var run = new StartupRun(autoplay: true);
        var loadingStartedAt = -1.0;
        // Subscribed before the first LoadNow so that no scene change is missed.
        run.World.Scenes.SceneLoaded += index =>
        {
            if (index == GameSetup.LoadingScene) loadingStartedAt = run.World.Clock.Time;
        };
        run.World.Scenes.LoadNow(run.FirstScene);

        // StepUntil fails the test by itself if gameplay is not reached within 30 s of frames.
        run.StepUntil(() => run.World.Scenes.ActiveIndex == GameSetup.GameplayScene);

        Assert.Equal(1, run.Test.Prefs.GetInt(PrefKeys.Policy, 0));
        // The bar fills at half its length per second, so even an instant load spends 2 s in the
        // loading scene.
        Assert.True(run.World.Clock.Time - loadingStartedAt >= 2.0, $"the bar filled in {run.World.Clock.Time - loadingStartedAt} s");
        Assert.NotNull(run.World.Find("Level"));

        // A fresh store has no save, so this file was written during the run and must hold the
        // starting values.
        using (var save = JsonDocument.Parse(run.Test.Files.Get("/data/data.json")!))
        {
            Assert.Equal(0, save.RootElement.GetProperty("Counter").GetInt32());
            Assert.Equal(0, save.RootElement.GetProperty("UnlockedItems").GetArrayLength());
        }
        Assert.True(log.Contains("Data Saved."));

        // The event file holds records of several types, so the type is compared before the name
        // is read; GetProperty throws when a property is missing.
        var splash = run.Lines.In("events.jsonl").Where(e => e.GetProperty("type").GetString() == "event" && e.GetProperty("name").GetString() == "Splash_Screen").ToList();
        Assert.NotEmpty(splash);
        var parameter = splash[0].GetProperty("parameters")[0];
        Assert.Equal(("Splash_View", "Viewed"), (parameter.GetProperty("name").GetString(), parameter.GetProperty("value").GetString()));

        // The managers of the loading scene came along, one of each.
        foreach (var name in new[] { "Data", "AdsManager", "SoundManager", "FirebaseRemote" })
        {
            // Destroyed objects are skipped, so a duplicate that has been removed does not count
            // against the single survivor.
            Assert.Single(run.World.Roots, r => r.Name == name && !r.IsDestroyed);
        }
        // The consent form was answered by the built-in player and its answer left the platform's store.
        Assert.Equal("11111111111", PlatformServices.PlatformPrefs.GetString(ConsentSdk.PurposeConsentsKey, ""));
        // Looks in the game's own preferences, to show that the consent answer was not written to
        // both stores.
        Assert.False(run.Test.Prefs.HasKey(ConsentSdk.PurposeConsentsKey));
        // A hold left over from the prompt or the consent form would freeze gameplay.
        Assert.False(run.World.IsHeld);
    }

    [Fact]
    public void Without_autoplay_the_policy_prompt_waits_and_a_second_launch_passes_straight_through()
    {
        var run = new StartupRun(autoplay: false);
        run.World.Scenes.LoadNow(run.FirstScene);
        // Five seconds without input show that time alone does not dismiss the prompt.
        run.Test.StepSeconds(5);
        Assert.Equal(GameSetup.PolicyScene, run.World.Scenes.ActiveIndex);
        Assert.True(run.World.Find("PolicyPanel") is { ActiveInHierarchy: true });

        var accept = run.World.Find("Accept")!.GetComponent<Button>()!;
        Assert.True(run.World.Ui.Click(accept));
        run.Test.Step(2);
        Assert.Equal(GameSetup.LoadingScene, run.World.Scenes.ActiveIndex);

        // Next launch: the stored answer skips the prompt in the first frame.
        var files = run.Test.Files;
        // Quitting comes before the copy, so anything the game writes on quit is carried over too.
        run.World.NotifyQuit();
        // A new TestWorld also resets the process state, so the copied files are the only way the
        // answer can reach the second launch.
        var second = new TestWorld();
        foreach (var path in files.Paths) second.Files.Put(path, files.Get(path)!);
        GameSetup.Register(second.World, new GameSetupOptions { Headless = true, InMemoryFiles = second.Files });
        second.World.Scenes.LoadNow(GameSetup.PolicyScene);
        second.Step(2);
        Assert.Equal(GameSetup.LoadingScene, second.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void The_link_control_opens_the_privacy_link_of_the_settings()
    {
        var run = new StartupRun(autoplay: false);
        run.World.Scenes.LoadNow(run.FirstScene);
        run.Test.Step();
        var link = run.World.Find("PrivacyLink")!.GetComponent<Button>()!;
        // Clicked twice to show that each click opens the link and that neither leaves the prompt.
        run.World.Ui.Click(link);
        run.World.Ui.Click(link);
        Assert.Equal(new[] { "https://stitchtime.example/privacy-v1", "https://stitchtime.example/privacy-v1" }, run.Opener.Opened);
        Assert.Equal(GameSetup.PolicyScene, run.World.Scenes.ActiveIndex);
    }

    /// <summary>
    /// One row has the wrong web scheme, one is no web address, and the last is https but contains
    /// a space, so checking the prefix alone would not be enough.
    /// </summary>
    [Theory]
    [InlineData("http://stitchtime.example/privacy-v1")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://stitchtime.example/a b")]
    public void An_unsafe_privacy_link_in_the_user_settings_is_never_opened_and_the_setting_is_named(string link)
    {
        using var log = Log.Capture();
        // With two dollar signs, single braces stay JSON and double ones interpolate. Serialize
        // adds the quotes and escapes the link.
        var run = new StartupRun(autoplay: false, userSettings: $$"""{ "privacy": { "link": {{JsonSerializer.Serialize(link)}} } }""");
        run.World.Scenes.LoadNow(run.FirstScene);
        run.Test.Step();
        run.World.Ui.Click(run.World.Find("PrivacyLink")!.GetComponent<Button>()!);
        // The bad value is refused when the settings are read; the shipped link stands in for it.
        Assert.Equal(new[] { "https://stitchtime.example/privacy-v1" }, run.Opener.Opened);
        Assert.True(log.Contains(LogLevel.Warning, "Setting \"privacy.link\" in /data/settings.json is not an https address"));
        // The warning names the setting and the file but must not repeat the refused value.
        Assert.DoesNotContain(log.Lines, l => l.Contains(link, StringComparison.Ordinal));
    }
}

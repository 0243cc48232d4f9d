/*
 * Checks when the consent dialog appears, that it holds the world until answered, and which
 * signals an answer sends. ToLoadingScene starts a run and brings it to the loading scene, where
 * the dialog opens if the region calls for it and no answer is stored. The tests then read the
 * stored consent string, the world's hold and the records in attribution.jsonl.
 * PersonalisationSignal is checked on its own with plain strings.
 */
using System.Text.Json;
using Game.Platform;
using Game.Startup;
using Spindle;
using Spindle.Platform;

namespace Game.Tests.Startup;

public class ConsentTests
{
    /// <summary>
    /// The character at index n - 1 stands for purpose n. The third row lacks 5, 6, 8 and 11 and
    /// still passes; ten characters are enough, but nine leave purpose 10 unanswered and count as a
    /// refusal, as do empty and null.
    /// </summary>
    [Theory]
    [InlineData("11111111111", '1')]
    [InlineData("1111111111", '1')]
    [InlineData("11110010110", '1')]
    [InlineData("11011111111", '0')]
    [InlineData("11111101111", '0')]
    [InlineData("11111111011", '0')]
    [InlineData("11111111101", '0')]
    [InlineData("111111111", '0')]
    [InlineData("", '0')]
    [InlineData(null, '0')]
    public void Ads_are_personalised_only_with_purposes_1_2_3_4_7_9_and_10(string? consents, char expected) =>
        Assert.Equal(expected, Data.PersonalisationSignal(consents));

    private static StartupRun ToLoadingScene(bool autoplay, string? settings = null, Action? beforeStart = null)
    {
        var run = new StartupRun(autoplay, settings);
        // Runs once the run exists but before the loading scene, so an answer stored here is found
        // when the scene decides about the dialog.
        beforeStart?.Invoke();
        run.Test.Prefs.SetInt("policy", 1);
        run.World.Scenes.LoadNow(GameSetup.LoadingScene);
        run.Test.Step(5);
        return run;
    }

    /// <summary>
    /// Reads the file again on each call and keeps only the sharing records, as other event types
    /// may be in it.
    /// </summary>
    private static IReadOnlyList<JsonElement> ConsentRecords(StartupRun run) =>
        run.Lines.In("attribution.jsonl").Where(e => e.GetProperty("type").GetString() == "third_party_sharing").ToList();

    [Fact]
    public void In_the_consent_region_the_dialog_holds_the_world_and_a_rejection_sends_zeros()
    {
        var run = ToLoadingScene(autoplay: false);
        Assert.True(run.World.IsHeld);
        // The clock must show the same time after thirty steps, which proves that the hold stops
        // game time and is not just a flag.
        var time = run.World.Clock.Time;
        run.Test.Step(30);
        Assert.Equal(time, run.World.Clock.Time);

        // The click has to work while the world is held, or the dialog could not be closed.
        Assert.True(run.World.Ui.Click(run.World.Find("RejectAll")!.GetComponent<Button>()!));
        run.Test.Step(3);

        Assert.False(run.World.IsHeld);
        Assert.Null(run.World.Find("ConsentDialog"));
        Assert.Equal("00000000000", PlatformServices.PlatformPrefs.GetString(ConsentSdk.PurposeConsentsKey, ""));
        var options = Assert.Single(ConsentRecords(run)).GetProperty("options");
        // A rejection changes only the two ad values; eea stays 1 because it reports the region
        // and not the answer.
        Assert.Equal(("google_dma", "1", "0", "0"), (ConsentRecords(run)[0].GetProperty("partner").GetString(),
            options.GetProperty("eea").GetString(), options.GetProperty("ad_personalization").GetString(), options.GetProperty("ad_user_data").GetString()));
    }

    [Fact]
    public void Accepting_all_sends_ones_with_the_stored_gdpr_value()
    {
        var run = ToLoadingScene(autoplay: true);
        // The built-in player presses "Accept all" at a person's pace, once the dialog has settled.
        run.Test.Step(30);
        var options = Assert.Single(ConsentRecords(run)).GetProperty("options");
        Assert.Equal(("1", "1", "1"), (options.GetProperty("eea").GetString(), options.GetProperty("ad_personalization").GetString(), options.GetProperty("ad_user_data").GetString()));
    }

    [Fact]
    public void Outside_the_region_or_with_an_answer_stored_there_is_no_form_and_no_signal()
    {
        var outside = ToLoadingScene(autoplay: false, """{ "consent": { "region": "Other" } }""");
        Assert.False(outside.World.IsHeld);
        Assert.Null(outside.World.Find("ConsentDialog"));
        Assert.Empty(ConsentRecords(outside));

        // No region is set here, and the first dialog test shows that a form then appears; only
        // the stored answer keeps it away.
        var answered = ToLoadingScene(autoplay: false, beforeStart: () => PlatformServices.PlatformPrefs.SetString(ConsentSdk.PurposeConsentsKey, "11111111111"));
        Assert.False(answered.World.IsHeld);
        Assert.Empty(ConsentRecords(answered));
    }

    [Fact]
    public void Test_mode_forces_the_region_and_warns_once_without_the_device_ids()
    {
        // Capturing starts before the run, since the warning is logged during start-up.
        using var log = Log.Capture();
        // Region "Other" alone would show no form, so the hold proves that test mode overrides it.
        var run = ToLoadingScene(autoplay: false, """{ "consent": { "region": "Other", "testMode": true } }""");
        Assert.True(run.World.IsHeld);
        Assert.Equal(1, log.Count(LogLevel.Warning, "Consent is in test mode"));
        Assert.All(PlatformServices.Settings.ConsentTestDeviceIds, id => Assert.DoesNotContain(log.Lines, l => l.Contains(id, StringComparison.Ordinal)));
    }
}

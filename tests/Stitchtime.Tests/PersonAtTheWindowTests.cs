using System.Text.Json;

namespace Stitchtime.Tests;

/// <summary>
/// The game played like a person, from outside the program: real mouse events on the virtual display take a
/// fresh data folder from the privacy prompt into level 2. Each step is checked from the log or the analytics
/// the program writes; a failing step keeps its screenshot and the folder is named in the failure.
/// </summary>
public sealed class PersonAtTheWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stitchtime-person-");
    private bool _failed;

    public void Dispose()
    {
        if (!_failed) _folder.Delete(recursive: true);
    }

    // What a person clears out of the way while waiting for the next screen: ads, pop-ups and offers.
    private static readonly string[] Interruptions =
    [
        "AdsManager/AdFullScreenCanvas/AdFullScreen/CloseAd",
        "Canvas/Popup Panel/Card/Close Button",
        "Canvas/Start PopUp/Card/Close Button",
        "Canvas/Pet Adopt/Card/No Thanks Button",
        "Canvas/Claim Panel/Card/No Thanks Button",
        "Review Dialog/Cover/Card/Not Now Button",
    ];

    [DisplayFact]
    public void A_person_with_the_mouse_gets_from_the_privacy_prompt_through_level_1_into_level_2_and_its_panels()
    {
        var data = Directory.CreateDirectory(Path.Combine(_folder.FullName, "data")).FullName;
        using var person = XWindowPlayer.Start(data, output.WriteLine, "--seed", "7", "--max-seconds", "600");
        person.Interruptions = Interruptions;

        Step(person, "privacy prompt", () =>
        {
            person.Click("Canvas/PolicyPanel/Accept");
            person.WaitForLog("Scene 1 (Loading) is in play.");
        });
        Step(person, "consent", () =>
        {
            person.Click("ConsentDialog/Card/AcceptAll");
            person.WaitForLog("Consent form answered: accept all.");
        });
        Step(person, "level 1 start screen", () =>
        {
            person.WaitForLog("Scene 2 (Gameplay) is in play.");
            person.WaitForControl("Canvas/Gameplay UI/Settings Button");
            Assert.False(Started(person, 1), "the level started before any drag");
        });
        Step(person, "drag-started and steered level 1", () =>
        {
            var (width, height) = person.WindowSize();
            var (x, y) = (width / 2, height * 11 / 20);
            Assert.DoesNotContain(person.Controls(), c => c.Contains(x, y));
            person.Drag(x, y, 20, 40, 60, 80, 60, 30, 0, -30, -60);
            person.WaitUntil("the level to start", () => Started(person, 1), 10);
            person.WaitForLog("drag: '", 10);
            var drag = person.LogLines().Last(l => l.Contains("drag: '", StringComparison.Ordinal));
            var xs = drag[(drag.IndexOf(" x ", StringComparison.Ordinal) + 3)..].Split(" -> ");
            Assert.NotEqual(xs[0], xs[1]);
        });
        Step(person, "level-complete screen", () =>
        {
            // The level plays itself to the finish once started; the multiplier swings on the level-complete card.
            person.WaitForControl("Canvas/Level Complete/Card/Collect Button", 180);
            Assert.True(Event(person, "Level_Complete", 1), "no Level_Complete for level 1 in the analytics");
            Assert.NotNull(person.Find("Canvas/Level Complete/Card/Stop Button"));
        });
        Step(person, "multiplier stopped, on to level 2", () =>
        {
            var loads = SceneLoads(person);
            person.Click("Canvas/Level Complete/Card/Stop Button");
            person.WaitUntil("level 2's start screen", () => SceneLoads(person) > loads && person.Find("Canvas/Gameplay UI/Settings Button") is not null, 60);
        });
        Step(person, "the day's reward claimed", () =>
        {
            // Offered on the first start screen of a day from level 2 on; claiming brings the start screen back, and its
            // medium rectangle with it.
            person.WaitForControl("Canvas/Daily Reward/Card/Claim Button", 10);
            person.Click("Canvas/Daily Reward/Card/Claim Button");
            person.WaitUntil("the offer to close", () => person.Find("Canvas/Daily Reward/Card/Claim Button") is null, 10);
            person.WaitUntil("a Daily_Reward event for day 1 in the analytics", () => Event(person, "Daily_Reward", 1), 10);
        });
        Step(person, "level 2 medium rectangle and its close control", () =>
        {
            person.WaitForControl("AdsManager/AdCanvas/AdMRec", 30);
            person.Click("Canvas/Mrec Frame/Close Button");
            person.WaitUntil("the medium rectangle to go", () => person.Find("AdsManager/AdCanvas/AdMRec") is null && person.Find("Canvas/Mrec Frame/Close Button") is null, 10);
        });
        Step(person, "settings opened and closed", () =>
        {
            person.Click("Canvas/Gameplay UI/Settings Button");
            person.WaitForControl("Canvas/Settings/Card/Close Button", 10);
            person.Click("Canvas/Settings/Card/Close Button");
            person.WaitUntil("the settings to close", () => person.Find("Canvas/Settings/Card/Close Button") is null, 10);
            Assert.NotNull(person.Find("Canvas/Gameplay UI/Settings Button"));
            Assert.False(Started(person, 2), "level 2 started without a drag");
        });
        Assert.DoesNotContain(person.LogLines(), l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    private void Step(XWindowPlayer person, string name, Action step)
    {
        output.WriteLine("step: " + name);
        try
        {
            step();
        }
        catch (Exception e)
        {
            _failed = true;
            var shot = Path.Combine(_folder.FullName, "failed-" + name.Replace(' ', '-') + ".png");
            person.Screenshot(shot);
            var tail = string.Join('\n', person.LogLines().TakeLast(25));
            throw new Xunit.Sdk.XunitException($"step '{name}' failed: {e.Message}\nscreenshot and data folder kept in {_folder.FullName}\nlast log lines:\n{tail}");
        }
    }

    private static int SceneLoads(XWindowPlayer person) => person.LogLines().Count(l => l.Contains("Scene 2 (Gameplay) is in play.", StringComparison.Ordinal));

    private static bool Started(XWindowPlayer person, int level) => Event(person, "Level_Start", level);

    private static bool Event(XWindowPlayer person, string name, int level)
    {
        var file = Path.Combine(person.DataDir, "analytics", "events.jsonl");
        if (!File.Exists(file)) return false;
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            // The line being written may be read half done; it is read whole on the next look.
            if (!line.EndsWith('}')) continue;
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            if (e.TryGetProperty("name", out var n) && n.GetString() == name && e.GetProperty("parameters")[0].GetProperty("value").GetInt32() == level) return true;
        }
        return false;
    }
}

using System.Numerics;
using Game.Core;
using Game.Flow;
using Game.Startup;
using Spindle;

namespace Game.Tests.Flow;

/// <summary>
/// Every screen state a level can reach, at a portrait and a landscape window: each control a person can see
/// on the front-most screen is the topmost hit at its centre and lies wholly inside the window.
/// </summary>
public sealed class ScreenWalkTests
{
    public static TheoryData<int, int, string, int> States()
    {
        var data = new TheoryData<int, int, string, int>();
        foreach (var (w, h) in (ReadOnlySpan<(int, int)>)[(540, 960), (1280, 720), (1920, 1080), (2560, 1440)])
        {
            foreach (var state in (ReadOnlySpan<string>)["level 1 start", "start with medium rectangle", "settings", "reset progress", "credits", "controls", "store", "review", "start pop-up",
                         "mid-level pop-up", "pause", "no connection", "score", "multiplier", "claim", "pet offer", "idle area", "missions", "daily reward"])
            {
                // At every text size: text grows, the controls stay where a press finds them, and text keeps to its box.
                foreach (var textSize in (ReadOnlySpan<int>)[100, 125, 150]) data.Add(w, h, state, textSize);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(States))]
    public void Every_control_of_the_front_screen_is_on_top_at_its_centre_and_inside_the_window(int width, int height, string state, int textSize)
    {
        var rig = new ScreenRig(level: state == "level 1 start" ? 1 : 2, window: new Vector2(width, height), prefs: p => p.SetInt(PrefKeys.TextSize, textSize),
            missions: MissionsFor(state));
        Assert.Equal(textSize / 100f, rig.World.Display.TextScale);
        var (panel, control) = Enter(rig, state);
        rig.Driver.Step(40); // cards grow in, the banner arrives

        var problems = new List<string>();
        foreach (var c in FrontControls(rig.World))
        {
            var r = c.ScreenRect;
            if (r.X < -0.5f || r.Y < -0.5f || r.Right > width + 0.5f || r.Bottom > height + 0.5f)
            {
                problems.Add($"{UiSystem.Describe(c)} is not wholly inside the window: ({r.X:0}, {r.Y:0})–({r.Right:0}, {r.Bottom:0})");
            }
            else if (rig.Driver.Covering(c) is { } why) problems.Add($"{UiSystem.Describe(c)}: {why}");
        }
        problems.AddRange(TextProblems(rig.World, rig.World.Display.TextScale));
        Assert.True(problems.Count == 0, $"{state} at {width} × {height}, text {textSize} %:\n" + string.Join("\n", problems));
        // The state is really there, and its own control is one a press reaches.
        if (panel is not null) Assert.True(rig.Shown(panel), $"{panel} is not open");
        if (control is not null) rig.Driver.Reach(control, panel is null ? null : rig.World.Find(panel));
    }

    /// <summary>The missions table of the states that show missions (the others play without, as the levels' own tests do).</summary>
    internal static Game.Content.MissionTable? MissionsFor(string state) => state is "missions" or "daily reward" ? Meta.MissionsTests.Table : null;

    public static TheoryData<int, int, string> BannerStates()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in (ReadOnlySpan<(int, int)>)[(540, 960), (1280, 720)])
        {
            foreach (var state in (ReadOnlySpan<string>)["start with medium rectangle", "settings", "reset progress", "credits", "controls", "store", "start pop-up",
                         "mid-level pop-up", "score", "multiplier", "claim", "pet offer", "idle area"])
            {
                data.Add(w, h, state);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BannerStates))]
    public void From_level_2_on_nothing_the_screens_draw_sits_under_the_banner(int width, int height, string state)
    {
        var rig = new ScreenRig(level: 2, window: new Vector2(width, height), prefs: p => p.SetInt(PrefKeys.ShowFps, 1));
        rig.StepUntil(() => rig.Shown("AdBanner") && rig.World.FindComponent<Game.Services.AdOverlay>()?.CurrentSession is null);
        var (panel, _) = Enter(rig, state);
        rig.Driver.Step(40);
        Assert.True(rig.Shown("AdBanner"), $"the banner went away on the way to {state}");
        if (panel is not null) Assert.True(rig.Shown(panel), $"{panel} is not open");
        var ui = rig.World.Ui;
        ui.Layout();
        var banner = rig.World.Find("AdBanner")!.GetComponent<Button>()!.ScreenRect;
        Assert.True(banner.Height > 0 && banner.Bottom >= height - 0.5f, $"the banner is not at the bottom: {banner}");
        var problems = new List<string>();
        foreach (var w in ui.DrawList)
        {
            // What lies on the banner's layer or above it is drawn over it; backgrounds may pass beneath it.
            if (w.Canvas is not { Layer: < UiLayer.AdViews } || w is Panel) continue;
            if (w is Label l && l.TextSpan.IsEmpty) continue;
            if (w is Spindle.Image { Color.A: <= 0 }) continue;
            var r = w.ScreenRect;
            if (r.Width <= 0 || r.Height <= 0 || r.Bottom <= banner.Y + 0.5f || r.Y >= banner.Bottom || r.Right <= banner.X || r.X >= banner.Right) continue;
            problems.Add($"{UiSystem.Describe(w)} ({w.GetType().Name}) reaches {r.Bottom - banner.Y:0} px under the banner");
        }
        Assert.True(problems.Count == 0, $"{state} at {width} × {height}:\n" + string.Join("\n", problems));
        // The counter is on and shows above the banner.
        var fps = rig.World.Find("Fps");
        if (state != "idle area" && fps is { ActiveInHierarchy: true }) Assert.True(fps.GetComponent<Label>()!.ScreenRect.Bottom <= banner.Y + 0.5f);
    }

    /// <summary>Brings the screen state about; the controls a person presses on the way go through <paramref name="press"/> (default: a tap at the centre).</summary>
    internal static (string? Panel, string? Control) Enter(ScreenRig rig, string state, Action<string, GameObject?>? press = null)
    {
        var ui = rig.Ui;
        press ??= (control, within) => rig.Driver.TapControl(control, within);
        switch (state)
        {
            case "level 1 start": return ("Gameplay UI", "Settings Button");
            case "start with medium rectangle":
                Assert.True(rig.Shown("AdMRec"));
                return ("Mrec Frame", "Close Button");
            case "settings":
                press("Settings Button", ui.ui_gameplay);
                return ("Settings", "Close Button");
            case "reset progress":
                press("Settings Button", ui.ui_gameplay);
                press("Reset Button", rig.World.Find("Settings"));
                return ("Reset Confirm", "Keep Button");
            case "credits":
                press("Settings Button", ui.ui_gameplay);
                press("Credits Button", rig.World.Find("Settings"));
                return ("Credits", "Close Credits Button");
            case "controls":
                press("Settings Button", ui.ui_gameplay);
                press("Controls Button", rig.World.Find("Settings"));
                return ("Controls", "Close Controls Button");
            case "store":
                press("Store Button", ui.ui_gameplay);
                return ("Store", "Close Button");
            case "review":
                rig.World.Preferences.SetInt(PrefKeys.Level, 3);
                GameManager.inst!.NextLevel();
                rig.StepUntil(() => rig.Shown("Review Dialog"));
                return ("Review Dialog", "Not Now Button");
            case "start pop-up":
                ui.ShowStartPopUp();
                return ("Start PopUp", "Close Button");
            case "mid-level pop-up":
                ui.ShowPopupPanel();
                return ("Popup Panel", "Close Button");
            case "pause":
                rig.Driver.PressBack();
                return ("Pause Panel", "Resume Button");
            case "no connection":
                ui.ShowNoInternetPanel();
                return ("No Internet", "Offline Button");
            case "score":
                ui.ShowCoinsUI();
                ui.ShowScorePanel();
                return ("Score Panel", null); // the tallies take no press, and nothing under them may
            case "multiplier":
                ui.ShowMuiltiplierPanel();
                return ("Level Complete", "Collect Button");
            case "claim":
                ui.ShowMuiltiplierPanel();
                ui.ShowClaimUI();
                return ("Claim Panel", "No Thanks Button");
            case "pet offer":
                // The player ran into a pet new to it.
                GameConstants.hasPet = true;
                GameManager.inst!.PlayerController!.FoundPet = true;
                rig.StepUntil(() => GameConstants.isMaxRewardedAdReady);
                ui.ShowCompleteUI();
                Assert.True(ui.ui_PetAdopt!.ActiveSelf);
                return ("Pet Adopt", "No Thanks Button");
            case "missions":
                GameConstants.canShowAppOpen = false; // the level's app-open ad would come over the panel halfway
                rig.StepUntil(() => rig.Shown("Daily Reward"));
                press("Claim Button", ui.ui_dailyReward);
                press("Missions Button", ui.ui_gameplay);
                return ("Missions", "Close Button");
            case "daily reward":
                GameConstants.canShowAppOpen = false;
                rig.StepUntil(() => rig.Shown("Daily Reward"));
                return ("Daily Reward", "Claim Button");
            case "idle area":
                rig.World.Scenes.LoadNow(GameSetup.IdleScene);
                rig.StepUntil(() => rig.World.Scenes.ActiveIndex == GameSetup.IdleScene);
                rig.Driver.Step(2);
                rig.StepUntil(() => rig.Shown("Exit Button")); // it comes a few seconds into the visit
                return (null, "Exit Button");
            default: throw new ArgumentOutOfRangeException(nameof(state), state, "no such screen state");
        }
    }

    private static readonly Lazy<TextBox> Fonts = new(() => TextBox.Load(Path.Combine(AppContext.BaseDirectory, "content", "fonts")));

    // A button's face sits on a lip this much deeper (canvas units), as the window draws it.
    private const float ButtonLip = 10;

    /// <summary>
    /// What the window would draw wrongly on the front screen: a label's text (measured with the game's fonts at the
    /// text size) outside its own box; two labels' texts over each other; a text over a picture or a control that is
    /// not its own (a picture wholly behind the text is its plate); two controls over or touching each other.
    /// </summary>
    internal static List<string> TextProblems(World world, float textScale)
    {
        var ui = world.Ui;
        ui.Layout();
        var list = ui.DrawList;
        var size = world.Input.ScreenSize;
        var cover = -1;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i].ScreenRect;
            if (list[i] is Panel { BlocksSteering: true } && r.X <= 0 && r.Y <= 0 && r.Right >= size.X && r.Bottom >= size.Y) cover = i;
        }
        var texts = new List<(Label Label, UiRect Box)>();
        var things = new List<(Widget Widget, UiRect Box)>();
        var order = new Dictionary<Widget, int>();
        for (var i = 0; i < list.Count; i++) order[list[i]] = i;
        for (var i = cover + 1; i < list.Count; i++)
        {
            var w = list[i];
            if (w.Canvas is not { } canvas || w.ScreenRect.Width <= 0 || w.ScreenRect.Height <= 0) continue;
            switch (w)
            {
                case Label l when !l.TextSpan.IsEmpty && l.Color.A > 0:
                    texts.Add((l, Fonts.Value.Bounds(l, textScale).Scaled(canvas.Scale)));
                    break;
                case Spindle.Image img when img.Color.A > 0:
                    things.Add((w, w.ScreenRect));
                    break;
                case Panel p when p.Color.A > 0:
                    things.Add((w, w.ScreenRect));
                    break;
                case Button b:
                    things.Add((w, w.ScreenRect with { Height = w.ScreenRect.Height + (b.Interactable ? ButtonLip * canvas.Scale : 0) }));
                    break;
                case Selectable:
                    things.Add((w, w.ScreenRect));
                    break;
            }
        }
        var problems = new List<string>();
        foreach (var (label, box) in texts)
        {
            var own = label.ScreenRect;
            if (box.X < own.X - 1 || box.Right > own.Right + 1 || box.Y < own.Y - 1 || box.Bottom > own.Bottom + 1)
            {
                problems.Add($"the text of {UiSystem.Describe(label)} (\"{label.Text}\") is {box.Width:0} × {box.Height:0} px and does not fit its box, {own.Width:0} × {own.Height:0} px");
            }
        }
        for (var i = 0; i < texts.Count; i++)
        {
            // Within one canvas: one canvas over another (an ad over the screen, a tag over a thing in the world)
            // covers what lies under it, which the controls' reach and the banner's edge are checked for.
            for (var j = i + 1; j < texts.Count; j++)
            {
                if (texts[j].Label.Canvas != texts[i].Label.Canvas) continue;
                if (Overlap(texts[i].Box, texts[j].Box, 0.5f))
                {
                    problems.Add($"the texts of {UiSystem.Describe(texts[i].Label)} (\"{texts[i].Label.Text}\") and {UiSystem.Describe(texts[j].Label)} (\"{texts[j].Label.Text}\") overlap");
                }
            }
            var plate = Plate(texts[i].Label);
            foreach (var (thing, box) in things)
            {
                if (IsUnder(texts[i].Label.GameObject, thing.GameObject) || Contains(box, texts[i].Box) || !Overlap(box, texts[i].Box, 0.5f)) continue;
                if (thing.Canvas != texts[i].Label.Canvas) continue;
                // The multiplier's needle sweeps over the slots' numbers by design.
                if (thing.GetComponent<Game.Ending.PointerSwing>() is not null) continue;
                // A card or a strip drawn behind the text is its backdrop; one drawn over it covers it.
                if (thing is Panel && order[thing] < order[texts[i].Label]) continue;
                // A text on a badge of its own, drawn over the picture, reads on its badge.
                if (plate is not null && order.TryGetValue(plate, out var at) && at > order[thing] && Contains(plate.ScreenRect, texts[i].Box)) continue;
                problems.Add($"the text of {UiSystem.Describe(texts[i].Label)} (\"{texts[i].Label.Text}\") runs over {UiSystem.Describe(thing)}");
            }
        }
        for (var i = 0; i < things.Count; i++)
        {
            if (things[i].Widget is not Selectable) continue;
            for (var j = i + 1; j < things.Count; j++)
            {
                if (things[j].Widget is not Selectable || IsUnder(things[i].Widget.GameObject, things[j].Widget.GameObject) || IsUnder(things[j].Widget.GameObject, things[i].Widget.GameObject)) continue;
                if (Overlap(things[i].Box, things[j].Box, -0.5f)) problems.Add($"{UiSystem.Describe(things[i].Widget)} and {UiSystem.Describe(things[j].Widget)} overlap or touch");
            }
        }
        return problems;
    }

    // Overlap by more than `slack` pixels each way (a negative slack counts touching as overlap).
    private static bool Overlap(UiRect a, UiRect b, float slack) =>
        MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > slack && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > slack;

    private static bool Contains(UiRect outer, UiRect inner) =>
        inner.X >= outer.X - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Y >= outer.Y - 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    // The nearest widget under the text that is drawn (a badge, a pill, a card): what the text reads on.
    private static Widget? Plate(Label label)
    {
        for (var t = label.Transform.Parent; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is Panel { Color.A: > 0 } or Spindle.Image { Color.A: > 0 } or Button) return (Widget)c;
            }
        }
        return null;
    }

    private static bool IsUnder(GameObject obj, GameObject ancestor)
    {
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent) if (t.GameObject == ancestor) return true;
        return false;
    }

    // The controls drawn above the front-most modal cover (a panel over the whole window that stops presses):
    // those under it are meant to be out of reach while it is open.
    internal static List<Selectable> FrontControls(World world)
    {
        var ui = world.Ui;
        ui.Layout();
        var size = world.Input.ScreenSize;
        var list = ui.DrawList;
        var cover = -1;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i].ScreenRect;
            if (list[i] is Panel { BlocksSteering: true } && r.X <= 0 && r.Y <= 0 && r.Right >= size.X && r.Bottom >= size.Y) cover = i;
        }
        var controls = new List<Selectable>();
        ui.ActiveControls(controls);
        var front = new List<Selectable>();
        foreach (var c in controls)
        {
            for (var i = cover + 1; i < list.Count; i++)
            {
                if (list[i] == c) { front.Add(c); break; }
            }
        }
        return front;
    }
}

/*
 * Measures text colours against what lies behind them, using Contrast.Ratio and the minimum in
 * Contrast.MinimumForText. The tests build a scene or overlay, collect its labels, and find each
 * background through BackgroundOf for screen labels or BackingOf for 3D ones. Labels with no
 * single known colour behind them are skipped, so two of the tests also require a least number of
 * measured labels. Failures are gathered into one list, so a run reports the poor pairs together.
 * The palette is static state, which the track test has to put back.
 */
using Game.Content;
using Game.Flow;
using Spindle;
using Image = Spindle.Image;

namespace Game.Tests.Content;

/// <summary>Every text the screens draw on a plain background is readable: at least 4.5:1 against it.</summary>
public class ContrastTests
{
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 21f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 1f)]
    [InlineData(1f, 1f, 1f, 0.98f, 0.45f, 0.6f, 2.64f)]
    public void The_ratio_is_the_guidelines_one(float r1, float g1, float b1, float r2, float g2, float b2, float expected)
    {
        // Compared to two decimals. The first two cases are the ends of the scale: white on black
        // gives 1.05 / 0.05 = 21, and equal colours give 1.
        Assert.Equal(expected, Contrast.Ratio(new ColorF(r1, g1, b1), new ColorF(r2, g2, b2)), 2);
    }

    [Fact]
    public void The_theme_pairs_are_readable()
    {
        var poor = Theme.TextPairs
            .Where(p => Contrast.Ratio(p.Text, p.Background) < Contrast.MinimumForText)
            .Select(p => $"{p.Name} {Contrast.Ratio(p.Text, p.Background):0.00}:1")
            .ToList();

        Assert.True(poor.Count == 0, "below 4.5:1: " + string.Join(", ", poor));
    }

    [Theory]
    [InlineData("policy")]
    [InlineData("gameplay")]
    [InlineData("idle")]
    public void Every_label_on_a_plain_background_is_readable(string scene)
    {
        var world = scene == "gameplay" ? new GameplayScene().World : SceneWorld(scene);
        var labels = new List<Label>();
        // Inactive labels count too, since text that is hidden when the scene is built may be
        // shown later.
        world.FindComponents(labels, includeInactive: true);

        var poor = new List<string>();
        int measured = 0;
        foreach (var label in labels)
        {
            if (string.IsNullOrWhiteSpace(label.Text) || BackgroundOf(label) is not { } background) continue;
            measured++;
            // See-through letters are first blended with the background, so the ratio is for the
            // colour that is seen, not the one that is set.
            var ratio = Contrast.Ratio(Contrast.Over(label.Color, background), background);
            if (ratio < Contrast.MinimumForText) poor.Add($"{PathOf(label.Transform)} \"{label.Text}\" {ratio:0.00}:1");
        }

        // Without this floor, a change that made BackgroundOf return null everywhere would leave
        // the list of poor labels empty and the test green.
        Assert.True(measured >= 4, $"only {measured} labels have a plain background");
        Assert.True(poor.Count == 0, "below 4.5:1:\n" + string.Join("\n", poor));
    }

    // WCAG's large text: 24 px, or 18.66 px bold; the screens are laid out at 1080 wide and drawn at 540 or more.
    private const float LargeBoldReferenceSize = 18.66f * 2;

    [Fact]
    public void The_result_ribbon_is_readable_in_both_states()
    {
        var test = new TestWorld();
        var screen = test.World.CreateObject("Screen");
        var cover = FinishResultBuilder.Build(test.World, screen.Transform);
        var result = cover.GetComponent<Game.Ending.FinishResult>()!;
        var poor = new List<string>();
        foreach (var (state, ribbon) in new[] { ("win", result.winColor), ("loss", result.loseColor) })
        {
            foreach (var label in new[] { result.title!, result.totals! })
            {
                // The reference size is 18.66 * 2 = 37.32 layout units, because at 540 wide the
                // layout is drawn at half scale. A bold label of 40 units comes out at 20 px and
                // needs only 3:1; one of 36 comes out at 18 px and needs the full minimum.
                var needed = label.Bold && label.FontSize >= LargeBoldReferenceSize ? 3f : Contrast.MinimumForText;
                var ratio = Contrast.Ratio(label.Color, ribbon);
                if (ratio < needed) poor.Add($"{state} {label.GameObject.Name} {ratio:0.00}:1 (needs {needed}:1)");
            }
        }
        Assert.True(poor.Count == 0, string.Join(", ", poor));
    }

    [Fact]
    public void The_full_screen_ads_texts_are_readable()
    {
        var test = new TestWorld();
        test.World.CreateObject("Ads").AddComponent<Game.Services.AdOverlay>();
        var labels = new List<Label>();
        test.World.FindComponents(labels, includeInactive: true);
        // Single also fails when there is no such label or more than one, so the test can't
        // measure the wrong text.
        var close = labels.Single(l => l.Text == "Close");

        var background = BackgroundOf(close);

        // Here a missing background is a failure, not a skip: the button's text must stand on
        // something nearly opaque.
        Assert.NotNull(background);
        Assert.True(Contrast.Ratio(close.Color, background.Value) >= Contrast.MinimumForText, $"Close {Contrast.Ratio(close.Color, background.Value):0.00}:1");
    }

    [Theory]
    [InlineData(Palette.Standard)]
    [InlineData(Palette.ColourBlind)]
    public void Every_label_over_the_track_is_readable_against_its_outline_or_backing(string palette)
    {
        // The palette is chosen before the scene is built, so colours read from it during the
        // build belong to the one under test.
        Palette.Use(palette);
        try
        {
            // "Gate run": gates of all three kinds, both signs, and bundles.
            var level = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", LevelLibrary.FolderName, "02-gate-run.json"));
            var world = new GameplayScene(fixture: level).World;
            var labels = new List<TextLabel3D>();
            world.FindComponents(labels, includeInactive: true);
            var road = new ColorF(0.6f, 0.58f, 0.72f);
            var poor = new List<string>();
            var measured = 0;
            foreach (var label in labels)
            {
                // A bundle's counter takes its colour from the palette as it plays: both are measured.
                var colours = label.GameObject.Name == "Counter" ? new[] { Palette.Good, Palette.Bad } : new[] { label.Color };
                var backing = BackingOf(label, road);
                // Letters with neither outline nor backing stand straight on the scene and have no
                // colour to be measured against; the bright ones among them are caught by the
                // unread list below.
                if (!label.Outline && backing is null) continue;
                foreach (var colour in colours)
                {
                    measured++;
                    // Letters with an outline read against it; else against the backing over the road.
                    var ratio = Contrast.Ratio(colour, label.Outline ? Palette.LabelOutline : backing!.Value);
                    if (ratio < Contrast.MinimumForText) poor.Add($"{PathOf(label.Transform)} {ratio:0.00}:1");
                }
            }
            // The three channels of white add up to 3, so a sum above 2.4 means an average above
            // 0.8. A grey of 0.7 adds up to 2.1 and is let through, as darker letters don't need
            // something dark behind them.
            var unread = labels.Where(l => !l.Outline && BackingOf(l, road) is null && l.Color.R + l.Color.G + l.Color.B > 2.4f)
                .Select(l => PathOf(l.Transform)).ToList();

            Assert.True(measured >= 4, $"only {measured} labels measured");
            Assert.True(poor.Count == 0, "below 4.5:1:\n" + string.Join("\n", poor.Distinct()));
            Assert.True(unread.Count == 0, "white letters with nothing dark behind them:\n" + string.Join("\n", unread.Distinct()));
        }
        finally
        {
            // Palette.Use changes state that outlives this test, so the standard colours come back
            // even when an assertion throws.
            Palette.Use(Palette.Standard);
        }
    }

    // What a 3D label without an outline is printed on: the shape beside it (a badge) or its holder's sprite, over the road.
    private static ColorF? BackingOf(TextLabel3D label, ColorF road)
    {
        // A label without a parent has neither a shape beside it nor a holder, so nothing is known
        // to lie behind it.
        if (label.Transform.Parent is not { } parent) return null;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            // The first child with a material decides, in child order, and the holder's sprite is
            // looked at only when there is none. Blending over the road gives a see-through badge
            // the colour it shows on the track.
            if (parent.GetChild(i).GameObject.GetComponent<MeshRenderer>() is { Material: { } material }) return Contrast.Over(material.Color, road);
        }
        return parent.GameObject.GetComponent<SpriteRenderer>() is { } sprite ? Contrast.Over(sprite.Color, road) : null;
    }

    private static World SceneWorld(string scene)
    {
        var test = new TestWorld();
        // Any name but "policy" builds the idle scene; the caller deals with "gameplay" before it
        // gets here.
        test.World.Scenes.Register(0, scene, scene == "policy" ? w => PolicyScene.Build(w, autoplay: false) : w => IdleSceneBuilder.Build(w, autoplay: false));
        test.World.Scenes.LoadNow(0);
        return test.World;
    }

    // The colour behind a label: the nearest button, panel or plain image under it that is (nearly) opaque.
    // A see-through shade over the 3D scene has no single colour; such labels are left out.
    private static ColorF? BackgroundOf(Label label)
    {
        for (var t = label.Transform.Parent; t is not null; t = t.Parent)
        {
            // Within one object a button's normal colour goes before a panel's, and a panel's
            // before an image's. An image with a sprite has no single colour, so it leaves this
            // null and the search moves on to the parent.
            ColorF? colour = null;
            if (t.GameObject.GetComponent<Selectable>() is { } button) colour = button.NormalColor;
            else if (t.GameObject.GetComponent<Panel>() is { } panel) colour = panel.Color;
            else if (t.GameObject.GetComponent<Image>() is { Sprite: null } image) colour = image.Color;
            if (colour is not { } c || c.A < 0.05f) continue;
            // An alpha below 0.05 was passed over above as invisible. From 0.9 the colour counts
            // as solid and its alpha becomes 1. Anything between, such as a shade of 0.5, ends the
            // search with null even if an opaque panel lies further up, because the shade tints
            // whatever is behind it.
            return c.A >= 0.9f ? c with { A = 1f } : null;
        }
        return null;
    }

    /// <summary>
    /// Joins the names from the root down, as in "Screen/Panel/Title", so a failure tells apart
    /// labels whose objects share a name.
    /// </summary>
    private static string PathOf(Transform t) => t.Parent is null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;
}

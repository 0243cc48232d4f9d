/*
 * Checks that text on the game's screens stands out enough from what lies behind it. One test pins
 * Contrast.Ratio to known values, since the other two rest on it. One then applies it to the
 * colour pairs listed in the theme, and one to the labels found in a built scene, where
 * BackgroundOf walks up from a label to the colour it is drawn on. Failures are gathered into a
 * list first, so one run reports all the poor pairs of a test or scene.
 */
using Game.Content;
using Game.Flow;
using Spindle;
using Image = Spindle.Image;

namespace Game.Tests.Content;

/// <summary>Every text the screens draw on a plain background is readable: at least 4.5:1 against it.</summary>
public class ContrastTests
{
    /// <summary>
    /// The ratio runs from 1 for two equal colours to 21 for white on black: (1 + 0.05) / (0 +
    /// 0.05) = 21.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 21f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 1f)]
    [InlineData(1f, 1f, 1f, 0.98f, 0.45f, 0.6f, 2.64f)]
    public void The_ratio_is_the_guidelines_one(float r1, float g1, float b1, float r2, float g2, float b2, float expected)
    {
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
        // Inactive objects count too, so labels on panels that are closed at the start are
        // measured as well.
        world.FindComponents(labels, includeInactive: true);

        var poor = new List<string>();
        int measured = 0;
        foreach (var label in labels)
        {
            if (string.IsNullOrWhiteSpace(label.Text) || BackgroundOf(label) is not { } background) continue;
            measured++;
            // A translucent label is first blended over its background, as the eye sees the mixed
            // colour and not label.Color itself.
            var ratio = Contrast.Ratio(Contrast.Over(label.Color, background), background);
            if (ratio < Contrast.MinimumForText) poor.Add($"{PathOf(label.Transform)} \"{label.Text}\" {ratio:0.00}:1");
        }

        // Guards against an empty pass: if BackgroundOf stopped finding backgrounds, no label
        // would be measured and the list of poor ones would stay empty.
        Assert.True(measured >= 4, $"only {measured} labels have a plain background");
        Assert.True(poor.Count == 0, "below 4.5:1:\n" + string.Join("\n", poor));
    }

    private static World SceneWorld(string scene)
    {
        var test = new TestWorld();
        // The scene's build function runs inside LoadNow, so it has to be registered under index 0
        // before that call.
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
            ColorF? colour = null;
            // The first match wins, so an object with both a Selectable and an Image is judged by
            // the button's normal colour. An Image with a sprite is passed over, as a picture has
            // no one colour.
            if (t.GameObject.GetComponent<Selectable>() is { } button) colour = button.NormalColor;
            else if (t.GameObject.GetComponent<Panel>() is { } panel) colour = panel.Color;
            else if (t.GameObject.GetComponent<Image>() is { Sprite: null } image) colour = image.Color;
            // An alpha below 0.05 counts as invisible and the walk goes on to the next parent.
            // From 0.9 up the colour is taken as opaque; anything between, say 0.5, ends the walk
            // with null and the label is left out.
            if (colour is not { } c || c.A < 0.05f) continue;
            return c.A >= 0.9f ? c with { A = 1f } : null;
        }
        return null;
    }

    private static string PathOf(Transform t) => t.Parent is null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;
}

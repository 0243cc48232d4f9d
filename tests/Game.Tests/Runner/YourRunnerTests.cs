/*
 * Checks that the player can be told from the rival, by the "You" tag, by the ring on the ground
 * and by dress colour. The tag and ring tests load the gameplay scene and read its objects. The
 * colour rule is tested twice: over every pairing in the shipped catalogue through DressColours
 * alone, and in a running scene where both runners change dress. Both ways rest on the same
 * decision, whether the rival must switch to its other colourway.
 */
using Game.Content;
using Game.Runner;
using Spindle;

namespace Game.Tests.Runner;

/// <summary>A first-time player can tell which runner is theirs, and the two never wear the same colour.</summary>
public sealed class YourRunnerTests
{
    private static AIPlayerController Rival(GameplayScene scene) => scene.World.FindComponent<AIPlayerController>()!;

    // The colour a runner's part shows now (the catalogue lists each dress's skirt first: its main colour).
    private static ColorF Shown(RunnerController runner, int part) =>
        runner.Cloths[part].GetComponentInChildren<MeshRenderer>(includeInactive: true)!.Materials[0].Color;

    [Fact]
    public void The_you_tag_stands_over_the_player_on_the_start_screen_and_for_the_first_seconds_of_the_run()
    {
        // The pop-up is cut out of the level text before loading. Replace needs an exact match, so
        // rewording that entry in the fixture would silently leave it in.
        var scene = new GameplayScene(fixture: GameplayScene.FixtureText.Replace("""{ "kind": "popup", "z": 40 }, """, "", StringComparison.Ordinal));
        var marker = scene.World.FindComponent<YouMarker>()!;
        Assert.Same(scene.Player.Transform, marker.Transform.Parent);
        // Three seconds without a drag: the run has not started, so the tag's time is not yet
        // being used up.
        scene.Test.StepSeconds(3);
        Assert.True(marker.TagShown, "no tag on the start screen");
        Assert.Equal("You", marker.tag!.Text);

        scene.DragOnTrack();
        // The tag is checked 0.3 seconds before its time ends and, after another 0.5, about 0.2
        // seconds past it.
        scene.Test.StepSeconds(YouMarker.TagSeconds - 0.3);
        Assert.True(marker.TagShown, "the tag went before the run's first seconds were over");
        scene.Test.StepSeconds(0.5);
        Assert.False(marker.TagShown);
    }

    [Fact]
    public void The_players_ring_is_wider_than_every_skirt_and_stands_out_from_the_road()
    {
        var scene = new GameplayScene();
        var ring = scene.Player.Transform.Find("Player Ring")!;
        // The widest single piece of any cloth part sets the limit, and the ring must exceed it by
        // more than 0.3 to show around the skirt.
        var widest = CharacterBuilder.ClothParts.SelectMany(p => p.Pieces).Max(p => p.Scale.X);
        Assert.True(ring.LocalScale.X > widest + 0.3f, $"the ring ({ring.LocalScale.X}) hides under a skirt {widest} across");

        var road = scene.World.Find("Road")!.GetComponent<MeshRenderer>()!.Materials[0].Color;
        var ringColour = ring.GameObject.GetComponent<MeshRenderer>()!.Materials[0].Color;
        Assert.True(DressColours.Distance(ringColour, road) >= DressColours.OtherColour, "the ring is lost on the road");
    }

    [Fact]
    public void No_pair_of_catalogue_dresses_leaves_the_rival_in_the_players_colour()
    {
        var dresses = DressCatalogue.Shipped.Dresses;
        var clashes = new List<string>();
        for (var p = 0; p < dresses.Count; p++)
        {
            var players = DressColours.Main(dresses[p], other: false);
            // Every ordered pair is tried, including both in the same dress. The player keeps its
            // main colour throughout, so only the rival can resolve a clash.
            for (var r = 0; r < dresses.Count; r++)
            {
                // The rival's index comes before the player's; swapping them would ask the
                // question for the wrong runner.
                var other = DressColours.RivalNeedsOther(dresses, r, p);
                var rivals = DressColours.Main(dresses[r], other);
                if (DressColours.Same(players, rivals)) clashes.Add($"player {p}, rival {r} (ΔE {DressColours.Distance(players, rivals):0.0})");
            }
        }
        Assert.Empty(clashes);
    }

    [Theory]
    [InlineData(0)] // one red: the rival's turns to the opposite hue
    [InlineData(1)] // teal skirt, gold bodice: the rival's swaps them
    [InlineData(20)] // all white: the rival's takes the opposite lightness
    public void When_both_wear_one_dress_the_rival_shows_its_other_colour_and_goes_back_when_the_player_changes(int dress)
    {
        var scene = new GameplayScene();
        var rival = Rival(scene);
        var dresses = scene.Manager.dresslist;
        // The first part listed is the skirt, whose colour stands for the whole dress.
        var main = dresses[dress].dressIndexList[0];

        scene.Player.ChangeDress(dress);
        rival.ChangeDress(dress);

        Assert.Equal(dress, rival.wornDress);
        Assert.True(rival.wearsOtherColours);
        Assert.False(DressColours.Same(Shown(scene.Player, main), Shown(rival, main)), "both runners wear the same colour");
        Assert.Equal(dresses[dress].dressIndexList.Order(), Enumerable.Range(0, rival.Cloths.Count).Where(i => rival.Cloths[i].ActiveSelf));

        // The player moves on to another era: the rival's own colours are its again.
        var later = dress + 5;
        // Only the player changes here. The rival must go back to its own colours without a
        // ChangeDress call of its own.
        scene.Player.ChangeDress(later);
        Assert.False(rival.wearsOtherColours);
        Assert.Equal(dresses[dress].dressMatList[0].matList[0].Color, Shown(rival, main));
    }
}

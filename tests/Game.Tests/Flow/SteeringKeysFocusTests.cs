using Game.Core;
using Spindle;

namespace Game.Tests.Flow;

/// <summary>Keys that steer a run never move the focus of a panel that comes up under them.</summary>
public sealed class SteeringKeysFocusTests
{
    [Fact]
    public void A_panel_opening_during_a_run_takes_neither_a_held_steering_key_nor_the_taps_of_its_first_moments()
    {
        var scene = new GameplayScene(fixture: GameplayScene.FixtureText.Replace("""{ "kind": "popup", "z": 40 }, """, "", StringComparison.Ordinal));
        var focus = scene.World.Ui.Focus;
        var input = scene.World.Input;
        scene.DragOnTrack();
        GameConstants.isMaxRewardedAdReady = true;

        // Steering right, and still holding the key as the pet offer comes up.
        input.FeedKey(Key.Right, true);
        scene.Driver.Step(20);
        Assert.True(GameConstants.RunUnderWay);
        scene.Ui.ShowPetPanel();
        scene.Driver.Step(20);
        input.FeedKey(Key.Right, false);
        scene.Driver.Step();
        Assert.Null(focus.Focused);

        // The steering taps go on while the card is still coming in.
        scene.Driver.PressKey(Key.Left);
        scene.Driver.PressKey(Key.Right);
        Assert.Null(focus.Focused);

        // Once it is open to the player, the arrows move the ring over it.
        scene.Test.StepSeconds(Spindle.FocusRing.SettleSeconds);
        scene.Driver.PressKey(Key.Right);
        Assert.NotNull(focus.Focused);
        Assert.Contains(focus.Focused!.GameObject.Name, (string[])["Keep Button", "No Thanks Button"]);
    }
}

using System.Numerics;
using Game.Core;
using Game.Runner;
using Game.Tests.Sewing;
using Spindle;

namespace Game.Tests.Rival;

public sealed class RivalTests
{
    private static (AIPlayerController Rival, AIPlayerMovement Movement) Rival(GameplayScene scene)
    {
        var movement = scene.World.FindComponent<AIPlayerMovement>()!;
        return (movement.GetComponent<AIPlayerController>()!, movement);
    }

    [Fact]
    public void At_a_machine_with_three_entries_the_rival_takes_entry_one_or_two_never_the_first()
    {
        var scene = new GameplayScene(seed: 3);
        var (rival, _) = Rival(scene);
        var taken = new List<int>();
        for (var i = 0; i < 30; i++)
        {
            var machine = Fixtures.Machine(scene, 40 + 11 * i);
            machine.clothPriceByIndex = [100, 250, 400];
            rival.stitchOnce = true;
            rival.Transform.Position = machine.Transform.Position;
            scene.Test.Step(2);
            taken.Add(GameConstants.collectedDressPriceAi[^1]);
            // The rival does not close the machine.
            Assert.Equal(Game.Sewing.Bundle.StitchTag, machine.GameObject.Tag);
        }
        Assert.Equal(30, GameConstants.collectedDressesAi.Count);
        Assert.DoesNotContain(100, taken);
        Assert.Contains(250, taken);
        Assert.Contains(400, taken);
    }

    [Fact]
    public void After_an_obstacle_the_rival_drops_to_eight_and_regains_its_own_speed_of_25()
    {
        var scene = new GameplayScene();
        var (_, movement) = Rival(scene);
        movement.playerSpeed = 25;
        movement.playerMaxSpeed = 25;
        // Both runners past the fixture's pop-up and finish, so nothing else on the track meets them.
        movement.Transform.Position = new Vector3(3, 0, 150);
        GameConstants.LevelStarted = true;
        scene.Player.Transform.Position = new Vector3(0, 0, 150);
        GameConstants.IsPlayerMoving = true;
        var obstacle = scene.World.CreateObject("Obstacle");
        obstacle.Tag = "Obstacle";
        obstacle.Transform.Position = movement.Transform.Position + new Vector3(0, 1, 3);
        obstacle.AddComponent<BoxVolume>(b => b.Size = new Vector3(2, 2, 1));

        scene.Test.StepSeconds(0.1);
        Assert.True(movement.moveBack);
        // The obstacle's last hit point: it is gone after this contact.
        obstacle.SetActive(false);
        scene.Test.StepSeconds(0.2);
        Assert.False(movement.moveBack);
        Assert.InRange(movement.playerSpeed, 8, 9);
        Assert.Equal(25, movement.playerMaxSpeed);

        // 10 units/s² from 8: 25 again after 1.7 s, and no faster after that.
        scene.Test.StepSeconds(3);
        Assert.InRange(movement.playerSpeed, 25, 25.2f);
        Assert.True(scene.Movement.playerSpeed < 25, "The player's own cruising speed is not the rival's.");
    }

    [Fact]
    public void After_the_rivals_finish_a_second_finish_is_ignored_until_a_dress_change()
    {
        var scene = new GameplayScene();
        var (rival, movement) = Rival(scene);
        GameConstants.IsPlayerMoving = true;
        var finish = scene.World.CreateObject("Finish Line");
        finish.Tag = "Finish";
        finish.Transform.Position = movement.Transform.Position + new Vector3(0, 1, 2);
        finish.AddComponent<BoxVolume>(b => b.Size = new Vector3(2, 2, 2));
        scene.Test.StepSeconds(0.5);

        Assert.True(movement.stop);
        Assert.False(rival.once);
        Assert.Equal(0, rival.PlayerAnimator!.Speed);
        rival.ChangeDress(1);
        Assert.True(rival.once);
    }
}

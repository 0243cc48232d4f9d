using System.Numerics;
using Game.Autoplay;
using Game.Content;
using Game.Ending;
using Game.Tests.Sewing;
using Spindle;

namespace Game.Tests.Autoplay;

public sealed class BlockWallsTests
{
    private const string Wall = """
        { "kind": "new-end-block", "x": -3.4, "z": 100 }, { "kind": "new-end-block", "x": 0, "z": 100 }, { "kind": "new-end-block", "x": 3.4, "z": 100 }
        """;

    private static (GameplayScene Scene, BlockWalls Walls, List<NewEndBlock> Blocks) Build(string objects)
    {
        var scene = new GameplayScene();
        var layout = LevelChecker.Check("walls.json", $$"""
            { "name": "Walls", "length": 200, "laneHalfWidth": 5, "player": { "start": [0, 0, 0], "speed": 20 }, "rival": { "lane": 3, "speed": 18 },
              "objects": [ {{objects}}, { "kind": "finish", "z": 180 } ] }
            """);
        var root = scene.World.CreateObject("Fixture");
        foreach (var o in layout.Objects) o.Kind.Build(scene.World, root.Transform, layout, o);
        scene.Test.Step();
        var walls = new BlockWalls();
        walls.Gather(root, layout.LaneHalfWidth);
        var blocks = new List<NewEndBlock>();
        root.GetComponentsInChildren(blocks);
        return (scene, walls, blocks.OrderBy(b => b.Transform.Position.X).ToList());
    }

    private static void Shoot(GameplayScene scene, NewEndBlock block, int hits) =>
        Fixtures.Shoot(scene, block.Transform.Position + new Vector3(0, 2, -1.2f), 0.2f, hits);

    [Theory]
    // A fresh wall: the block in front of the runner, from either edge or the middle.
    [InlineData(-4f, 0, 0, -3.4f)]
    [InlineData(4f, 0, 0, 3.4f)]
    [InlineData(0.8f, 0, 0, 0f)]
    // A block already worn down draws the runner from its own side (it has started on it)...
    [InlineData(4f, 1, 4, 0f)]
    // ...and once one is down, the runner makes for the gap, even past a worn one.
    [InlineData(-4f, 2, 8, 3.4f)]
    public void A_wall_of_end_blocks_draws_the_runner_to_one_block_and_then_through_its_gap(float x, int shotBlock, int hits, float expected)
    {
        var (scene, walls, blocks) = Build(Wall);
        if (shotBlock == 2) Shoot(scene, blocks[0], 4);
        if (hits > 0) Shoot(scene, blocks[shotBlock], hits);
        Assert.Equal(hits >= 8, blocks[shotBlock].blasted);

        Assert.Equal(expected, walls.Aim(x, z: 75));
    }

    [Theory]
    // Too far ahead to shoot at yet, or passed.
    [InlineData(Wall, 50f)]
    [InlineData(Wall, 102f)]
    // Two blocks that leave the middle open are not a wall: the runner goes round them.
    [InlineData("""{ "kind": "new-end-block", "x": -3.4, "z": 100 }, { "kind": "new-end-block", "x": 3.4, "z": 100 }""", 75f)]
    public void Blocks_that_do_not_close_the_lane_in_sight_do_not_steer(string objects, float z) =>
        Assert.Null(Build(objects).Walls.Aim(0, z));
}

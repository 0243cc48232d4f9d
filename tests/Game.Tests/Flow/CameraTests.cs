using System.Numerics;
using Game.Camera;
using Spindle;

namespace Game.Tests.Flow;

public sealed class CameraTests
{
    private static (TestWorld Test, qz_advancedCamFollow Rig, Transform Target) Rig(float laziness, bool firstFrameJump)
    {
        var test = new TestWorld();
        var target = test.World.CreateObject("Target").Transform;
        target.Position = new Vector3(2, 1, 100);
        var cam = test.World.CreateObject("Camera");
        cam.AddComponent<Spindle.Camera>();
        var rig = cam.AddComponent<qz_advancedCamFollow>(r =>
        {
            // Listing the same transform twice gives the framed group no spread, so its centre is
            // the target itself and minDistance decides the distance.
            r.targets = [target, target];
            r.minDistance = 12;
            r.generalOffset = new Vector3(0, 10, -6);
            r.laziness = laziness;
            r.firstFrameWithoutDamping = firstFrameJump;
        });
        return (test, rig, target);
    }

    [Fact]
    public void The_rig_heads_for_the_centre_line_behind_the_framed_centre()
    {
        var (test, rig, _) = Rig(laziness: 0.5f, firstFrameJump: false);
        test.World.Step(0.02f);
        // Laziness 0.5 gives a factor of 1, so one step reaches the goal: X is 0 and not the
        // target's 2, Y is 1 + 10 = 11, and Z is 100 - 12 - 6 = 82.
        Assert.Equal(new Vector3(0, 11, 82), rig.Transform.Position);
    }

    [Theory]
    [InlineData(5f, 0.2f)]
    [InlineData(15f, 1f / 15f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(-2f, 1f)]
    public void Each_step_closes_one_laziness_th_of_the_gap_and_small_or_zero_laziness_snaps(float laziness, float share) =>
        Assert.Equal(share, qz_advancedCamFollow.Factor(laziness), 5);

    // How far the gameplay camera settles behind the player, with the rival put that far ahead of it.
    private static float CameraLag(float rivalAhead)
    {
        var scene = new GameplayScene();
        var player = scene.Player.Transform;
        var rival = scene.World.FindComponent<Game.Runner.AIPlayerMovement>()!.Transform;
        player.Position = new Vector3(0, 0, 20);
        rival.Position = new Vector3(3, 0, 20 + rivalAhead);
        scene.Test.StepSeconds(4);
        return player.Position.Z - scene.World.FindComponent<qz_advancedCamFollow>()!.Transform.Position.Z;
    }

    [Theory]
    [InlineData(-15f)]
    [InlineData(15f)]
    public void In_the_gameplay_scene_the_camera_frames_the_player_wherever_the_rival_is(float rivalAhead) =>
        Assert.Equal(CameraLag(0), CameraLag(rivalAhead), 1);

    [Theory]
    [InlineData(540, 960, Key.Right)]
    [InlineData(540, 960, Key.Left)]
    [InlineData(1280, 720, Key.Right)]
    public void Steering_hard_to_the_lanes_edge_keeps_the_whole_runner_inside_the_picture(int width, int height, Key key)
    {
        var scene = new GameplayScene();
        scene.World.Input.ScreenSize = new Vector2(width, height);
        var camera = scene.World.FindComponent<Spindle.Camera>()!;
        scene.DragOnTrack();
        var edge = 0f;
        // Two seconds with the key held: the runner reaches the lane's edge and stays there.
        for (var i = 0; i < 120; i++)
        {
            scene.Driver.HoldKey(key, 1);
            var runner = scene.Player.Transform.Position;
            edge = MathF.Max(edge, MathF.Abs(runner.X));
            // The corners of the widest runner (the panier skirt, 3 across), feet to the top of a tall wig.
            foreach (var x in (float[])[-1.5f, 1.5f])
            {
                foreach (var y in (float[])[0f, 3.4f])
                {
                    Assert.True(camera.ToScreen(runner + new Vector3(x, y, 0), scene.World.Input.ScreenSize, out var at));
                    Assert.InRange(at.X, 0, width);
                }
            }
        }
        Assert.True(edge > 4.5f, $"the runner only got to x = {edge}");
    }

    [Fact]
    public void A_window_with_no_area_leaves_the_camera_where_it_is()
    {
        // The first-frame jump puts the camera on its goal at once. With laziness 10 alone it
        // would still be closing a tenth of the gap per step, and Z would differ between the two
        // readings.
        var (test, rig, _) = Rig(laziness: 10, firstFrameJump: true);
        test.World.Step(0.02f);
        var before = rig.Transform.Position;
        test.World.Input.ScreenSize = Vector2.Zero;
        test.World.Step(0.2f);
        test.World.Input.ScreenSize = new Vector2(540, 960);
        test.World.Step(0.02f);
        Assert.False(float.IsNaN(rig.Transform.Position.Y));
        Assert.Equal(before.Z, rig.Transform.Position.Z, 3);
    }

    [Fact]
    public void The_follower_keeps_its_starting_offset_from_a_walker_inside_the_radius()
    {
        var test = new TestWorld();
        var walker = test.World.CreateObject("Walker");
        walker.Transform.Position = new Vector3(5, 0, 5);
        var cam = test.World.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.AddComponent<CameraFollower>(f => { f.player = walker; f.lerpFactor = 5; });
        var offset = cam.Transform.Position - walker.Transform.Position;

        walker.Transform.Position = new Vector3(-8, 0, 12);
        test.StepSeconds(3);

        // The starting offset is (-5, 10, -15), so the camera should end near X -13 and Z -3.
        var reached = cam.Transform.Position - walker.Transform.Position;
        Assert.Equal(offset.X, reached.X, 2);
        Assert.Equal(offset.Z, reached.Z, 2);
    }
}

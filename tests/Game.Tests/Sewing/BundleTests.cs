/*
 * Checks how a bundle counts thread hits, shows its layers and finds its way to a machine. Apart
 * from the LayersPerHit table, the tests build a GameplayScene, place a bundle through
 * Fixtures.Bundle, then shoot at it or call Stitch and step frames before they read the outcome.
 * Fixtures.Shoot steps frames itself, 8 for each particle and one more on either side, so time has
 * already passed when it returns. The layer checks read the bundle's child objects by index, with
 * layer 0 the innermost ring.
 */
using System.Numerics;
using Game.Core;
using Game.Sewing;
using Spindle;

namespace Game.Tests.Sewing;

public sealed class BundleTests
{
    /// <summary>
    /// The product is cut down to a whole number: 0.7 × 6 = 4.2 gives 4, and 0.15 × 6 = 0.9 gives
    /// 0. The 0.7 upgraded row needs the rounding to float first, because 0.7f lies a little under
    /// 0.7 and its exact product with 10 would be cut to 6.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false, 1)]
    [InlineData(0.2f, true, 2)]
    [InlineData(0.7f, false, 4)]
    [InlineData(0.7f, true, 7)]
    [InlineData(0.3f, true, 3)]
    [InlineData(0.15f, false, 0)]
    public void Layers_per_hit_are_the_trail_times_six_or_ten_rounded_to_float(float trail, bool upgraded, int layers) =>
        Assert.Equal(layers, Bundle.LayersPerHit(trail, upgraded));

    [Fact]
    public void A_bundle_at_minus_three_is_red_and_stays_put_until_hits_bring_it_to_zero_then_turns_green_and_is_pulled()
    {
        var scene = new GameplayScene();
        var bundle = Fixtures.Bundle(scene, new Vector3(0, 1.6f, 6), -3);
        // A 0.2 trail without the upgrade is worth one layer, so a single hit takes the counter
        // from -3 to -2, still below zero.
        Fixtures.Shoot(scene, bundle.Transform.Position, 0.2f, 1);
        scene.Test.Step(2);

        Assert.Equal("-2", bundle.counterText!.Text);
        Assert.Equal(Game.Content.Palette.Bad, bundle.counterText.Color);
        Assert.Same(bundle.matRed, bundle.bundleMesh!.Material);
        Assert.Equal(new Vector3(0, 1.6f, 6), bundle.Transform.Position);

        // Two more hits of one layer each bring -2 to exactly 0, the first value that counts as
        // good.
        Fixtures.Shoot(scene, bundle.Transform.Position, 0.2f, 2);
        scene.Test.Step(2);
        Assert.Equal(0, bundle.child);
        Assert.Equal(Game.Content.Palette.Good, bundle.counterText.Color);
        Assert.True(bundle.Transform.Position.Z < 6, "Once at 0 the hit bundle is pulled towards the character.");
    }

    [Fact]
    public void With_twelve_child_objects_the_counter_stops_at_ten()
    {
        var scene = new GameplayScene();
        var bundle = Fixtures.Bundle(scene, new Vector3(0, 1.6f, 30), 0, layers: 11);
        Assert.Equal(12, bundle.Transform.ChildCount);

        // Six hits of four layers offer 24, far more than the bundle can hold, so the limit
        // decides the result and not the number of hits.
        Fixtures.Shoot(scene, bundle.Transform.Position, 0.7f, 6);
        scene.Test.StepSeconds(2);

        Assert.Equal(10, bundle.child);
        // Fails only if layer 10 is on while layer 9 is off, which would mean the layers came on
        // out of order.
        Assert.False(bundle.Transform.GetChild(10).GameObject.ActiveSelf && !bundle.Transform.GetChild(9).GameObject.ActiveSelf);
        Assert.Equal(10, bundle.activeChild);
    }

    [Fact]
    public void Only_rings_not_covered_by_a_full_size_layer_are_drawn_while_the_layers_stay_on()
    {
        var scene = new GameplayScene();
        var bundle = Fixtures.Bundle(scene, new Vector3(0, 1.6f, 30), 4);
        var t = bundle.Transform;
        bool Drawn(int layer) => t.GetChild(layer).GameObject.GetComponent<MeshRenderer>()!.IsLive;

        // A bundle that starts at 4 draws only ring 3, the outermost; the three inside it are
        // covered.
        Assert.Equal(new[] { false, false, false, true }, Enumerable.Range(0, 4).Select(Drawn));

        // One 0.7 hit adds four layers, so 4 becomes 8, and the layers that are on run from index
        // 0 to 8, one more than the count.
        Fixtures.Shoot(scene, bundle.Transform.Position, 0.7f, 1);
        scene.Test.StepSeconds(2);
        Assert.Equal(8, bundle.activeChild);
        Assert.All(Enumerable.Range(0, 9), i => Assert.True(t.GetChild(i).GameObject.ActiveSelf));
        // The newest layers may still be popping: the ring under each of them still shows through.
        Assert.Equal(new[] { false, false, false, false, false, false, true, true, true }, Enumerable.Range(0, 9).Select(Drawn));
    }

    [Fact]
    public void A_first_hit_worth_one_layer_shows_layers_zero_and_one_a_tenth_of_a_second_apart()
    {
        var scene = new GameplayScene();
        var bundle = Fixtures.Bundle(scene, new Vector3(0, 1.6f, 30), 0);
        var t = bundle.Transform;
        Assert.False(t.GetChild(0).GameObject.ActiveSelf);

        // The particle needs at most 0.1 s, or 6 frames, for its 4 units at 40 per second, and
        // Shoot steps 9 frames after emitting it. That leaves layer 1 still waiting when the
        // checks below run.
        Fixtures.Shoot(scene, t.Position, 0.2f, 1);
        // The hit landed a few frames ago: layer 0 is out, layer 1 follows 0.1 s after it.
        Assert.Equal(1, bundle.child);
        Assert.True(t.GetChild(0).GameObject.ActiveSelf);
        Assert.False(t.GetChild(1).GameObject.ActiveSelf);
        scene.Test.StepSeconds(0.1);
        Assert.True(t.GetChild(1).GameObject.ActiveSelf);
        Assert.False(t.GetChild(2).GameObject.ActiveSelf);
    }

    [Fact]
    public void A_layer_pops_from_half_depth_to_its_ring_each_ring_wider_than_the_last()
    {
        var scene = new GameplayScene();
        var bundle = Fixtures.Bundle(scene, new Vector3(0, 1.6f, 30), 0);
        var t = bundle.Transform;
        Fixtures.Shoot(scene, t.Position, 0.2f, 1);
        // The hit landed a few frames ago: layer 0 is popping, its depth between half and full, its width full.
        var popping = t.GetChild(0).LocalScale;
        // The lower bound is half of 1.04, and the upper one sits just under the full 1.04, so a
        // layer that had already finished popping would fail here.
        Assert.InRange(popping.Z, 1.04f * 0.5f, 1.03f);
        Assert.Equal(1.04f, popping.X, 4);
        scene.Test.StepSeconds(1);
        // Rings 1.04 wide and 0.07 wider each, 0.9 high, round and full size once popped.
        foreach (var (i, width) in (ReadOnlySpan<(int, float)>)[(0, 1.04f), (1, 1.11f)])
        {
            var scale = t.GetChild(i).LocalScale;
            Assert.Equal(width, scale.X, 4);
            Assert.Equal(0.9f, scale.Y, 4);
            Assert.Equal(width, scale.Z, 4);
        }
        Assert.False(t.GetChild(2).GameObject.ActiveSelf);
    }

    [Fact]
    public void Stitch_untags_a_machine_behind_the_character_and_sends_the_bundle_to_the_next_one_ahead()
    {
        var scene = new GameplayScene();
        var behind = Fixtures.Machine(scene, 10);
        var ahead = Fixtures.Machine(scene, 80);
        // Placed there by hand, not by a drag: the run does not start.
        Game.Core.GameConstants.LevelStarted = true;
        scene.Player.Transform.Position = new Vector3(0, 0, 30);
        var bundle = Fixtures.Bundle(scene, new Vector3(0, 1.6f, 31), 4);

        // With the character at 30, the machine at 10 is already passed and the one at 80 is still
        // to come.
        bundle.Stitch();
        scene.Test.StepSeconds(1.5);

        Assert.Equal(GameObject.UntaggedTag, behind.GameObject.Tag);
        Assert.Equal(Tags.Stitch, ahead.GameObject.Tag);
        // The machine ahead took it in and holds it at its own spot, 3 back and 3 up.
        Assert.Equal(GameObject.UntaggedTag, bundle.GameObject.Tag);
        Assert.Equal(new Vector3(0, 3, 77), bundle.Transform.Position);
    }

    [Fact]
    public void Stitch_with_every_machine_behind_leaves_the_bundle_on_the_side_line()
    {
        var scene = new GameplayScene();
        var behind = Fixtures.Machine(scene, 10);
        Game.Core.GameConstants.LevelStarted = true;
        scene.Player.Transform.Position = new Vector3(0, 0, 60);
        var bundle = Fixtures.Bundle(scene, new Vector3(0, 1.6f, 61), 4);

        bundle.Stitch();
        scene.Test.StepSeconds(1);

        Assert.Equal(GameObject.UntaggedTag, behind.GameObject.Tag);
        // Only z is compared, since stitching moves the bundle sideways; the tag checked next
        // shows that no machine took it in.
        Assert.Equal(61, bundle.Transform.Position.Z, 3);
        Assert.True(bundle.GameObject.CompareTag(Tags.Bundle));
    }
}

/*
 * Checks the sweep of a pickup, the filter on accessory kinds and the object pool. The sweep and
 * pool tests build a bare TestWorld and step it by hand, while the accessory test needs the full
 * RunnerRig because it looks at the player's glasses.
 */
using System.Numerics;
using Game.Content;
using Game.Core;
using Game.Runner;
using Spindle;

namespace Game.Tests.Runner;

public sealed class PickupTests
{
    [Fact]
    public void A_pickup_with_the_defaults_sweeps_the_lane_and_back_every_two_seconds()
    {
        var test = new TestWorld();
        var world = test.World;
        var pickup = world.CreateObject("Pickup");
        pickup.Transform.Position = new Vector3(0, 0, 30);
        pickup.AddComponent<PickupMovement>();
        var xs = new List<float>();

        // A step of zero length lets the component place itself at time 0, so the three samples
        // fall at 0, 1 and 2 s: one edge, the other edge, and back.
        world.Step(0f);
        xs.Add(pickup.Transform.Position.X);
        world.Step(1f);
        xs.Add(pickup.Transform.Position.X);
        world.Step(1f);
        xs.Add(pickup.Transform.Position.X);

        Assert.Equal([-5f, 5f, -5f], xs);
        Assert.Equal(30f, pickup.Transform.Position.Z);
    }

    [Fact]
    public void An_accessory_of_another_kind_changes_nothing()
    {
        var rig = new RunnerRig();
        var item = rig.Thing(Tags.Item, "Item");
        item.AddComponent<TriggerScript>(t =>
        {
            t.item_index = 1;
            t.index = 0;
        });

        rig.Touch(item);

        Assert.All(rig.Player.Glasses, g => Assert.False(g.ActiveSelf));
    }

    [Fact]
    public void The_pool_hands_out_idle_copies_and_nothing_when_all_are_busy()
    {
        var test = new TestWorld();
        var world = test.World;
        var template = world.CreateObject("Template").AddComponent<ObjectTemplate>(t => t.Build = (w, parent) => w.CreateObject("Copy", parent));
        var pool = world.CreateObject("Pool").AddComponent<ObjectPool>(p =>
        {
            p.objectToPool = template;
            p.amountToPool = 2;
        });
        world.Step(0.02f);
        pool.PoolObjects();

        var first = pool.GetPooledObject()!;
        // The pool does not activate what it hands out. A copy counts as busy only once the caller
        // has activated it; without this line the next call could return the same one.
        first.SetActive(true);
        var second = pool.GetPooledObject()!;
        Assert.NotSame(first, second);
        second.SetActive(true);

        Assert.Null(pool.GetPooledObject());
        Assert.Same(pool, ObjectPool.SharedInstance);
    }
}

/*
 * Checks how transforms combine with their parents, how changes of parent and active state reach
 * the children, and whether Euler angles survive the way through a quaternion. The hierarchy tests
 * build a fresh World each, so no child list carries over from one to the next. They set local
 * values and read world positions, stamps or child lists straight back without stepping the world,
 * so a change has to show at the very next read.
 */
using System.Numerics;
using Spindle;

namespace Spindle.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance bounds the combined error of the three axes; float
    /// rotation and scaling rule out exact equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_follow_parents_and_reparenting_keeps_or_resets_world_position()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 5);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns forward (+z) to +x; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 5), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        var other = world.CreateObject("other");
        other.Transform.LocalPosition = new Vector3(0, 3, 0);
        // Keeping the world place rewrites the local values: under a parent at (0, 3, 0) the local
        // position becomes (12, -3, 5), and the inherited scale of 2 has to survive in the child's
        // own.
        child.Transform.SetParent(other.Transform, keepWorld: true);
        Near(new Vector3(12, 0, 5), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        // Without keepWorld the local values stand and the world place moves. The second parent
        // has no rotation or scale, so the child ends at plain parent position plus local
        // position; a count of 1 shows that the earlier stay left no second entry.
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.SetParent(other.Transform, keepWorld: false);
        Assert.Equal(1, other.Transform.ChildCount);
        Near(other.Transform.Position + child.Transform.LocalPosition, child.Transform.Position);
    }

    [Fact]
    public void An_object_made_under_a_parent_follows_it_and_takes_its_active_state()
    {
        var world = new World();
        var parent = world.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(5, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 1, 0);

        // The parent's scale doubles the local height of 1 to 2, and its position adds the 5 on x.
        Near(new Vector3(5, 2, 0), child.Position);
        Assert.Same(child, Assert.Single(parent.Children));
        Assert.DoesNotContain(child.GameObject, world.Roots);
        // A cache keyed on the child's stamp sees the parent move.
        var stamp = child.ChangeStamp;
        parent.LocalPosition = new Vector3(7, 0, 0);
        Assert.NotEqual(stamp, child.ChangeStamp);
        Near(new Vector3(7, 2, 0), child.Position);

        parent.GameObject.SetActive(false);
        Assert.False(world.CreateObject("late", parent).ActiveInHierarchy);
    }

    [Fact]
    public void Objects_without_children_of_their_own_never_see_anothers()
    {
        var world = new World();
        var a = world.CreateObject("a").Transform;
        var b = world.CreateObject("b").Transform;
        var leaf = world.CreateObject("leaf").Transform;
        // Reserving makes room without adding children: the list must still read as empty, here
        // and on the other childless objects.
        leaf.ReserveChildren(8);
        var child = world.CreateObject("child", a).Transform;

        Assert.Same(child, Assert.Single(a.Children));
        Assert.Empty(b.Children);
        Assert.Empty(leaf.Children);
        Assert.Empty(child.Children);

        child.SetParent(b, keepWorld: false);
        Assert.Empty(a.Children);
        Assert.Same(child, Assert.Single(b.Children));
        Assert.Null(a.Find("child"));
        Assert.Same(child, b.Find("child"));
        world.CreateObject("grandchild", leaf);
        Assert.Equal(1, leaf.ChildCount);
        Assert.Empty(child.Children);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(-90, 0, 0)]
    [InlineData(30, 120, 45)]
    [InlineData(10, 350, 200)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = EulerAngles.ToQuaternion(x, y, z);
        var back = EulerAngles.FromQuaternion(q);
        var again = EulerAngles.ToQuaternion(back);
        // The angles may come back as different numbers, so the rotations are compared. A
        // quaternion and its negative are the same rotation, hence the absolute value; 0.99999
        // allows about half a degree between the two.
        Assert.True(MathF.Abs(Quaternion.Dot(q, again)) > 0.99999f, $"{back} does not give the same rotation");
    }

    [Fact]
    public void Effective_active_follows_parents_and_children_are_ordered()
    {
        var world = new World();
        var root = world.CreateObject("root");
        var a = world.CreateObject("a", root.Transform);
        var b = world.CreateObject("b", root.Transform);
        b.Tag = "Stitch";
        Assert.Same(b.Transform, root.Transform.GetChild(1));

        // Leaves the child's own flag alone but turns its effective state off, and the tag search
        // goes by the effective state.
        root.SetActive(false);
        Assert.True(b.ActiveSelf);
        Assert.False(b.ActiveInHierarchy);
        Assert.Null(world.FindWithTag("Stitch"));

        root.SetActive(true);
        a.Tag = "Stitch";
        Assert.Same(a, world.FindWithTag("Stitch")); // first in hierarchy order
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => root.Transform.GetChild(5));
        Assert.Contains("root", error.Message, StringComparison.Ordinal);
    }
}

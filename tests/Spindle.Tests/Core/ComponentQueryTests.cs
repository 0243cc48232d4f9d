/*
 * Checks how components are looked up, both on one object and across a whole world. The object
 * tests compare GetComponent, GetComponents and the Components view against the order in which
 * components were added. The world test runs the same queries again after each change to the
 * scene, since later results must reflect creation, activation, destruction and disabling. Live
 * and All wrap the two forms of FindComponents, without and with inactive components.
 */
using Spindle;

namespace Spindle.Tests.Core;

public class ComponentQueryTests
{
    private interface IMarked;

    private class Base : Component;

    private sealed class Marked : Base, IMarked;

    private sealed class Plain : Component;

    private class Middle : Base;

    private sealed class Deep : Middle;

    private sealed class Other : Component;

    // A component's own type matches first, base classes through the base types, interfaces by a cast.
    [Fact]
    public void An_object_finds_its_components_by_own_type_any_base_class_and_interface_in_order()
    {
        var world = new World();
        var obj = world.CreateObject("o");
        var plain = obj.AddComponent<Plain>();
        var deep = obj.AddComponent<Deep>();
        var marked = obj.AddComponent<Marked>();
        // Each row holds a single lookup, a list lookup, the expected first match and the expected
        // full list. With plain, deep and marked added in that order, Base gives deep first and
        // then marked, while Component gives all three. The IMarked row needs a lambda and a cast
        // because an interface result does not convert to Component by itself.
        var cases = new (Func<Component?> First, Func<List<Component>> All, Component? Expected, Component[] Every)[]
        {
            (obj.GetComponent<Plain>, Every<Plain>, plain, [plain]),
            (obj.GetComponent<Marked>, Every<Marked>, marked, [marked]),
            (obj.GetComponent<Deep>, Every<Deep>, deep, [deep]),
            (obj.GetComponent<Middle>, Every<Middle>, deep, [deep]),
            (obj.GetComponent<Base>, Every<Base>, deep, [deep, marked]),
            (obj.GetComponent<Component>, Every<Component>, plain, [plain, deep, marked]),
            (() => (Component?)obj.GetComponent<IMarked>(), Every<IMarked>, marked, [marked]),
            (obj.GetComponent<Other>, Every<Other>, null, []),
        };
        foreach (var (first, all, expected, every) in cases)
        {
            Assert.Same(expected, first());
            Assert.Equal(every, all());
        }

        // Collects into a List<T>, as GetComponents requires, then casts to Component so that rows
        // of different T share one tuple type.
        List<Component> Every<T>() where T : class
        {
            var list = new List<T>();
            obj.GetComponents(list);
            return list.Cast<Component>().ToList();
        }
    }

    // One component is kept without a list and a second makes one: every count reads the same through the view.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_objects_components_read_in_order_through_a_view_that_sees_later_additions(int count)
    {
        var world = new World();
        var obj = world.CreateObject("o");
        // Taken while the object is still empty, so the checks below prove that the view reads the
        // object's current components rather than a snapshot.
        var view = obj.Components;
        var added = new List<Component>();
        // Even indexes add a Plain and odd ones an Other: a count of 3 gives Plain, Other, Plain.
        // Hence the first Plain is added[0] and the first Other is added[1].
        for (var i = 0; i < count; i++) added.Add(i % 2 == 0 ? obj.AddComponent<Plain>() : obj.AddComponent<Other>());

        Assert.Equal(count, view.Count);
        var walked = new List<Component>();
        foreach (var c in obj.Components) walked.Add(c);
        Assert.Equal(added, walked);
        for (var i = 0; i < count; i++) Assert.Same(added[i], view[i]);
        // The index equal to the count is the first one out of range, and with a count of 0 this
        // also covers the empty object.
        Assert.Throws<ArgumentOutOfRangeException>(() => view[count]);
        Assert.Same(count > 0 ? added[0] : null, obj.GetComponent<Plain>());
        Assert.Same(count > 1 ? added[1] : null, obj.GetComponent<Other>());

        var list = new List<Plain>();
        obj.GetComponents(list);
        Assert.Equal(added.OfType<Plain>(), list);

        // Destroyed components stop being found, in any form the object keeps them.
        world.Destroy(obj);
        world.Step(0.02f);
        Assert.Null(obj.GetComponent<Component>());
    }

    [Fact]
    public void Queries_by_class_base_and_interface_see_live_components_in_creation_order_as_the_scene_changes()
    {
        var world = new World();
        var a = world.CreateObject("a").AddComponent<Marked>();
        world.CreateObject("p").AddComponent<Plain>();
        var off = world.CreateObject("off");
        var hidden = off.AddComponent<Base>();
        off.SetActive(false);

        // The first query of each type builds its list; what follows must keep it in step.
        Assert.Equal(new Base[] { a }, Live<Base>(world));
        Assert.Equal(new IMarked[] { (IMarked)a }, Live<IMarked>(world));
        Assert.Equal(new Base[] { a, hidden }, All<Base>(world));

        var b = world.CreateObject("b").AddComponent<Marked>();
        off.SetActive(true);
        // Order follows creation, not activation: hidden was switched on after b was created, yet
        // it comes before b.
        Assert.Equal(new Base[] { a, hidden, b }, Live<Base>(world));
        Assert.Equal(new IMarked[] { (IMarked)a, (IMarked)b }, Live<IMarked>(world));
        Assert.Same(a, world.FindComponent<IMarked>());

        world.Destroy(a.GameObject);
        world.Step(0.02f);
        Assert.Equal(new Base[] { hidden, b }, Live<Base>(world));
        Assert.Same(b, world.FindComponent<Marked>());

        // With a destroyed and b disabled, no live IMarked is left, although b's object is still
        // active. The unrelated Plain is still found.
        b.Enabled = false;
        Assert.Null(world.FindComponent<IMarked>());
        Assert.Single(Live<Plain>(world));
    }

    private static List<T> Live<T>(World world) where T : class
    {
        var list = new List<T>();
        world.FindComponents(list);
        return list;
    }

    private static List<T> All<T>(World world) where T : class
    {
        var list = new List<T>();
        world.FindComponents(list, includeInactive: true);
        return list;
    }
}

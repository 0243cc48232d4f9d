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

    // Sealed types are matched by the exact type, base classes through the base types, interfaces by a cast.
    [Fact]
    public void An_object_finds_its_components_by_own_type_any_base_class_and_interface_in_order()
    {
        var world = new World();
        var obj = world.CreateObject("o");
        var plain = obj.AddComponent<Plain>();
        var deep = obj.AddComponent<Deep>();
        var marked = obj.AddComponent<Marked>();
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

        List<Component> Every<T>() where T : class
        {
            var list = new List<T>();
            obj.GetComponents(list);
            return list.Cast<Component>().ToList();
        }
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
        Assert.Equal(new Base[] { a, hidden, b }, Live<Base>(world));
        Assert.Equal(new IMarked[] { (IMarked)a, (IMarked)b }, Live<IMarked>(world));
        Assert.Same(a, world.FindComponent<IMarked>());

        world.Destroy(a.GameObject);
        world.Step(0.02f);
        Assert.Equal(new Base[] { hidden, b }, Live<Base>(world));
        Assert.Same(b, world.FindComponent<Marked>());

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

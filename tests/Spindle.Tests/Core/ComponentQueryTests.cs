using Spindle;

namespace Spindle.Tests.Core;

public class ComponentQueryTests
{
    private interface IMarked;

    private class Base : Component;

    private sealed class Marked : Base, IMarked;

    private sealed class Plain : Component;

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

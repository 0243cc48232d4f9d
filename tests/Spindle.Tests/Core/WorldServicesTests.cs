/*
 * Checks that a world builds a service on the first Get, returns that instance from then on, and
 * lets Set replace it without touching another world.
 */
using Spindle;

namespace Spindle.Tests.Core;

public class WorldServicesTests
{
    private sealed class Counter
    {
        public int Count;
    }

    private sealed class Named
    {
        public string Name = "first use";
    }

    [Fact]
    public void Each_world_makes_its_own_service_once_and_keeps_it()
    {
        var a = new World();
        var b = new World();

        a.Services.Get<Counter>().Count = 3;
        // The count reaches 4 only if these calls share one instance.
        a.Services.Get<Counter>().Count++;

        Assert.Equal(4, a.Services.Get<Counter>().Count);
        // Has must not build the service, nor see the one in the other world.
        Assert.False(b.Services.Has<Counter>());
        Assert.Equal(0, b.Services.Get<Counter>().Count);
        Assert.NotSame(a.Services.Get<Counter>(), b.Services.Get<Counter>());
        Assert.Equal("first use", a.Services.Get<Named>().Name);
    }

    [Fact]
    public void A_set_service_replaces_the_made_one_in_that_world_only()
    {
        var a = new World();
        var b = new World();
        var made = b.Services.Get<Named>();
        var given = new Named { Name = "given" };

        // Nothing was asked for in this world before, so Set must also work without an earlier
        // Get.
        a.Services.Set(given);

        Assert.True(a.Services.Has<Named>());
        Assert.Same(given, a.Services.Get<Named>());
        Assert.Same(made, b.Services.Get<Named>());
        Assert.Throws<ArgumentNullException>(() => a.Services.Set<Named>(null!));
    }
}

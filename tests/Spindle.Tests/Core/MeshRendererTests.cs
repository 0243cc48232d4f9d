using Spindle;

namespace Spindle.Tests.Core;

public class MeshRendererTests
{
    [Fact]
    public void A_renderer_has_a_material_of_its_own_until_given_one_and_setting_the_first_keeps_the_others()
    {
        var world = new World();
        var plain = world.CreateObject("plain").AddComponent<MeshRenderer>();
        var other = world.CreateObject("other").AddComponent<MeshRenderer>();
        Assert.Same(plain.Material, Assert.Single(plain.Materials));
        Assert.NotSame(plain.Material, other.Material);

        var cloth = new Material("Cloth", ColorF.White);
        var given = world.CreateObject("given").AddComponent<MeshRenderer>();
        given.Material = cloth;
        Assert.Same(cloth, Assert.Single(given.Materials));

        var trim = new Material("Trim", ColorF.Black);
        given.Materials = [cloth, trim];
        given.Material = new Material("Silk", ColorF.White);
        Assert.Equal(["Silk", "Trim"], given.Materials.Select(m => m.Name));
    }
}

/*
 * Checks how a MeshRenderer's Material and Materials relate: Material reads and writes the first
 * slot of the Materials array. A renderer starts with one material of its own, and renderers given
 * the same array see each other's changes to that slot.
 */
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
        // Replaces slot 0 and leaves Trim in slot 1.
        given.Material = new Material("Silk", ColorF.White);
        Assert.Equal(["Silk", "Trim"], given.Materials.Select(m => m.Name));
    }

    [Fact]
    public void Renderers_handed_one_array_share_its_first_slot_after_a_single_material_was_set()
    {
        var world = new World();
        var body = world.CreateObject("body").AddComponent<MeshRenderer>();
        // Set singly, without an array. Reading Materials below must still yield an array that
        // both renderers then hold.
        body.Material = new Material("Skin", ColorF.White);
        var arm = world.CreateObject("arm").AddComponent<MeshRenderer>();
        // The character builder dresses every limb in the body's materials this way.
        arm.Materials = body.Materials;

        // The new material goes into the shared array in place. A fresh array for the body would
        // leave the arm on Skin.
        body.Material = new Material("Tan", ColorF.Black);

        Assert.Same(body.Materials, arm.Materials);
        Assert.Equal("Tan", arm.Material.Name);
    }
}

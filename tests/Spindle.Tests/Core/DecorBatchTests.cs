using System.Numerics;
using Spindle;

namespace Spindle.Tests.Core;

public class DecorBatchTests
{
    [Fact]
    public void Pieces_keep_their_placement_and_every_change_raises_the_revision()
    {
        var world = new World();
        var batch = world.CreateObject("decor").AddComponent<DecorBatch>();
        var lamp = new Material("Lamp", ColorF.White);

        batch.Add(MeshShape.Sphere, new Vector3(1, 2, 3), new Vector3(2, 1, 1), lamp, new Vector3(0, 90, 0));
        var piece = Assert.Single(batch.Pieces);
        Assert.Equal(MeshShape.Sphere, piece.Shape);
        Assert.Same(lamp, piece.Material);
        Assert.Equal(new Vector3(1, 2, 3), piece.Local.Translation);
        // Scaled 2 along its own x, then turned a quarter round y: the x axis now points along −z or +z.
        var axis = Vector3.TransformNormal(Vector3.UnitX, piece.Local);
        Assert.Equal(2f, MathF.Abs(axis.Z), 3);
        Assert.Equal(0f, axis.X, 3);
        Assert.Equal(1, batch.Revision);

        batch.Clear();
        Assert.Empty(batch.Pieces);
        Assert.Equal(2, batch.Revision);
    }

    [Fact]
    public void A_see_through_material_is_refused_with_the_way_out()
    {
        var batch = new World().CreateObject("decor").AddComponent<DecorBatch>();
        var glass = new Material("Glass", new ColorF(1, 1, 1, 0.5f));

        var error = Assert.Throws<ArgumentException>(() => batch.Add(MeshShape.Cube, Vector3.Zero, Vector3.One, glass));
        Assert.Contains("MeshRenderer", error.Message);
        Assert.Empty(batch.Pieces);
    }
}

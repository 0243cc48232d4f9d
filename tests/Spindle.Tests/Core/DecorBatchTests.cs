/*
 * Tests DecorBatch, which gathers placed mesh pieces in one component, and DecorPiece, which holds
 * a single placement. The checks cover the matrix built from position, scale and rotation, the
 * revision number that changes with the contents, and the inputs that are refused. One test
 * destroys a batch and then fills another, measuring allocation to show that the list's storage is
 * handed on. That test depends on order: the old batch must be destroyed and a step run before the
 * next one is filled.
 */
using System.Numerics;
using Spindle;
using Spindle.Tests.Physics;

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
        // The x axis has length 2 after scaling, and the quarter turn moves all of it onto z.
        // Taking the absolute value leaves the direction of rotation untested.
        Assert.Equal(2f, MathF.Abs(axis.Z), 3);
        Assert.Equal(0f, axis.X, 3);
        Assert.Equal(1, batch.Revision);

        batch.Clear();
        Assert.Empty(batch.Pieces);
        Assert.Equal(2, batch.Revision);
    }

    [Theory]
    [InlineData(1, 2, 3, 2, 1, 1, 0, 0, 0)]
    [InlineData(-4, 0.5f, 70, 0.3f, 0.3f, 0.3f, 45, 0, 45)]
    [InlineData(9.5f, 6.8f, -12, 0.12f, 6, 5.2f, 0, 0, 90)]
    [InlineData(0, 0, 0, -1, 2, 0, 30, 120, 200)]
    public void A_piece_is_placed_as_its_scale_then_rotation_then_position(float x, float y, float z, float sx, float sy, float sz, float rx, float ry, float rz)
    {
        var position = new Vector3(x, y, z);
        var scale = new Vector3(sx, sy, sz);
        var turn = new Vector3(rx, ry, rz);
        // System.Numerics uses row vectors, so the leftmost matrix applies first: scale, then
        // rotation, then translation. Another order would let the scale or rotation alter the
        // position.
        var product = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(EulerAngles.ToQuaternion(turn)) * Matrix4x4.CreateTranslation(position);

        var placed = DecorBatch.Place(position, scale, turn);

        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++) Assert.Equal(product[row, column], placed[row, column], 5);
        }
    }

    [Fact]
    public void A_see_through_material_is_refused_with_the_way_out()
    {
        var batch = new World().CreateObject("decor").AddComponent<DecorBatch>();
        // An alpha of 0.5 is what makes this material see-through; the lamp in the other tests is
        // opaque white and is accepted.
        var glass = new Material("Glass", new ColorF(1, 1, 1, 0.5f));

        var error = Assert.Throws<ArgumentException>(() => batch.Add(MeshShape.Cube, Vector3.Zero, Vector3.One, glass));
        Assert.Contains("MeshRenderer", error.Message);
        // The refusal comes before anything is stored, so a failed Add leaves the batch as it was.
        Assert.Empty(batch.Pieces);
    }

    [Fact]
    public void The_next_scenes_batch_takes_the_list_a_destroyed_batch_left_and_sees_none_of_its_pieces()
    {
        var world = new World();
        var lamp = new Material("Lamp", ColorF.White);
        var old = world.CreateObject("old decor").AddComponent<DecorBatch>();
        // Reserving 500 gives the list more room than the 400 pieces the next batch asks for, so
        // it can be reused without growing.
        old.Reserve(500);
        for (var i = 0; i < 300; i++) old.Add(MeshShape.Cube, new Vector3(0, 0, i), Vector3.One, lamp);
        var revision = old.Revision;
        world.Destroy(old.GameObject);
        Scene.Steps(world, 1);
        // It keeps nothing of the list it gave away, and anything that baked it sees a change.
        Assert.Empty(old.Pieces);
        Assert.True(old.Revision > revision);

        var next = world.CreateObject("next decor").AddComponent<DecorBatch>();
        // Read after the object and component exist, so that only Reserve and the Add calls are
        // measured. The counter belongs to the current thread, which keeps tests on other threads
        // out of the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        next.Reserve(400);
        for (var i = 0; i < 400; i++) next.Add(MeshShape.Sphere, new Vector3(1, 0, i), Vector3.One, lamp);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 400 pieces in a list of their own would be over 30 KB.
        Assert.True(allocated < 1024, $"{allocated} B allocated");
        Assert.Equal(400, next.Pieces.Count);
        Assert.All(next.Pieces, p => Assert.Equal(MeshShape.Sphere, p.Shape));
        // Checked again after the new batch is filled: if both still shared the list, the old one
        // would now show 400 spheres.
        Assert.Empty(old.Pieces);
    }

    [Fact]
    public void A_piece_gives_back_every_entry_of_its_placement()
    {
        // Twelve different values fill the first three columns, so a swapped or dropped entry
        // would show up. The last column is 0, 0, 0, 1, the one form a piece accepts.
        var local = new Matrix4x4(1, 2, 3, 0, 4, 5, 6, 0, 7, 8, 9, 0, 10, 11, 12, 1);
        Assert.Equal(local, new DecorPiece(MeshShape.Cube, local, new Material("Piece", ColorF.White)).Local);
    }

    // A piece keeps no last column, so a matrix that needs one is refused rather than drawn wrong.
    [Theory]
    [InlineData(0.5f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(0f, 0f, 0f, 2f)]
    public void A_piece_refuses_a_projection(float m14, float m24, float m34, float m44)
    {
        var local = Matrix4x4.Identity;
        // Starting from the identity, each row of data spoils the last column in one place: M14 at
        // 0.5, M34 at 1, or M44 at 2.
        local.M14 = m14; local.M24 = m24; local.M34 = m34; local.M44 = m44;
        Assert.Throws<ArgumentException>(() => new DecorPiece(MeshShape.Cube, local, new Material("Piece", ColorF.White)));
    }
}

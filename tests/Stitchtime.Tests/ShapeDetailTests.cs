namespace Stitchtime.Tests;

/// <summary>
/// Which set of shapes stands in at a distance: the far set once all of a shape is past the far distance, the
/// distant one only for small round shapes wholly past the distant distance; a large one keeps the far set.
/// </summary>
public sealed class ShapeDetailTests
{
    [Theory]
    [InlineData("a lamp beside the camera", 10f, 0.5f, 0.2f, "Near")]
    [InlineData("a stretch whose near end is just inside the far distance", 49.9f, 0f, 0f, "Near")]
    [InlineData("a big shape reaching back inside the far distance", 60f, 12f, 6f, "Near")]
    [InlineData("a lamp just past the far distance", 51f, 0.5f, 0.2f, "Far")]
    [InlineData("a lamp reaching back inside the distant distance", 150.2f, 0.5f, 0.2f, "Far")]
    [InlineData("a lamp wholly past the distant distance", 151f, 0.5f, 0.2f, "Distant")]
    [InlineData("an arched window wholly past the distant distance", 200f, 3f, 2.6f, "Far")]
    [InlineData("a stretch whose near end is past the distant distance", 150.1f, 0f, 0f, "Distant")]
    public void The_set_follows_distance_and_size(string shape, float distance, float reach, float round, string expected)
    {
        Assert.True(ShapeMeshes.DetailAt(distance * distance, reach, round).ToString() == expected, $"{shape}: expected {expected}");
    }

    // At 1,000 pixels per unit one unit from the eye, a rounding of r units at d units is 1,000 r / d pixels.
    [Theory]
    [InlineData("a head beside the camera, 30 px", 10f, 0.5f, 0.3f, "Near")]
    [InlineData("the player's head from the camera, 12.2 px", 25f, 0.5f, 0.3f, "Near")]
    [InlineData("a hand, 11.9 px", 21.3f, 0.3f, 0.25f, "Far")]
    [InlineData("a hand just over the distant size, 5.1 px", 20f, 0.3f, 0.1f, "Far")]
    [InlineData("a thin pole, 4.8 px", 21f, 0.3f, 0.1f, "Distant")]
    [InlineData("a bulb at the end of the track, 0.4 px", 360f, 0.3f, 0.15f, "Distant")]
    [InlineData("a large dome past the far distance, 58.8 px", 60f, 9f, 3f, "Far")]
    [InlineData("the eye inside a sphere's reach", 0.5f, 1f, 0.5f, "Near")]
    [InlineData("a cube, whose sets are all the same", 0.5f, 1f, 0f, "Distant")]
    public void The_set_follows_the_size_on_screen(string shape, float distance, float reach, float round, string expected)
    {
        var detail = ShapeMeshes.DetailOnScreen(distance, reach, round, pixelsPerUnitAtOne: 1000f);
        Assert.True(detail.ToString() == expected, $"{shape}: expected {expected}, got {detail}");
    }

    [Theory]
    [InlineData("a sphere squashed flat still rounds over its widest", "Sphere", 0.4f, 0.1f, 0.3f, 0.2f)]
    [InlineData("a head", "Head", 1f, 1.2f, 1f, 0.6f)]
    [InlineData("a long thin arm rounds round its length", "Capsule", 0.27f, 0.4f, 0.25f, 0.135f)]
    [InlineData("a tall pole", "Cylinder", 0.12f, 2.8f, 0.12f, 0.06f)]
    [InlineData("a mirrored bell", "Flare", -2.2f, 1.6f, 2f, 1.1f)]
    [InlineData("a cube has no facets to lose", "Cube", 5f, 5f, 5f, 0f)]
    public void A_shape_rounds_over_half_its_width_across_its_axis(string shape, string kind, float x, float y, float z, float expected)
    {
        Assert.True(MathF.Abs(ShapeMeshes.Roundness(Enum.Parse<Spindle.MeshShape>(kind), new System.Numerics.Vector3(x, y, z)) - expected) < 1e-5f, shape);
    }
}

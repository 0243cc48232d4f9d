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
}

/*
 * Checks the culling arithmetic of ViewCone with plain numbers and no window. Two fixed cones
 * share an eye, a direction and a fog end, and differ only in the slopes of their bottom and top
 * edges. Tables of boxes, each a centre and half sizes, are tested against them. The remaining
 * tests cover the two helpers around culling: turning a model's box into an upright one, and
 * measuring the distance from the eye to a box.
 */
using System.Numerics;

namespace Stitchtime.Tests;

/// <summary>
/// What the renderer skips: a box wholly outside the view (behind the eye, past a side, in the fog) is not drawn,
/// and anything reaching into it is, whatever its size.
/// </summary>
public sealed class ViewConeTests
{
    // 60° tall in a portrait window, looking along +z from 10 units up, the fog ending at 391.
    private static readonly float Tan30 = MathF.Tan(MathF.PI / 6);
    /// <summary>
    /// The slopes are height over distance ahead, and the sides follow from the aspect: 0.577 ×
    /// 0.5625 is about 0.325 units to each side per unit ahead.
    /// </summary>
    private static readonly ViewCone View = new(new Vector3(0, 10, 0), Vector3.UnitZ, Vector3.UnitY, -Tan30, Tan30, 540f / 960f, 391f);

    // The game's camera frames its window shifted up: the bottom edge on the axis, the top at twice the slope.
    private static readonly ViewCone Shifted = new(new Vector3(0, 10, 0), Vector3.UnitZ, Vector3.UnitY, 0, 2 * Tan30, 540f / 960f, 391f);

    /// <summary>
    /// The wall at x = 18 has its inner face at 17.5. With its far end at z = 26 the view is only
    /// about 8.4 wide to a side, so it is skipped; at z = 86 it is about 27.9, so it is drawn. The
    /// fog rows work on the near face: 420 − 20 = 400 is past 391, while 400 − 20 = 380 is not.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "ahead on the track", new(0, 0, 40), new(4, 0.5f, 8), true },
        { "wholly behind the eye", new(0, 0, -20), new(4, 4, 8), false },
        { "round the eye, reaching behind it", new(0, 10, 0), new(1, 1, 30), true },
        { "a wall beside the eye, out of the narrow view", new(18, 6, 10), new(0.5f, 6.6f, 16), false },
        { "the same wall further on, in view", new(18, 6, 70), new(0.5f, 6.6f, 16), true },
        { "a wall the whole track long, reaching into view", new(18, 6, 150), new(0.5f, 6.6f, 300), true },
        { "high above the view", new(0, 200, 40), new(5, 5, 5), false },
        { "below the view, under the floor", new(0, -60, 30), new(5, 5, 5), false },
        { "wholly in the fog", new(0, 0, 420), new(10, 10, 20), false },
        { "reaching back out of the fog", new(0, 0, 400), new(10, 10, 20), true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_is_drawn_only_when_some_of_it_may_be_seen(string box, Vector3 centre, Vector3 half, bool seen)
    {
        Assert.True(View.MaySeeBox(centre, half) == seen, $"{box}: expected {(seen ? "drawn" : "skipped")}");
    }

    /// <summary>
    /// At z = 41 the centred view reaches up to about y = 33.7, below the bulbs' lowest point of
    /// 39, while the shifted one reaches past 57. The dash tops out at 2.5, under the shifted
    /// view's bottom edge at y = 10.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> ShiftedBoxes => new()
    {
        { "bulbs high on a wall ahead, above the centred view but in the shifted one", new(0, 40, 40), new(1, 1, 1), true },
        { "a dash just below the axis, in the centred view but under the shifted one", new(0, 2, 40), new(1, 0.5f, 1), false },
    };

    [Theory]
    [MemberData(nameof(ShiftedBoxes))]
    public void A_shifted_window_is_culled_where_it_is_drawn(string box, Vector3 centre, Vector3 half, bool seen)
    {
        Assert.True(Shifted.MaySeeBox(centre, half) == seen, $"{box}: box expected {(seen ? "drawn" : "skipped")}");
        // The half diagonal is the radius of the sphere round the box. It is larger than the box,
        // yet for the dash it is 1.5, so the sphere still ends at y = 3.5, below the edge.
        Assert.True(Shifted.MaySee(centre, half.Length()) == seen, $"{box}: sphere expected {(seen ? "drawn" : "skipped")}");
        // Keeps the rows telling: a box that both cones judge alike would not show that the shift
        // is taken into account.
        Assert.True(View.MaySeeBox(centre, half) != seen, $"{box}: the centred view should differ");
    }

    [Fact]
    public void A_placed_box_holds_every_corner_of_the_turned_and_stretched_box()
    {
        // The box is not centred on its own origin, so its middle has to go through the model
        // matrix too; using the translation alone would give a wrong centre.
        var min = new Vector3(-1, 0, -32);
        var max = new Vector3(3, 2, 32);
        var model = Matrix4x4.CreateScale(1, 2, 0.5f) * Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(5, 1, 100);

        ViewCone.Place(model, min, max, out var centre, out var half);

        for (var i = 0; i < 8; i++)
        {
            // The three bits of i pick the low or high end of X, Y and Z: i = 5 takes max X, min Y
            // and max Z.
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var placed = Vector3.Transform(corner, model);
            var off = Vector3.Abs(placed - centre) - half;
            Assert.True(off.X <= 1e-3f && off.Y <= 1e-3f && off.Z <= 1e-3f, $"corner {placed} lies outside the box {centre} ± {half}");
        }
        // And it is the tightest such box: some corner touches each face.
        Assert.Equal(half.X, Enumerable.Range(0, 8).Max(i => MathF.Abs(Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), model).X - centre.X)), 3);
    }

    /// <summary>
    /// The box spans x −4 to 4, y 6 to 14 and z 0 to 32. The first eye lies on its near face, so 0;
    /// the second is 50 − 32 = 18 beyond it; the third is 30 − 4 = 26 to its side.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0, 0)]
    [InlineData(0, 10, 50, 18)]
    [InlineData(30, 10, 0, 26)]
    public void The_nearest_distance_to_a_box_is_to_its_nearest_point(float x, float y, float z, float expected)
    {
        var view = new ViewCone(new Vector3(x, y, z), Vector3.UnitZ, Vector3.UnitY, -Tan30, Tan30, 1f, 391f);

        var distance = MathF.Sqrt(view.NearestDistanceSquared(new Vector3(0, 10, 16), new Vector3(4, 4, 16)));

        Assert.Equal(expected, distance, 3);
    }
}

using System.Numerics;
using Spindle;

namespace Stitchtime.Tests;

/// <summary>
/// The round shapes as they are sent: closed surfaces wound one way, with no triangle of no area (a software
/// renderer sets up each one sent) and no corner left unused, holding about the volume of the shape they stand for.
/// </summary>
public sealed class ShapeMeshesTests
{
    // Analytic volumes: a sphere of radius 0.5, a cylinder and a cone 1 wide and 1 tall, a capsule of a unit
    // cylinder and a sphere, and the bell, whose radius at height t is 0.2 + 0.3 (1 − t)^1.7.
    [Theory]
    [InlineData("Sphere", 0.5236f)]
    [InlineData("Head", 0.5236f)]
    [InlineData("Cylinder", 0.7854f)]
    [InlineData("Cone", 0.2618f)]
    [InlineData("Flare", 0.3296f)]
    [InlineData("Capsule", 1.3090f)]
    public void Each_set_is_a_closed_surface_without_flat_triangles(string kind, float volume)
    {
        var shape = Enum.Parse<MeshShape>(kind);
        foreach (var detail in Enum.GetValues<ShapeDetail>())
        {
            var g = ShapeMeshes.Round(shape, detail);
            var what = $"{kind} ({detail})";
            Assert.True(g.Indices.Length % 3 == 0 && g.Indices.Length > 0, $"{what}: whole triangles");
            var used = new bool[g.Positions.Length];
            // Each edge, by where its ends are, runs once each way: no hole, no crack, one winding throughout.
            var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
            var signedVolume = 0f;
            for (var i = 0; i < g.Indices.Length; i += 3)
            {
                var (a, b, c) = (g.Positions[g.Indices[i]], g.Positions[g.Indices[i + 1]], g.Positions[g.Indices[i + 2]]);
                Assert.True(Vector3.Cross(b - a, c - a).Length() > 1e-6f, $"{what}: triangle {i / 3} has no area");
                for (var k = 0; k < 3; k++)
                {
                    used[g.Indices[i + k]] = true;
                    var edge = (Key(g.Positions[g.Indices[i + k]]), Key(g.Positions[g.Indices[i + (k + 1) % 3]]));
                    edges[edge] = edges.GetValueOrDefault(edge) + 1;
                }
                signedVolume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6;
            }
            Assert.True(Array.TrueForAll(used, u => u), $"{what}: every corner is used");
            foreach (var ((from, to), count) in edges)
            {
                Assert.True(count == 1 && edges.GetValueOrDefault((to, from)) == 1, $"{what}: edge {from}→{to} runs {count} times one way and {edges.GetValueOrDefault((to, from))} the other");
            }
            // Wound as the game culls them: the same sign for every shape, and the facets' loss stays small.
            var ratio = signedVolume / volume;
            Assert.True(ratio is > 0.8f and < 1.01f, $"{what}: volume {signedVolume:F4} against {volume:F4}");
        }
    }

    private static (int, int, int) Key(Vector3 p) =>
        ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
}

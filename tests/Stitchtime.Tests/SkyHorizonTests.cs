using System.Numerics;

namespace Stitchtime.Tests;

/// <summary>
/// The sky is drawn only above the horizon's line on screen: the line must be where a point far ahead at eye
/// height lands, whatever the camera's tilt, so no sky that shows is left out.
/// </summary>
public sealed class SkyHorizonTests
{
    // Rlgl's matrices: OpenGL's right-handed view and projection, each the transpose of System.Numerics' own.
    private static (Matrix4x4 Projection, Matrix4x4 ModelView) Camera(Vector3 eye, Vector3 forward, float fovDegrees = 60)
    {
        var view = Matrix4x4.CreateLookAt(eye, eye + forward, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(fovDegrees * MathF.PI / 180, 540f / 960f, 0.1f, 1000f);
        return (Matrix4x4.Transpose(projection), Matrix4x4.Transpose(view));
    }

    public static TheoryData<string, Vector3, Vector3, float> Views => new()
    {
        { "looking level: the middle of the screen", new(0, 12, 0), new(0, 0, 1), 0f },
        { "looking 15 degrees down: half way up", new(0, 12, 0), new(0, -MathF.Tan(MathF.PI / 12), 1), MathF.Tan(MathF.PI / 12) / MathF.Tan(MathF.PI / 6) },
        { "looking 30 degrees down: the top edge", new(0, 12, -6), new(0, -MathF.Tan(MathF.PI / 6), 1), 1f },
        { "looking up: below the middle", new(3, 2, 50), new(0, 0.2f, -1), -0.2f / MathF.Tan(MathF.PI / 6) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_horizon_is_where_a_point_far_ahead_at_eye_height_lands(string view, Vector3 eye, Vector3 forward, float expected)
    {
        var (projection, modelView) = Camera(eye, forward);
        Assert.True(MathF.Abs(SkyAndGround.HorizonOnScreen(projection, modelView) - expected) < 1e-3f, view);

        // A point 100,000 units ahead at the eye's height, projected the plain way, lands there too.
        var flat = Vector3.Normalize(forward with { Y = 0 });
        var clip = Vector4.Transform(new Vector4(eye + flat * 100_000, 1), Matrix4x4.Transpose(modelView) * Matrix4x4.Transpose(projection));
        Assert.True(MathF.Abs(clip.Y / clip.W - expected) < 1e-3f, view);
    }
}

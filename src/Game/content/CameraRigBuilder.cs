/*
 * Build puts the camera, its shake, the follow rig and the framing on one new object in the given
 * world, then returns only the rig, with no target set on it here.
 */
using System.Numerics;
using Game.Camera;
using Spindle;

namespace Game.Content;

/// <summary>The gameplay camera: the window draws through it, and the follow rig on it frames the player's runner.</summary>
internal static class CameraRigBuilder
{
    /// <summary>
    /// Build uses this for both the rig's offset and the camera's first position, so a change to Y
    /// or Z moves the two together; X reaches only the rig.
    /// </summary>
    public static readonly Vector3 StartOffset = new(0, 11.5f, -6);

    public static qz_advancedCamFollow Build(World world)
    {
        var obj = world.CreateObject("Main Camera");
        var camera = obj.AddComponent<Spindle.Camera>(c =>
        {
            c.FieldOfView = 60;
            c.Background = new ColorF(0.98f, 0.8f, 0.86f);
            c.GroundColor = new ColorF(0.97f, 0.87f, 0.86f);
            c.GroundTexture = "parquet";
            c.GroundHeight = -0.6f;
        });
        _ = camera;
        obj.AddComponent<qz_cameraShake>();
        var rig = obj.AddComponent<qz_advancedCamFollow>(r =>
        {
            r.laziness = 10;
            r.minDistance = 10;
            r.generalOffset = StartOffset;
            r.followTargetsCenter = true;
            r.useLimits = false;
        });
        obj.AddComponent<CameraFraming>();
        // Comes to (0, 11.5, -16): the offset's height, and its Z of -6 taken 10 further back.
        obj.Transform.Position = new Vector3(0, StartOffset.Y, -10 + StartOffset.Z);
        return rig;
    }
}

/*
 * Checks that the reduced-motion preference stills the camera, by comparing camera values read
 * before and after stepped frames. The Scene helper passes the preference into the scene's
 * construction and returns the shake component with the camera on the same object, which the tests
 * then act on.
 */
using Game.Camera;
using Game.Platform;
using Spindle;

namespace Game.Tests.Flow;

/// <summary>The reduced-motion setting: no shake or punch of the picture, and the end view is a cut.</summary>
public class ReducedMotionTests
{
    private static (GameplayScene Scene, Spindle.Camera Camera, qz_cameraShake Shake) Scene(bool reduced)
    {
        var scene = new GameplayScene(prefs: p => p.SetInt(Game.Core.PrefKeys.ReducedMotion, reduced ? 1 : 0));
        var cameras = new List<qz_cameraShake>();
        scene.World.FindComponents(cameras, includeInactive: true);
        // Single throws unless exactly one shake component exists, inactive ones included.
        var shake = cameras.Single();
        return (scene, shake.GetComponent<Spindle.Camera>()!, shake);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shake_and_a_haptic_pulse_move_the_picture_only_without_reduced_motion(bool reduced)
    {
        var (scene, camera, shake) = Scene(reduced);
        scene.Test.Step(5);
        var still = camera.FrameZoom;

        shake.Shake(1f);
        Haptics.Play(HapticKind.Rigid);
        scene.Test.Step(1);

        Assert.Equal(reduced, scene.World.Display.ReducedMotion);
        if (reduced) Assert.Equal(0f, shake.Magnitude);
        else Assert.True(shake.Magnitude > 0.5f, $"the shake is {shake.Magnitude}");
        // Equal to five decimals counts as still; otherwise the zoom must have grown by over 0.01
        // within one frame.
        if (reduced) Assert.Equal(still, camera.FrameZoom, 5);
        else Assert.True(camera.FrameZoom > still + 0.01f, $"the picture punched in: {still} → {camera.FrameZoom}");
    }

    [Fact]
    public void With_reduced_motion_the_end_view_is_reached_in_one_step()
    {
        var (scene, camera, _) = Scene(reduced: true);
        var rig = camera.GetComponent<qz_advancedCamFollow>()!;
        scene.Test.Step(5);
        // Moves the target about 7.2 units (√(6² + 4²)), so a glide still under way after two
        // frames would drift well beyond the 0.05 allowed over the next thirty.
        rig.generalOffset += new System.Numerics.Vector3(0, 6, -4);
        rig.endView = true;

        scene.Test.Step(2);
        var after = rig.Transform.Position;
        scene.Test.Step(30);

        Assert.True(System.Numerics.Vector3.Distance(after, rig.Transform.Position) < 0.05f, $"the camera moved on after the cut: {after} → {rig.Transform.Position}");
    }
}

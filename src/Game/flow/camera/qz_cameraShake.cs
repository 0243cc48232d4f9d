/*
 * Jitters the rotation around a captured base. Shake stores strength and base; each physics step
 * then restores the base and has ApplyShake add one random offset. With managedExternally set, the
 * step does nothing and ApplyShake has to be called from elsewhere.
 */
using System.Numerics;
using Spindle;

namespace Game.Camera;

/// <summary>Rocks the camera's rotation by a strength that fades by <see cref="duration"/> percent per physics step.</summary>
public sealed class qz_cameraShake : Component, IPhysicsStepCall
{
    private float shakeMagnitude;
    private Quaternion initialRotation = Quaternion.Identity;
    public bool managedExternally;
    public bool shake_x = true;
    public bool shake_y = true;
    public bool shake_z = true;
    /// <summary>
    /// Percentage of the strength kept per application, so higher values shake longer: at 93, 0.3
    /// becomes 0.279, and reaches the 0.01 cutoff after 47 applications.
    /// </summary>
    public int duration = 93;

    public float Magnitude => shakeMagnitude;

    public void Shake(float magnitude)
    {
        // Reduced motion: no shake at all.
        shakeMagnitude = World.Display.ReducedMotion ? 0f : magnitude;
        initialRotation = Transform.Rotation;
    }

    public void LittleShake() => Shake(0.3f);
    public void MediumShake() => Shake(0.8f);
    public void BigShake() => Shake(1.5f);

    void IPhysicsStepCall.OnPhysicsStep()
    {
        if (managedExternally) return;
        // Restoring the base first keeps offsets from accumulating; it also runs at rest,
        // overwriting rotations set elsewhere.
        Transform.Rotation = initialRotation;
        ApplyShake();
    }

    public void ApplyShake()
    {
        if (shakeMagnitude <= 0.01f) return;
        var random = World.Random;
        var angles = new Vector3(
            shake_x ? random.Range(-shakeMagnitude, shakeMagnitude) : 0,
            shake_y ? random.Range(-shakeMagnitude, shakeMagnitude) : 0,
            shake_z ? random.Range(-shakeMagnitude, shakeMagnitude) : 0);
        // Builds on the current rotation, so external callers must set theirs before each call.
        Transform.Rotation = Transform.Rotation * EulerAngles.ToQuaternion(angles);
        shakeMagnitude = shakeMagnitude * duration / 100f;
    }

    /// <summary>
    /// Changes only the base; the transform follows on the next unmanaged step.
    /// </summary>
    public void ResetRotation() => initialRotation = Quaternion.Identity;
}

using System.Numerics;
using Game.Services;
using Spindle;

namespace Game.Runner;

/// <summary>A pet: on the track a pickup that carries its index; under the character the pet that runs along.</summary>
public sealed class Pet : Component
{
    public int index;
    public Animator? petAnim;
    public bool isHand;
    public bool isFollowing;

    public void StartMovement()
    {
        isFollowing = true;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        AnalyticsEvents.PetAttached(index);
        petAnim?.SetBool("Run", true);
        if (isHand) StartRoutine(StartHittingStep, null);
    }

    private static readonly RoutineStep StartHittingStep = StartHitting;

    // A hand pet swings once a second while it follows.
    private static bool StartHitting(Component host, object? state, ref RoutineLocals locals, out Wait next)
    {
        var pet = (Pet)host;
        next = Wait.Seconds(1);
        if (!pet.isFollowing) return false;
        pet.petAnim?.SetTrigger("Hit");
        return true;
    }
}

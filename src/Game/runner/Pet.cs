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
        if (isHand) StartRoutine(StartHitting());
    }

    private IEnumerator<Wait> StartHitting()
    {
        while (isFollowing)
        {
            petAnim?.SetTrigger("Hit");
            yield return Wait.Seconds(1);
        }
    }
}

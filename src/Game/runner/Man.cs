using System.Numerics;
using Game.Platform;
using Spindle;

namespace Game.Runner;

/// <summary>A follower on the track: dirty until the thread stream has hit it often enough, then it can join the character.</summary>
public sealed class Man : Component
{
    public Material? dirty;
    public Material? clean;
    public Animator? manAnim;
    public MeshRenderer? manMesh;

    /// <summary>The bodice, dressed with the skirt; and what the clean doll puts on (a collar, a bow).</summary>
    public MeshRenderer? manTop;
    public GameObject? dressUp;
    public GameObject? smudges;
    public TextLabel3D? counterText;
    public int hitMax = 3;
    public int hitCounter;
    public bool isFollowing;
    public bool isReady;
    public Emitter? glowParticle;

    protected override void OnFirstFrame()
    {
        if (manMesh is not null && dirty is not null) manMesh.Material = dirty;
        if (manTop is not null && dirty is not null) manTop.Material = dirty;
        manAnim?.SetBool("Done", false);
        manAnim?.SetBool("Run", false);
    }

    protected override void OnParticleHit(GameObject emitter)
    {
        if (isFollowing || isReady || hitCounter >= hitMax) return;
        Haptics.Light();
        manAnim?.SetTrigger("Hit");
        hitCounter++;
        if (hitCounter < hitMax) return;
        MakeReady();
    }

    /// <summary>Clean and dressed up, ready to join the next runner that touches it.</summary>
    public void MakeReady()
    {
        glowParticle?.Play();
        if (manMesh is not null && clean is not null) manMesh.Material = clean;
        if (manTop is not null && clean is not null) manTop.Material = clean;
        dressUp?.SetActive(true);
        smudges?.SetActive(false);
        isReady = true;
        manAnim?.SetBool("Done", true);
    }

    public void StartFollowing()
    {
        if (!isReady) return;
        isFollowing = true;
        // Its volume stays on: riding on its slot it still takes thread hits (and ignores them), and it is
        // untagged, so no runner's contact rule reacts to it.
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        manAnim?.SetBool("Run", true);
    }
}

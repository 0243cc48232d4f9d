using Game.Core;
using Spindle;

namespace Game.Ending;

/// <summary>The showcase around the stand: its animation starts when the stand arrives and stops itself at the end.</summary>
public sealed class ShowCase : Component
{
    public const float ShowSeconds = 1f;

    protected override void OnTriggerEnter(TriggerVolume other)
    {
        if (!other.GameObject.CompareTag(Tags.Stand) || GetComponent<Animator>() is not { } anim) return;
        anim.Enabled = true;
        anim.Play("Show", ShowSeconds, StopAnimation);
    }

    public void StopAnimation()
    {
        if (GetComponent<Animator>() is { } anim) anim.Enabled = false;
    }
}

using Game.Core;
using Spindle;

namespace Game.Ending;

/// <summary>A gate before the stand that stays open exactly while the character is inside it.</summary>
public sealed class EndingGate : Component
{

    public Animator? gateAnim;

    protected override void OnFirstFrame() => gateAnim?.SetBool("OpenGate", false);

    protected override void OnTriggerEnter(TriggerVolume other)
    {
        if (other.GameObject.CompareTag(Tags.Player)) gateAnim?.SetBool("OpenGate", true);
    }

    protected override void OnTriggerExit(TriggerVolume other)
    {
        if (other.GameObject.CompareTag(Tags.Player)) gateAnim?.SetBool("OpenGate", false);
    }
}

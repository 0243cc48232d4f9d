using Game.Flow;
using Game.Runner;
using Spindle;

namespace Game.Content;

/// <summary>A stretch of track that opens the mid-level pop-up when the character runs in, once per layout.</summary>
public sealed class PopupZone : Component
{
    public bool used;

    protected override void OnTriggerEnter(TriggerVolume other)
    {
        if (used || other.GameObject.Name != PlayerController.CharacterName) return;
        used = true;
        other.GameObject.GetComponent<PlayerController>()?.HoldMovement();
        UIManager.inst?.ShowPopupPanel();
    }
}

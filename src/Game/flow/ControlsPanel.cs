using Spindle;
using Spindle.Platform;

namespace Game.Flow;

/// <summary>
/// The Controls panel under the settings: the list of controls with the current bindings on their buttons, and
/// the rebinding. Pressing a binding's button (mouse, or a confirm key on the focused button) asks for a key:
/// the next key or pad button pressed becomes the binding, under <see cref="ControlBindings"/>' rules, and the
/// line under the list says what changed or why nothing did. The back key (Escape, the pad's B) or a click
/// anywhere cancels; a key of the wrong kind (a key for the pad's column) asks again.
/// </summary>
public sealed class ControlsPanel : Component, IFrameCall
{
    /// <summary>The caption of each binding's button, by action and slot (<see cref="KeyBindings.SlotCount"/> per action).</summary>
    public Label?[] captions = new Label?[KeyBindings.ActionCount * KeyBindings.SlotCount];
    public Label? status;

    /// <summary>What the button of the binding being asked for shows meanwhile.</summary>
    public const string AskingCaption = "Press…";

    private (InputAction Action, int Slot)? asking;

    public override bool RunsWhileHeld => true;

    /// <summary>The binding waiting for its key, if any.</summary>
    public (InputAction Action, int Slot)? Asking => asking;

    protected override void OnEnabled()
    {
        Say("Choose a binding to change it.");
        Refresh();
    }

    protected override void OnDisabled() => StopAsking();

    /// <summary>Waits for the key that becomes this binding.</summary>
    public void Ask(InputAction action, int slot)
    {
        asking = (action, slot);
        World.Input.CaptureNextKey();
        var pad = slot == KeyBindings.PadSlot;
        Say(pad ? $"Press a pad button for {ControlBindings.Name(action)}… (Pad B cancels)" : $"Press a key for {ControlBindings.Name(action)}… (Esc cancels)");
        Refresh();
    }

    public void ResetToDefaults()
    {
        StopAsking();
        ControlBindings.ResetToDefaults(World);
        Log.Info("Controls: back to their defaults.");
        Say("Every control is back to its default.");
        Refresh();
    }

    void IFrameCall.OnFrame()
    {
        if (asking is not { } slot) return;
        var input = World.Input;
        if (input.Blocked)
        {
            // A full-screen ad came over the panel: its keys are its own, and the question is dropped.
            StopAsking();
            Say("Nothing changed.");
            Refresh();
        }
        else if (input.TakeCaptured() is { } key)
        {
            if (KeyBindings.IsBack(key))
            {
                StopAsking();
                Say($"Nothing changed: {ControlBindings.Name(slot.Action)} keeps {ControlBindings.Show(input.Bindings[slot.Action, slot.Slot])}.");
            }
            else
            {
                var said = ControlBindings.Rebind(World, slot.Action, slot.Slot, key, out var done);
                var wrongKind = KeyNames.IsPadButton(key) != (slot.Slot == KeyBindings.PadSlot);
                if (wrongKind)
                {
                    input.CaptureNextKey();
                    Say(said + (slot.Slot == KeyBindings.PadSlot ? " (Pad B cancels)" : " (Esc cancels)"));
                    return;
                }
                asking = null;
                Say(said);
                Log.Info((done ? "Controls: " : "Controls, refused: ") + said);
            }
            Refresh();
        }
        else if (!input.Capturing || input.GetMouseButtonDown(0))
        {
            // A click elsewhere leaves the question; a click on another binding asks for that one as it lands.
            StopAsking();
            Say("Nothing changed.");
            Refresh();
        }
    }

    /// <summary>Shows the current bindings on the buttons (the one being asked for as <see cref="AskingCaption"/>).</summary>
    public void Refresh()
    {
        var bindings = World.Input.Bindings;
        foreach (var action in ControlBindings.Actions)
        {
            for (var slot = 0; slot < KeyBindings.SlotCount; slot++)
            {
                if (captions[(int)action * KeyBindings.SlotCount + slot] is not { } caption) continue;
                caption.Text = asking == (action, slot) ? AskingCaption : ControlBindings.Show(bindings[action, slot]);
            }
        }
    }

    private void StopAsking()
    {
        if (asking is null) return;
        asking = null;
        World.Input.CancelCapture();
    }

    private void Say(string text)
    {
        if (status is not null) status.Text = text;
    }
}

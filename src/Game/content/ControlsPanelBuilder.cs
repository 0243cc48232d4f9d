using System.Numerics;
using Game.Core;
using Game.Flow;
using Spindle;

namespace Game.Content;

/// <summary>
/// The Controls panel over the settings card: a row per bindable action with a button per binding (a key, another
/// key, a pad button) that shows the current one and asks for a new one when pressed, the line that answers, the
/// controls that are never rebound, "Reset to defaults" and Close.
/// </summary>
internal static class ControlsPanelBuilder
{
    private const float CardHeight = 1500;
    private const float FirstRow = 370;
    private const float RowPitch = 110;

    // Button centres across the card (canvas units from its middle), one column per slot.
    private static readonly float[] Columns = [-107.5f, 107.5f, 322.5f];
    private static readonly string[] Heads = ["Key", "Other key", "Pad"];

    /// <summary>The name of the button for an action's slot (tests and the built-in player find it by this).</summary>
    public static string ButtonName(InputAction action, int slot) => $"{action} {(slot == KeyBindings.PadSlot ? "Pad" : slot == 0 ? "Key" : "Other Key")} Button";

    public static GameObject ControlsPanel(World world, Transform parent)
    {
        var cover = ScreensBuilder.Modal(world, parent, "Controls", "Controls", new Vector2(960, CardHeight), out var card, titleAt: 0.07f);
        card.Color = UiBuild.Paper; // opaque: it opens over the settings card
        var panel = cover.GameObject.AddComponent<ControlsPanel>();
        // In a wide canvas the rows keep the left half and the fixed keys, the answer's buttons the right one.
        var wide = cover.GameObject.AddComponent<WideCardLayout>(w => w.Card(card, new Vector2(1900, WideHeight)));
        static ControlsPanel? Live() => UIManager.inst?.ui_settingUI?.GetComponent<DesktopSettings>()?.controls?.GetComponent<ControlsPanel>();

        for (var slot = 0; slot < KeyBindings.SlotCount; slot++)
        {
            var head = UiBuild.Label(world, Heads[slot] + " Head", card.Transform, Heads[slot], 36, new Vector2(0.5f, At(FirstRow - 80, 50)), new Vector2(205, 50), new Vector2(Columns[slot], 0));
            head.Color = Theme.Grey;
            wide.Wide(head, new Vector2(0.5f, AtWide(FirstRow - 80, 50)), new Vector2(Columns[slot] - WideShift, 0));
        }
        var y = FirstRow;
        foreach (var action in ControlBindings.Actions)
        {
            var name = UiBuild.Label(world, action + " Name", card.Transform, ControlBindings.Name(action), 40, new Vector2(0, At(y, 100)), new Vector2(220, 100), new Vector2(40, 0));
            name.Alignment = TextAlign.Left;
            wide.Wide(name, new Vector2(0, AtWide(y, 100)), new Vector2(40, 0));
            for (var slot = 0; slot < KeyBindings.SlotCount; slot++)
            {
                var button = UiBuild.Button(world, ButtonName(action, slot), card.Transform, "", new Vector2(0.5f, At(y, 90)), new Vector2(205, 90), new Vector2(Columns[slot], 0), slot == KeyBindings.PadSlot ? Theme.Video : UiBuild.Rose, ColorF.White);
                var (a, s) = (action, slot);
                button.Clicked += () => Live()?.Ask(a, s);
                wide.Wide(button, new Vector2(0.5f, AtWide(y, 90)), new Vector2(Columns[slot] - WideShift, 0));
                var caption = SceneSlots.Captioned.CaptionOf(button.Transform)!;
                caption.FontSize = 32;
                panel.captions[(int)action * KeyBindings.SlotCount + slot] = caption;
            }
            y += RowPitch;
        }

        panel.status = UiBuild.Label(world, "Status", card.Transform, "", 38, new Vector2(0.5f, At(810, 110)), new Vector2(860, 110));
        wide.Wide(panel.status, new Vector2(0.5f, AtWide(810, 110)), new Vector2(-WideShift, 0));
        var fixedHead = UiBuild.Label(world, "Fixed Head", card.Transform, "Always", 40, new Vector2(0.5f, At(915, 60)), new Vector2(860, 60), bold: true);
        wide.Wide(fixedHead, new Vector2(0.5f, AtWide(FirstRow - 80, 60)), new Vector2(WideShift, 0));
        var fixedKeys = UiBuild.Label(world, "Fixed Keys", card.Transform, string.Join("\n", FixedKeys), 36, new Vector2(0.5f, At(1080, 260)), new Vector2(860, 260));
        wide.Wide(fixedKeys, new Vector2(0.5f, AtWide(FirstRow + 110, 260)), new Vector2(WideShift, 0));

        var reset = UiBuild.Button(world, "Reset Controls Button", card.Transform, "Reset to defaults", new Vector2(0.5f, At(1370, 130)), new Vector2(520, 130), new Vector2(-170, 0), Theme.Grey, ColorF.White);
        reset.Clicked += static () => Live()?.ResetToDefaults();
        wide.Wide(reset, new Vector2(0.5f, AtWide(820, 130)), new Vector2(WideShift - 170, 0));
        var close = UiBuild.Button(world, "Close Controls Button", card.Transform, "Close", new Vector2(0.5f, At(1370, 130)), new Vector2(300, 130), new Vector2(280, 0), Theme.Grey, ColorF.White);
        close.Clicked += static () => UIManager.inst?.ui_settingUI?.GetComponent<DesktopSettings>()?.HideControls();
        close.Dismisses = true;
        wide.Wide(close, new Vector2(0.5f, AtWide(820, 130)), new Vector2(WideShift + 280, 0));
        cover.GameObject.SetActive(false);
        return cover.GameObject;
    }

    // The anchor that puts a box of this height with its centre here (the pivot follows the anchor).
    private static float At(float centre, float height) => (centre - height / 2) / (CardHeight - height);

    // The same in the wide card, and how far its halves sit from its middle.
    private const float WideHeight = 1000, WideShift = 470;

    private static float AtWide(float centre, float height) => (centre - height / 2) / (WideHeight - height);

    // The controls no binding changes.
    private static readonly string[] FixedKeys =
    [
        "Esc or Pad B: back, close, cancel",
        "Tab, arrows, d-pad: move the focus",
        "Drag or left stick: steer",
        "F11 or Alt+Enter: full screen",
        "Ctrl+Q: quit · F3: counters",
    ];
}

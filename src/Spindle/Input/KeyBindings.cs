namespace Spindle;

/// <summary>What a bound key does: steer either way, pause, and press the focused control.</summary>
public enum InputAction
{
    SteerLeft,
    SteerRight,
    Pause,
    Confirm,
}

/// <summary>
/// Which keys and pad buttons stand for each <see cref="InputAction"/>: two keyboard slots (a key and another
/// key) and one pad slot per action, any of them empty. The input snapshot reads the actions through this table
/// when it latches, so a rebinding takes effect on the next frame. Escape and the pad's B are not in the table:
/// they are always the back key, so no binding can take away the way out of a panel. Checking a binding against
/// the others (conflicts, keys that may not be bound) is the game's, where the player is told why.
/// </summary>
public sealed class KeyBindings
{
    public const int ActionCount = (int)InputAction.Confirm + 1;

    /// <summary>Slots 0 and 1 hold keyboard keys, slot 2 a pad button.</summary>
    public const int SlotCount = 3;

    public const int PadSlot = 2;

    private static readonly Key?[] Defaults =
    [
        Key.A, Key.Left, Key.PadLeft,       // steer left
        Key.D, Key.Right, Key.PadRight,     // steer right
        Key.Escape, null, Key.PadStart,     // pause
        Key.Enter, null, Key.PadA,          // confirm
    ];

    private readonly Key?[] _slots = new Key?[ActionCount * SlotCount];

    public KeyBindings() => ResetToDefaults();

    public Key? this[InputAction action, int slot]
    {
        get => _slots[Index(action, slot)];
        set
        {
            if (value is { } key && KeyNames.IsPadButton(key) != (slot == PadSlot))
            {
                throw new ArgumentException($"{key} cannot go in slot {slot}: slots 0 and 1 take keyboard keys, slot {PadSlot} a pad button.", nameof(value));
            }
            _slots[Index(action, slot)] = value;
        }
    }

    public static Key? Default(InputAction action, int slot) => Defaults[Index(action, slot)];

    public void ResetToDefaults() => Array.Copy(Defaults, _slots, _slots.Length);

    /// <summary>The action and slot that hold <paramref name="key"/>, if any does.</summary>
    public bool Find(Key key, out InputAction action, out int slot)
    {
        for (var i = 0; i < _slots.Length; i++)
        {
            if (_slots[i] != key) continue;
            action = (InputAction)(i / SlotCount);
            slot = i % SlotCount;
            return true;
        }
        action = default;
        slot = -1;
        return false;
    }

    /// <summary>The back key: Escape and the pad's B, fixed.</summary>
    public static bool IsBack(Key key) => key is Key.Escape or Key.PadB;

    // Read at every latch: a scan of twelve slots, no allocation.
    internal bool Holds(InputAction action, bool[] keys)
    {
        var at = (int)action * SlotCount;
        for (var i = at; i < at + SlotCount; i++)
        {
            if (_slots[i] is { } key && keys[(int)key]) return true;
        }
        return false;
    }

    private static int Index(InputAction action, int slot)
    {
        if ((uint)action >= ActionCount) throw new ArgumentOutOfRangeException(nameof(action), action, "not an input action");
        if ((uint)slot >= SlotCount) throw new ArgumentOutOfRangeException(nameof(slot), slot, $"slots run from 0 to {SlotCount - 1}");
        return (int)action * SlotCount + slot;
    }
}

using Game.Core;
using Spindle;
using Spindle.Platform;
using Spindle.Storage;

namespace Game.Flow;

/// <summary>
/// The player's bindings of steering, pause and confirm: read from the preferences at start (a stored binding that
/// cannot be used is refused with a log line naming it and the fix, and the default stands in its place; the
/// stored text is left as it was), changed by the Controls panel under the rules below, and stored at once.
/// Rules: Escape and the pad's B are always the back key, so they are bound to nothing else (Escape may pause, as it
/// does by default); Tab, Shift and F3 keep their own jobs; a key that moves the focus over a panel (an arrow, the
/// d-pad) may steer but not pause or confirm, or a panel could not be worked; a key bound to another action is
/// swapped with the slot's own key, unless that would leave the other action with no key of that kind, or give it
/// one it cannot take.
/// </summary>
public static class ControlBindings
{
    public static readonly InputAction[] Actions = [InputAction.SteerLeft, InputAction.SteerRight, InputAction.Pause, InputAction.Confirm];

    public static string Name(InputAction action) => action switch
    {
        InputAction.SteerLeft => "Steer left",
        InputAction.SteerRight => "Steer right",
        InputAction.Pause => "Pause",
        InputAction.Confirm => "Confirm",
        _ => action.ToString(),
    };

    public static string KeysPref(InputAction action) => PrefKeys.KeysPrefix + action;

    public static string PadPref(InputAction action) => PrefKeys.PadPrefix + action;

    /// <summary>Why <paramref name="action"/> may not be bound to <paramref name="key"/>, or null when it may.</summary>
    public static string? Refusal(InputAction action, Key key)
    {
        var name = KeyNames.Display(key);
        if (key == Key.Escape) return action == InputAction.Pause ? null : "Esc is the back key and cannot be bound";
        if (key == Key.PadB) return "Pad B is the back key and cannot be bound";
        if (key is Key.Tab or Key.Shift) return $"{name} moves the focus and cannot be bound";
        if (key == Key.F3) return "F3 shows the counters and cannot be bound";
        if (action is InputAction.Pause or InputAction.Confirm && KeyNames.MovesFocus(key)) return $"{name} moves the focus in menus, so it cannot {Verb(action)}";
        return null;
    }

    /// <summary>Reads the stored bindings into the world's input; each one that cannot be used is logged and left at its default.</summary>
    public static void Load(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var prefs = world.Preferences;
        var bindings = world.Input.Bindings;
        bindings.ResetToDefaults();
        var stored = new Dictionary<(InputAction, bool Pad), Key?[]>();
        foreach (var action in Actions)
        {
            foreach (var pad in (ReadOnlySpan<bool>)[false, true])
            {
                var pref = pad ? PadPref(action) : KeysPref(action);
                if (!prefs.HasKey(pref)) continue;
                var text = prefs.GetString(pref, NotText);
                if (ReferenceEquals(text, NotText))
                {
                    Refuse(pref, "", "is not a text", action, pad);
                    continue;
                }
                if (Parse(action, pad, text, out var keys) is { } problem)
                {
                    Refuse(pref, text, problem, action, pad);
                    continue;
                }
                stored[(action, pad)] = keys;
            }
        }
        // One key for two actions: the later stored entry gives way (to its default), until none is left.
        while (Conflict(stored) is { } loser)
        {
            var pref = loser.Pad ? PadPref(loser.Action) : KeysPref(loser.Action);
            Refuse(pref, prefs.GetString(pref, ""), "uses a key another action has", loser.Action, loser.Pad);
            stored.Remove(loser);
        }
        foreach (var ((action, pad), keys) in stored)
        {
            if (pad) bindings[action, KeyBindings.PadSlot] = keys[0];
            else
            {
                bindings[action, 0] = keys[0];
                bindings[action, 1] = keys[1];
            }
        }
    }

    /// <summary>Puts the defaults back and forgets the stored bindings.</summary>
    public static void ResetToDefaults(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Input.Bindings.ResetToDefaults();
        foreach (var action in Actions)
        {
            world.Preferences.DeleteKey(KeysPref(action));
            world.Preferences.DeleteKey(PadPref(action));
        }
    }

    /// <summary>
    /// Binds <paramref name="key"/> to the slot, under the rules above, and stores the result. Returns what the
    /// player reads: what changed, or why nothing did (<paramref name="done"/> false).
    /// </summary>
    public static string Rebind(World world, InputAction action, int slot, Key key, out bool done)
    {
        ArgumentNullException.ThrowIfNull(world);
        var bindings = world.Input.Bindings;
        var name = KeyNames.Display(key);
        done = false;
        if (KeyNames.IsPadButton(key) != (slot == KeyBindings.PadSlot)) return slot == KeyBindings.PadSlot ? "Press a pad button here" : "Press a key here";
        if (Refusal(action, key) is { } why) return why + ".";
        var current = bindings[action, slot];
        if (current == key) return $"{name} already does {Name(action)}.";
        string said;
        if (bindings.Find(key, out var other, out var otherSlot))
        {
            if (other == action) said = $"{Name(action)}: {name} and {Show(current)} swapped.";
            else if (current is null && !HasOtherKey(bindings, other, otherSlot)) return $"{name} is {Name(other)}'s only {Kind(slot)}: give {Name(other)} another first.";
            else if (current is { } giving && Refusal(other, giving) is { } cannot) return $"{name} stays with {Name(other)}: {cannot}.";
            else said = current is { } given ? $"{name} now does {Name(action)}; {Name(other)} takes {KeyNames.Display(given)}." : $"{name} now does {Name(action)}, no longer {Name(other)}.";
            bindings[other, otherSlot] = current;
        }
        else said = $"{name} now does {Name(action)}.";
        bindings[action, slot] = key;
        Store(world);
        done = true;
        return said;
    }

    /// <summary>The slot's key as the controls list shows it ("-" for none).</summary>
    public static string Show(Key? key) => key is { } k ? KeyNames.Display(k) : "-";

    /// <summary>The keys of an action, joined for a line of text ("A or Left").</summary>
    public static string Describe(KeyBindings bindings, InputAction action, bool pad)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        if (pad) return Show(bindings[action, KeyBindings.PadSlot]);
        var (first, second) = (bindings[action, 0], bindings[action, 1]);
        if (first is null || second is null) return Show(first ?? second);
        return KeyNames.Display(first.Value) + " or " + KeyNames.Display(second.Value);
    }

    /// <summary>The pause panel's line: the back key and the keyboard's pause keys resume ("Esc or P resume too").</summary>
    public static string ResumeHint(KeyBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        var (first, second) = (bindings[InputAction.Pause, 0], bindings[InputAction.Pause, 1]);
        var others = new List<string>(2);
        foreach (var key in (ReadOnlySpan<Key?>)[first, second])
        {
            if (key is { } k && k != Key.Escape) others.Add(KeyNames.Display(k));
        }
        return others.Count switch
        {
            0 => "Esc resumes too",
            1 => $"Esc or {others[0]} resume too",
            _ => $"Esc, {others[0]} or {others[1]} resume too",
        };
    }

    private static void Store(World world)
    {
        var bindings = world.Input.Bindings;
        foreach (var action in Actions)
        {
            world.Preferences.SetString(KeysPref(action), Name(bindings[action, 0]) + "," + Name(bindings[action, 1]));
            world.Preferences.SetString(PadPref(action), Name(bindings[action, KeyBindings.PadSlot]));
        }

        static string Name(Key? key) => key?.ToString() ?? "";
    }

    private static bool HasOtherKey(KeyBindings bindings, InputAction action, int slot)
    {
        if (slot == KeyBindings.PadSlot) return false;
        return bindings[action, 1 - slot] is not null;
    }

    private static string Kind(int slot) => slot == KeyBindings.PadSlot ? "pad button" : "key";

    private static string Verb(InputAction action) => action == InputAction.Pause ? "pause" : "confirm";

    // Reads one stored entry: "A,Left" for the keyboard (both slots, either empty), "PadStart" (or "") for the pad.
    private static string? Parse(InputAction action, bool pad, string text, out Key?[] keys)
    {
        keys = new Key?[2];
        var parts = text.Split(',');
        if (parts.Length != (pad ? 1 : 2)) return pad ? "is not one pad button's name" : "is not two key names with a comma between them";
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i].Trim();
            if (part.Length == 0) continue;
            if (!Enum.TryParse<Key>(part, ignoreCase: false, out var key) || !Enum.IsDefined(key) || char.IsDigit(part[0])) return $"names \"{part}\", which is not a key";
            if (KeyNames.IsPadButton(key) != pad) return pad ? $"names the key {part}, not a pad button" : $"names the pad button {part}, not a key";
            if (Refusal(action, key) is { } why) return $"names {part}: {why}";
            keys[i] = key;
        }
        if (keys[0] is not null && keys[0] == keys[1]) return "names the same key twice";
        if (!pad && keys[0] is null && keys[1] is null && action == InputAction.Confirm) return "leaves Confirm without a key";
        return null;
    }

    // The later of two stored entries that share a key with another action (stored or default), if any.
    private static (InputAction Action, bool Pad)? Conflict(Dictionary<(InputAction, bool Pad), Key?[]> stored)
    {
        (InputAction, bool)? loser = null;
        foreach (var pad in (ReadOnlySpan<bool>)[false, true])
        {
            for (var a = 0; a < Actions.Length; a++)
            {
                for (var b = a + 1; b < Actions.Length; b++)
                {
                    var ka = Effective(stored, Actions[a], pad);
                    var kb = Effective(stored, Actions[b], pad);
                    if (!Shares(ka, kb)) continue;
                    // The later stored one gives way; a default never does (defaults never share among themselves).
                    var candidate = stored.ContainsKey((Actions[b], pad)) ? (Actions[b], pad) : (Actions[a], pad);
                    loser ??= candidate;
                }
            }
        }
        return loser;
    }

    private static Key?[] Effective(Dictionary<(InputAction, bool Pad), Key?[]> stored, InputAction action, bool pad)
    {
        if (stored.TryGetValue((action, pad), out var keys)) return keys;
        return pad ? [KeyBindings.Default(action, KeyBindings.PadSlot), null] : [KeyBindings.Default(action, 0), KeyBindings.Default(action, 1)];
    }

    private static bool Shares(Key?[] a, Key?[] b)
    {
        foreach (var x in a)
        {
            if (x is null) continue;
            foreach (var y in b) if (x == y) return true;
        }
        return false;
    }

    private static void Refuse(string pref, string text, string problem, InputAction action, bool pad)
    {
        var fallback = pad ? Show(KeyBindings.Default(action, KeyBindings.PadSlot)) : Describe(DefaultTable, action, pad: false);
        Log.Warning($"prefs.json: the binding \"{pref}\" = \"{Escape(text)}\" {problem}; {Name(action)} uses its default ({fallback}). To fix it, choose the key again under Settings > Controls, or delete \"{pref}\" from prefs.json.");
    }

    private static readonly KeyBindings DefaultTable = new();

    // Stands for a stored value of another type (a number where a text belongs).
    private static readonly string NotText = new('\0', 1);

    private static string Escape(string text)
    {
        var shown = text.Length > 40 ? text[..40] + "…" : text;
        return string.Concat(shown.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
    }
}

using System.Text;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Progress;

/// <summary>What a rebinding did: the action's new key and, when another action had that key, what became of it.</summary>
public readonly record struct Rebound(bool done, string message, RebindableAction? moved = null, Key movedTo = Key.None);

/// <summary>
/// The player's own keys: an action put on another key (its first key replaced, the others kept), the
/// clash with another action resolved by a swap, stored with the settings and put back at the next start.
/// Scripted and headless runs never read them, so a script means the same on every machine.
/// </summary>
public static class KeyBindings
{
    /// <summary>The action's keys, the one it is known by first (from its first row).</summary>
    public static IReadOnlyList<Key> KeysOf(RebindableAction action)
    {
        var (row, positive) = action.targets[0];
        return Side(Row(row), positive) ?? [];
    }

    public static Key KeyOf(RebindableAction action) => KeysOf(action) is { Count: > 0 } k ? k[0] : Key.None;

    public static string KeyName(Key key) => key switch
    {
        Key.None => "-",
        Key.LeftShift => "Left Shift", Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl", Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt", Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up", Key.PageDown => "Page Down",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    /// <summary>
    /// Puts the action on the key. Another action that cannot share a key with it and has the key first
    /// takes this action's old first key (a swap); one that has it among its other keys just loses it.
    /// Reserved keys are refused.
    /// </summary>
    public static Rebound Rebind(RebindableAction action, Key key)
    {
        if (key == Key.None || !Enum.IsDefined(key)) return new Rebound(false, "That key cannot be used");
        if (Array.IndexOf(ControlTable.Reserved, key) >= 0) return new Rebound(false, $"{KeyName(key)} belongs to the menus: choose another key");
        var old = KeyOf(action);
        if (old == key) return new Rebound(true, $"{action.label}: {KeyName(key)}");

        RebindableAction? moved = null;
        foreach (var other in ControlTable.Actions)
        {
            if (!action.ClashesWith(other)) continue;
            var keys = KeysOf(other);
            if (keys.Count > 0 && keys[0] == key)
            {
                moved = other;
                // The old key goes to the other action, unless that would clash for it in turn.
                if (old != Key.None && IsFreeFor(other, old, action)) SetFirst(other, old);
                else Remove(other, key);
            }
            else if (keys.Contains(key)) Remove(other, key);
        }
        SetFirst(action, key);
        Input.RebuildBindings();
        string message = $"{action.label}: {KeyName(key)}";
        if (moved is not null)
            message += KeyOf(moved) is var now && now == Key.None
                ? $". {KeyName(key)} was {moved.label}'s: {moved.label} has no key now, give it one"
                : $". {KeyName(key)} was {moved.label}'s: {moved.label} is now on {KeyName(now)}";
        return new Rebound(true, message, moved, moved is null ? Key.None : KeyOf(moved));
    }

    /// <summary>No action that clashes with this one, other than the one giving the key up, has the key.</summary>
    private static bool IsFreeFor(RebindableAction action, Key key, RebindableAction giver)
    {
        foreach (var other in ControlTable.Actions)
            if (other != giver && action.ClashesWith(other) && KeysOf(other).Contains(key)) return false;
        return true;
    }

    /// <summary>Back to the game's own keys, and nothing of the player's left in the store.</summary>
    public static void ResetToDefaults()
    {
        var defaults = ControlTable.Defaults();
        foreach (var (row, positive) in Rows())
        {
            var now = Row(row);
            var was = defaults.Find(b => b.name == row);
            if (now is null || was is null) continue;
            if (positive) now.positiveKeys = was.positiveKeys;
            else now.negativeKeys = was.negativeKeys;
        }
        Input.RebuildBindings();
        SaveKeys.Bindings.Set("");
    }

    /// <summary>Stores every row side the actions touch that differs from the game's own keys.</summary>
    public static void Save()
    {
        var defaults = ControlTable.Defaults();
        var text = new StringBuilder();
        foreach (var (row, positive) in Rows())
        {
            var now = Side(Row(row), positive);
            var was = Side(defaults.Find(b => b.name == row), positive);
            if (now is null || was is null || now.SequenceEqual(was)) continue;
            if (text.Length > 0) text.Append(';');
            text.Append(row).Append(positive ? '+' : '-').Append('=').Append(string.Join(",", now));
        }
        SaveKeys.Bindings.Set(text.ToString());
    }

    /// <summary>
    /// Puts the stored keys back. An entry for a row that is gone, a key that is not one, or a reserved key
    /// is left out, and the rest still applies; false when anything was left out.
    /// </summary>
    public static bool LoadStored()
    {
        string stored = SaveKeys.Bindings.Get();
        if (string.IsNullOrWhiteSpace(stored)) return true;
        var rows = Rows().ToHashSet();
        bool clean = true;
        foreach (var entry in stored.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = entry.IndexOf('=');
            if (eq < 2 || entry[eq - 1] is not ('+' or '-')) { clean = false; continue; }
            string row = entry[..(eq - 1)];
            bool positive = entry[eq - 1] == '+';
            var binding = Row(row);
            if (binding is null || !rows.Contains((row, positive))) { clean = false; continue; }
            var keys = new List<Key>();
            foreach (var name in entry[(eq + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                if (Enum.TryParse(name, false, out Key k) && k != Key.None && Enum.IsDefined(k) && Array.IndexOf(ControlTable.Reserved, k) < 0 && !keys.Contains(k))
                    keys.Add(k);
                else clean = false;
            }
            if (keys.Count == 0) { clean = false; continue; }
            if (positive) binding.positiveKeys = keys.ToArray();
            else binding.negativeKeys = keys.ToArray();
        }
        Input.RebuildBindings();
        if (!clean) Log.Warning("some stored keys could not be used; those actions keep the game's own keys");
        return clean;
    }

    // ---- rows --------------------------------------------------------------------------------

    private static IEnumerable<(string row, bool positive)> Rows() =>
        ControlTable.Actions.SelectMany(a => a.targets).Distinct();

    private static InputBinding? Row(string name) => Input.bindings.Find(b => b.name == name);

    private static Key[]? Side(InputBinding? b, bool positive) => b is null ? null : positive ? b.positiveKeys : b.negativeKeys;

    /// <summary>The key goes first on every row of the action, and nowhere else on those rows.</summary>
    private static void SetFirst(RebindableAction action, Key key)
    {
        foreach (var (row, positive) in action.targets)
        {
            var b = Row(row);
            if (b is null) continue;
            var keys = Side(b, positive)!.Where(k => k != key).ToList();
            if (key != Key.None)
            {
                if (keys.Count > 0) keys[0] = key;
                else keys.Add(key);
            }
            // The old first key may have been one of the others too.
            var result = keys.Distinct().ToArray();
            if (positive) b.positiveKeys = result;
            else b.negativeKeys = result;
        }
    }

    private static void Remove(RebindableAction action, Key key)
    {
        foreach (var (row, positive) in action.targets)
        {
            var b = Row(row);
            if (b is null) continue;
            var result = Side(b, positive)!.Where(k => k != key).ToArray();
            if (positive) b.positiveKeys = result;
            else b.negativeKeys = result;
        }
    }
}

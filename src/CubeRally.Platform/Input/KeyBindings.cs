namespace CubeRally.Platform.Input;

/// <summary>
/// The keys bound to each <see cref="InputAction"/>: up to <see cref="Slots"/> per action, an empty
/// slot holding <see cref="Key.None"/>. Every change is checked, so a set of bindings never holds a
/// clash (one key asking two things at once).
/// </summary>
public sealed class KeyBindings : IEquatable<KeyBindings>
{
    public const int Slots = 2;

    /// <summary>Keys the window keeps for itself (fullscreen).</summary>
    public static bool IsReserved(Key key) => key is Key.F11;

    private readonly Key[] _keys = new Key[(int)InputAction.Count * Slots];

    public static KeyBindings Default()
    {
        var b = new KeyBindings();
        b.Set(InputAction.Accelerate, Key.W, Key.Up);
        b.Set(InputAction.SteerLeft, Key.A, Key.Left);
        b.Set(InputAction.SteerRight, Key.D, Key.Right);
        b.Set(InputAction.Freeze, Key.P);
        b.Set(InputAction.MenuUp, Key.Up);
        b.Set(InputAction.MenuDown, Key.Down);
        b.Set(InputAction.MenuLeft, Key.Left);
        b.Set(InputAction.MenuRight, Key.Right);
        b.Set(InputAction.MenuPress, Key.Enter, Key.KeypadEnter);
        b.Set(InputAction.Pause, Key.Escape);
        return b;
    }

    public Key Get(InputAction action, int slot) => _keys[(int)action * Slots + slot];

    public bool IsBound(InputAction action, Key key)
    {
        int at = (int)action * Slots;
        for (int i = 0; i < Slots; i++) if (_keys[at + i] == key && key != Key.None) return true;
        return false;
    }

    /// <summary>The first key bound to the action, or <see cref="Key.None"/>.</summary>
    public Key First(InputAction action)
    {
        for (int i = 0; i < Slots; i++) if (Get(action, i) is var k && k != Key.None) return k;
        return Key.None;
    }

    /// <summary>The action that <paramref name="key"/> would clash with if bound to <paramref name="action"/>; null if none.</summary>
    public InputAction? ClashWith(InputAction action, int slot, Key key)
    {
        if (key == Key.None) return null;
        for (int a = 0; a < (int)InputAction.Count; a++)
        {
            var other = (InputAction)a;
            for (int i = 0; i < Slots; i++)
            {
                if (Get(other, i) != key) continue;
                if (other == action && i != slot) return other;
                if (InputActions.Conflict(action, other)) return other;
            }
        }
        return null;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to a slot of <paramref name="action"/> (<see cref="Key.None"/> empties
    /// it). Refused, with the reason in words, if the key is kept by the window or clashes.
    /// </summary>
    public bool TryBind(InputAction action, int slot, Key key, out string? refusal)
    {
        if ((uint)slot >= Slots) throw new ArgumentOutOfRangeException(nameof(slot));
        if (IsReserved(key))
        {
            refusal = $"\"{KeyNames.NameOf(key)}\" is kept for fullscreen and cannot be bound.";
            return false;
        }
        if (ClashWith(action, slot, key) is { } other)
        {
            refusal = other == action
                ? $"\"{KeyNames.NameOf(key)}\" is already bound to {InputActions.TitleOf(action)}."
                : $"\"{KeyNames.NameOf(key)}\" is already bound to {InputActions.TitleOf(other)}; choose another key.";
            return false;
        }
        _keys[(int)action * Slots + slot] = key;
        refusal = null;
        return true;
    }

    /// <summary>
    /// Replaces all of an action's keys without checking them, for reading a whole set at once (a file
    /// may move a key from one action to another); check the result with <see cref="Problem"/>.
    /// </summary>
    public void Replace(InputAction action, ReadOnlySpan<Key> keys)
    {
        if (keys.Length > Slots) throw new ArgumentException($"at most {Slots} keys an action", nameof(keys));
        for (int i = 0; i < Slots; i++) _keys[(int)action * Slots + i] = i < keys.Length ? keys[i] : Key.None;
    }

    /// <summary>The first clash or reserved key of the whole set, in words; null when there is none.</summary>
    public string? Problem()
    {
        for (int a = 0; a < (int)InputAction.Count; a++)
        {
            var action = (InputAction)a;
            for (int slot = 0; slot < Slots; slot++)
            {
                var key = Get(action, slot);
                if (key == Key.None) continue;
                if (IsReserved(key)) return $"\"{KeyNames.NameOf(key)}\" is kept for fullscreen and cannot be bound";
                if (ClashWith(action, slot, key) is { } other)
                    return $"\"{KeyNames.NameOf(key)}\" is bound to both {InputActions.TitleOf(action)} and {InputActions.TitleOf(other)}";
            }
        }
        return null;
    }

    public KeyBindings Clone()
    {
        var c = new KeyBindings();
        Array.Copy(_keys, c._keys, _keys.Length);
        return c;
    }

    /// <summary>"w, up" for the action's keys; "none" when it has none.</summary>
    public string Describe(InputAction action)
    {
        var a = Get(action, 0);
        var b = Get(action, 1);
        if (a == Key.None && b == Key.None) return "none";
        if (a == Key.None || b == Key.None) return KeyNames.NameOf(a == Key.None ? b : a);
        return KeyNames.NameOf(a) + ", " + KeyNames.NameOf(b);
    }

    private void Set(InputAction action, Key first, Key second = Key.None)
    {
        _keys[(int)action * Slots] = first;
        _keys[(int)action * Slots + 1] = second;
    }

    public bool Equals(KeyBindings? other) => other is not null && _keys.AsSpan().SequenceEqual(other._keys);

    public override bool Equals(object? obj) => Equals(obj as KeyBindings);

    public override int GetHashCode()
    {
        var h = new HashCode();
        foreach (var k in _keys) h.Add(k);
        return h.ToHashCode();
    }
}

/*
 * Converts key bindings to and from the settings JSON, and reads them from command-line options.
 * Both readers hand each action's key names to Bind, then check the whole set once at the end, so
 * two actions can swap keys without failing halfway. FromJson starts from the defaults and reports
 * trouble by throwing FormatException, which GameSettings.TryParse turns into its problem text.
 * ApplyOptions changes the bindings it is given and returns the problem instead.
 */
using System.Text.Json;
using CubeRally.Platform.Input;

namespace CubeRally.Shell;

/// <summary>
/// Key bindings as settings.json holds them (<c>"keys": { "accelerate": ["w", "up"], ... }</c>) and as
/// the command line gives them (<c>accelerate=w,up</c>). Actions left out keep their defaults.
/// </summary>
public static class KeyBindingsText
{
    /// <summary>
    /// An action's value may be one string or an array of strings. If an action is named twice, the
    /// later entry replaces the earlier.
    /// </summary>
    public static KeyBindings FromJson(JsonElement keys)
    {
        if (keys.ValueKind != JsonValueKind.Object) throw new FormatException("\"keys\" must be an object of action names and key lists");
        var b = KeyBindings.Default();
        foreach (var p in keys.EnumerateObject())
        {
            if (!InputActions.TryParse(p.Name, out var action))
                throw new FormatException($"\"keys\" has no action \"{p.Name}\" (actions: {ActionList()})");
            var names = new List<string>();
            if (p.Value.ValueKind == JsonValueKind.String) names.Add(p.Value.GetString()!);
            else if (p.Value.ValueKind == JsonValueKind.Array)
            {
                foreach (var e in p.Value.EnumerateArray())
                {
                    if (e.ValueKind != JsonValueKind.String) throw new FormatException($"\"keys\".\"{p.Name}\" must list key names");
                    names.Add(e.GetString()!);
                }
            }
            else throw new FormatException($"\"keys\".\"{p.Name}\" must list key names");
            string? problem = Bind(b, action, names, $"\"keys\".\"{p.Name}\"");
            if (problem is not null) throw new FormatException(problem);
        }
        if (b.Problem() is { } clash) throw new FormatException("\"keys\": " + clash);
        return b;
    }

    /// <summary>
    /// The writer must be inside an open object. An action without keys is still written, as an
    /// empty array, because leaving it out would bring its default back on the next read.
    /// </summary>
    public static void WriteJson(Utf8JsonWriter json, KeyBindings b)
    {
        json.WriteStartObject("keys");
        for (int a = 0; a < (int)InputAction.Count; a++)
        {
            var action = (InputAction)a;
            json.WriteStartArray(InputActions.NameOf(action));
            for (int slot = 0; slot < KeyBindings.Slots; slot++)
            {
                // Empty slots are skipped since Bind refuses Key.None.
                var k = b.Get(action, slot);
                if (k != Key.None) json.WriteStringValue(KeyNames.NameOf(k));
            }
            json.WriteEndArray();
        }
        json.WriteEndObject();
    }

    /// <summary>
    /// Puts command-line bindings (each "action=key[,key]") over <paramref name="b"/>; the first problem
    /// in words, or null.
    /// </summary>
    public static string? ApplyOptions(KeyBindings b, IReadOnlyList<string> options, string optionName)
    {
        // Options apply in order and in place, so those before a bad one stay in b; the caller
        // passes a clone.
        foreach (var option in options)
        {
            int eq = option.IndexOf('=');
            // Catches both a missing "=" (-1) and an empty action name (0).
            if (eq <= 0) return $"{optionName} {option}: give action=key[,key], e.g. accelerate=i,up";
            string name = option[..eq];
            if (!InputActions.TryParse(name, out var action)) return $"{optionName} {option}: no action \"{name}\" (actions: {ActionList()})";
            // "accelerate=i,up" gives "i" and "up", while "accelerate=" gives one empty name, not
            // an empty list.
            string? problem = Bind(b, action, option[(eq + 1)..].Split(','), $"{optionName} {option}");
            if (problem is not null) return problem;
        }
        return b.Problem() is { } clash ? $"{optionName}: {clash}" : null;
    }

    /// <summary>Replaces the action's keys; the whole set is checked once every action is read.</summary>
    private static string? Bind(KeyBindings b, InputAction action, IReadOnlyList<string> names, string where)
    {
        if (names.Count > KeyBindings.Slots) return $"{where}: at most {KeyBindings.Slots} keys an action";
        // The count check above also bounds this stack buffer. Replace runs only after every name
        // has parsed, so a bad name leaves the action's keys as they were.
        Span<Key> keys = stackalloc Key[names.Count];
        for (int i = 0; i < names.Count; i++)
        {
            if (!KeyNames.TryParse(names[i], out keys[i]) || keys[i] == Key.None) return $"{where}: no key \"{names[i]}\"";
        }
        b.Replace(action, keys);
        return null;
    }

    /// <summary>
    /// Relies on the actions being numbered from 0 up to Count, as WriteJson does.
    /// </summary>
    private static string ActionList()
    {
        var names = new string[(int)InputAction.Count];
        for (int i = 0; i < names.Length; i++) names[i] = InputActions.NameOf((InputAction)i);
        return string.Join(", ", names);
    }
}

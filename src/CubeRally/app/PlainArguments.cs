using System.Globalization;

namespace CubeRally.App;

/// <summary>
/// The plain forms of the command line, read without the command-line library: loading it and
/// building its commands takes a tenth of a launch and a fifth of a short race's process. The plain
/// forms are what a player's launch and a plain race use:
/// the game with none, any or all of `--data-dir DIR`, `--config-dir DIR`, `--log-scenes`, `--seconds N`;
/// `race --track N` or `race --all`, either with `--headless`.
/// Each option at most once, in any order; numbers are plain digits. Anything else (help, a mistake,
/// another spelling, every other option) is left to the library, which reads these forms the same way
/// and explains the rest.
/// </summary>
public static class PlainArguments
{
    private enum Takes { Nothing, WholeNumber, Folder }

    private readonly record struct PlainOption(string Name, Takes Takes);

    // The one list of what is plain; the slots below are these options' places in it.
    private static readonly PlainOption[] GameForm =
    [
        new("--data-dir", Takes.Folder),
        new("--config-dir", Takes.Folder),
        new("--log-scenes", Takes.Nothing),
        new("--seconds", Takes.WholeNumber),
    ];

    private static readonly PlainOption[] RaceForm =
    [
        new("--track", Takes.WholeNumber),
        new("--all", Takes.Nothing),
        new("--headless", Takes.Nothing),
    ];

    /// <summary>The game's own run (the hub, through the loader) asked for in a plain form.</summary>
    public static bool TryReadGame(string[] args, out RunOptions options)
    {
        options = new RunOptions();
        var given = new string?[GameForm.Length];
        if (!TryRead(args, 0, GameForm, given)) return false;
        options.DataDir = given[0];
        options.ConfigDir = given[1];
        options.LogScenes = given[2] is not null;
        if (given[3] is { } seconds) options.Seconds = int.Parse(seconds, NumberStyles.None, CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>The race command asked for in a plain form.</summary>
    public static bool TryReadRace(string[] args, out int? track, out bool all)
    {
        track = null;
        all = false;
        if (args.Length < 2 || args[0] != "race") return false;
        var given = new string?[RaceForm.Length];
        if (!TryRead(args, 1, RaceForm, given)) return false;
        if (given[0] is { } n) track = int.Parse(n, NumberStyles.None, CultureInfo.InvariantCulture);
        all = given[1] is not null;
        // Both or neither is the race command's own error: the library's route reports it.
        return all != (track is not null);
    }

    /// <summary>
    /// Reads <paramref name="args"/> from <paramref name="start"/> as options of <paramref name="form"/> only,
    /// each at most once. A given option's value goes into its slot (a flag's is its own name).
    /// </summary>
    private static bool TryRead(string[] args, int start, PlainOption[] form, string?[] given)
    {
        for (int i = start; i < args.Length; i++)
        {
            int slot = SlotOf(form, args[i]);
            if (slot < 0 || given[slot] is not null) return false;
            if (form[slot].Takes == Takes.Nothing)
            {
                given[slot] = args[i];
                continue;
            }
            if (i + 1 >= args.Length || !IsPlainValue(args[i + 1], form[slot].Takes)) return false;
            given[slot] = args[++i];
        }
        return true;
    }

    private static int SlotOf(PlainOption[] form, string name)
    {
        for (int i = 0; i < form.Length; i++) if (form[i].Name == name) return i;
        return -1;
    }

    private static bool IsPlainValue(string text, Takes takes) => takes switch
    {
        Takes.WholeNumber => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _),
        // The library may read a leading '-' as an option and reads a leading '@' as a file of
        // arguments; an empty or blank name is the game's own error. All of those take its route.
        _ => !string.IsNullOrWhiteSpace(text) && text[0] is not ('-' or '@'),
    };
}

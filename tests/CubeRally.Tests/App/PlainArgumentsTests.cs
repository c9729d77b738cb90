/*
 * Holds the hand-written reader, PlainArguments, against the System.CommandLine parser. For each
 * list in a Plain table the reader must accept and both must give the same values; for each list
 * in a LeftToTheLibrary table it must return false. Game launches are compared through Described,
 * which prints the options as text, and races by their track and all values. A form newly accepted
 * by the reader needs a row in a Plain table, so that its meaning is compared too.
 */
using System.CommandLine;
using System.Reflection;
using CubeRally.App;
using Xunit;

namespace CubeRally.Tests.App;

/// <summary>
/// A player's launch and the race command's plain forms skip the command-line library. Every form read
/// that way must mean what the library reads in it; everything else must be left to the library, which
/// explains mistakes.
/// </summary>
public class PlainArgumentsTests
{
    /// <summary>
    /// An empty list counts as a plain launch. The folder "./-x" is accepted because it starts with
    /// a dot, while "-d" in the table below could be an option and is left to the library.
    /// </summary>
    public static TheoryData<string[]> PlainGame => new()
    {
        { [] },
        { ["--data-dir", "/tmp/cr data"] },
        { ["--config-dir", "conf", "--data-dir", "save"] },
        { ["--log-scenes", "--seconds", "3", "--data-dir", "d", "--config-dir", "d"] },
        { ["--seconds", "007"] },
        { ["--seconds", "0"] },  // out of range: the same check refuses it on both routes
        { ["--data-dir", "editor"] },  // a command's name, read as the folder's by the library too
        { ["--data-dir", "./-x"] },
    };

    [Theory]
    [MemberData(nameof(PlainGame))]
    public void A_plain_launch_means_what_the_library_reads_in_it(string[] args)
    {
        Assert.True(PlainArguments.TryReadGame(args, out var plain));
        var parsed = CommandLineApp.ParseWithLibrary(args, TextWriter.Null, TextWriter.Null, out var game);
        // Checked before the values, since values read from a failed parse would be no standard to
        // compare with.
        Assert.Empty(parsed.Errors);
        Assert.Equal(Described(game!.Read(parsed)), Described(plain));
    }

    /// <summary>
    /// Many rows are one step away from a plain form: a value joined with "=", a repeated option, a
    /// fraction. 99999999999 does not fit an int, and the library gives a leading "@" or a
    /// bracketed word a meaning of its own.
    /// </summary>
    public static TheoryData<string[]> GameLeftToTheLibrary => new()
    {
        { ["--help"] },
        { ["--version"] },
        { ["--data-dir"] },
        { ["--data-dir", ""] },
        { ["--data-dir", "  "] },
        { ["--data-dir", "--config-dir", "c"] },
        { ["--data-dir", "-d"] },
        { ["--data-dir", "@args.txt"] },
        { ["--data-dir", "a", "--data-dir", "b"] },
        { ["--data-dir=a"] },
        { ["--log-scenes", "true"] },
        { ["--log-scenes", "--log-scenes"] },
        { ["--seconds", "2.5"] },
        { ["--seconds", "-1"] },
        { ["--seconds", "1e3"] },
        { ["--seconds", "99999999999"] },
        { ["--headless", "--seconds", "3"] },
        { ["--volume", "0.5"] },
        { ["--track", "3"] },
        { ["editor"] },
        { ["tracks"] },
        { ["[diagram]"] },
        { ["d"] },
        { ["@args.txt"] },
    };

    [Theory]
    [MemberData(nameof(GameLeftToTheLibrary))]
    public void Any_other_launch_is_left_to_the_library(string[] args) =>
        Assert.False(PlainArguments.TryReadGame(args, out _));

    public static TheoryData<string[]> PlainRace => new()
    {
        { ["race", "--track", "18"] },
        { ["race", "--all"] },
        { ["race", "--track", "007", "--headless"] },
        { ["race", "--headless", "--all"] },
        { ["race", "--track", "999"] },  // no such track: the race itself says so
    };

    [Theory]
    [MemberData(nameof(PlainRace))]
    public void A_plain_race_means_what_the_library_reads_in_it(string[] args)
    {
        Assert.True(PlainArguments.TryReadRace(args, out int? track, out bool all));
        // The two readers must not both claim a list, or its meaning would depend on which one was
        // asked first.
        Assert.False(PlainArguments.TryReadGame(args, out _));
        var race = RaceCommand.Create(TextWriter.Null, TextWriter.Null);
        // The leading word "race" selects the command only when it is a subcommand of the root
        // being parsed.
        var root = new RootCommand();
        root.Subcommands.Add(race);
        var parsed = root.Parse(args);
        Assert.Empty(parsed.Errors);
        // Both sides are nullable, so "race --all" must give null for the track on both routes,
        // not 0.
        Assert.Equal(parsed.GetValue(Option<int?>(race, "--track")), track);
        Assert.Equal(parsed.GetValue(Option<bool>(race, "--all")), all);
    }

    /// <summary>
    /// Asking for one track and for all is left to the library, as is asking for neither. The last
    /// row has a valid race in it, but the command is not the first argument.
    /// </summary>
    public static TheoryData<string[]> RaceLeftToTheLibrary => new()
    {
        { ["race"] },
        { ["race", "--track"] },
        { ["race", "--track", "abc"] },
        { ["race", "--track", "-1"] },
        { ["race", "--track", "+3"] },
        { ["race", "--track", "99999999999"] },
        { ["race", "--track=3"] },
        { ["race", "--track", "3", "--all"] },
        { ["race", "--all", "--all"] },
        { ["race", "--all", "false"] },
        { ["race", "--headless", "true", "--all"] },
        { ["race", "--help"] },
        { ["race", "--track", "3", "--volume", "1"] },
        { ["race", "--all", "--data-dir", "d"] },
        { ["tracks", "--all"] },
        { ["--track", "3"] },
        { ["--data-dir", "d", "race", "--all"] },
    };

    [Theory]
    [MemberData(nameof(RaceLeftToTheLibrary))]
    public void Any_other_race_is_left_to_the_library(string[] args) =>
        Assert.False(PlainArguments.TryReadRace(args, out _, out _));

    /// <summary>
    /// Throws when no option has the name or when its value type differs, so a renamed or retyped
    /// option fails the test loudly.
    /// </summary>
    private static Option<T> Option<T>(Command command, string name) =>
        (Option<T>)command.Options.First(o => o.Name == name);

    /// <summary>Every option of a run, its settings included, as "name=value" lines.</summary>
    private static string Described(RunOptions o)
    {
        var lines = new List<string>();
        // Reflection brings a newly added property into the comparison without a change here.
        // Settings is left out because the next loop spells out its properties one by one.
        foreach (var p in typeof(RunOptions).GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.Name != nameof(RunOptions.Settings)) lines.Add($"{p.Name}={p.GetValue(o)}");
        foreach (var p in typeof(CubeRally.Shell.SettingsOverrides).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            object? value = p.GetValue(o.Settings);
            // No --bind given reads as an empty list or none: both leave the keys alone.
            if (value is IReadOnlyList<string> list) value = list.Count == 0 ? null : string.Join(",", list);
            lines.Add($"Settings.{p.Name}={value}");
        }
        return string.Join("\n", lines);
    }
}

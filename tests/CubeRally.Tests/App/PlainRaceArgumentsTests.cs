using System.CommandLine;
using CubeRally.App;
using Xunit;

namespace CubeRally.Tests.App;

/// <summary>
/// The race command's plain forms skip the command-line library. Every form read that way must mean
/// what the library reads in it; everything else must be left to the library, which explains mistakes.
/// </summary>
public class PlainRaceArgumentsTests
{
    public static TheoryData<string[]> Plain => new()
    {
        { ["race", "--track", "18"] },
        { ["race", "--all"] },
        { ["race", "--track", "007", "--headless"] },
        { ["race", "--headless", "--all"] },
        { ["race", "--track", "999"] },  // no such track: the race itself says so
    };

    [Theory]
    [MemberData(nameof(Plain))]
    public void A_plain_form_means_what_the_library_reads_in_it(string[] args)
    {
        Assert.True(PlainRaceArguments.TryRead(args, out int? track, out bool all));
        var race = RaceCommand.Create(TextWriter.Null, TextWriter.Null);
        var root = new RootCommand();
        root.Subcommands.Add(race);
        var parsed = root.Parse(args);
        Assert.Empty(parsed.Errors);
        Assert.Equal(parsed.GetValue(Option<int?>(race, "--track")), track);
        Assert.Equal(parsed.GetValue(Option<bool>(race, "--all")), all);
    }

    public static TheoryData<string[]> LeftToTheLibrary => new()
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
        { ["tracks", "--all"] },
        { ["--track", "3"] },
    };

    [Theory]
    [MemberData(nameof(LeftToTheLibrary))]
    public void Anything_else_is_left_to_the_library(string[] args) =>
        Assert.False(PlainRaceArguments.TryRead(args, out _, out _));

    private static Option<T> Option<T>(Command command, string name) =>
        (Option<T>)command.Options.First(o => o.Name == name);
}

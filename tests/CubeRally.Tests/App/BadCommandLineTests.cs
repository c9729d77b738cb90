/*
 * Passes faulty argument lists to CommandLineApp.Run inside the test process, with string writers
 * in place of the console, and checks the exit code and what was written. Each theory draws on the
 * table above it, where a row pairs the arguments with a text the error line must contain. The two
 * facts pin the exact wording of a parse error and the cut made in a very long value.
 */
using CubeRally.App;
using CubeRally.Tests.Storage;
using Xunit;

namespace CubeRally.Tests.App;

/// <summary>A mistake on the command line gets one clear line on standard error and exit code 1; nothing runs.</summary>
public sealed class BadCommandLineTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLineApp.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Text that is not a number comes back in quotes, as typed. A number that parses but is
    /// refused comes back unquoted, as its parsed value: 1e999 overflows a double, so its row
    /// expects Infinity.
    /// </summary>
    public static TheoryData<string[], string> Mistakes => new()
    {
        { ["--seconds", "abc"], "--seconds 'abc'" },
        { ["--track", "x", "--seconds", "1"], "--track 'x'" },
        { ["race", "--track", "abc"], "--track 'abc'" },
        { ["--seconds", "Infinity"], "--seconds Infinity" },
        { ["--seconds", "1e999"], "--seconds Infinity" },
        { ["--seconds", "NaN"], "--seconds NaN" },
        { ["--seconds", "-2"], "--seconds -2" },
        { ["--seconds", "1", "--screenshot-at", "-1"], "--screenshot-at -1" },
        { ["--seconds", "1", "--data-dir", ""], "--data-dir" },
        { ["--seconds", "1", "--data-dir", "  "], "--data-dir" },
        { ["--seconds", "1", "--config-dir", ""], "--config-dir" },
        { ["--no-such-option"], "--no-such-option" },
        { ["race", "--track", "999", "--headless"], "track 999" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void Each_mistake_is_one_line_on_standard_error_naming_what_was_wrong(string[] args, string named)
    {
        // With --headless in front, the race rows arrive with the command in second place; the
        // other theory passes its rows unchanged, so there the command comes first.
        var (code, output, error) = Run(["--headless", .. args]);
        Assert.Equal(1, code);
        Assert.Equal("", output);
        string[] lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, error);
        Assert.Contains(named, lines[0]);
        // An exception's type name or stack trace would contain this text, so a raw exception
        // shown to the player fails here.
        Assert.DoesNotContain("System.", lines[0]);
    }

    public static TheoryData<string[], string> GameOptionsAfterADeveloperCommand => new()
    {
        { ["race", "--track", "3", "--volume", "1"], "--volume" },
        { ["tracks", "check", "--seconds", "1"], "--seconds" },
        { ["cars", "--headless"], "--headless" },
    };

    [Theory]
    [MemberData(nameof(GameOptionsAfterADeveloperCommand))]
    public void A_developer_command_named_first_refuses_the_games_options_in_one_line(string[] args, string named)
    {
        var (code, output, error) = Run(args);
        Assert.Equal(1, code);
        Assert.Equal("", output);
        string[] lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, error);
        Assert.Contains(named, lines[0]);
    }

    [Fact]
    public void A_parse_error_points_to_the_help_instead_of_printing_it()
    {
        var (_, _, error) = Run("--seconds", "abc");
        // Equality, newline included, is what proves that no help text follows the message.
        Assert.Equal("--seconds 'abc': a number is expected (see --help)" + Environment.NewLine, error);
    }

    [Fact]
    public void A_value_megabytes_long_is_quoted_to_eighty_characters()
    {
        string huge = new('q', 1_000_000);
        var (code, _, error) = Run("--seconds", huge);
        Assert.Equal(1, code);
        // The closing quote comes after the dots, so the quoted part is 85 characters in all; the
        // limit of 200 below leaves room for the option's name and the hint.
        Assert.Contains("'" + new string('q', 80) + "...'", error);
        Assert.True(error.Length < 200, $"{error.Length} characters");
    }
}

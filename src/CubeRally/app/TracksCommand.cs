/*
 * Builds the `tracks` command tree, whose `check` subcommand hands its parsed option and the
 * caller's two writers to TracksCheck.Run.
 */
using System.CommandLine;
using CubeRally.Tracks;

namespace CubeRally.App;

/// <summary>`cuberally tracks check [--code CODE]`: lays track codes on paper and reports their shape.</summary>
public static class TracksCommand
{
    public static Command Create(TextWriter output, TextWriter error)
    {
        var code = new Option<string?>("--code") { Description = "Check this track code (pieces joined by '-') instead of the built-in tracks." };
        var check = new Command("check", "For each track: pieces, length, closed into a circuit, overlaps. Exits 1 if one fails.");
        check.Options.Add(code);
        // Without --code the value is null, so TracksCheck.Run must accept null.
        check.SetAction(r => TracksCheck.Run(r.GetValue(code), output, error));

        var tracks = new Command("tracks", "Developer tools for track codes.");
        // The parent gets no action of its own; only `check` runs anything.
        tracks.Subcommands.Add(check);
        return tracks;
    }
}

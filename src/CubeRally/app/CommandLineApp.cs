using System.CommandLine;
using System.Runtime.CompilerServices;
using CubeRally.Scenes;

namespace CubeRally.App;

/// <summary>The game's command line: the game itself plus a few developer commands.</summary>
public static class CommandLineApp
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // A race named first gets its fixed work going on workers before the command line is read.
        if (args.Length > 0 && args[0] == "race") RaceCommand.StartEarly();
        // A player's launch and a plain race need no command-line library at all.
        if (PlainArguments.TryReadRace(args, out int? track, out bool all)) return RaceCommand.Run(track, all, output, error);
        if (PlainArguments.TryReadGame(args, out var options)) return Play(options, output, error);
        return RunWithLibrary(args, output, error);
    }

    /// <summary>The game's own run once its options are read, by the library or as a plain form.</summary>
    private static int Play(RunOptions options, TextWriter output, TextWriter error) =>
        RunOptionsCheck.Validate(options, error) ? GameSession.Run(options, output, error) : 1;

    // Apart, so that a run read without the library does not load it either.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunWithLibrary(string[] args, TextWriter output, TextWriter error)
    {
        var parsed = ParseWithLibrary(args, output, error, out _);
        if (parsed.Errors.Count > 0)
        {
            error.WriteLine(ParseErrorLine.For(parsed.Errors[0]));
            return 1;
        }
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>The library's reading of the whole command line; <paramref name="gameOptions"/> are the root's, if it has them.</summary>
    internal static ParseResult ParseWithLibrary(string[] args, TextWriter output, TextWriter error, out GameOptionSet? gameOptions)
    {
        // The game's options belong to the game and the editor, never to a developer command; a
        // race or a check named first starts without building them (they take a while on first use).
        bool developerCommand = args.Length > 0 && args[0] is "tracks" or "race" or "cars";
        var root = new RootCommand("CubeRally: drive, race the clock, collect cubes.");
        var game = developerCommand ? null : new GameOptionSet();
        game?.AddTo(root);
        // Only reached with the game's options: a developer command named first runs its own action.
        root.SetAction(r => Play(game!.Read(r), output, error));

        var editorOptions = developerCommand ? null : new GameOptionSet();
        var editor = new Command("editor", "Open the track editor: lay pieces from the keyboard and print the track code.");
        editorOptions?.AddTo(editor);
        editor.SetAction(r =>
        {
            var o = editorOptions!.Read(r);
            if (!RunOptionsCheck.Validate(o, error)) return 1;
            o.StartScene = SceneIndex.Editor;
            return GameSession.Run(o, output, error);
        });
        root.Subcommands.Add(editor);
        root.Subcommands.Add(TracksCommand.Create(output, error));
        root.Subcommands.Add(RaceCommand.Create(output, error));

        var cars = new Command("cars", "Test-drive every car model headless and print its handling: top speed, run-up, turn, braking.");
        cars.SetAction(_ => Car.CarsReport.Run(output));
        root.Subcommands.Add(cars);

        gameOptions = game;
        return root.Parse(args);
    }
}

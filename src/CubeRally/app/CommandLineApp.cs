using System.CommandLine;
using System.Runtime.CompilerServices;
using CubeRally.Scenes;

namespace CubeRally.App;

/// <summary>The game's command line: the game itself plus a few developer commands.</summary>
public static class CommandLineApp
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // A race named first gets its fixed work going on workers before the command line is read;
        // its plain forms need no command-line library at all.
        if (args.Length > 0 && args[0] == "race") RaceCommand.StartEarly();
        if (PlainRaceArguments.TryRead(args, out int? track, out bool all)) return RaceCommand.Run(track, all, output, error);
        return RunWithLibrary(args, output, error);
    }

    // Apart, so that a race read without the library does not load it either.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunWithLibrary(string[] args, TextWriter output, TextWriter error)
    {
        // The game's options belong to the game and the editor, never to a developer command; a
        // race or a check named first starts without building them (they take a while on first use).
        bool developerCommand = args.Length > 0 && args[0] is "tracks" or "race" or "cars";
        var root = new RootCommand("CubeRally: drive, race the clock, collect cubes.");
        var game = developerCommand ? null : new GameOptionSet();
        game?.AddTo(root);
        root.SetAction(r =>
        {
            // Only reached with the game's options: a developer command named first runs its own action.
            var o = game!.Read(r);
            if (!GameOptionSet.Validate(o, error)) return 1;
            return GameSession.Run(o, output, error);
        });

        var editorOptions = developerCommand ? null : new GameOptionSet();
        var editor = new Command("editor", "Open the track editor: lay pieces from the keyboard and print the track code.");
        editorOptions?.AddTo(editor);
        editor.SetAction(r =>
        {
            var o = editorOptions!.Read(r);
            if (!GameOptionSet.Validate(o, error)) return 1;
            o.StartScene = SceneIndex.Editor;
            return GameSession.Run(o, output, error);
        });
        root.Subcommands.Add(editor);
        root.Subcommands.Add(TracksCommand.Create(output, error));
        root.Subcommands.Add(RaceCommand.Create(output, error));

        var cars = new Command("cars", "Test-drive every car model headless and print its handling: top speed, run-up, turn, braking.");
        cars.SetAction(_ => Car.CarsReport.Run(output));
        root.Subcommands.Add(cars);

        var config = new InvocationConfiguration { Output = output, Error = error };
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            error.WriteLine(ParseErrorLine.For(parsed.Errors[0]));
            return 1;
        }
        return parsed.Invoke(config);
    }
}

using System.CommandLine;
using CubeRally.Autopilot;
using CubeRally.Platform.Host;

namespace CubeRally.App;

/// <summary>`cuberally race --track N | --all`: the autopilot drives whole stages headless and the runs are reported.</summary>
public static class RaceCommand
{
    public static Command Create(TextWriter output, TextWriter error)
    {
        var track = new Option<int?>("--track") { Description = "Race this built-in track (0-29)." };
        var all = new Option<bool>("--all") { Description = "Race every built-in track and print a table." };
        // Races always run headless; the flag is accepted so the command reads as what it does.
        var headless = new Option<bool>("--headless") { Description = "Run without a window (races always do)." };
        var race = new Command("race", "The autopilot drives a whole stage (intro, countdown, nine passages, results) from a fresh save; prints time and outcome. Exit 1 if a run does not finish.");
        race.Options.Add(track);
        race.Options.Add(all);
        race.Options.Add(headless);
        race.SetAction(r => Run(r.GetValue(track), r.GetValue(all), output, error));
        return race;
    }

    /// <summary>The race command once read, by the library or as one of its plain forms (<see cref="PlainArguments"/>).</summary>
    public static int Run(int? one, bool everyTrack, TextWriter output, TextWriter error)
    {
        if (everyTrack == (one is not null))
        {
            error.WriteLine("race: give either --track N or --all.");
            return 1;
        }
        // A race plays no sound: the game's sounds need not be made.
        Platform.Audio.AudioClip.MakeOnFirstUse = true;
        return RaceReport.Run(one, everyTrack, output, error);
    }

    /// <summary>
    /// Starts a race's fixed work on workers while the command line is still being read: the engine's
    /// methods that only the JIT compiles, and the content a window's launch also makes early. Nothing
    /// waits for them: a stage that needs one first makes it itself, or waits for the worker making it.
    /// </summary>
    public static void StartEarly()
    {
        Task.Run(GameHost.CompileEngineHotPaths);
        Task.Run(EarlyContent.BuildContent);
    }
}

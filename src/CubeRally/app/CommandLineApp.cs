using System.CommandLine;

namespace CubeRally.App;

/// <summary>The game's command line: the game itself plus a few developer commands.</summary>
public static class CommandLineApp
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window or sound, on a simulated clock, as fast as possible." };
        var seconds = new Option<double?>("--seconds") { Description = "Stop after this many seconds of game time." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved progress and the event log (default $XDG_DATA_HOME/cuberally)." };
        var dev = new Option<bool>("--dev") { Description = "Development build: debug log on, adverts pay at once." };
        var logScenes = new Option<bool>("--log-scenes") { Description = "Print \"scene N\" each time a scene opens." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the window at the end (or at --screenshot-at)." };
        var screenshotAt = new Option<double?>("--screenshot-at") { Description = "Game time in seconds at which to take the screenshot." };
        var inputScript = new Option<string?>("--input-script") { Description = "Play timed input from a file (lines like \"1.5 key down w\")." };
        var dumpState = new Option<bool>("--dump-state") { Description = "Print the saved and shared state when the run ends." };
        var track = new Option<int?>("--track") { Description = "Open the stage straight on this track index (0-39)." };
        var car = new Option<int?>("--car") { Description = "Drive this car model (0-8) for this run." };
        var touch = new Option<bool>("--touch") { Description = "Play as on a touch screen: every car drives itself forward." };
        var seed = new Option<int?>("--seed") { Description = "Seed for the game's random numbers." };

        var root = new RootCommand("CubeRally: drive, race the clock, collect cubes.");
        root.Options.Add(headless);
        root.Options.Add(seconds);
        root.Options.Add(dataDir);
        root.Options.Add(dev);
        root.Options.Add(logScenes);
        root.Options.Add(screenshot);
        root.Options.Add(screenshotAt);
        root.Options.Add(inputScript);
        root.Options.Add(dumpState);
        root.Options.Add(track);
        root.Options.Add(car);
        root.Options.Add(touch);
        root.Options.Add(seed);

        RunOptions Read(ParseResult r) => new()
        {
            Headless = r.GetValue(headless),
            Seconds = r.GetValue(seconds),
            DataDir = r.GetValue(dataDir),
            Dev = r.GetValue(dev),
            LogScenes = r.GetValue(logScenes),
            Screenshot = r.GetValue(screenshot),
            ScreenshotAt = r.GetValue(screenshotAt),
            InputScript = r.GetValue(inputScript),
            DumpState = r.GetValue(dumpState),
            Track = r.GetValue(track),
            Car = r.GetValue(car),
            Touch = r.GetValue(touch),
            Seed = r.GetValue(seed),
        };

        root.SetAction(r =>
        {
            var o = Read(r);
            if (!Validate(o, error)) return 1;
            return GameSession.Run(o, output, error);
        });

        var config = new InvocationConfiguration { Output = output, Error = error };
        return root.Parse(args).Invoke(config);
    }

    private static bool Validate(RunOptions o, TextWriter error)
    {
        if (o.Track is { } t && (t < 0 || t > 39)) { error.WriteLine($"--track {t}: a track index runs from 0 to 39."); return false; }
        if (o.Car is { } c && (c < 0 || c > 8)) { error.WriteLine($"--car {c}: a car model runs from 0 to 8."); return false; }
        if (o.Seconds is { } s && !(s > 0)) { error.WriteLine($"--seconds {s}: give a time above 0."); return false; }
        if (o.Headless && o.Seconds is null)
        {
            error.WriteLine("--headless needs --seconds to know when to stop.");
            return false;
        }
        return true;
    }
}

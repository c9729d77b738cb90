using CubeRally.Platform.Audio;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Storage;
using CubeRally.Platform.Time;
using CubeRally.Scenes;
using CubeRally.Services;
using CubeRally.Shell;

namespace CubeRally.App;

/// <summary>Builds a host from the run options, runs it to the end and reports what it was asked to.</summary>
public static class GameSession
{
    /// <summary>Exit codes: 0 done, 1 bad input (message printed), 2 no display for a window.</summary>
    public static int Run(RunOptions options, TextWriter output, TextWriter error)
    {
        ScriptedInput? scripted = null;
        if (options.InputScript is { } scriptPath)
        {
            if (!TryLoadScript(scriptPath, error, out scripted)) return 1;
        }

        string settingsFile = options.ConfigDir is { } configDir
            ? Path.Combine(configDir, StoragePaths.SettingsFileName)
            : StoragePaths.SettingsFile();
        var settings = GameSettings.Load(settingsFile, error).ApplyOverrides(options.Settings, error);
        if (settings is null) return 1;

        string dataDir = StoragePaths.DataDirectory(options.DataDir);
        var opened = SqliteKeyValueStore.Open(StoragePaths.StoreFile(dataDir), m => error.WriteLine(m));
        if (opened.Notice is { } notice) error.WriteLine(notice);

        IRenderer? renderer = null;
        IInputSource input = scripted ?? new ScriptedInput();
        IAudioOutput audio = new SilentAudioOutput();
        IClock clock = new FixedClock();
        if (!options.Headless)
        {
            if (!WindowBackends.TryCreate(out var window, out string? why))
            {
                error.WriteLine(why);
                (opened.Store as IDisposable)?.Dispose();
                return 2;
            }
            renderer = window!.Renderer;
            if (scripted is null) input = window.Input;
            audio = window.Audio;
            clock = scripted is null ? new RealClock() : new FixedClock();
        }

        // The autopilot sits between the player's input and the game, so the window still answers Escape.
        Autopilot.Autopilot? pilot = null;
        if (options.Autopilot) input = pilot = new Autopilot.Autopilot(input);

        GameStatics.ResetAll();
        GameSettings.Current = settings;
        GameOptions.Apply(options);
        if (options.Track is { } track && Tracks.TracksCheck.ProblemWith(track) is { } problem) error.WriteLine(problem);
        audio.MasterVolume = settings.Volume;
        var adverts = GameServices.CreateAdverts(settings, options.Seed);
        var analytics = GameServices.CreateAnalytics(settings, dataDir, error);
        using var host = new GameHost(new HostBackends
        {
            Renderer = renderer,
            Input = input,
            Audio = audio,
            Clock = clock,
            Store = opened.Store,
            WallClock = ClockText.WorldClock(settings.Clock),
            RandomSeed = options.Seed,
            DevelopmentBuild = options.Dev,
            Adverts = adverts,
            Analytics = analytics,
            ErrorOutput = error,
        }, GameScenes.Create());

        host.World.Input.Bindings = settings.Keys;
        pilot?.Attach(host.World);
        if (options.LogScenes) host.SceneLoaded += i => output.WriteLine($"scene {i}");
        host.World.Log.Echo = options.Dev ? error : null;

        bool shotTaken = false;
        host.LoadScene(options.StartScene ?? SceneIndex.Loader);
        double? end = options.Seconds;
        while (!host.QuitRequested)
        {
            host.RunFrame();
            double t = host.World.Time.TimeAsDouble;
            if (!shotTaken && options.Screenshot is { } shot && options.ScreenshotAt is { } at && t >= at)
            {
                TakeShot(renderer, shot, error);
                shotTaken = true;
            }
            if (end is { } e && t >= e - 1e-9) break;
        }
        if (!shotTaken && options.Screenshot is { } last) TakeShot(renderer, last, error);
        if (options.DumpState) StateDump.Write(output);
        (opened.Store as IDisposable)?.Dispose();
        return 0;
    }

    private static void TakeShot(IRenderer? renderer, string path, TextWriter error)
    {
        if (renderer is null) { error.WriteLine("--screenshot needs the window; it was ignored in a headless run."); return; }
        renderer.Screenshot(Path.GetFullPath(path));
    }

    private static bool TryLoadScript(string path, TextWriter error, out ScriptedInput? scripted)
    {
        scripted = null;
        try
        {
            var events = InputScript.Parse(File.ReadAllText(path));
            scripted = new ScriptedInput();
            scripted.Load(events);
            return true;
        }
        catch (InputScriptException e)
        {
            error.WriteLine($"{path}: {e.Message}");
        }
        catch (IOException e)
        {
            error.WriteLine($"cannot read input script {path}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            error.WriteLine($"cannot read input script {path}: {e.Message}");
        }
        return false;
    }
}

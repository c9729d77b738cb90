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
    /// <summary>Exit code of a second copy started on a data folder that one is already using.</summary>
    public const int AlreadyRunning = 3;

    /// <summary>Exit codes: 0 done, 1 bad input (message printed), 2 no display for a window, 3 already running.</summary>
    public static int Run(RunOptions options, TextWriter output, TextWriter error)
    {
        // First, before any thread of the game starts: it changes the process's environment.
        if (!options.Headless) Platform.Window.DesktopBackends.PrepareProcess();
        ScriptedInput? scripted = null;
        float[]? frameLengths = null;
        if (options.InputScript is { } scriptPath)
        {
            if (!TryLoadScript(scriptPath, error, out scripted, out frameLengths)) return 1;
        }

        // Before anything is read or written: a second copy on the same folder must touch nothing.
        string dataDir = StoragePaths.DataDirectory(options.DataDir);
        using var folderLock = DataFolderLock.TryTake(dataDir);
        if (folderLock is null)
        {
            error.WriteLine($"CubeRally is already running with the data folder {dataDir}");
            return AlreadyRunning;
        }
        // Fixed content and the physics engine's first world need nothing from the settings or the
        // display: when a start-up profile will be replayed (see below), they start on workers now.
        // Otherwise the warm-up stage makes them, later. (A player's plain launch began the engine's
        // first world as the process started: see LaunchStart.)
        var content = !options.Headless && JitProfile.Exists(dataDir) ? EarlyContent.Start() : null;

        string settingsFile = options.ConfigDir is { } configDir
            ? Path.Combine(configDir, StoragePaths.SettingsFileName)
            : StoragePaths.SettingsFile();
        var fromFile = GameSettings.Load(settingsFile, error);
        var settings = fromFile.ApplyOverrides(options.Settings, error);
        if (settings is null) return 1;

        using var testerOutputs = TesterOutputs.Open(options, error);
        if (testerOutputs is null) return 1;

        string? noDisplay = null;
        // Nothing of the game starts where no window can open; the display is held until the window is up.
        using var display = options.Headless ? null : Platform.Window.DesktopBackends.HoldDisplay(out noDisplay);
        if (!options.Headless && display is null)
        {
            error.WriteLine(noDisplay);
            return 2;
        }
        // The glyphs are plain CPU work: rasterised from here on, they are ready by the first text.
        if (!options.Headless) Platform.Window.DesktopBackends.PrepareFonts();
        // The sound device needs no window: it opens on a worker from here on, and the host (made
        // on a worker too) waits for it, so it plays from the first frame.
        var audioOpening = options.Headless ? Task.FromResult<IAudioOutput>(new SilentAudioOutput()) : Task.Run(Platform.Window.DesktopBackends.OpenAudio);

        // Only a window has a player to notice the JIT; headless runs keep their time. Once a run has
        // left a profile of what it compiled, it is compiled in the background; before that, a scratch
        // stage is played. It shares the game's statics and caches, so nothing below touches them until it is done.
        Warmup? warmup = null;
        if (!options.Headless && !JitProfile.Start(dataDir) && content is null)
        {
            // The scratch game makes engine worlds of its own: never two at once.
            EarlyContent.WaitForEngineStarted();
            warmup = Warmup.Start();
        }
        // Nothing is heard headless: the game's sounds are made only if something reads them.
        if (options.Headless) Platform.Audio.AudioClip.MakeOnFirstUse = true;
        // The save file opens on a worker while the window opens; it is waited for before anything reads it.
        var opening = SaveOpening.Start(StoragePaths.StoreFile(dataDir), folderLock, error);

        if (options.Track is { } track)
        {
            warmup?.Finish();
            warmup = null;
            var opened = opening.Wait();
            string saved = KeysManager.ReadCustomTracks(opened.Store);
            if (!Tracks.TrackSlots.HasTrack(track, saved))
            {
                // Nothing to open: the slot has no road at all.
                error.WriteLine($"--track {track}: this slot has no track yet (build one in the editor and save it to slot {track}).");
                (opened.Store as IDisposable)?.Dispose();
                return 1;
            }
            if (Tracks.TracksCheck.ProblemWith(track, saved) is { } problem) error.WriteLine(problem);
        }

        IRenderer? renderer = null;
        // In a window the player's input is the window's, which exists only once the window is open.
        var windowInput = options.Headless || scripted is not null ? null : new LateInput();
        IInputSource input = scripted ?? windowInput ?? (IInputSource)new ScriptedInput();
        // A recording made on the real clock replays its own frame lengths.
        IClock clock = frameLengths is { Length: > 0 } ? new ReplayClock(frameLengths) : options.Headless || scripted is not null ? new FixedClock() : new RealClock();
        IGameWindow gameWindow = new HeadlessWindow();

        // The autopilot sits between the player's input and the game, so the window still answers Escape.
        Autopilot.Autopilot? pilot = null;
        if (options.Autopilot) input = pilot = new Autopilot.Autopilot(input);
        input = testerOutputs.Wrap(input);
        double? end = options.Seconds;

        GameHost MakeHost()
        {
            // The file goes on opening while the host is made and the loader waits; the hub is the first to read it.
            var store = new StoreOnFirstUse(() => opening.Wait().Store);
            warmup?.Finish();
            GameStatics.ResetAll();
            GameSettings.Current = settings;
            SettingsKeeper.Instance = new SettingsKeeper(settingsFile, fromFile, error);
            GameOptions.Apply(options);
            var audio = audioOpening.GetAwaiter().GetResult();
            audio.MasterVolume = settings.Volume;
            var adverts = GameServices.CreateAdverts(settings, options.Seed);
            var analytics = GameServices.CreateAnalytics(settings, dataDir, error);
            if (content is not null) content.Wait();
            else EarlyContent.WaitForEngineStarted();
            var made = new GameHost(new HostBackends
            {
                Window = gameWindow,
                Input = input,
                Audio = audio,
                Clock = clock,
                Store = store,
                WallClock = ClockText.WorldClock(settings.Clock),
                RandomSeed = options.Seed,
                DevelopmentBuild = options.Dev,
                Adverts = adverts,
                Analytics = analytics,
                ErrorOutput = error,
                CollectAfterLoad = !options.Headless,
                WindowLater = !options.Headless,
            }, GameScenes.Create());
            SettingsKeeper.Apply(made.World, settings);
            pilot?.Attach(made.World);
            testerOutputs.Attach(made, realClock: clock is RealClock);
            // After the scene's first frame is on screen, so the line also times a launch.
            if (options.LogScenes) made.SceneShown += i => output.WriteLine($"scene {i}");
            made.World.Log.Echo = options.Dev ? error : null;
            made.LoadScene(options.StartScene ?? SceneIndex.Loader);
            return made;
        }

        GameHost host;
        if (options.Headless)
        {
            host = MakeHost();
        }
        else
        {
            // The loader's wait and the first scene's build run while the window opens on this thread.
            var early = EarlyFrames.Start(MakeHost, h => end is not { } e || h.World.Time.TimeAsDouble < e - 1e-9);
            if (!WindowBackends.TryCreate(settings, withAudio: false, out var window, out string? why))
            {
                early.Stop().Dispose();
                error.WriteLine(why);
                return 2;
            }
            display?.Dispose();
            renderer = window!.Renderer;
            // While the first scene's first frame goes on on the worker, this thread readies what its
            // picture needs: the text, and the shader builds every scene asks for.
            (renderer as Platform.Window.RaylibRenderer)?.PrepareText();
            (renderer as Platform.Window.RaylibRenderer)?.PrepareScene(() => !early.Ended);
            host = early.Finish();
            gameWindow = window.Window;
            host.AttachWindow(renderer, gameWindow);
            host.ShowPending();
            if (windowInput is not null) windowInput.Source = window.Input;
        }
        using var ownedHost = host;

        bool shotTaken = false;
        while (!host.QuitRequested)
        {
            host.RunFrame();
            double t = host.World.Time.TimeAsDouble;
            if (!shotTaken && options.Screenshot is { } shot && options.ScreenshotAt is { } at && t >= at)
            {
                TakeShot(renderer, shot, error);
                shotTaken = true;
            }
            if (options.ScreenshotAt is { } dumpAt && t >= dumpAt) testerOutputs.DumpScene(host.World, error);
            if (end is { } e && t >= e - 1e-9) break;
        }
        if (!shotTaken && options.Screenshot is { } last) TakeShot(renderer, last, error);
        testerOutputs.DumpScene(host.World, error);
        if (options.DumpState) StateDump.Write(output);
        // The window's place as the player left it, for the next run.
        if (renderer is not null) SaveWindowPlace(gameWindow);
        (host.Backends.Store as IDisposable)?.Dispose();
        return 0;
    }

    private static void SaveWindowPlace(IGameWindow window)
    {
        var keeper = SettingsKeeper.Instance;
        var s = keeper.Saved;
        var at = window.Placement;
        bool usable = at.Width >= GameSettings.MinWindowWidth && at.Height >= GameSettings.MinWindowHeight;
        if (usable && (s.WindowWidth != at.Width || s.WindowHeight != at.Height || s.WindowX != at.X || s.WindowY != at.Y)) keeper.Remember(at);
        // A place remembered during play is in memory only until now.
        keeper.SaveIfChanged();
    }

    private static void TakeShot(IRenderer? renderer, string path, TextWriter error)
    {
        if (renderer is null) { error.WriteLine("--screenshot needs the window; it was ignored in a headless run."); return; }
        renderer.Screenshot(Path.GetFullPath(path));
    }

    private static bool TryLoadScript(string path, TextWriter error, out ScriptedInput? scripted, out float[]? frameLengths)
    {
        scripted = null;
        frameLengths = null;
        try
        {
            var events = InputScript.Parse(File.ReadAllText(path));
            scripted = new ScriptedInput();
            scripted.Load(events);
            var lengths = new List<float>();
            foreach (var e in events) if (e.Kind == InputEventKind.Frame) lengths.Add(e.Position.X);
            frameLengths = lengths.ToArray();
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

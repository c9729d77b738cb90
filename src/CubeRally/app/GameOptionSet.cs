/*
 * Declares the command-line options as one fixed set of Option objects, hangs them on a command,
 * and turns a parse result into a RunOptions. The fields are the shared state: AddTo registers the
 * very instances that Read later looks values up by, so AddTo has to run on a command before its
 * arguments are parsed and Read comes last. Values that override saved settings go into a nested
 * SettingsOverrides, the rest straight onto RunOptions. Nothing here checks ranges or files;
 * GameSession and the settings code do that afterwards.
 */
using System.CommandLine;
using CubeRally.Shell;

namespace CubeRally.App;

/// <summary>The options of a game run, shared by the game itself and the editor command.</summary>
public sealed class GameOptionSet
{
    private readonly Option<bool> _headless = new("--headless") { Description = "Run without a window or sound, on a simulated clock, as fast as possible." };
    /// <summary>
    /// Nullable, so that absent (null, run until quit) differs from 0. The session tests it after
    /// each frame with a tolerance of 1e-9, so even 0 lets a frame run. PlainArguments also reads
    /// this name, but only as plain digits: 30 can be read there, while 1.5 fails its test and has
    /// to come through this option.
    /// </summary>
    private readonly Option<double?> _seconds = new("--seconds") { Description = "Stop after this many seconds of game time." };
    /// <summary>
    /// PlainArguments reads this name, --config-dir and --log-scenes too, by literal spelling; a
    /// rename here must be made there as well, or the two routes disagree.
    /// </summary>
    private readonly Option<string?> _dataDir = new("--data-dir") { Description = "Folder for saved progress and the event log (default $XDG_DATA_HOME/cuberally)." };
    private readonly Option<bool> _dev = new("--dev") { Description = "Development build: debug log on, adverts pay at once." };
    private readonly Option<bool> _logScenes = new("--log-scenes") { Description = "Print \"scene N\" each time a scene opens." };
    /// <summary>
    /// Needs a window: a headless run prints a message and saves no picture.
    /// </summary>
    private readonly Option<string?> _screenshot = new("--screenshot") { Description = "Save a PNG of the window at the end (or at --screenshot-at)." };
    /// <summary>
    /// Taken after the first frame whose game time has reached this value. If the run ends sooner,
    /// the picture is taken at the end instead.
    /// </summary>
    private readonly Option<double?> _screenshotAt = new("--screenshot-at") { Description = "Game time in seconds at which to take the screenshot." };
    /// <summary>
    /// Replaces the window's input and the real clock. A script with frame lengths replays them;
    /// one without runs on a fixed clock. A script that can't be read or parsed ends the run with
    /// code 1.
    /// </summary>
    private readonly Option<string?> _inputScript = new("--input-script") { Description = "Play timed input from a file (lines like \"1.5 key down w\")." };
    private readonly Option<bool> _dumpState = new("--dump-state") { Description = "Print the saved and shared state when the run ends." };
    /// <summary>
    /// The recording wrapper is put round the autopilot, not under it, so it samples what the game
    /// is given.
    /// </summary>
    private readonly Option<string?> _recordInput = new("--record-input") { Description = "Write the player's input (keys, mouse, touches, gamepad) as an input script to this file." };
    private readonly Option<string?> _dumpScene = new("--dump-scene") { Description = "Write the active scene's objects as JSON to this file at the end (or at --screenshot-at)." };
    private readonly Option<string?> _fpsLog = new("--fps-log") { Description = "Write one line a second to this file: frames, mean and worst frame time, bytes allocated." };
    /// <summary>
    /// Null leaves the normal start; 0 is a real track, so absence can't be written as 0. The
    /// parser only asks for a whole number; the session then looks the slot up in the save and ends
    /// with code 1 if it holds no track.
    /// </summary>
    private readonly Option<int?> _track = new("--track") { Description = "Open the stage straight on this track index (0-39; a slot must hold a track)." };
    private readonly Option<int?> _car = new("--car") { Description = "Drive this car model (0-8) for this run." };
    private readonly Option<bool> _touch = new("--touch") { Description = "Play as on a touch screen: every car drives itself forward." };
    private readonly Option<bool> _autopilot = new("--autopilot") { Description = "Let the autopilot drive (it presses the same keys a player would)." };
    private readonly Option<int?> _seed = new("--seed") { Description = "Seed for the game's random numbers." };
    private readonly Option<string?> _configDir = new("--config-dir") { Description = "Folder of settings.json (default $XDG_CONFIG_HOME/cuberally)." };
    /// <summary>
    /// From here to --bind the names come from SettingsOverrides, the type that also carries the
    /// values. Null means not given. No range is tested at parsing, so --volume 5 gets through as
    /// 5; ApplyOverrides receives it next, and a null result from that ends the run with code 1.
    /// </summary>
    private readonly Option<float?> _advertLoad = new(SettingsOverrides.AdvertLoadSecondsOption) { Description = "Seconds an advert takes to load (setting advertLoadSeconds)." };
    private readonly Option<float?> _advertFill = new(SettingsOverrides.AdvertFillRateOption) { Description = "Share of advert loads that find an advert, 0 to 1 (setting advertFillRate)." };
    private readonly Option<string?> _advertPlacement = new(SettingsOverrides.AdvertPlacementOption) { Description = "Placement identifier adverts are requested for (setting advertPlacement)." };
    private readonly Option<float?> _advertSeconds = new(SettingsOverrides.AdvertSecondsOption) { Description = "Length of a shown advert in seconds (setting advertSeconds)." };
    private readonly Option<float?> _advertClosable = new(SettingsOverrides.AdvertClosableSecondsOption) { Description = "Seconds into an advert before it may be closed (setting advertClosableSeconds)." };
    /// <summary>
    /// Text rather than a bool, so not given (null) stays distinct from off.
    /// </summary>
    private readonly Option<string?> _analytics = new(SettingsOverrides.AnalyticsOption) { Description = "on or off: collect usage events in events.jsonl (setting analytics)." };
    private readonly Option<float?> _volume = new(SettingsOverrides.VolumeOption) { Description = "Overall sound volume, 0 to 1 (setting volume)." };
    private readonly Option<string?> _fullscreen = new(SettingsOverrides.FullscreenOption) { Description = "on or off: borderless fullscreen (setting fullscreen)." };
    private readonly Option<string?> _vsync = new(SettingsOverrides.VSyncOption) { Description = "on or off: wait for the display's refresh (setting vsync)." };
    /// <summary>
    /// Feeds only the wall clock handed to the host; frame timing comes from a separate clock.
    /// </summary>
    private readonly Option<string?> _clock = new(SettingsOverrides.ClockOption) { Description = "HH:MM: the time of day the game reads; from 18:00 to 05:59 a stage is at night (setting clock)." };
    private readonly Option<string?> _raceClock = new(SettingsOverrides.RaceClockOption) { Description = "on or off: show a running race clock in a stage (setting raceClock)." };
    private readonly Option<string?> _windowSize = new(SettingsOverrides.WindowSizeOption) { Description = "WIDTHxHEIGHT of the window, at least 800x600 (settings windowWidth, windowHeight)." };
    private readonly Option<string?> _windowPosition = new(SettingsOverrides.WindowPositionOption) { Description = "X,Y of the window's top-left corner (settings windowX, windowY)." };
    /// <summary>
    /// Each value needs its own --bind, because one option token takes only one argument. Several
    /// keys for one action go in a single value, joined by commas without spaces.
    /// </summary>
    private readonly Option<string[]> _bind = new(SettingsOverrides.BindOption) { Description = "ACTION=KEY[,KEY]: bind keys to an action, e.g. accelerate=i,up (setting keys); may be repeated.", AllowMultipleArgumentsPerToken = false };

    /// <summary>
    /// A new option needs a field, a line here and a line in Read. Left out here, the parser
    /// doesn't know it; left out of Read, it is accepted but has no effect.
    /// </summary>
    public void AddTo(Command command)
    {
        command.Options.Add(_headless);
        command.Options.Add(_seconds);
        command.Options.Add(_dataDir);
        command.Options.Add(_dev);
        command.Options.Add(_logScenes);
        command.Options.Add(_screenshot);
        command.Options.Add(_screenshotAt);
        command.Options.Add(_inputScript);
        command.Options.Add(_dumpState);
        command.Options.Add(_recordInput);
        command.Options.Add(_dumpScene);
        command.Options.Add(_fpsLog);
        command.Options.Add(_track);
        command.Options.Add(_car);
        command.Options.Add(_touch);
        command.Options.Add(_seed);
        command.Options.Add(_autopilot);
        command.Options.Add(_configDir);
        command.Options.Add(_advertLoad);
        command.Options.Add(_advertFill);
        command.Options.Add(_advertPlacement);
        command.Options.Add(_advertSeconds);
        command.Options.Add(_advertClosable);
        command.Options.Add(_analytics);
        command.Options.Add(_volume);
        command.Options.Add(_fullscreen);
        command.Options.Add(_vsync);
        command.Options.Add(_raceClock);
        command.Options.Add(_clock);
        command.Options.Add(_windowSize);
        command.Options.Add(_windowPosition);
        command.Options.Add(_bind);
    }

    /// <summary>
    /// Expects a result whose parse errors have already been handled, since GetValue can throw on a
    /// value that doesn't convert, such as --track abc. Settings is always created, even when no
    /// setting was given, so the session can pass it on without a null test.
    /// </summary>
    public RunOptions Read(ParseResult r) => new()
    {
        Headless = r.GetValue(_headless),
        Seconds = r.GetValue(_seconds),
        DataDir = r.GetValue(_dataDir),
        Dev = r.GetValue(_dev),
        LogScenes = r.GetValue(_logScenes),
        Screenshot = r.GetValue(_screenshot),
        ScreenshotAt = r.GetValue(_screenshotAt),
        InputScript = r.GetValue(_inputScript),
        DumpState = r.GetValue(_dumpState),
        RecordInput = r.GetValue(_recordInput),
        DumpScene = r.GetValue(_dumpScene),
        FpsLog = r.GetValue(_fpsLog),
        Track = r.GetValue(_track),
        Car = r.GetValue(_car),
        Touch = r.GetValue(_touch),
        Seed = r.GetValue(_seed),
        Autopilot = r.GetValue(_autopilot),
        ConfigDir = r.GetValue(_configDir),
        Settings = new SettingsOverrides
        {
            AdvertLoadSeconds = r.GetValue(_advertLoad),
            AdvertFillRate = r.GetValue(_advertFill),
            AdvertPlacement = r.GetValue(_advertPlacement),
            AdvertSeconds = r.GetValue(_advertSeconds),
            AdvertClosableSeconds = r.GetValue(_advertClosable),
            Analytics = r.GetValue(_analytics),
            Volume = r.GetValue(_volume),
            Fullscreen = r.GetValue(_fullscreen),
            VSync = r.GetValue(_vsync),
            RaceClock = r.GetValue(_raceClock),
            Clock = r.GetValue(_clock),
            WindowSize = r.GetValue(_windowSize),
            WindowPosition = r.GetValue(_windowPosition),
            Bindings = r.GetValue(_bind),
        },
    };
}

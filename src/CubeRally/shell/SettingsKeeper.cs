using CubeRally.Platform.Host;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Services;

namespace CubeRally.Shell;

/// <summary>
/// Changes the player's settings during a run: each change goes to <see cref="GameSettings.Current"/>
/// and to the file at once, and is applied to the mixer, the window, the keys and the analytics. The
/// file gets only what the player changed: a value given on the command line for this run is not
/// written over the file's own.
/// </summary>
public sealed class SettingsKeeper
{
    private readonly string? _path;
    private readonly TextWriter _error;
    private bool _warned;

    /// <param name="path">The settings file; null keeps changes in memory only (tests, tools).</param>
    /// <param name="saved">What the file holds (before the command line was put over it).</param>
    public SettingsKeeper(string? path, GameSettings saved, TextWriter error)
    {
        _path = path;
        Saved = saved;
        _written = saved;
        _error = error;
    }

    // What the file holds as far as this keeper knows: what it was made with, or what it last wrote.
    private GameSettings _written;

    /// <summary>The keeper of this run; a session sets it, tests may.</summary>
    public static SettingsKeeper Instance { get; set; } = new(null, new GameSettings(), TextWriter.Null);

    internal static void ResetStatics() => Instance = new SettingsKeeper(null, new GameSettings(), TextWriter.Null);

    /// <summary>The settings as the file holds them.</summary>
    public GameSettings Saved { get; private set; }

    public static GameSettings Current => GameSettings.Current;

    /// <summary>Applies <paramref name="edit"/> to this run's settings and to the file's, saves and applies them.</summary>
    public void Change(World world, Func<GameSettings, GameSettings> edit)
    {
        GameSettings.Current = edit(GameSettings.Current);
        Saved = edit(Saved);
        Save();
        Apply(world, GameSettings.Current);
    }

    /// <summary>The window's place, kept in memory as it changes and written with the next save (at the latest when the game ends).</summary>
    public void Remember(WindowPlacement at)
    {
        GameSettings.Current = GameSettings.Current with { WindowWidth = at.Width, WindowHeight = at.Height, WindowX = at.X, WindowY = at.Y };
        Saved = Saved with { WindowWidth = at.Width, WindowHeight = at.Height, WindowX = at.X, WindowY = at.Y };
    }

    public void Save()
    {
        if (_path is null) return;
        var saving = Saved;
        if (saving.TrySave(_path, out string? why))
        {
            _written = saving;
            return;
        }
        if (_warned) return;
        // Said once: the game goes on with the changes in effect for this run.
        _warned = true;
        _error.WriteLine($"settings: cannot save {_path} ({why}); changes hold for this run only.");
    }

    /// <summary>Saves only when something is kept in memory that the file does not hold yet (a remembered window place).</summary>
    public void SaveIfChanged()
    {
        if (Saved != _written) Save();
    }

    /// <summary>Puts the settings into effect; the sound stays off while the window is minimised.</summary>
    public static void Apply(World world, GameSettings s)
    {
        ApplyVolume(world, s);
        world.Window.Fullscreen = s.Fullscreen;
        world.Window.VSync = s.VSync;
        world.Input.Bindings = s.Keys;
        if (world.Analytics is LocalAnalyticsService local) local.PlayerAllowsCollection = s.Analytics;
    }

    public static void ApplyVolume(World world, GameSettings s) =>
        world.Audio.MasterVolume = world.Window.Minimised ? 0f : s.Volume;
}

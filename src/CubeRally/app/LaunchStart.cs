using CubeRally.Shell;

namespace CubeRally.App;

/// <summary>
/// The first thing a player's plain launch does: the work that needs nothing from the console, the
/// folders or the settings starts at once on threads of its own (the physics engine's first world,
/// the settings reader's first use), while the rest of the launch gets that far.
/// </summary>
public static class LaunchStart
{
    /// <summary>Starts that work when <paramref name="args"/> are a player's plain launch; nothing otherwise.</summary>
    public static void Begin(string[] args)
    {
        if (!PlainArguments.TryReadGame(args, out _)) return;
        // A plain launch opens a window; this changes the process's environment, so before any thread starts.
        Platform.Window.DesktopBackends.PrepareProcess();
        EarlyContent.StartEngine();
        SettingsReaderWarmup.Start();
    }
}

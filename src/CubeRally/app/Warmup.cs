using CubeRally.Autopilot;
using CubeRally.Shell;

namespace CubeRally.App;

/// <summary>
/// A scratch headless stage, played on a worker while the window opens: the start of a stage with the
/// autopilot driving. The game's own code is compiled ahead of time in a release build, but generic
/// collections over the game's own types are not (they belong to the runtime's library), and a
/// stage's first frames meet many of them; by the time the real game opens a stage they are compiled,
/// so its intro does not stall on the JIT.
/// The scratch game uses the game's process-wide statics, so the real game may start only once
/// <see cref="Finish"/> has returned; it leaves them reset.
/// </summary>
public sealed class Warmup
{
    /// <summary>The stage warmed: a short built-in track, laid in a few frames, with straights, bends and a ramp.</summary>
    public const int Track = 0;

    private const int StageFrames = 60;

    private readonly Task _run;

    private Warmup() => _run = Task.Run(Play);

    public static Warmup Start() => new();

    /// <summary>Waits for the scratch game to end. A fault in it only means less was warmed; the real game reports its own.</summary>
    public void Finish()
    {
        try
        {
            _run.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            // Nothing the scratch game did is kept, so there is nothing to undo or report.
        }
        GameStatics.ResetAll();
    }

    private static void Play()
    {
        GameStatics.ResetAll();
        // Watched: the warm-up runs everything the window will, pictures included.
        using var race = new RaceSession(watched: true);
        race.OpenStage(Track);
        race.Host.RunFrames(StageFrames);
    }
}

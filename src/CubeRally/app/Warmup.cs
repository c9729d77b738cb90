using CubeRally.Autopilot;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Storage;
using CubeRally.Scenes;
using CubeRally.Shell;

namespace CubeRally.App;

/// <summary>
/// A scratch headless game, played on a worker while the window opens: a few frames of the hub and
/// the start of a stage with the autopilot driving. By the time the real game builds its scenes the
/// code they run has been compiled, so its first seconds of play do not stall on the JIT.
/// The scratch game uses the game's process-wide statics, so the real game may start only once
/// <see cref="Finish"/> has returned; it leaves them reset.
/// </summary>
public sealed class Warmup
{
    /// <summary>The stage warmed: a short built-in track, laid in a few frames, with straights, bends and a ramp.</summary>
    public const int Track = 0;

    private const int HubFrames = 10;
    private const int DrivingFrames = 40;
    private const int StageFrames = 40;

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
        var sw = System.Diagnostics.Stopwatch.StartNew();
        GameStatics.ResetAll();
        
        using (var host = new GameHost(new HostBackends { Input = new ScriptedInput(), Store = new MemoryKeyValueStore(), ErrorOutput = TextWriter.Null }, GameScenes.Create()))
        {
            
            host.LoadScene(SceneIndex.Hub);
            host.RunFrame();
            
            host.RunFrames(HubFrames);
            
        }
        using (var race = new RaceSession())
        {
            race.OpenStage(Track);
            
            for (int i = 0; i < StageFrames; i += 30) { race.Host.RunFrames(30);  }
        }
    }
}

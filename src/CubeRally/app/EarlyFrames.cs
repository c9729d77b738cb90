using System.Diagnostics;
using CubeRally.Platform.Host;
using CubeRally.Scenes;

namespace CubeRally.App;

/// <summary>
/// The game's first frames, run on a worker while the window opens on the main thread: the loader's
/// tenth of a second and the first frame of the scene it opens (its build, first hooks and settling)
/// need no window, so the window's first picture can be that scene's. Nothing is drawn in them, so
/// they come four times as often as the window's: game time still follows the clock, but a wait
/// measured in game time ends within a few milliseconds of its due time instead of up to a frame
/// late, and the load it asks for follows at once. They end of themselves once a scene past the loader
/// has had its first frame (<see cref="Finish"/> waits for that, while the window's thread readies
/// the GPU), or earlier when <see cref="Stop"/> asks, between frames. Either way the host is then
/// handed over, and the worker goes on to settle that frame's scene (its ground's weld and its bodies:
/// <see cref="GameHost.SettlePending"/>) while the window's thread draws the frame; the host's next
/// frame waits for it, and collects the load's garbage.
/// </summary>
public sealed class EarlyFrames
{
    private const double FrameSeconds = 1.0 / 240.0;

    private readonly TaskCompletionSource<GameHost> _handedOver = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ManualResetEventSlim _stopAsked = new();
    private volatile bool _stop;

    // A thread of its own: at launch the pool's threads are busy with the content, and a queued start waits its turn.
    private EarlyFrames(Func<GameHost> makeHost, Func<GameHost, bool> mayGoOn) =>
        new Thread(() => Run(makeHost, mayGoOn)) { IsBackground = true }.Start();

    /// <summary>
    /// Makes the host on a worker (<paramref name="makeHost"/> loads its first scene) and runs its first frames
    /// while <paramref name="mayGoOn"/> holds (a run asked to end early ends with the window's frames).
    /// </summary>
    public static EarlyFrames Start(Func<GameHost> makeHost, Func<GameHost, bool> mayGoOn) => new(makeHost, mayGoOn);

    /// <summary>True once the early frames have ended (<see cref="Finish"/> then returns at once).</summary>
    public bool Ended => _handedOver.Task.IsCompleted;

    /// <summary>Waits for the early frames to end of themselves and returns the host; a fault in making it surfaces here.</summary>
    public GameHost Finish() => _handedOver.Task.GetAwaiter().GetResult();

    /// <summary>Ends the early frames after the one running and returns the host; a fault in making it surfaces here.</summary>
    public GameHost Stop()
    {
        _stop = true;
        _stopAsked.Set();
        return Finish();
    }

    private void Run(Func<GameHost> makeHost, Func<GameHost, bool> mayGoOn)
    {
        GameHost host;
        try
        {
            host = FirstFrames(makeHost, mayGoOn);
        }
        catch (Exception e)
        {
            _handedOver.SetException(e);
            return;
        }
        _handedOver.SetResult(host);
        // A fault in it is kept by the host for its next frame.
        host.SettlePending();
    }

    private GameHost FirstFrames(Func<GameHost> makeHost, Func<GameHost, bool> mayGoOn)
    {
        var host = makeHost();
        int pastLoader = 0;
        void Loaded(int scene)
        {
            if (scene != SceneIndex.Loader) pastLoader++;
        }
        host.SceneLoaded += Loaded;
        try
        {
            var pace = Stopwatch.StartNew();
            while (!_stop && pastLoader == 0 && !host.QuitRequested && mayGoOn(host))
            {
                pace.Restart();
                host.RunFrame();
                double left = FrameSeconds - pace.Elapsed.TotalSeconds;
                // A scene asked for (the loader's wait is over) opens at once.
                if (left > 0 && pastLoader == 0 && !host.LoadPending) _stopAsked.Wait(TimeSpan.FromSeconds(left));
            }
        }
        finally
        {
            host.SceneLoaded -= Loaded;
        }
        return host;
    }
}

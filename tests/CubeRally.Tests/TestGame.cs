using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Storage;
using CubeRally.Platform.Time;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Services;
using CubeRally.Scenes;
using CubeRally.Shell;

namespace CubeRally.Tests;

/// <summary>
/// A headless game for tests: the real scenes, scripted input, a simulated 1/60 s clock,
/// an in-memory store and a recording audio output. Game statics start from program-start values.
/// </summary>
public sealed class TestGame : IDisposable
{
    public TestGame(IKeyValueStore? store = null, int hour = 12, int seed = 1, bool dev = false, bool throwOnError = true, IAnalyticsService? analytics = null, IAdvertService? adverts = null)
    {
        GameStatics.ResetAll();
        Input = new ScriptedInput();
        Store = store ?? new MemoryKeyValueStore();
        Audio = new RecordingAudioOutput();
        Clock = new FixedWorldClock(hour);
        Analytics = analytics;
        Adverts = adverts;
        Host = new GameHost(new HostBackends
        {
            Input = Input,
            Store = Store,
            Audio = Audio,
            WallClock = Clock,
            RandomSeed = seed,
            DevelopmentBuild = dev,
            Analytics = analytics,
            Adverts = adverts,
            CatchBehaviourExceptions = !throwOnError,
        }, GameScenes.Create());
    }

    public GameHost Host { get; }
    public Platform.Scene.World World => Host.World;
    public ScriptedInput Input { get; }
    public IKeyValueStore Store { get; }
    public RecordingAudioOutput Audio { get; }
    public FixedWorldClock Clock { get; }
    public IAnalyticsService? Analytics { get; }
    public IAdvertService? Adverts { get; }

    /// <summary>Opens a scene directly (its first frame runs).</summary>
    public TestGame Open(int sceneIndex)
    {
        Host.LoadScene(sceneIndex);
        Host.RunFrame();
        return this;
    }

    public void Seconds(double s) => Host.RunSeconds(s);
    public void Frames(int n) => Host.RunFrames(n);

    public void Dispose() => Host.Dispose();
}

using CubeRally.Platform.Audio;
using CubeRally.Platform.Input;
using CubeRally.Platform.Services;
using CubeRally.Platform.Storage;
using CubeRally.Platform.Time;

namespace CubeRally.Platform.Host;

/// <summary>What a host runs on. Headless hosts leave <see cref="Renderer"/> null and use the fixed clock.</summary>
public sealed class HostBackends
{
    private IRenderer? _renderer;
    private IGameWindow _window = new HeadlessWindow();

    public IRenderer? Renderer { get => _renderer; init => _renderer = value; }
    public IGameWindow Window { get => _window; init => _window = value; }

    /// <summary>
    /// The window is still opening when the first frames run (the loader's wait need not wait for it):
    /// the renderer comes later (<see cref="GameHost.AttachWindow"/>), and a scene first run before it
    /// counts as shown with the first frame drawn.
    /// </summary>
    public bool WindowLater { get; init; }

    internal void AttachWindow(IRenderer renderer, IGameWindow window)
    {
        _renderer = renderer;
        _window = window;
    }
    public IInputSource Input { get; init; } = new ScriptedInput();
    public IAudioOutput Audio { get; init; } = new SilentAudioOutput();
    public IClock Clock { get; init; } = new FixedClock();
    public IKeyValueStore Store { get; init; } = new MemoryStoreFallback();
    public IWorldClock WallClock { get; init; } = new SystemWorldClock();
    public int? RandomSeed { get; init; }
    public IAnalyticsService? Analytics { get; init; }
    public IAdvertService? Adverts { get; init; }
    public bool DevelopmentBuild { get; init; }

    /// <summary>Fixed physics step in seconds.</summary>
    public float FixedStep { get; init; } = Time.GameTime.DefaultFixedStep;

    /// <summary>Longest frame the simulation accepts; a stall beyond it is dropped, not caught up.</summary>
    public float MaxFrameDelta { get; init; } = 0.25f;

    /// <summary>Behaviour exceptions are logged and the frame goes on (the game); tests may prefer to fail fast.</summary>
    public bool CatchBehaviourExceptions { get; init; } = true;

    public TextWriter ErrorOutput { get; init; } = Console.Error;

    /// <summary>
    /// Collect garbage at the end of each scene's first frame, so no collection of the load's garbage
    /// stops a frame of play. Worth it where a player watches; headless runs and tests keep the time.
    /// </summary>
    public bool CollectAfterLoad { get; init; }

    /// <summary>
    /// Nobody watches this host (a headless race): behaviours whose only output is a picture may skip
    /// their work. Anything the game plays by, reads or saves stays exactly as it is. Tests and tools that
    /// look at the scene leave it off, so they see it whole.
    /// </summary>
    public bool Unwatched { get; init; }

    /// <summary>Store used when none is given: values live only as long as the host.</summary>
    private sealed class MemoryStoreFallback : IKeyValueStore
    {
        private readonly Dictionary<string, object> _values = new();
        public bool HasKey(string key) => _values.ContainsKey(key);
        public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : fallback;
        public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) && v is string s ? s : fallback;
        public void SetInt(string key, int value) => _values[key] = value;
        public void SetString(string key, string value) => _values[key] = value;
    }
}

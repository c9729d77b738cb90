using System.Runtime.CompilerServices;
using CubeRally.Content.Cars;
using CubeRally.Content.Sounds;
using CubeRally.Hub;
using CubeRally.Platform.Host;
using CubeRally.Shell;

namespace CubeRally.App;

/// <summary>
/// Fixed work that every launch does before its first picture, done on workers from the start while
/// the window opens: the list of the game's static resetters (found by reflection) and the class
/// initialisers of the classes they reset, the car models (their meshes), the car's sounds, the hub's
/// merged scenery, the types of an empty host, and the physics engine's one-time costs of its first world. The content is made
/// once per process whichever thread comes first (a thread that needs it meanwhile waits for it, or
/// for the sounds, takes the one clip published first); the host is made only once
/// <see cref="Wait"/> has returned, so no two engine worlds are ever made at once.
/// </summary>
public sealed class EarlyContent
{
    // The engine's first world begun as the process started (see StartEngine), until the content takes it.
    private static Task? _engineStarted;

    private readonly Task _engine;

    private EarlyContent(Task? engine)
    {
        Task.Run(() =>
        {
            BuildContent();
            // A throwaway host with nothing in it (it makes no engine world): the types every host is
            // made of are loaded here, beside the launch, rather than on the real host's way.
            new GameHost(new HostBackends { ErrorOutput = TextWriter.Null }, new SceneRegistry()).Dispose();
        });
        Task.Run(BuildHubContent);
        _engine = engine ?? Task.Run(GameHost.PrepareEngine);
    }

    public static EarlyContent Start() => new(Interlocked.Exchange(ref _engineStarted, null));

    /// <summary>
    /// Begins the engine's first world at once, on a thread of its own. It reads and writes nothing, so
    /// a player's launch starts it before its folders are even known; the content started later waits for
    /// it instead of making its own. Whatever else would make an engine world first waits with
    /// <see cref="WaitForEngineStarted"/>.
    /// </summary>
    public static void StartEngine()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _engineStarted = done.Task;
        new Thread(() =>
        {
            try
            {
                GameHost.PrepareEngine();
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }) { IsBackground = true }.Start();
    }

    /// <summary>Waits for an engine world begun by <see cref="StartEngine"/> that no content took, if there is one.</summary>
    public static void WaitForEngineStarted() => WaitQuietly(Interlocked.Exchange(ref _engineStarted, null));

    /// <summary>Waits for the engine's first world. A fault in it is left to the host's own first world to meet and report.</summary>
    public void Wait() => WaitQuietly(_engine);

    private static void WaitQuietly(Task? engine)
    {
        if (engine is null) return;
        try
        {
            engine.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            // Nothing is kept from the throwaway world.
        }
    }

    private static void BuildHubContent()
    {
        try
        {
            CarSounds.Prepare();
            HubScenery.Prepare();
        }
        catch (Exception)
        {
            // The hub's own build meets the same fault and reports it where it belongs.
        }
    }

    /// <summary>The content's class initialisers (any thread; a fault is met again where the game first uses it).</summary>
    internal static void BuildContent()
    {
        try
        {
            RuntimeHelpers.RunClassConstructor(typeof(GameStatics).TypeHandle);
            RuntimeHelpers.RunClassConstructor(typeof(CarTemplates).TypeHandle);
            GameStatics.PrepareTypes();
        }
        catch (TypeInitializationException)
        {
            // The game's own first use meets the same fault and reports it where it belongs.
        }
    }
}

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
/// merged scenery, and the physics engine's one-time costs of its first world. The content is made
/// once per process whichever thread comes first (a thread that needs it meanwhile waits for it, or
/// for the sounds, takes the one clip published first); the host is made only once
/// <see cref="Wait"/> has returned, so no two engine worlds are ever made at once.
/// </summary>
public sealed class EarlyContent
{
    private readonly Task _engine;

    private EarlyContent()
    {
        Task.Run(BuildContent);
        Task.Run(BuildHubContent);
        _engine = Task.Run(GameHost.PrepareEngine);
    }

    public static EarlyContent Start() => new();

    /// <summary>Waits for the engine's first world. A fault in it is left to the host's own first world to meet and report.</summary>
    public void Wait()
    {
        try
        {
            _engine.GetAwaiter().GetResult();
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

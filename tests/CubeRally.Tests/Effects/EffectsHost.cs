using CubeRally.Platform.Host;
using CubeRally.Platform.Scene;

namespace CubeRally.Tests.Effects;

/// <summary>A bare host with one scene, for the effect parts that need no game around them.</summary>
internal static class EffectsHost
{
    public static GameHost Open(Action<World> scene, int seed = 1)
    {
        var host = new GameHost(new HostBackends { CatchBehaviourExceptions = false, RandomSeed = seed }, new SceneRegistry().Add(0, scene));
        host.LoadScene(0);
        host.RunFrame();
        return host;
    }
}

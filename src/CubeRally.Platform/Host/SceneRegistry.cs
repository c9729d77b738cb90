using CubeRally.Platform.Scene;

namespace CubeRally.Platform.Host;

/// <summary>Scene builders by build index. A builder creates the scene's objects; their creation hooks run after it returns.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<int, Action<World>> _builders = new();

    public SceneRegistry Add(int buildIndex, Action<World> builder)
    {
        _builders[buildIndex] = builder;
        return this;
    }

    public bool TryGet(int buildIndex, out Action<World> builder) => _builders.TryGetValue(buildIndex, out builder!);
}

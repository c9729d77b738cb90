namespace CubeRally.Platform.Scene;

/// <summary>
/// <see cref="World.FindObjectsOfType{T}"/> for lookups made every frame. The components of the
/// type on every object of the scene, in scene order, are gathered again only when components came
/// or went; whether each is active is asked at every call, so the answer is the same as a fresh
/// search of the scene.
/// </summary>
internal sealed class ComponentLookup<T> where T : Component
{
    private readonly World _world;
    private readonly List<T> _all = new();
    private int _version = -1;

    public ComponentLookup(World world) => _world = world;

    /// <summary>Adds the active ones to <paramref name="results"/>, as <see cref="World.FindObjectsOfType{T}"/> would.</summary>
    public void FindActive(List<T> results)
    {
        if (_world.ComponentsVersion != _version)
        {
            _all.Clear();
            _world.FindObjectsOfType(_all, includeInactive: true);
            _version = _world.ComponentsVersion;
        }
        for (int i = 0; i < _all.Count; i++)
        {
            var go = _all[i].GameObject;
            if (!go.IsRemoved && go.ActiveInHierarchy) results.Add(_all[i]);
        }
    }
}

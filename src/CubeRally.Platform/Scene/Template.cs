namespace CubeRally.Platform.Scene;

/// <summary>
/// A named factory for an object tree (a car model, a track piece, a coin cube).
/// <see cref="World.Instantiate(Template, System.Numerics.Vector3, System.Numerics.Quaternion)"/> builds a fresh copy named "Name(Clone)".
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    /// <param name="build">Fills the root object (already named <paramref name="name"/>) with components and children.</param>
    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal void BuildInto(GameObject root) => _build(root);
}

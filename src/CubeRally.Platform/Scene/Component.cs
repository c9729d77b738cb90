namespace CubeRally.Platform.Scene;

/// <summary>Anything attached to a game object. Behaviours add hooks; colliders, renderers and widgets are plain components.</summary>
public abstract class Component
{
    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Called once when the component joins a live world (after its object is registered).</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called once when the component's object is finally removed at the end of a frame.</summary>
    internal virtual void OnDetached() { }

    /// <summary>Called when the object's active-in-hierarchy state flips.</summary>
    internal virtual void OnActiveChanged(bool active) { }
}

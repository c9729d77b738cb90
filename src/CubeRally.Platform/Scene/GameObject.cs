namespace CubeRally.Platform.Scene;

/// <summary>A named, tagged node of the scene graph with a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    internal GameObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public int Layer { get; set; }

    /// <summary>Creation order within the world; lookups return the earliest match.</summary>
    public long Serial { get; internal set; }

    /// <summary>Destroy was called; the object still exists until the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Gone for good: removed at the end of a frame, or its scene was unloaded.</summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>True until the end of the frame in which it was destroyed.</summary>
    public bool Exists => !IsRemoved;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject._activeSelf) return false;
            }
            return true;
        }
    }

    public int ComponentCount => _components.Count;
    public Component GetComponentAt(int index) => _components[index];

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool before = ActiveInHierarchy;
        _activeSelf = value;
        bool after = ActiveInHierarchy;
        if (before != after) PropagateActive(after);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        component.GameObject = this;
        _components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Takes a plain component (a sound source, a renderer) off the object now; false for a behaviour,
    /// whose hooks may be mid-loop (destroy its object instead), or one that is not here.
    /// </summary>
    public bool RemoveComponent(Component component)
    {
        if (component is Behaviour || !ReferenceEquals(component.GameObject, this)) return false;
        if (!_components.Remove(component)) return false;
        World.OnComponentRemoved(component);
        return true;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t) return t;
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t) results.Add(t);
        }
    }

    /// <summary>This object first, then its descendants depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results);
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    internal void OnParentChanged()
    {
        for (int i = 0; i < _components.Count; i++) _components[i].OnActiveChanged(ActiveInHierarchy);
    }

    private void PropagateActive(bool active)
    {
        for (int i = 0; i < _components.Count; i++) _components[i].OnActiveChanged(active);
        if (active) World.OnActivated(this);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child._activeSelf) child.PropagateActive(active);
        }
    }
}

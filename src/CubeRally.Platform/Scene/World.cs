using System.Numerics;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Host;
using CubeRally.Platform.Diagnostics;
using CubeRally.Platform.Input;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Services;
using CubeRally.Platform.Storage;
using CubeRally.Platform.Time;
using CubeRally.Platform.Tweens;

namespace CubeRally.Platform.Scene;

/// <summary>
/// Everything the game can reach: the objects of the current scene and the facilities
/// (time, input, audio, physics, store, services). One per host; a scene load empties the objects.
/// </summary>
public sealed partial class World
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _pendingAwake = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<IScreenOverlay> _overlays = new();
    private int _buildDepth;
    private long _serial;

    internal World(IAudioOutput audio, IKeyValueStore store, IWorldClock clock, GameRandom random)
    {
        Time = new GameTime();
        Input = new GameInput();
        Audio = audio;
        Store = store;
        WallClock = clock;
        Random = random;
        // Faults in delayed calls and routines are reported as the host reports hook faults.
        Func<Exception, string, bool> fault = (e, where) => Host.ReportFault(e, where);
        Scheduler = new Scheduler(Time, fault);
        Routines = new RoutineRunner(Time, fault);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this);
        Canvases = new ComponentLookup<UI.Canvas>(this);
        ScrollLists = new ComponentLookup<UI.UIScrollList>(this);
    }

    public GameTime Time { get; }
    public GameInput Input { get; }
    public IAudioOutput Audio { get; internal set; }
    public IKeyValueStore Store { get; internal set; }
    public IWorldClock WallClock { get; internal set; }
    public GameRandom Random { get; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public DebugLog Log { get; } = new();
    public RenderSettings RenderSettings { get; private set; } = new();
    public IAnalyticsService? Analytics { get; internal set; }
    public IAdvertService? Adverts { get; internal set; }

    /// <summary>The platform build's development flag.</summary>
    public bool IsDevelopmentBuild { get; internal set; }

    /// <summary>Build index of the scene now open.</summary>
    public int ActiveSceneIndex { get; internal set; } = -1;

    public Camera? MainCamera { get; private set; }

    internal GameHost Host { get; set; } = null!;

    /// <summary>Nobody watches (see <see cref="HostBackends.Unwatched"/>): work that only makes a picture may be skipped.</summary>
    public bool Unwatched => Host.Backends.Unwatched;

    /// <summary>The window the game runs in (a headless stand-in without one).</summary>
    public IGameWindow Window => Host.Backends.Window;

    /// <summary>True when a renderer draws this world (a window); work that only feeds the picture can be skipped otherwise.</summary>
    public bool IsDrawn => Host.Backends.Renderer is not null;

    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>
    /// Moves whenever a component joins or leaves the scene (added, taken off, its object gone): a
    /// list of components gathered by type stays complete, in order, until it moves.
    /// </summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>Moves with <see cref="ComponentsVersion"/> and whenever an object changes parent: a subtree's components gathered stay right until it moves.</summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>The scene's canvases and scroll lists, looked up by the UI every frame.</summary>
    internal ComponentLookup<UI.Canvas> Canvases { get; }

    internal ComponentLookup<UI.UIScrollList> ScrollLists { get; }

    private void ComponentsChanged()
    {
        ComponentsVersion++;
        HierarchyVersion++;
    }
    public IReadOnlyList<IScreenOverlay> Overlays => _overlays;
    internal List<Behaviour> Behaviours => _behaviours;

    /// <summary>The scroll bar the pointer is dragging, until the button is let go.</summary>
    /// <summary>True while the scene is going (a scene change or the end of the game): destroyed hooks can tell it from a single removal.</summary>
    public bool Unloading { get; private set; }

    internal UI.UIScrollbar? DraggedScrollbar { get; set; }
    internal UI.UIScrollList? DraggedList { get; set; }

    /// <summary>Touch id of the pointer that holds the drag, or -1 for the mouse.</summary>
    internal int DragPointer { get; set; } = -1;

    public void AddOverlay(IScreenOverlay overlay)
    {
        if (!_overlays.Contains(overlay)) _overlays.Add(overlay);
    }

    public void RemoveOverlay(IScreenOverlay overlay) => _overlays.Remove(overlay);

    /// <summary>A full-screen overlay is up; it takes the frame's input.</summary>
    public bool HasVisibleOverlay
    {
        get
        {
            for (int i = 0; i < _overlays.Count; i++) if (_overlays[i].Visible) return true;
            return false;
        }
    }

    // ---- scenes and application ----

    /// <summary>Replace the current scene with scene <paramref name="buildIndex"/> at the start of the next frame.</summary>
    public void LoadScene(int buildIndex) => Host.RequestLoad(buildIndex, background: false);

    /// <summary>Load in the background: the scene replaces the current one once it is ready (the next frame here).</summary>
    public void LoadSceneAsync(int buildIndex) => Host.RequestLoad(buildIndex, background: true);

    public void Quit() => Host.RequestQuit();

    // ---- creating and destroying ----

    public GameObject Create(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name) { Serial = ++_serial };
        _objects.Add(go);
        if (parent is not null) go.Transform.SetParent(parent, keepWorld: false);
        return go;
    }

    public GameObject Create(string name, Vector3 localPosition, Transform? parent = null)
    {
        var go = Create(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>A fresh copy of the template at the pose, named "Name(Clone)"; creation hooks run once the whole copy exists.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        BeginBuild();
        GameObject root;
        try
        {
            root = Create(template.Name + "(Clone)", parent);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            template.BuildInto(root);
            // The builder may have moved the root while filling it; the pose asked for wins.
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        finally
        {
            EndBuild();
        }
        return root;
    }

    public GameObject Instantiate(Template template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>Group several creations so their creation hooks run together, after all of them exist.</summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (--_buildDepth > 0) return;
        _buildDepth = 0;
        FlushAwake();
    }

    /// <summary>Marks the object and its children; they leave at the end of the frame and lookups find them until then.</summary>
    public void Destroy(GameObject? go)
    {
        if (go is null || go.IsDestroyed || go.IsRemoved) return;
        go.IsDestroyed = true;
        _destroyQueue.Add(go);
        for (int i = 0; i < go.Transform.ChildCount; i++) Destroy(go.Transform.GetChild(i).GameObject);
    }

    /// <summary>Destroy after a delay of game time.</summary>
    public void Destroy(GameObject go, float delay) => Host.DestroyLater(go, delay);

    // ---- lookups (active objects, creation order) ----

    public GameObject? Find(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (!go.IsRemoved && go.Name == name && go.ActiveInHierarchy) return go;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (!go.IsRemoved && go.Tag == tag && go.ActiveInHierarchy) return go;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (!go.IsRemoved && go.Tag == tag && go.ActiveInHierarchy) results.Add(go);
        }
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go.IsRemoved || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go.IsRemoved || (!includeInactive && !go.ActiveInHierarchy)) continue;
            go.GetComponents(results);
        }
    }

    // ---- internals used by objects and the host ----

    internal void OnComponentAdded(Component c)
    {
        ComponentsChanged();
        c.OnAttached();
        if (c is Camera cam && cam.IsMain && (MainCamera is null || MainCamera.GameObject.IsRemoved)) MainCamera = cam;
        Physics.Register(c);
        if (c is not Behaviour b) return;
        _behaviours.Add(b);
        _pendingAwake.Add(b);
        if (_buildDepth == 0) FlushAwake();
    }

    internal void OnComponentRemoved(Component c)
    {
        ComponentsChanged();
        Physics.Unregister(c);
        c.OnDetached();
        if (c == MainCamera) MainCamera = null;
    }

    internal void OnActivated(GameObject go)
    {
        if (_buildDepth == 0 && _pendingAwake.Count > 0) FlushAwake();
    }

    private void FlushAwake()
    {
        // Awake may add components or build templates: walk by index and keep what must wait for activation.
        int i = 0;
        while (i < _pendingAwake.Count)
        {
            var b = _pendingAwake[i];
            if (b.GameObject.IsRemoved || b.Awakened) { _pendingAwake.RemoveAt(i); continue; }
            if (!b.GameObject.ActiveInHierarchy) { i++; continue; }
            _pendingAwake.RemoveAt(i);
            b.Awakened = true;
            Host.Guard(b, static x => x.CallAwake());
        }
    }

    internal void RunStarts()
    {
        int n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (b.Started || !b.Awakened || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            Host.Guard(b, static x => x.CallStart());
        }
    }

    internal void RunFixedUpdates()
    {
        int n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if ((b.Hooks & HookMask.FixedUpdate) == 0 || !b.Started || !b.IsActiveAndEnabled) continue;
            Host.Guard(b, static x => x.CallFixedUpdate());
        }
    }

    internal void RunUpdates()
    {
        int n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if ((b.Hooks & HookMask.Update) == 0 || !b.Started || !b.IsActiveAndEnabled) continue;
            Host.Guard(b, static x => x.CallUpdate());
        }
    }

    internal void RunLateUpdates()
    {
        int n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if ((b.Hooks & HookMask.LateUpdate) == 0 || !b.Started || !b.IsActiveAndEnabled) continue;
            Host.Guard(b, static x => x.CallLateUpdate());
        }
    }

    /// <summary>End of frame: objects destroyed during it go now, destroyed hooks first.</summary>
    internal void FlushDestroyed()
    {
        if (_destroyQueue.Count == 0) return;
        // Hooks may destroy more objects; those join this pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var go = _destroyQueue[i];
            for (int c = 0; c < go.ComponentCount; c++)
            {
                if (go.GetComponentAt(c) is Behaviour b && b.Awakened) Host.Guard(b, static x => x.CallOnDestroy());
            }
        }
        for (int i = 0; i < _destroyQueue.Count; i++) Remove(_destroyQueue[i]);
        _destroyQueue.Clear();
        _objects.RemoveAll(static o => o.IsRemoved);
        _behaviours.RemoveAll(static b => b.GameObject.IsRemoved);
    }

    private void Remove(GameObject go)
    {
        if (go.IsRemoved) return;
        go.IsRemoved = true;
        ComponentsChanged();
        for (int c = 0; c < go.ComponentCount; c++)
        {
            var comp = go.GetComponentAt(c);
            Physics.Unregister(comp);
            comp.OnDetached();
            if (comp == MainCamera) MainCamera = null;
        }
        Tweens.CancelAll(go);
        if (go.Transform.Parent is { } p && !p.GameObject.IsRemoved) go.Transform.SetParent(null);
    }

    /// <summary>Unload: every object is destroyed (destroyed hooks run) and every facility of the scene is emptied.</summary>
    internal void UnloadAll()
    {
        Unloading = true;
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (!go.IsDestroyed) { go.IsDestroyed = true; _destroyQueue.Add(go); }
        }
        FlushDestroyed();
        Unloading = false;
        _objects.Clear();
        _behaviours.Clear();
        _pendingAwake.Clear();
        _overlays.Clear();
        Scheduler.Clear();
        Routines.Clear();
        Tweens.Clear();
        Physics.Clear();
        MainCamera = null;
        DraggedScrollbar = null;
        DraggedList = null;
        RenderSettings = new RenderSettings();
    }
}

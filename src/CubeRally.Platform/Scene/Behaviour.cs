using System.Reflection;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Time;

namespace CubeRally.Platform.Scene;

/// <summary>
/// Game logic attached to an object. The host calls the hooks in this order each frame:
/// physics steps (<see cref="FixedUpdate"/>, then trigger and collision hooks), first-frame
/// (<see cref="Start"/>), <see cref="Update"/>, delayed calls and routines, tweens, <see cref="LateUpdate"/>.
/// <see cref="Awake"/> runs once when the object is created (after its whole template or scene exists),
/// <see cref="OnDestroy"/> when it is finally removed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    /// <summary>Enabled, on an active object, and not yet removed.</summary>
    public bool IsActiveAndEnabled => _enabled && !GameObject.IsRemoved && GameObject.ActiveInHierarchy;

    internal bool Awakened;
    internal bool Started;
    internal HookMask Hooks;

    protected virtual void Awake() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }


    // The loop calls hooks through these so subclasses in any assembly override them as plain protected.
    internal void CallAwake() => Awake();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void CallCollisionExit(Collision c) => OnCollisionExit(c);

    protected GameTime Time => World.Time;

    /// <summary>Calls the named public or private parameterless method of this behaviour after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay)
    {
        var method = MethodCache.Find(GetType(), methodName)
            ?? throw new ArgumentException($"{GetType().Name} has no parameterless method '{methodName}'.", nameof(methodName));
        World.Scheduler.Schedule(this, methodName, (Action)method.CreateDelegate(typeof(Action), this), delay);
    }

    public bool IsInvoking(string methodName) => World.Scheduler.IsPending(this, methodName);

    public void CancelInvoke(string methodName) => World.Scheduler.Cancel(this, methodName);

    public void CancelInvoke() => World.Scheduler.Cancel(this, null);

    /// <summary>Runs the routine up to its first wait now, then resumes it in the frame loop. It dies with this object.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => World.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => World.Routines.Stop(handle);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    internal override void OnAttached() => Hooks = HookMaskTypes.For(GetType());

    private static class MethodCache
    {
        private static readonly Dictionary<(Type, string), MethodInfo?> Cache = new();

        public static MethodInfo? Find(Type type, string name)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue((type, name), out var found)) return found;
                MethodInfo? m = null;
                for (var t = type; t is not null && m is null; t = t.BaseType)
                {
                    m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                }
                if (m is not null && m.ReturnType != typeof(void)) m = null;
                Cache[(type, name)] = m;
                return m;
            }
        }
    }
}

/// <summary>Which hooks a behaviour type overrides, so the loop skips the rest.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

internal static class HookMaskTypes
{
    private static readonly Dictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var mask)) return mask;
            mask = HookMask.None;
            if (Overrides(type, "Update")) mask |= HookMask.Update;
            if (Overrides(type, "FixedUpdate")) mask |= HookMask.FixedUpdate;
            if (Overrides(type, "LateUpdate")) mask |= HookMask.LateUpdate;
            Cache[type] = mask;
            return mask;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}

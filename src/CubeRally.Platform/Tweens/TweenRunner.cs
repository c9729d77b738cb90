/*
 * Animates object properties over time from a pool of slots. The public starters all go through
 * Add, which fills a slot and returns a handle; the handle's setters then write straight into that
 * slot. Tick uses up the delay, captures the start value in Begin, and writes blended values
 * through Apply until the duration is over, when it frees the slot and calls the end callback.
 * Handles match a slot only by runner, index and generation, so slots can be reused freely.
 * Starting a tween does not stop another on the same property: both keep writing, and the higher
 * slot writes last in a frame.
 */
using System.Numerics;
using CubeRally.Platform.Scene;

namespace CubeRally.Platform.Tweens;

public enum TweenProperty : byte
{
    Alpha,
    LocalPositionXZ,
    LocalPosition,
    LocalRotationX,
    ScaleXY,
}

/// <summary>
/// Pooled tweens, advanced once per frame after the routines. A tween dies with its target
/// (no end callback then). Handles carry a generation so a reused slot never answers to an old handle.
/// </summary>
public sealed class TweenRunner
{
    internal struct Slot
    {
        public GameObject? Target;
        public IAlphaTarget? Alpha;
        public TweenProperty Property;
        public Vector3 From;
        public Vector3 To;
        /// <summary>
        /// Set when the caller chose the start value; otherwise Begin reads it from the target.
        /// </summary>
        public bool HasFrom;
        public bool Began;
        public float Duration;
        public float Delay;
        public float Elapsed;
        public Ease Ease;
        public Action? OnComplete;
        public int Generation;
        public bool Alive;
    }

    private Slot[] _slots = new Slot[64];
    private int _count;
    /// <summary>
    /// Never reset, even by Clear, so an old handle cannot match a later tween; 0 is left to mean
    /// an empty slot.
    /// </summary>
    private int _nextGeneration = 1;
    private readonly Scene.World _world;

    internal TweenRunner(Scene.World world) => _world = world;

    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (_slots[i].Alive) n++;
            return n;
        }
    }

    public TweenHandle Alpha(GameObject target, float to, float duration) =>
        Add(target, TweenProperty.Alpha, new Vector3(to, 0f, 0f), duration);

    /// <summary>
    /// The y of 0 is only a filler: Apply keeps the transform's current y.
    /// </summary>
    public TweenHandle MoveLocalXZ(GameObject target, float x, float z, float duration) =>
        Add(target, TweenProperty.LocalPositionXZ, new Vector3(x, 0f, z), duration);

    public TweenHandle MoveLocal(GameObject target, Vector3 to, float duration) =>
        Add(target, TweenProperty.LocalPosition, to, duration);

    /// <summary>Rotation about the local x axis, in degrees; y and z angles are kept.</summary>
    public TweenHandle RotateX(GameObject target, float angle, float duration) =>
        Add(target, TweenProperty.LocalRotationX, new Vector3(angle, 0f, 0f), duration);

    public TweenHandle ScaleXY(GameObject target, float x, float y, float duration) =>
        Add(target, TweenProperty.ScaleXY, new Vector3(x, y, 0f), duration);

    public bool IsRunning(TweenHandle h) => Valid(h) && _slots[h.Slot].Alive;

    /// <summary>
    /// Does nothing for a stale handle, and drops the end callback along with the slot.
    /// </summary>
    public void Cancel(TweenHandle h)
    {
        if (Valid(h)) _slots[h.Slot] = default;
    }

    /// <summary>Stops every tween on the object without calling their end callbacks.</summary>
    public void CancelAll(GameObject target)
    {
        for (int i = 0; i < _count; i++) if (_slots[i].Alive && _slots[i].Target == target) _slots[i] = default;
    }

    internal void Clear()
    {
        Array.Clear(_slots, 0, _count);
        _count = 0;
    }

    /// <summary>
    /// The reference points into the current array, so don't hold it across a call that may add a
    /// tween: growth would leave it on the old copy. Throws once the tween has ended.
    /// </summary>
    internal ref Slot SlotFor(TweenHandle h)
    {
        if (!Valid(h)) throw new InvalidOperationException("The tween has ended; its handle is stale.");
        return ref _slots[h.Slot];
    }

    /// <summary>
    /// The unsigned cast rejects a negative index in the same test as one past the end.
    /// </summary>
    internal bool Valid(TweenHandle h) => h.Runner == this && (uint)h.Slot < (uint)_count && _slots[h.Slot].Generation == h.Generation && _slots[h.Slot].Alive;

    internal void Tick(float dt)
    {
        // Tweens that callbacks append past this count wait for the next Tick; one put into a
        // freed slot further along is still advanced in this pass.
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            ref var s = ref _slots[i];
            if (!s.Alive) continue;
            if (s.Target is null || s.Target.IsRemoved) { s = default; continue; }
            float step = dt;
            if (s.Delay > 0f)
            {
                s.Delay -= dt;
                if (s.Delay > 0f) continue;
                // The part of the frame left after the delay counts as tween time.
                step = -s.Delay;
                s.Delay = 0f;
            }
            // Left until the delay is over, so that a tween without a set start value picks up
            // wherever the target is by then.
            if (!s.Began) Begin(ref s);
            s.Elapsed += step;
            // A zero or negative duration finishes on the first Tick after the delay, which also
            // avoids dividing by zero.
            float t = s.Duration <= 0f ? 1f : s.Elapsed / s.Duration;
            if (t >= 1f)
            {
                // Uses 1 rather than the eased value, so the tween ends on its goal whatever the
                // ease or the frame overshoot.
                Apply(ref s, 1f);
                var done = s.OnComplete;
                var target = s.Target!;
                // Freed before the callback runs, so the callback sees this tween as ended and may
                // start a new one in the same slot. The callback and target were copied out for
                // this reason, and s must not be used afterwards because the array may grow.
                s = default;
                if (done is null) continue;
                try
                {
                    done();
                }
                catch (Exception ex) when (_world.Host.ReportFault(ex, $"a tween's end callback on '{target.Name}'"))
                {
                }
            }
            else
            {
                Apply(ref s, Easing.Apply(s.Ease, t));
            }
        }
        // Compact trailing dead slots so the walk stays short.
        while (_count > 0 && !_slots[_count - 1].Alive && _slots[_count - 1].Generation == 0) _count--;
    }

    private TweenHandle Add(GameObject target, TweenProperty property, Vector3 to, float duration)
    {
        // Takes the lowest dead slot before growing, which keeps the walk in Tick short.
        int slot = -1;
        for (int i = 0; i < _count; i++)
        {
            if (!_slots[i].Alive) { slot = i; break; }
        }
        if (slot < 0)
        {
            if (_count == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
            slot = _count++;
        }
        int gen = _nextGeneration++;
        _slots[slot] = new Slot
        {
            Target = target,
            Alpha = property == TweenProperty.Alpha ? FindAlpha(target) : null,
            Property = property,
            To = to,
            Duration = duration,
            Ease = Ease.Linear,
            Generation = gen,
            Alive = true,
        };
        return new TweenHandle(this, slot, gen);
    }

    /// <summary>
    /// Looked up once, when the tween is added. Without an alpha target the tween still runs its
    /// time and calls its end callback, but changes nothing.
    /// </summary>
    private static IAlphaTarget? FindAlpha(GameObject target) => target.GetComponent<IAlphaTarget>();

    private static void Begin(ref Slot s)
    {
        s.Began = true;
        if (s.HasFrom)
        {
            Apply(ref s, 0f);
            return;
        }
        var t = s.Target!.Transform;
        s.From = s.Property switch
        {
            TweenProperty.Alpha => new Vector3(s.Alpha?.Alpha ?? 0f, 0f, 0f),
            TweenProperty.LocalPositionXZ or TweenProperty.LocalPosition => t.LocalPosition,
            TweenProperty.LocalRotationX => new Vector3(Mathx.WrapSigned(t.LocalEulerAngles.X), 0f, 0f),
            TweenProperty.ScaleXY => t.LocalScale,
            _ => Vector3.Zero,
        };
    }

    internal static void ApplyNow(ref Slot s, float k) => Apply(ref s, k);

    private static void Apply(ref Slot s, float k)
    {
        var t = s.Target!.Transform;
        // Plain linear blend, as k is already eased: from 2 to 6 at k = 0.25 gives 3.
        Vector3 v = s.From + (s.To - s.From) * k;
        switch (s.Property)
        {
            case TweenProperty.Alpha:
                if (s.Alpha is not null) s.Alpha.Alpha = v.X;
                break;
            case TweenProperty.LocalPositionXZ:
                // Reads y afresh on each write, so other code can move the object vertically
                // during the tween.
                t.LocalPosition = new Vector3(v.X, t.LocalPosition.Y, v.Z);
                break;
            case TweenProperty.LocalPosition:
                t.LocalPosition = v;
                break;
            // Angles blend as plain numbers, with no shortest way round: a start of 0 and a goal
            // of 270 turns through all 270 degrees.
            case TweenProperty.LocalRotationX:
                var e = t.LocalEulerAngles;
                t.LocalEulerAngles = new Vector3(v.X, e.Y, e.Z);
                break;
            case TweenProperty.ScaleXY:
                t.LocalScale = new Vector3(v.X, v.Y, t.LocalScale.Z);
                break;
        }
    }
}

/// <summary>A handle to a running tween; its setters shape the tween before it begins.</summary>
public readonly struct TweenHandle
{
    internal TweenHandle(TweenRunner runner, int slot, int generation)
    {
        Runner = runner;
        Slot = slot;
        Generation = generation;
    }

    internal TweenRunner? Runner { get; }
    internal int Slot { get; }
    internal int Generation { get; }

    /// <summary>
    /// False for a default handle as well as an ended tween; the setters below throw in both cases.
    /// </summary>
    public bool IsRunning => Runner is not null && Runner.IsRunning(this);

    public TweenHandle SetEase(Ease ease)
    {
        Runner!.SlotFor(this).Ease = ease;
        return this;
    }

    public TweenHandle SetDelay(float seconds)
    {
        // Replaces any delay still left. On a tween that has already begun it pauses the motion,
        // keeping the elapsed time.
        Runner!.SlotFor(this).Delay = seconds;
        return this;
    }

    /// <summary>The value at time 0; without it the tween starts from the current value when it begins.</summary>
    public TweenHandle SetFrom(float value) => SetFrom(new Vector3(value, value, 0f));

    /// <summary>
    /// The property decides which components count: x for alpha and rotation, x and y for scale, x
    /// and z for an XZ move, all three for a full move.
    /// </summary>
    public TweenHandle SetFrom(Vector3 value)
    {
        ref var s = ref Runner!.SlotFor(this);
        s.From = value;
        s.HasFrom = true;
        // The start value shows at once, also through a delay, as a fade relies on.
        TweenRunner.ApplyNow(ref s, 0f);
        return this;
    }

    public TweenHandle SetFromXZ(float x, float z) => SetFrom(new Vector3(x, 0f, z));

    /// <summary>
    /// Holds one callback, so a second call replaces the first. It runs only when the tween reaches
    /// its end, not when it is cancelled or its target is removed.
    /// </summary>
    public TweenHandle OnComplete(Action callback)
    {
        Runner!.SlotFor(this).OnComplete = callback;
        return this;
    }

    public void Cancel() => Runner?.Cancel(this);
}

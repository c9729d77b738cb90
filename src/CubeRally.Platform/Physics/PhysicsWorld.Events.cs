using System.Numerics;
using CubeRally.Platform.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CubeRally.Platform.Physics;

/// <summary>
/// Triggers and contacts. Both are kept as sets of collider pairs, rebuilt after every step and
/// compared with the last step's: a pair that appears is an enter, one that disappears an exit, so
/// each overlap reports exactly one enter and one exit, also when a side is destroyed, switched off,
/// teleported or asleep. Triggers are free shapes that are never in the engine world, so they
/// cannot push anything; they are tested against the engine's bodies by an overlap query.
/// Hooks are gathered first and run after the step, so hooks may add or remove objects freely.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Pairs touching at once (a pile of coin cubes on the car and the road) that take no new
    /// storage: the pair sets, the pool and the per-step lists are made this big up front.
    /// </summary>
    internal const int ReservedPairs = 256;

    private readonly List<Collider> _triggers = new();
    private readonly Dictionary<long, Pair> _triggerPairs = new(ReservedPairs);
    private readonly Dictionary<long, Pair> _contactPairs = new(ReservedPairs);
    private readonly Stack<Pair> _pairPool = NewPairPool();
    private readonly List<PendingHook> _hooks = new(ReservedPairs);
    private readonly List<Pair> _released = new(ReservedPairs);
    private readonly List<IDynamicTreeProxy> _proxies = new(ReservedPairs);
    private readonly List<Behaviour> _receivers = new(ReservedPairs);
    private int _stepSerial;

    private sealed class Pair
    {
        public Collider A = null!;
        public Collider B = null!;
        public int Seen;
        /// <summary>What A's side is told (B is the other), and what B's side is told.</summary>
        public readonly Collision ForA = new();
        public readonly Collision ForB = new();
    }

    private enum HookKind { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

    private readonly record struct PendingHook(HookKind Kind, Pair Pair);

    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;
        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    private static Stack<Pair> NewPairPool()
    {
        var pool = new Stack<Pair>(ReservedPairs);
        for (int i = 0; i < ReservedPairs; i++) pool.Push(new Pair());
        return pool;
    }

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    // ---- triggers ----

    private void DetectTriggers()
    {
        _stepSerial++;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            PoseTrigger(trigger);
            var shape = trigger.TriggerShape!;
            var box = BoundsOf(trigger.TriggerPosition, trigger.TriggerRotation, shape.Size * 0.5f);
            _proxies.Clear();
            var sink = new ProxySink { List = _proxies };
            Engine.DynamicTree.Query(ref sink, box);
            JQuaternion qa = trigger.TriggerRotation;
            JVector pa = trigger.TriggerPosition;
            for (int k = 0; k < _proxies.Count; k++)
            {
                if (_proxies[k] is not RigidBodyShape other) continue;
                // Static scenery (the welded ground, moved statics) does not trip triggers.
                if (other.RigidBody?.Tag is not BodyEntry entry || entry.Rb == trigger.Owner) continue;
                if (!_shapeOwner.TryGetValue(other.ShapeId, out var otherCollider)) continue;
                var body = other.RigidBody;
                JQuaternion qb = body.Orientation;
                JVector pb = body.Position;
                if (!NarrowPhase.Overlap(shape, other, qa, qb, pa, pb)) continue;
                long key = PairKey(trigger, otherCollider);
                if (_triggerPairs.TryGetValue(key, out var pair))
                {
                    pair.Seen = _stepSerial;
                    continue;
                }
                pair = Rent(trigger, otherCollider);
                pair.Seen = _stepSerial;
                _triggerPairs.Add(key, pair);
                _hooks.Add(new PendingHook(HookKind.TriggerEnter, pair));
            }
        }
        foreach (var kv in _triggerPairs)
        {
            if (kv.Value.Seen == _stepSerial) continue;
            _triggerPairs.Remove(kv.Key);
            _hooks.Add(new PendingHook(HookKind.TriggerExit, kv.Value));
            _released.Add(kv.Value);
        }
    }

    private static void PoseTrigger(Collider trigger)
    {
        var t = trigger.Transform;
        if (trigger.TriggerShape is not null && t.Version == trigger.PlacedVersion) return;
        trigger.GetLocalBox(out var center, out var size);
        Vector3 worldSize = Vector3.Max(size * Abs(t.LossyScale), new Vector3(1e-3f));
        if (trigger.TriggerShape is null) trigger.TriggerShape = new BoxShape(worldSize);
        else if ((Vector3)trigger.TriggerShape.Size != worldSize) trigger.TriggerShape.Size = worldSize;
        trigger.TriggerPosition = t.TransformPoint(center);
        trigger.TriggerRotation = t.Rotation;
        trigger.PlacedVersion = t.Version;
    }

    private static JBoundingBox BoundsOf(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var extent = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new JBoundingBox(center - extent, center + extent);
    }

    // ---- contacts ----

    private void DetectContacts()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            int count = OrderedContacts(e.Body);
            for (int c = 0; c < count; c++)
            {
                var arbiter = _ordered[c];
                ref var cd = ref arbiter.Handle.Data;
                if (TouchMask(cd.UsageMask) == 0) continue;
                if (!_shapeOwner.TryGetValue(cd.Key.Key1, out var c1) || !_shapeOwner.TryGetValue(cd.Key.Key2, out var c2)) continue;
                long key = PairKey(c1, c2);
                if (_contactPairs.TryGetValue(key, out var pair))
                {
                    if (pair.Seen == _stepSerial) continue;
                    pair.Seen = _stepSerial;
                    FillContact(pair, ref cd, c1);
                    continue;
                }
                pair = Rent(c1, c2);
                pair.Seen = _stepSerial;
                FillContact(pair, ref cd, c1);
                _contactPairs.Add(key, pair);
                _hooks.Add(new PendingHook(HookKind.CollisionEnter, pair));
            }
            ReleaseOrdered(count);
        }
        foreach (var kv in _contactPairs)
        {
            if (kv.Value.Seen == _stepSerial) continue;
            _contactPairs.Remove(kv.Key);
            _hooks.Add(new PendingHook(HookKind.CollisionExit, kv.Value));
            _released.Add(kv.Value);
        }
    }

    /// <summary>
    /// Contact slots that count as touching after a step: those still valid, and those the solver
    /// pushed with during the step even if the bodies' motion broke them again before its end. A
    /// cube sliding on a moving car is held up by such contacts alone, step after step.
    /// </summary>
    private static uint TouchMask(uint usage) =>
        (usage | usage >> SolvedShift) & ContactData.MaskContactAll;

    /// <summary>The engine keeps the slots used by the last solve in the four bits above the valid ones.</summary>
    private const int SolvedShift = 4;

    private static void FillContact(Pair pair, ref ContactData cd, Collider first)
    {
        uint mask = TouchMask(cd.UsageMask);
        ref var contact = ref cd.Contact0;
        if ((mask & ContactData.MaskContact0) == 0)
        {
            if ((mask & ContactData.MaskContact1) != 0) contact = ref cd.Contact1;
            else if ((mask & ContactData.MaskContact2) != 0) contact = ref cd.Contact2;
            else contact = ref cd.Contact3;
        }
        ref var b1 = ref cd.Body1.Data;
        ref var b2 = ref cd.Body2.Data;
        Vector3 point = (Vector3)b1.Position + (Vector3)contact.RelativePosition1;
        // The engine's normal pushes body 2 (the second shape's body) away from body 1.
        Vector3 normal = contact.Normal;
        Vector3 v1 = b1.Velocity, v2 = b2.Velocity;
        bool aIsFirst = pair.A == first;
        // Each side is told the normal pointing at itself and the other's velocity relative to it.
        Fill(aIsFirst ? pair.ForA : pair.ForB, point, -normal, v2 - v1);
        Fill(aIsFirst ? pair.ForB : pair.ForA, point, normal, v1 - v2);
    }

    private static void Fill(Collision c, Vector3 point, Vector3 normal, Vector3 relative)
    {
        c.Point = point;
        c.Normal = normal;
        c.RelativeVelocity = relative;
    }

    // ---- delivery ----

    private Pair Rent(Collider a, Collider b)
    {
        var p = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
        p.A = a;
        p.B = b;
        p.ForA.Collider = b;
        p.ForB.Collider = a;
        return p;
    }

    /// <summary>Every pair goes back to the pool, holding nothing of the scene that is going.</summary>
    private void ClearPairs()
    {
        foreach (var pair in _triggerPairs.Values) Return(pair);
        foreach (var pair in _contactPairs.Values) Return(pair);
        for (int i = 0; i < _released.Count; i++) Return(_released[i]);
        _triggerPairs.Clear();
        _contactPairs.Clear();
        _hooks.Clear();
        _released.Clear();
        _proxies.Clear();
        _receivers.Clear();
    }

    private void Return(Pair pair)
    {
        pair.A = null!;
        pair.B = null!;
        pair.ForA.Collider = null!;
        pair.ForB.Collider = null!;
        _pairPool.Push(pair);
    }

    private void DispatchEvents()
    {
        if (_hooks.Count == 0) return;
        // Hooks may load a scene (clearing us) or add more objects: walk by index, stop if cleared.
        for (int i = 0; i < _hooks.Count; i++)
        {
            var h = _hooks[i];
            switch (h.Kind)
            {
                case HookKind.TriggerEnter:
                case HookKind.TriggerExit:
                    DeliverTrigger(h.Kind == HookKind.TriggerEnter, h.Pair.A, h.Pair.B);
                    DeliverTrigger(h.Kind == HookKind.TriggerEnter, h.Pair.B, h.Pair.A);
                    break;
                case HookKind.CollisionEnter:
                case HookKind.CollisionExit:
                    DeliverCollision(h.Kind == HookKind.CollisionEnter, h.Pair.A, h.Pair.ForA);
                    DeliverCollision(h.Kind == HookKind.CollisionEnter, h.Pair.B, h.Pair.ForB);
                    break;
            }
            if (_hooks.Count == 0) return;
        }
        _hooks.Clear();
        for (int i = 0; i < _released.Count; i++) _pairPool.Push(_released[i]);
        _released.Clear();
    }

    private void DeliverTrigger(bool enter, Collider self, Collider other)
    {
        CollectReceivers(self);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            if (enter) World.Host.Guard(b, other, static (x, o) => x.CallTriggerEnter(o));
            else World.Host.Guard(b, other, static (x, o) => x.CallTriggerExit(o));
        }
        _receivers.Clear();
    }

    private void DeliverCollision(bool enter, Collider self, Collision told)
    {
        CollectReceivers(self);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            if (enter) World.Host.Guard(b, told, static (x, c) => x.CallCollisionEnter(c));
            else World.Host.Guard(b, told, static (x, c) => x.CallCollisionExit(c));
        }
        _receivers.Clear();
    }

    /// <summary>Behaviours on the collider's object, and on its rigid body's object if that is another one.</summary>
    private void CollectReceivers(Collider self)
    {
        _receivers.Clear();
        AddReceivers(self.GameObject);
        var body = self.Owner;
        if (body is not null && body.GameObject != self.GameObject) AddReceivers(body.GameObject);
    }

    private void AddReceivers(GameObject go)
    {
        // Objects already gone hear nothing; disabled behaviours still hear, so they can wake themselves.
        if (go.IsRemoved || !go.ActiveInHierarchy) return;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is Behaviour { Awakened: true } b) _receivers.Add(b);
        }
    }
}

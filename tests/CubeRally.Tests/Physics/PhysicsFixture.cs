using System.Numerics;
using CubeRally.Platform.Host;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Time;

namespace CubeRally.Tests.Physics;

/// <summary>A bare headless world whose frames are exactly one 0.02 s physics step each.</summary>
public sealed class PhysicsFixture : IDisposable
{
    public const float Dt = 0.02f;

    public PhysicsFixture(Action<World>? build = null)
    {
        Host = new GameHost(new HostBackends { CatchBehaviourExceptions = false, Clock = new FixedClock(Dt) },
            new SceneRegistry().Add(0, w => build?.Invoke(w)));
        Host.LoadScene(0);
        Host.RunFrame();
    }

    public GameHost Host { get; }
    public World World => Host.World;

    public void Steps(int n) => Host.RunFrames(n);

    public static readonly PhysicsMaterial Ice = new("Ice", 0f, 0f);

    /// <summary>A static slab: a box collider on its own object, top face at <paramref name="top"/>.</summary>
    public GameObject Slab(Vector3 center, Vector3 size, PhysicsMaterial? material = null, Quaternion? rotation = null, string name = "Slab")
    {
        var go = World.Create(name);
        go.Transform.Position = center;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        go.AddComponent(new BoxCollider { Size = size, Material = material });
        return go;
    }

    /// <summary>A car-sized box body (1 x 0.5 x 2) standing on y = <paramref name="groundY"/>, tipping locked.</summary>
    public Rigidbody Car(Vector3 at, float mass = 100f, PhysicsMaterial? material = null, string name = "Car")
    {
        var go = World.Create(name);
        go.Tag = "Player";
        go.Transform.Position = at;
        go.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.5f, 2f), Center = new Vector3(0f, 0.25f, 0f), Material = material });
        var rb = go.AddComponent(new Rigidbody { Mass = mass, Drag = 0f, AngularDrag = 0f, Constraints = FreezeRotation.XZ, NeverSleep = true });
        return rb;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes down every trigger and collision hook it hears.</summary>
public sealed class HookLog : Behaviour
{
    public readonly List<string> Lines = new();

    protected override void OnTriggerEnter(Collider other) => Lines.Add("trigger enter " + other.GameObject.Name);
    protected override void OnTriggerExit(Collider other) => Lines.Add("trigger exit " + other.GameObject.Name);
    protected override void OnCollisionEnter(Collision c) => Lines.Add("collision enter " + c.GameObject.Name);
    protected override void OnCollisionExit(Collision c) => Lines.Add("collision exit " + c.GameObject.Name);

    public int Count(string line) => Lines.Count(l => l == line);
}

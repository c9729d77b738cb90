using System.Numerics;
using CubeRally.Platform.Scene;

namespace CubeRally.Platform.Physics;

/// <summary>A contact reported to a behaviour: the other side and where they touched.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public Vector3 RelativeVelocity { get; internal set; }
}

using System.Numerics;

namespace CubeRally.Stage;

/// <summary>Where one checkpoint stands: on the road's centre, facing the way the car drives through it.</summary>
/// <param name="Distance">Distance along the track's centre path from its first entry.</param>
public readonly record struct CheckpointPose(Vector3 Position, float Yaw, float Distance);

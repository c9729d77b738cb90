using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using CubeRally.Shell;

namespace CubeRally.Car;

/// <summary>A hub volume that remembers where the next hub visit starts; the car itself is not moved.</summary>
public sealed class CarSpawnPoint : Behaviour
{
    /// <summary>Index into the hub spawner's spawn points.</summary>
    public int SpawnPoint;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerBody.Is(other)) return;
        World.FindObjectOfType<KeysManager>()?.SetSpawnLocation(SpawnPoint);
    }
}

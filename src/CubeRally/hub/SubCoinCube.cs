using CubeRally.Platform.Scene;

namespace CubeRally.Hub;

/// <summary>A spent coin shown falling onto the car; worth nothing, gone after ten seconds.</summary>
public sealed class SubCoinCube : Behaviour
{
    public const float Lifetime = 10f;

    protected override void Awake() => World.Destroy(GameObject, Lifetime);
}

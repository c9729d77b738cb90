using CubeRally.Hub.Booths;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using CubeRally.Shell;

namespace CubeRally.Hub.Tutorial;

/// <summary>
/// The last station of the course: driving in spends ten cubes (even with fewer: the wallet may go
/// below zero), marks the tutorial done, makes the plaza the next start and takes the course away,
/// itself included, so it never charges again.
/// </summary>
public sealed class TutorialCoinSpend : BoothVolume
{
    public const int Price = 10;
    public const float FrictionAfter = 0.08f;

    public GameObject tutorial = null!;
    public PhysicsMaterial fric = null!;

    protected override void OnPlayerEnter()
    {
        World.FindObjectOfType<CoinsManager>()?.SubCoins(Price);
        var keys = World.FindObjectOfType<KeysManager>();
        keys?.SetSpawnLocation(HubLayout.PlazaSpawn);
        keys?.SetTutorial(1);
        fric.StaticFriction = FrictionAfter;
        fric.DynamicFriction = FrictionAfter;
        World.Destroy(tutorial);
    }

    protected override void OnPlayerExit() { }
}

using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using CubeRally.Shell;

namespace CubeRally.Hub.Tutorial;

/// <summary>
/// On the course itself: once the tutorial is done the course is taken away as the hub starts;
/// until then its own surface material is made frictionless.
/// </summary>
public sealed class TutorialDestroyer : Behaviour
{
    public PhysicsMaterial fric = null!;

    protected override void Start()
    {
        if (KeysManager.Tutorial == 1)
        {
            World.Destroy(GameObject);
            return;
        }
        fric.StaticFriction = 0f;
        fric.DynamicFriction = 0f;
    }
}

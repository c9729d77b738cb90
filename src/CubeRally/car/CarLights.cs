using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using CubeRally.Shell;

namespace CubeRally.Car;

/// <summary>On a night stage: headlights on from the start, tail lights while the car (nearly) stands.</summary>
public sealed class CarLights : Behaviour
{
    public GameObject Lights = null!;
    public GameObject TailLight = null!;
    public Rigidbody rigi = null!;

    private bool NightStage => World.ActiveSceneIndex == Scenes.SceneIndex.Stage && !KeysManager.DayTime;

    protected override void Start()
    {
        if (NightStage) Lights?.SetActive(true);
    }

    protected override void Update()
    {
        if (!NightStage || TailLight is null || rigi is null) return;
        if (rigi.Velocity.Length() < 1f)
        {
            if (!TailLight.ActiveSelf) TailLight.SetActive(true);
        }
        else TailLight.SetActive(false);
    }
}

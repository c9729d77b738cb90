using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Shell;

namespace CubeRally.Hub;

/// <summary>A stage's lights: at night the road lamps come on and the base material dims; by day the base is white.</summary>
public sealed class StageLights : Behaviour
{
    public static readonly Color NightBase = new(150f / 255f, 150f / 255f, 150f / 255f);

    public List<GameObject> EnvironmentLights = new();
    public Material Base = null!;

    protected override void Start()
    {
        if (!KeysManager.DayTime)
        {
            for (int i = 0; i < EnvironmentLights.Count; i++) EnvironmentLights[i]?.SetActive(true);
            if (Base is not null) Base.Color = NightBase;
        }
        else if (Base is not null) Base.Color = Color.White;
    }
}

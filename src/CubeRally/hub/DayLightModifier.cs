using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Shell;

namespace CubeRally.Hub;

/// <summary>On a night stage the light on this object (the sun) is turned down to a glimmer.</summary>
public sealed class DayLightModifier : Behaviour
{
    public const float NightIntensity = 0.1f;

    protected override void Start()
    {
        if (World.ActiveSceneIndex != Scenes.SceneIndex.Stage || KeysManager.DayTime) return;
        var light = GetComponent<Light>();
        if (light is not null) light.Intensity = NightIntensity;
    }
}

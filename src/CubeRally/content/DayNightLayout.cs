using CubeRally.Content.Scenery;
using CubeRally.Hub;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Shell;

namespace CubeRally.Content;

/// <summary>
/// The time-of-day parts of the hub and the stage. Added after the rest of the scene, so they act
/// after the stage's scenery has set its own light.
/// </summary>
public static class DayNightLayout
{
    public static void AddToHub(World world)
    {
        world.RenderSettings.FogMaterial = LightingMaterials.Fogg;
        var go = world.Create("Lighting");
        go.AddComponent(new MenuLight { Base = LightingMaterials.Base });
        AddFogLight(go);
        AddSunModifier(world);
    }

    public static void AddToStage(World world)
    {
        world.RenderSettings.FogMaterial = LightingMaterials.Fogg;
        var go = world.Create("Lighting");
        AddFogLight(go);
        go.AddComponent(new StageLights { Base = LightingMaterials.Base, EnvironmentLights = RoadLamps.AddTo(world, KeysManager.TrackIndex) });
        AddSunModifier(world);
    }

    private static void AddFogLight(GameObject go) =>
        go.AddComponent(new FogLight { Fogg = LightingMaterials.Fogg, Main2 = LightingMaterials.HubFog, Main2b = LightingMaterials.NightFog });

    private static void AddSunModifier(World world)
    {
        var sun = world.FindObjectOfType<Light>();
        sun?.GameObject.AddComponent<DayLightModifier>();
    }
}

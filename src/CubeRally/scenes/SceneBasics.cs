using System.Numerics;
using CubeRally.Content;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Shell;

namespace CubeRally.Scenes;

/// <summary>What every scene with a car holds: the progress keeper, a camera and the sun.</summary>
public static class SceneBasics
{
    /// <summary>Created first so its load runs before any other behaviour reads saved values.</summary>
    public static KeysManager AddKeysManager(World world) => world.Create("KeysManager").AddComponent<KeysManager>();

    public static Camera AddMainCamera(World world, Vector3 position, Vector3 eulerDegrees)
    {
        var cam = world.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = position;
        cam.Transform.EulerAngles = eulerDegrees;
        return cam.AddComponent(new Camera { Background = Palette.Sky, FieldOfView = 55f });
    }

    public static Light AddSun(World world, Vector3 eulerDegrees, float intensity = 1f)
    {
        var sun = world.Create("Directional Light");
        sun.Transform.EulerAngles = eulerDegrees;
        return sun.AddComponent(new Light { Intensity = intensity });
    }
}

using System.Numerics;
using CubeRally.Platform.Scene;

namespace CubeRally.Scenes;

/// <summary>Scene 3, outside the game's flow: builds track codes piece by piece.</summary>
public static class EditorScene
{
    public static void Build(World world)
    {
        SceneBasics.AddMainCamera(world, new Vector3(0f, 40f, -10f), new Vector3(75f, 0f, 0f));
        SceneBasics.AddSun(world, new Vector3(50f, 30f, 0f));
    }
}

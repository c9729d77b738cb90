using System.Numerics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Stage;
using CubeRally.Tracks;

namespace CubeRally.Content.Scenery;

/// <summary>
/// The world around each track: one template per track index. The track floats at height 0 and
/// up; every piece of scenery stays well below it (water or open depth) and off to the side of its
/// road, so the track reads clearly from the high camera and a car that leaves it is plainly
/// falling. A stage that does not close gets a wall across the end of its road and one behind its start.
/// </summary>
public static class StageScenery
{
    public const int TrackCount = 40;

    /// <summary>No scenery reaches above this height, so nothing stands in the track's way.</summary>
    public const float HighestPoint = -4.5f;

    /// <summary>How far from the origin the scenery reaches; the longest tracks stay well inside.</summary>
    public const float Reach = 300f;

    private static Template[]? _templates;

    public static Template[] Templates => _templates ??= Make();

    public static Template For(int trackIndex) => Templates[trackIndex];

    private static Template[] Make()
    {
        var all = new Template[TrackCount];
        for (int i = 0; i < TrackCount; i++)
        {
            int index = i;
            all[i] = new Template($"Scenery {index:00}", root => Build(root, index));
        }
        return all;
    }

    private static void Build(GameObject root, int index)
    {
        var theme = SceneryTheme.ForGroup(index / 10);
        float t = index % 10 / 9f;

        var look = root.AddComponent<SceneryLook>();
        look.Sky = Color.Lerp(theme.SkyA, theme.SkyB, t);
        // Deeper overhead, paler at the horizon.
        look.SkyTop = Color.Lerp(look.Sky, new Color(0.16f, 0.32f, 0.72f), 0.45f);
        look.NightSky = Content.LightingMaterials.NightFogColor;
        look.FogColor = Color.Lerp(look.Sky, theme.DepthA, 0.25f);
        look.FogStart = theme.FogStart;
        look.FogEnd = theme.FogEnd;
        look.Ambient = theme.Ambient;
        look.SunColor = theme.SunColor;
        look.SunIntensity = theme.SunIntensity;
        look.SunAngles = theme.SunAngles + new Vector3(0f, index % 10 * 9f, 0f);

        var world = root.World;
        // The meshes only make a picture (nothing collides with them): a race nobody watches goes without.
        if (!world.Unwatched) AddMeshes(world, root, index);
        var layout = TrackLayout.ForTrack(index);
        EndBarrier.AddTo(world, root.Transform, layout);
        EndBarrier.AddStartTo(world, root.Transform, layout);
    }

    private static void AddMeshes(World world, GameObject root, int index)
    {
        var meshes = SceneryMeshes.For(index);
        AddPart(world, root, "Depth", meshes.Depth, new Material($"Scenery {index:00} Depth", Color.White));
        AddPart(world, root, "Props", meshes.Props, new Material($"Scenery {index:00} Props", Color.White));
        if (meshes.Lights.IndexCount > 0)
        {
            AddPart(world, root, "Lights", meshes.Lights, new Material($"Scenery {index:00} Lights", Color.White) { Emission = 1f, Unlit = true });
        }
    }

    private static void AddPart(World world, GameObject root, string name, Mesh mesh, Material material)
    {
        var part = world.Create(name, root.Transform);
        // Scenery lies far below the track: its shadows would only cost time, and drawn after the track
        // and the car it shades only what they leave open.
        part.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, CastsShadow = false, Backdrop = true });
    }
}

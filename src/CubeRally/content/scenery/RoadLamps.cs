using System.Numerics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Tracks;

namespace CubeRally.Content.Scenery;

/// <summary>
/// Lamp posts along a track's road, one every <see cref="Spacing"/> units on alternating sides, each
/// with a glowing head and a warm light over the road. Made hidden: a night stage shows them.
/// </summary>
public static class RoadLamps
{
    public const float Spacing = 15f;
    private const float Side = PieceMeshes.HalfWidth + 0.7f;
    private const float Height = 3.4f;

    private static readonly Material PostLook = new("Lamp Post", new Color(0.22f, 0.23f, 0.27f));
    private static readonly Material HeadLook = new("Lamp Head", new Color(1f, 0.88f, 0.62f)) { Emission = 1f, Unlit = true };
    private static readonly Mesh PostMesh = new MeshBuilder()
        .CylinderY(Vector3.Zero, 0.09f, Height, 6, Color.White, Color.White)
        .Box(new Vector3(0f, Height, -0.6f), new Vector3(0.1f, 0.1f, 1.3f), Color.White)
        .Build("Lamp Post");
    private static readonly Mesh HeadMesh = new MeshBuilder()
        .Box(new Vector3(0f, Height - 0.1f, -1.15f), new Vector3(0.36f, 0.14f, 0.5f), Color.White)
        .Build("Lamp Head");

    /// <summary>Hidden lamps along track <paramref name="trackIndex"/>'s road, under one parent (none in a race nobody watches).</summary>
    public static List<GameObject> AddTo(World world, int trackIndex)
    {
        var lamps = new List<GameObject>();
        // Posts, heads and lights only make a picture (nothing collides with them).
        if (world.Unwatched) return lamps;
        var layout = TrackLayout.ForTrack(trackIndex);
        var parent = world.Create("Environment Lights");
        int n = (int)(layout.Length / Spacing);
        for (int i = 0; i < n; i++)
        {
            var p = layout.At((i + 0.5f) * Spacing);
            var forward = p.Forward;
            var right = Vector3.Normalize(new Vector3(forward.Z, 0f, -forward.X));
            float side = (i & 1) == 0 ? 1f : -1f;
            var lamp = world.Create("Road Lamp", parent.Transform);
            lamp.Transform.Position = p.Position + right * (side * Side);
            // The arm reaches over the road: the post's -Z faces the road's middle.
            lamp.Transform.Rotation = Mathx.LookRotation(right * side, Vector3.UnitY);
            lamp.AddComponent(new MeshRenderer { Mesh = PostMesh, Material = PostLook, CastsShadow = false });
            world.Create("Head", lamp.Transform).AddComponent(new MeshRenderer { Mesh = HeadMesh, Material = HeadLook, CastsShadow = false });
            var light = world.Create("Light", lamp.Transform);
            light.Transform.LocalPosition = new Vector3(0f, Height - 0.6f, -1.2f);
            light.AddComponent(new PointLight { Color = new Color(1f, 0.82f, 0.55f), Intensity = 1.6f, Range = 11f });
            lamp.SetActive(false);
            lamps.Add(lamp);
        }
        return lamps;
    }
}

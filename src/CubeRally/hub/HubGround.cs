using System.Numerics;
using CubeRally.Car;
using CubeRally.Content;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;

namespace CubeRally.Hub;

/// <summary>
/// The hub's island for now: open edges to fall from, a plaza at the origin, spawn points with
/// their volumes, a narrow bridge with a top-down camera, and a raised lookout with its own view.
/// North is +Z, east is +X; the ground's top is at height 0.
/// </summary>
public static class HubGround
{
    /// <summary>Where each hub visit can start, by saved spawn location. 1 is the plaza at the origin.</summary>
    public static readonly Vector3[] SpawnPoints =
    {
        new(0f, 0.5f, -22f),  // 0: south, the start of the tutorial course (first visit)
        new(0f, 0.5f, 0f),    // 1: the plaza
        new(18f, 0.5f, 6f),   // 2: east, the garage row
        new(0f, 0.5f, 26f),   // 3: north, the track booths
        new(48f, 0.5f, -14f), // 4: the east islet beyond the bridge
        new(-18f, 0.5f, 0f),  // 5: west, the store booth
    };

    // Island extents (x from -28 to 28, z from -28 to 38).
    private static readonly Vector3 IslandCenter = new(0f, -1f, 5f);
    private static readonly Vector3 IslandSize = new(56f, 2f, 66f);

    // The narrow bridge to the east islet, where a straight-down view helps.
    private const float BridgeZ = -14f;
    private const float BridgeWidth = 3.5f;
    private static readonly Vector3 IsletCenter = new(48f, -1f, -14f);
    private static readonly Vector3 IsletSize = new(16f, 2f, 16f);

    // The lookout in the north-west: a ramp from the south up to a raised deck.
    private static readonly Vector3 DeckCenter = new(-16f, 1f, 28f);
    private static readonly Vector3 DeckSize = new(10f, 2f, 10f);
    private const float RampLength = 10f;

    private static readonly Color SpawnColor = Palette.Teal;
    private static readonly Color TiltColor = new(0.98f, 0.84f, 0.16f);
    private static readonly Color PlatformColor = Palette.Orange;

    public static void AddTo(World world, Template[] cars)
    {
        var paint = new Material("Hub Paint", Color.White);
        var root = world.Create("Hub Ground").Transform;

        Solid(world, root, paint, "Island", IslandCenter, IslandSize, Palette.Sand, Palette.Grass);
        Decal(world, root, paint, "Plaza", new Vector3(0f, 0.01f, 0f), new Vector3(14f, 0.02f, 14f), Palette.Asphalt);
        Decal(world, root, paint, "Path South", new Vector3(0f, 0.01f, -15f), new Vector3(4f, 0.02f, 16f), Palette.Asphalt);
        Decal(world, root, paint, "Path North", new Vector3(0f, 0.01f, 17f), new Vector3(4f, 0.02f, 20f), Palette.Asphalt);
        Decal(world, root, paint, "Path East", new Vector3(17.5f, 0.01f, 0f), new Vector3(21f, 0.02f, 4f), Palette.Asphalt);
        Decal(world, root, paint, "Path West", new Vector3(-14f, 0.01f, 0f), new Vector3(14f, 0.02f, 4f), Palette.Asphalt);
        Decal(world, root, paint, "Path To Bridge", new Vector3(22f, 0.01f, -7f), new Vector3(4f, 0.02f, 14f), Palette.Asphalt);
        Water(world, root, paint);

        AddBridge(world, root, paint);
        AddLookout(world, root, paint);

        for (int i = 0; i < SpawnPoints.Length; i++) AddSpawnPoint(world, root, paint, i);
        CarSpawn.AddTo(world, cars, SpawnPoints);
    }

    private static void AddBridge(World world, Transform root, Material paint)
    {
        float west = IslandCenter.X + IslandSize.X * 0.5f;
        float east = IsletCenter.X - IsletSize.X * 0.5f;
        float length = east - west;
        var center = new Vector3((west + east) * 0.5f, -0.25f, BridgeZ);
        Solid(world, root, paint, "Bridge", center, new Vector3(length, 0.5f, BridgeWidth), Palette.Ink, Palette.Asphalt);
        Solid(world, root, paint, "Islet", IsletCenter, IsletSize, Palette.Sand, Palette.GrassDark);

        // Yellow and dark stripes across both ends mark the top-down stretch.
        for (int end = 0; end < 2; end++)
        {
            float x0 = end == 0 ? west - 3f : east + 0.5f;
            for (int s = 0; s < 5; s++)
            {
                var c = s % 2 == 0 ? TiltColor : Palette.Ink;
                Decal(world, root, paint, "Tilt Stripe", new Vector3(x0 + s * 0.5f + 0.25f, 0.02f, BridgeZ), new Vector3(0.5f, 0.02f, BridgeWidth), c);
            }
        }

        var volume = Trigger(world, root, "Tilt Volume", new Vector3(center.X, 1.5f, BridgeZ), new Vector3(length + 4f, 4f, BridgeWidth + 3f));
        volume.AddComponent<CamMode>();
    }

    private static void AddLookout(World world, Transform root, Material paint)
    {
        Solid(world, root, paint, "Lookout Deck", DeckCenter, DeckSize, Palette.Asphalt, Palette.Sand);
        float top = DeckCenter.Y + DeckSize.Y * 0.5f;
        float deckSouth = DeckCenter.Z - DeckSize.Z * 0.5f;
        Ramp(world, root, paint, new Vector3(DeckCenter.X, 0f, deckSouth - RampLength), new Vector3(DeckCenter.X, top, deckSouth), 6f);

        // An orange pad with a post at each corner marks the fixed view.
        Decal(world, root, paint, "Platform Pad", new Vector3(DeckCenter.X, top + 0.01f, DeckCenter.Z), new Vector3(6f, 0.02f, 6f), PlatformColor);
        for (int i = 0; i < 4; i++)
        {
            float dx = (i & 1) == 0 ? -4.3f : 4.3f, dz = (i & 2) == 0 ? -4.3f : 4.3f;
            Decal(world, root, paint, "Platform Post", new Vector3(DeckCenter.X + dx, top + 0.75f, DeckCenter.Z + dz), new Vector3(0.4f, 1.5f, 0.4f), PlatformColor);
        }

        var volume = Trigger(world, root, "Platform Volume", new Vector3(DeckCenter.X, top + 1.5f, DeckCenter.Z), new Vector3(7f, 3f, 7f));
        var view = volume.AddComponent<PlatformCam>();
        // From south of the deck and higher than the follow camera, looking down onto the pad.
        view.Trans = new Vector3(0f, 16f, -9f);
        view.Quat = Mathx.Euler(60f, 0f, 0f);
    }

    private static void AddSpawnPoint(World world, Transform root, Material paint, int index)
    {
        var at = SpawnPoints[index];
        var ground = new Vector3(at.X, 0f, at.Z);
        Decal(world, root, paint, "Spawn Pad", ground + new Vector3(0f, 0.015f, 0f), new Vector3(3.5f, 0.02f, 3.5f), SpawnColor);
        // A flag beside the pad, so it reads as a place to start rather than a booth.
        Decal(world, root, paint, "Spawn Pole", ground + new Vector3(2.2f, 1.25f, 0f), new Vector3(0.15f, 2.5f, 0.15f), Palette.White);
        Decal(world, root, paint, "Spawn Flag", ground + new Vector3(2.75f, 2.2f, 0f), new Vector3(1f, 0.6f, 0.08f), SpawnColor);
        var volume = Trigger(world, root, "Spawn Volume " + index, ground + new Vector3(0f, 1f, 0f), new Vector3(3.5f, 2f, 3.5f));
        volume.AddComponent(new CarSpawnPoint { SpawnPoint = index });
    }

    private static GameObject Solid(World world, Transform root, Material paint, string name, Vector3 center, Vector3 size, Color sides, Color top)
    {
        var go = Visual(world, root, paint, name, center, size, sides, top);
        go.AddComponent(new BoxCollider { Size = size });
        return go;
    }

    /// <summary>Paint and markers: seen, never driven on.</summary>
    private static GameObject Decal(World world, Transform root, Material paint, string name, Vector3 center, Vector3 size, Color color) =>
        Visual(world, root, paint, name, center, size, color, color);

    private static GameObject Visual(World world, Transform root, Material paint, string name, Vector3 center, Vector3 size, Color sides, Color top)
    {
        var go = world.Create(name, center, root);
        var mesh = new MeshBuilder().Box(Vector3.Zero, size, sides, top).Build(name);
        go.AddComponent(new MeshRenderer { Mesh = mesh, Material = paint });
        return go;
    }

    private static GameObject Trigger(World world, Transform root, string name, Vector3 center, Vector3 size)
    {
        var go = world.Create(name, center, root);
        go.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return go;
    }

    /// <summary>A slab whose top runs straight from <paramref name="low"/> to <paramref name="high"/> (both on its centre line).</summary>
    private static void Ramp(World world, Transform root, Material paint, Vector3 low, Vector3 high, float width)
    {
        const float thickness = 0.6f;
        var along = high - low;
        float length = along.Length();
        float slope = MathF.Atan2(along.Y, new Vector2(along.X, along.Z).Length()) * Mathx.Rad2Deg;
        var rotation = Mathx.Euler(-slope, 0f, 0f);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var center = (low + high) * 0.5f - up * (thickness * 0.5f);
        var size = new Vector3(width, thickness, length);
        var go = Solid(world, root, paint, "Lookout Ramp", center, size, Palette.Asphalt, Palette.Sand);
        go.Transform.Rotation = rotation;
    }

    private static void Water(World world, Transform root, Material paint)
    {
        // Below the fall height: a car that drops out of sight has already been put back.
        Decal(world, root, paint, "Sea", new Vector3(10f, -4.5f, 5f), new Vector3(400f, 0.2f, 400f), Palette.Water);
    }
}

using System.Numerics;
using CubeRally.Car;
using CubeRally.Content;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;

namespace CubeRally.Hub;

/// <summary>
/// The hub's island: cliffs to fall from, a plaza at the origin with roads out to where each area
/// stands, spawn points with their volumes, a narrow bridge with a top-down camera, and a raised
/// lookout with its own view. Trees, kerbs, water and the rest of the look are in <see cref="HubScenery"/>.
/// North is +Z, east is +X; the ground's top is at height 0.
/// </summary>
public static class HubGround
{
    /// <summary>Where each hub visit can start, by saved spawn location (see <see cref="HubLayout"/>).</summary>
    public static Vector3[] SpawnPoints => HubLayout.SpawnPoints;

    /// <summary>
    /// The ground, as boxes side by side so the corners step in: the main island (x -28 to 28, z -28
    /// to 38), the tutorial ground south of it, the garage peninsula east of it, and the necks and
    /// islands of the gated areas to the north. Beyond the cliffs is open water.
    /// </summary>
    public static readonly HubRect[] IslandParts =
    {
        new(-24f, -28f, 24f, 38f),
        new(-28f, -24f, -24f, 34f),
        new(24f, -24f, 28f, 34f),
        HubLayout.TutorialArea,
        HubLayout.GaragePeninsula,
        HubLayout.Necks[0],
        HubLayout.Group1Island,
        HubLayout.Necks[1],
        HubLayout.Group2Island,
        HubLayout.Necks[2],
        HubLayout.BonusPark,
    };

    /// <summary>Roads, each drawn with kerbs along the edges that do not meet another road.</summary>
    public static readonly HubRect[] Roads =
    {
        new(-7f, -7f, 7f, 7f),          // the plaza
        new(-2f, -28f, 2f, -7f),        // south to the tutorial course
        new(-2f, 7f, 2f, 104f),         // north past the track booths and the gates to the bonus park
        new(7f, -2f, 48f, 2f),          // east along the garage row
        new(-23f, -2f, -7f, 2f),        // west to the store and the editor
        new(20f, -15.75f, 24f, -2f),    // down to the bridge
        new(24f, -15.75f, 28f, -12.25f),
        new(-19f, 9f, -2f, 13f),        // across to the lookout ramp
    };

    /// <summary>Paved open ground where each area's booths stand.</summary>
    public static readonly HubRect[] Aprons =
    {
        new(3f, 15f, 13f, 31f),         // booth of tracks 0-9, east of the north road
        new(3f, 50f, 11f, 62f),         // booth of tracks 10-19
        new(3f, 78f, 11f, 90f),         // booth of tracks 20-29
        new(7.5f, 2f, 48.5f, 10.5f),    // garage row, north of the east road
        new(-21f, -10f, -12.3f, -2f),   // store, south of the west road
        new(-24f, 2f, -12.5f, 8.5f),    // the player's own tracks and the editor, north of the west road
    };

    /// <summary>Low fences behind the aprons: solid, so the areas' backs read as closed.</summary>
    public static readonly HubRect[] Fences =
    {
        new(13.6f, 15f, 13.9f, 31f),
        new(3f, 31.6f, 13.9f, 31.9f),
        new(7.5f, 11.1f, 48.5f, 11.4f),
        new(-21f, -10.9f, -12.3f, -10.6f),
    };

    /// <summary>Raised flower beds round the plaza and by the store.</summary>
    public static readonly HubRect[] FlowerBeds =
    {
        new(3.5f, 9f, 6.5f, 12f),
        new(8.5f, -11.5f, 11.5f, -8.5f),
        new(-26f, -8f, -24.5f, -4f),
    };

    /// <summary>Signposts round the plaza, one for each area, facing the camera (south).</summary>
    public static readonly HubSignpost[] Signposts =
    {
        new("TRACKS ^", new Vector2(4.6f, 8.2f), 4.6f),
        new("< LOOKOUT", new Vector2(-4.6f, 8.2f), 4.6f),
        new("GARAGE >", new Vector2(10.2f, -3.4f), 4.6f),
        new("< STORE", new Vector2(-9.8f, -3.4f), 4.2f),
        new("< EDITOR", new Vector2(-9.8f, 3.4f), 4.6f),
        new("TUTORIAL v", new Vector2(-4.8f, -8.8f), 5f),
        new("BRIDGE >", new Vector2(4.6f, -8.8f), 4.6f),
    };

    // The narrow bridge to the east islet, where a straight-down view helps.
    public const float BridgeZ = -14f;
    public const float BridgeWidth = 3.5f;
    private const float IslandEast = 28f;
    public static readonly Vector3 IsletCenter = new(48f, -2f, -14f);
    public static readonly Vector3 IsletSize = new(16f, 4f, 16f);

    // The lookout in the north-west: a ramp from the south up to a raised deck.
    public static readonly Vector3 DeckCenter = new(-16f, 1f, 28f);
    public static readonly Vector3 DeckSize = new(10f, 2f, 10f);
    public const float RampLength = 10f;
    public const float RampWidth = 6f;

    /// <summary>How deep the island's cliffs reach below its top.</summary>
    public const float CliffDepth = 4f;

    private static readonly Color TiltColor = new(0.98f, 0.84f, 0.16f);
    private static readonly Color PlatformColor = Palette.Orange;

    public static void AddTo(World world, Template[] cars)
    {
        var paint = new Material("Hub Paint", Color.White);
        var root = world.Create("Hub Ground").Transform;

        for (int i = 0; i < IslandParts.Length; i++)
        {
            var part = IslandParts[i];
            var c = part.Center;
            Solid(world, root, paint, "Island", new Vector3(c.X, -CliffDepth * 0.5f, c.Y), new Vector3(part.Size.X, CliffDepth, part.Size.Y), Palette.Sand, Palette.Grass);
        }
        for (int i = 0; i < FlowerBeds.Length; i++) Block(world, root, FlowerBeds[i], 0.35f, "Flower Bed");
        for (int i = 0; i < Fences.Length; i++) Block(world, root, Fences[i], 0.6f, "Fence");
        HubScenery.AddTo(world, root);

        AddBridge(world, root, paint);
        AddLookout(world, root, paint);

        for (int i = 0; i < SpawnPoints.Length; i++) AddSpawnPoint(world, root, paint, i);
        CarSpawn.AddTo(world, cars, SpawnPoints);
    }

    private static void AddBridge(World world, Transform root, Material paint)
    {
        float west = IslandEast;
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
        Ramp(world, root, paint, new Vector3(DeckCenter.X, 0f, deckSouth - RampLength), new Vector3(DeckCenter.X, top, deckSouth), RampWidth);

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
        // A pad with an arrow along the start heading and a flag beside it: a place to start, not a booth.
        var marker = world.Create("Spawn Marker", ground, root);
        marker.AddComponent(new MeshRenderer { Mesh = SpawnMarkerLook.Mesh, Material = paint, Static = true });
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
        // Nothing of the ground moves: the renderer may merge it all into a few draws.
        go.AddComponent(new MeshRenderer { Mesh = mesh, Material = paint, Static = true });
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

    /// <summary>An invisible solid over a fence or bed; its look is part of the merged scenery.</summary>
    private static void Block(World world, Transform root, HubRect area, float height, string name)
    {
        var c = area.Center;
        var go = world.Create(name, new Vector3(c.X, height * 0.5f, c.Y), root);
        go.AddComponent(new BoxCollider { Size = new Vector3(area.Size.X, height, area.Size.Y) });
    }
}

using System.Numerics;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;

namespace CubeRally.Tracks;

/// <summary>
/// The piece templates, one per piece number: the root at the piece's entry, tagged "Track", drawn with the
/// piece's mesh and colliding with its ground mesh, and one active "End" marker at its exit.
/// </summary>
public static class PieceTemplates
{
    public const string TrackTag = "Track";
    public const string EndName = "End";

    /// <summary>One shared look: the meshes carry their colours; the material is the shared base, white by day, dimmed at night.</summary>
    internal static readonly Material Surface = Content.LightingMaterials.Base;

    /// <summary>Grip of the road, shared by every piece.</summary>
    public static readonly PhysicsMaterial Ground = new("Track Ground", 0.8f, 0.7f);

    /// <summary>The side walls: slick, so a car scraping along one slides on, losing a little speed, rather than sticking.</summary>
    public static readonly PhysicsMaterial Wall = new("Track Wall", 0.12f, 0.1f);

    private static Template[]? _all;

    /// <summary>Templates for piece numbers 0 to 87, in piece-number order (the list both the stage and the editor hold).</summary>
    public static List<Template> CreateList()
    {
        _all ??= Build();
        return new List<Template>(_all);
    }

    private static Template[] Build()
    {
        var list = new Template[PieceCatalogue.Count];
        for (int n = 0; n < list.Length; n++)
        {
            int number = n;
            list[n] = new Template($"Piece {n:D2}", root => Fill(root, number));
        }
        return list;
    }

    private static void Fill(GameObject root, int number)
    {
        var kind = PieceCatalogue.Kinds[number];
        var (visual, collider, walls) = PieceMeshes.For(number);
        root.Tag = TrackTag;
        root.AddComponent(new MeshRenderer { Mesh = visual, Material = Surface });
        root.AddComponent(new MeshCollider { Mesh = collider, Material = Ground });
        root.AddComponent(new MeshCollider { Mesh = walls, Material = Wall });
        var (ex, ez) = kind.ExitNode;
        var end = root.World.Create(EndName, root.Transform);
        end.Transform.LocalPosition = new Vector3(ex * TrackGrid.Cell, kind.Rise, ez * TrackGrid.Cell);
        end.Transform.LocalRotation = Mathx.Euler(0f, kind.Turns * 90f, 0f);
    }

    /// <summary>The start and finish line at a start marker's pose (scene content beside the marker, not a piece).</summary>
    public static GameObject AddStartLine(World world, Vector3 position, Quaternion rotation)
    {
        var line = world.Create("Start Line");
        line.Transform.Position = position;
        line.Transform.Rotation = rotation;
        line.AddComponent(new MeshRenderer { Mesh = PieceMeshes.StartLine, Material = Surface });
        return line;
    }

    /// <summary>The editor's end-marker template: a small arrow on the road where the next piece goes.</summary>
    public static Template EndMarker { get; } = new(EndName, root =>
        root.AddComponent(new MeshRenderer { Mesh = Arrow, Material = ArrowLook }));

    private static readonly Mesh Arrow = new MeshBuilder()
        .Triangle(new Vector3(-1.2f, 0.08f, 0f), new Vector3(0f, 0.08f, 2f), new Vector3(1.2f, 0.08f, 0f), Color.White)
        .Build("End arrow");

    private static readonly Material ArrowLook = new("End arrow", new Color(0.2f, 0.9f, 0.4f)) { Unlit = true };
}

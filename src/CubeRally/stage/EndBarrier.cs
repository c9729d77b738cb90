using System.Numerics;
using CubeRally.Content;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Tracks;

namespace CubeRally.Stage;

/// <summary>
/// A low chequered wall across the road where a stage that does not close comes to an end, and another
/// behind its start. Without them a car that crosses the last checkpoint at speed runs off the end of the
/// deck and falls, and one that backs up from the start drops off behind it.
/// </summary>
public static class EndBarrier
{
    public const string Name = "End Barrier";

    /// <summary>Wide enough to cover the road and both its walls.</summary>
    public const float Width = 2f * (PieceMeshes.HalfWidth + PieceMeshes.WallThickness) + 0.5f;

    /// <summary>Above the road: well over a car's height, low enough to read as a wall, not a building.</summary>
    public const float Height = 1.5f;

    public const float Thickness = 0.6f;

    private const float PostHeight = 2.4f;
    private const float PostSize = 0.5f;

    private static readonly Material Look = new("End Barrier", Color.White);
    private static Mesh? _mesh;

    /// <summary>The wall's local box: it stands wholly on the road's last stretch, its back flush with the road's end.</summary>
    public static Vector3 ColliderCenter => new(0f, (Height - PieceMeshes.DeckDepth) / 2f, -Thickness / 2f);

    public static Vector3 ColliderSize => new(Width, Height + PieceMeshes.DeckDepth, Thickness);

    /// <summary>
    /// Adds the barrier at the end of <paramref name="layout"/>'s road, under <paramref name="parent"/> (which must
    /// stand at the world origin, unturned, as the layout's frame is the world's). A circuit or an empty layout has
    /// no end, and gets none: null.
    /// </summary>
    public static GameObject? AddTo(World world, Transform? parent, TrackLayout layout)
    {
        if (layout.Closed || layout.Path.Count < 2) return null;
        var end = layout.Path[^1];
        var go = world.Create(Name, parent);
        go.Transform.LocalPosition = end.Position;
        // Every piece leaves level, so the wall only needs the road's heading.
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, end.Yaw * MathF.PI / 180f);
        go.AddComponent(new MeshRenderer { Mesh = Mesh, Material = Look, Static = true });
        go.AddComponent(new BoxCollider { Center = ColliderCenter, Size = ColliderSize, Material = PieceTemplates.Ground });
        return go;
    }

    public const string StartName = "Start Barrier";

    /// <summary>How far the start wall reaches onto the road: a sliver, so the car placed at the start stands clear of it.</summary>
    public const float StartOverlap = 0.1f;

    /// <summary>
    /// Adds the same wall across the start of a stage that does not close, its face to the road: a car that
    /// backs up off the start line meets it instead of falling off the deck's back edge. It stands almost wholly
    /// behind the road's first edge, so the car placed at the start does not touch it. None on a circuit: null.
    /// </summary>
    public static GameObject? AddStartTo(World world, Transform? parent, TrackLayout layout)
    {
        if (layout.Closed || layout.Path.Count < 2) return null;
        var start = layout.Path[0];
        var go = world.Create(StartName, parent);
        go.Transform.LocalPosition = start.Position - start.Forward * (Thickness - StartOverlap);
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (start.Yaw + 180f) * MathF.PI / 180f);
        go.AddComponent(new MeshRenderer { Mesh = Mesh, Material = Look, Static = true });
        go.AddComponent(new BoxCollider { Center = ColliderCenter, Size = ColliderSize, Material = PieceTemplates.Ground });
        return go;
    }

    public static Mesh Mesh => _mesh ??= Build();

    private static Mesh Build()
    {
        var b = new MeshBuilder();
        b.Box(ColliderCenter, ColliderSize, PieceMeshes.Deck, Palette.Orange);
        // A chequered band on the face the car comes at, so the end reads as the finish from far off.
        const int across = 10, rows = 2;
        float square = Width / across, face = -Thickness - 0.02f, low = 0.25f;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < across; c++)
            {
                var colour = ((r + c) & 1) == 0 ? Palette.Ink : Palette.White;
                float x0 = -Width / 2f + c * square, y0 = low + r * square;
                b.Quad(new Vector3(x0, y0, face), new Vector3(x0, y0 + square, face),
                    new Vector3(x0 + square, y0 + square, face), new Vector3(x0 + square, y0, face), colour);
            }
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (Width / 2f - PostSize / 2f);
            b.Box(new Vector3(x, (PostHeight - PieceMeshes.DeckDepth) / 2f, -Thickness / 2f),
                new Vector3(PostSize, PostHeight + PieceMeshes.DeckDepth, Thickness + 0.1f), Palette.Red, Palette.White);
        }
        return b.Build("End Barrier");
    }
}

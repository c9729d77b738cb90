using System.Numerics;

namespace CubeRally.Platform.Rendering;

/// <summary>
/// Triangles with per-vertex normals and colours. Static meshes upload once; a dynamic mesh
/// (skid marks) re-uploads whenever <see cref="MarkChanged"/> bumps its version.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name) => Name = name;

    public string Name { get; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Color[] Colors { get; set; } = Array.Empty<Color>();
    public Vector2[] Uvs { get; set; } = Array.Empty<Vector2>();
    public int[] Indices { get; set; } = Array.Empty<int>();

    /// <summary>How many indices to draw; lets a dynamic mesh grow inside preallocated arrays.</summary>
    public int IndexCount { get; set; }
    public bool Dynamic { get; set; }
    public int Version { get; private set; }

    internal object? BackendData { get; set; }
    internal int BackendVersion { get; set; } = -1;

    /// <summary>Everything may have changed: the whole mesh goes up again.</summary>
    public void MarkChanged()
    {
        Version++;
        DirtyAll = true;
    }

    /// <summary>
    /// Only vertices <paramref name="firstVertex"/> to <paramref name="firstVertex"/> + <paramref name="vertexCount"/> - 1
    /// changed (and the indices, if <paramref name="indices"/>): a dynamic mesh updates just that range in place.
    /// Ranges marked in one frame are joined.
    /// </summary>
    public void MarkChanged(int firstVertex, int vertexCount, bool indices = false)
    {
        if (vertexCount <= 0 && !indices) return;
        if (DirtyEnd <= DirtyFirst)
        {
            DirtyFirst = firstVertex;
            DirtyEnd = firstVertex + vertexCount;
        }
        else
        {
            DirtyFirst = Math.Min(DirtyFirst, firstVertex);
            DirtyEnd = Math.Max(DirtyEnd, firstVertex + vertexCount);
        }
        DirtyIndices |= indices;
        Version++;
    }

    /// <summary>Vertex range changed since the last upload; the renderer clears it after uploading.</summary>
    internal int DirtyFirst { get; set; }
    internal int DirtyEnd { get; set; }
    internal bool DirtyIndices { get; set; }
    internal bool DirtyAll { get; set; } = true;
    internal bool HasDirtyRange => DirtyEnd > DirtyFirst;

    internal void ClearDirty()
    {
        DirtyFirst = 0;
        DirtyEnd = 0;
        DirtyIndices = false;
        DirtyAll = false;
    }

    /// <summary>Bounds given once instead of measured (a mesh that is never culled, or changes too often to measure).</summary>
    public (Vector3 Min, Vector3 Max)? FixedBounds { get; set; }

    public int TriangleCount => IndexCount / 3;

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (FixedBounds is { } fixedBounds) return fixedBounds;
        if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 min = Vertices[0], max = Vertices[0];
        for (int i = 1; i < Vertices.Length; i++)
        {
            min = Vector3.Min(min, Vertices[i]);
            max = Vector3.Max(max, Vertices[i]);
        }
        return (min, max);
    }
}

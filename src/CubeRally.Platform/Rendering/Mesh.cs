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

    public void MarkChanged() => Version++;

    public int TriangleCount => IndexCount / 3;

    public (Vector3 Min, Vector3 Max) Bounds()
    {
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

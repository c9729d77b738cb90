using System.Numerics;
using System.Runtime.InteropServices;
using CubeRally.Platform.Rendering;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RMesh = Raylib_cs.Mesh;

namespace CubeRally.Platform.Window;

/// <summary>A mesh on the GPU: one or more raylib meshes (16-bit indices cap a part at 65,535 vertices).</summary>
internal sealed class GpuMesh
{
    public GpuMesh(GpuMeshCache owner, Mesh source)
    {
        Owner = owner;
        Source = source;
    }

    public GpuMeshCache Owner { get; }
    public Mesh Source { get; }
    public RMesh[] Parts = Array.Empty<RMesh>();
    public int PartCount;
    public Vector3 BoundsCenter;
    public float BoundsRadius;
    public long LastUsedFrame;

    /// <summary>Vertex and index capacity of the single indexed part, for in-place updates of dynamic meshes.</summary>
    public int VertexCapacity;
    public int IndexCapacity;

    /// <summary>A fault in the mesh was reported already.</summary>
    public bool Reported;
}

/// <summary>
/// Uploads game meshes once and keeps them; a mesh whose version changed is updated in place
/// when it still fits its buffers, else uploaded again. Meshes left unused for a while are freed.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int MaxVerticesPerPart = 65535;
    private const int TrianglesPerChunk = 21845;
    private const long EvictAfterFrames = 600;

    private readonly List<GpuMesh> _all = new();
    private long _frame;

    public int Count => _all.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        int before = _all.Count;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var g = _all[i];
            if (_frame - g.LastUsedFrame < EvictAfterFrames) continue;
            Free(g);
            if (ReferenceEquals(g.Source.BackendData, g))
            {
                g.Source.BackendData = null;
                g.Source.BackendVersion = -1;
            }
            _all.RemoveAt(i);
        }
        if (_all.Count < before) NativeHeap.GiveBackFreed();
    }

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploaded or refreshed as needed; null for an empty mesh.</summary>
    public GpuMesh? Get(Mesh mesh)
    {
        var g = mesh.BackendData as GpuMesh;
        if (g is null || g.Owner != this)
        {
            if (mesh.IndexCount <= 0 || mesh.Vertices.Length == 0) return null;
            g = new GpuMesh(this, mesh);
            _all.Add(g);
            mesh.BackendData = g;
            mesh.BackendVersion = -1;
        }
        g.LastUsedFrame = _frame;
        if (mesh.BackendVersion != mesh.Version)
        {
            Refresh(g, mesh);
            mesh.BackendVersion = mesh.Version;
            mesh.ClearDirty();
        }
        return g.PartCount > 0 ? g : null;
    }

    /// <summary>Frees the GPU copy of a mesh that will not be drawn again.</summary>
    public void Release(Mesh mesh)
    {
        if (mesh.BackendData is not GpuMesh g || g.Owner != this) return;
        Free(g);
        _all.Remove(g);
        mesh.BackendData = null;
        mesh.BackendVersion = -1;
    }

    /// <summary>One mesh of a welded batch, placed by its model matrix.</summary>
    public readonly record struct WeldPart(Mesh Mesh, Matrix4x4 Model);

    /// <summary>
    /// Welds <paramref name="parts"/> into one world-space mesh and uploads it as <paramref name="key"/>'s
    /// GPU copy, written straight into the upload buffers: no welded copy is kept on the CPU, in managed
    /// memory or native (a batch is built again from its parts if its GPU copy is ever dropped). The
    /// parts' indices must lie within their vertices. Null when there is nothing to draw.
    /// </summary>
    public GpuMesh? UploadWelded(Mesh key, ReadOnlySpan<WeldPart> parts)
    {
        Release(key);
        int vertices = 0, indices = 0;
        foreach (var p in parts)
        {
            vertices += p.Mesh.Vertices.Length;
            indices += Math.Min(p.Mesh.IndexCount, p.Mesh.Indices.Length) / 3 * 3;
        }
        if (indices == 0) return null;
        var g = new GpuMesh(this, key) { LastUsedFrame = _frame };
        var bounds = new WeldBounds();
        if (vertices <= MaxVerticesPerPart) UploadWeldedIndexed(g, parts, vertices, indices, ref bounds);
        else UploadWeldedChunked(g, parts, indices, ref bounds);
        g.BoundsCenter = (bounds.Min + bounds.Max) * 0.5f;
        g.BoundsRadius = (bounds.Max - bounds.Min).Length() * 0.5f;
        _all.Add(g);
        key.IndexCount = indices;
        key.BackendData = g;
        key.BackendVersion = key.Version;
        return g;
    }

    private struct WeldBounds
    {
        public Vector3 Min, Max;
        private bool _any;

        public void Add(Vector3 p)
        {
            Min = _any ? Vector3.Min(Min, p) : p;
            Max = _any ? Vector3.Max(Max, p) : p;
            _any = true;
        }
    }

    private static void UploadWeldedIndexed(GpuMesh g, ReadOnlySpan<WeldPart> parts, int vertices, int indices, ref WeldBounds bounds)
    {
        var m = new RMesh { VertexCount = vertices, TriangleCount = indices / 3 };
        bool uvs = AnyUvs(parts);
        AllocateBuffers(ref m, vertices, indices, uvs);
        int vo = 0, io = 0;
        foreach (var p in parts)
        {
            var mesh = p.Mesh;
            var normalMatrix = NormalMatrix(p.Model);
            for (int k = 0; k < mesh.Vertices.Length; k++) WritePlacedVertex(ref m, vo + k, mesh, k, p.Model, normalMatrix, ref bounds);
            // A mirroring scale turns faces inside out; swap each triangle's winding back.
            bool mirrored = p.Model.GetDeterminant() < 0f;
            int count = Math.Min(mesh.IndexCount, mesh.Indices.Length) / 3 * 3;
            for (int k = 0; k < count; k += 3)
            {
                m.Indices[io + k] = (ushort)(mesh.Indices[k] + vo);
                m.Indices[io + k + 1] = (ushort)(mesh.Indices[mirrored ? k + 2 : k + 1] + vo);
                m.Indices[io + k + 2] = (ushort)(mesh.Indices[mirrored ? k + 1 : k + 2] + vo);
            }
            vo += mesh.Vertices.Length;
            io += count;
        }
        Upload(ref m, uvs);
        EnsureParts(g, 1);
        g.Parts[0] = m;
        g.PartCount = 1;
    }

    /// <summary>Too many vertices for 16-bit indices: unindexed chunks of whole triangles, as a large mesh goes up.</summary>
    private static void UploadWeldedChunked(GpuMesh g, ReadOnlySpan<WeldPart> parts, int indices, ref WeldBounds bounds)
    {
        int triangles = indices / 3;
        int chunks = (triangles + TrianglesPerChunk - 1) / TrianglesPerChunk;
        EnsureParts(g, chunks);
        int part = 0, corner = 0, placed = -1;
        bool uvs = AnyUvs(parts);
        var normalMatrix = Matrix4x4.Identity;
        bool mirrored = false;
        for (int c = 0; c < chunks; c++)
        {
            int tris = Math.Min(TrianglesPerChunk, triangles - c * TrianglesPerChunk);
            var m = new RMesh { VertexCount = tris * 3, TriangleCount = tris };
            AllocateBuffers(ref m, tris * 3, 0, uvs);
            for (int dst = 0; dst < tris * 3; dst += 3)
            {
                // The next whole triangle, moving on to the next part when this one's are used up.
                while (corner + 3 > Math.Min(parts[part].Mesh.IndexCount, parts[part].Mesh.Indices.Length))
                {
                    part++;
                    corner = 0;
                }
                var p = parts[part];
                if (placed != part)
                {
                    normalMatrix = NormalMatrix(p.Model);
                    mirrored = p.Model.GetDeterminant() < 0f;
                    placed = part;
                }
                var idx = p.Mesh.Indices;
                WritePlacedVertex(ref m, dst, p.Mesh, idx[corner], p.Model, normalMatrix, ref bounds);
                WritePlacedVertex(ref m, dst + 1, p.Mesh, idx[mirrored ? corner + 2 : corner + 1], p.Model, normalMatrix, ref bounds);
                WritePlacedVertex(ref m, dst + 2, p.Mesh, idx[mirrored ? corner + 1 : corner + 2], p.Model, normalMatrix, ref bounds);
                corner += 3;
            }
            Upload(ref m, uvs);
            g.Parts[c] = m;
        }
        g.PartCount = chunks;
    }

    private static Matrix4x4 NormalMatrix(Matrix4x4 model) =>
        Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;

    private static void WritePlacedVertex(ref RMesh m, int dst, Mesh mesh, int src, Matrix4x4 model, Matrix4x4 normalMatrix, ref WeldBounds bounds)
    {
        var p = Vector3.Transform(mesh.Vertices[src], model);
        bounds.Add(p);
        var n = src < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[src], normalMatrix) : Vector3.UnitY;
        n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
        WriteSlots(ref m, dst, mesh, src, p, n);
    }

    private void Refresh(GpuMesh g, Mesh mesh)
    {
        int indexCount = Math.Min(mesh.IndexCount, mesh.Indices.Length) / 3 * 3;
        bool fits = g.PartCount == 1 && mesh.Dynamic && g.VertexCapacity == mesh.Vertices.Length && g.IndexCapacity >= indexCount && g.IndexCapacity > 0;
        if (fits && !mesh.DirtyAll)
        {
            // Only what was marked goes up: a ring of skid marks changes one quad a frame, not its 6400 vertices.
            if (mesh.FixedBounds is null) ComputeBounds(g, mesh);
            if (mesh.DirtyIndices && !IndicesInRange(mesh, indexCount)) { Refresh(g, mesh, indexCount, fits: false); return; }
            UpdateRange(ref g.Parts[0], mesh, indexCount);
            return;
        }
        Refresh(g, mesh, indexCount, fits);
    }

    private void Refresh(GpuMesh g, Mesh mesh, int indexCount, bool fits)
    {
        ComputeBounds(g, mesh);
        if (!IndicesInRange(mesh, indexCount))
        {
            // A broken mesh would make the GPU read past its buffers: leave it undrawn and say so once.
            Free(g);
            if (!g.Reported) Console.Error.WriteLine($"mesh '{mesh.Name}' has an index outside its {mesh.Vertices.Length} vertices; it is not drawn");
            g.Reported = true;
            return;
        }
        if (fits)
        {
            UpdateInPlace(ref g.Parts[0], mesh, indexCount);
            return;
        }
        Free(g);
        if (indexCount == 0) return;
        if (mesh.Vertices.Length <= MaxVerticesPerPart) UploadIndexed(g, mesh, indexCount);
        else UploadChunked(g, mesh, indexCount);
    }

    private static bool IndicesInRange(Mesh mesh, int indexCount)
    {
        var indices = mesh.Indices;
        uint limit = (uint)mesh.Vertices.Length;
        for (int i = 0; i < indexCount; i++) if ((uint)indices[i] >= limit) return false;
        return true;
    }

    private static void UploadIndexed(GpuMesh g, Mesh mesh, int indexCount)
    {
        int vc = mesh.Vertices.Length;
        // A dynamic mesh gets index room for its whole index array so it can grow without a new upload.
        int capacity = mesh.Dynamic ? Math.Max(indexCount, mesh.Indices.Length / 3 * 3) : indexCount;
        var m = new RMesh { VertexCount = vc, TriangleCount = indexCount / 3 };
        // A dynamic mesh keeps every buffer: it is updated in place, UVs and all.
        bool uvs = mesh.Dynamic || mesh.Uvs.Length > 0;
        AllocateBuffers(ref m, vc, capacity, uvs);
        FillVertices(ref m, mesh, 0, vc);
        for (int i = 0; i < capacity; i++) m.Indices[i] = i < indexCount ? (ushort)mesh.Indices[i] : (ushort)0;
        if (mesh.Dynamic) Raylib.UploadMesh(ref m, true);
        else Upload(ref m, uvs);
        EnsureParts(g, 1);
        g.Parts[0] = m;
        g.PartCount = 1;
        g.VertexCapacity = vc;
        g.IndexCapacity = capacity;
    }

    /// <summary>Large meshes (a merged ground) go up as unindexed chunks of whole triangles.</summary>
    private static void UploadChunked(GpuMesh g, Mesh mesh, int indexCount)
    {
        int triangles = indexCount / 3;
        int chunks = (triangles + TrianglesPerChunk - 1) / TrianglesPerChunk;
        EnsureParts(g, chunks);
        for (int c = 0; c < chunks; c++)
        {
            int firstTri = c * TrianglesPerChunk;
            int tris = Math.Min(TrianglesPerChunk, triangles - firstTri);
            int vc = tris * 3;
            var m = new RMesh { VertexCount = vc, TriangleCount = tris };
            bool uvs = mesh.Uvs.Length > 0;
            AllocateBuffers(ref m, vc, 0, uvs);
            for (int k = 0; k < vc; k++)
            {
                int src = mesh.Indices[firstTri * 3 + k];
                WriteVertex(ref m, k, mesh, src);
            }
            Upload(ref m, uvs);
            g.Parts[c] = m;
        }
        g.PartCount = chunks;
        g.VertexCapacity = 0;
        g.IndexCapacity = 0;
    }

    private static void UpdateInPlace(ref RMesh m, Mesh mesh, int indexCount)
    {
        int vc = mesh.Vertices.Length;
        FillVertices(ref m, mesh, 0, vc);
        for (int i = 0; i < indexCount; i++) m.Indices[i] = (ushort)mesh.Indices[i];
        m.TriangleCount = indexCount / 3;
        Raylib.UpdateMeshBuffer(m, 0, m.Vertices, vc * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, vc * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, 2, m.Normals, vc * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, 3, m.Colors, vc * 4, 0);
        if (indexCount > 0) Raylib.UpdateMeshBuffer(m, 6, m.Indices, indexCount * sizeof(ushort), 0);
    }

    private static void UpdateRange(ref RMesh m, Mesh mesh, int indexCount)
    {
        int vc = mesh.Vertices.Length;
        int first = Math.Clamp(mesh.DirtyFirst, 0, vc), end = Math.Clamp(mesh.DirtyEnd, first, vc), n = end - first;
        if (n > 0)
        {
            FillVertices(ref m, mesh, first, n);
            Raylib.UpdateMeshBuffer(m, 0, m.Vertices + first * 3, n * 3 * sizeof(float), first * 3 * sizeof(float));
            Raylib.UpdateMeshBuffer(m, 1, m.TexCoords + first * 2, n * 2 * sizeof(float), first * 2 * sizeof(float));
            Raylib.UpdateMeshBuffer(m, 2, m.Normals + first * 3, n * 3 * sizeof(float), first * 3 * sizeof(float));
            Raylib.UpdateMeshBuffer(m, 3, m.Colors + first * 4, n * 4, first * 4);
        }
        if (mesh.DirtyIndices && indexCount > 0)
        {
            for (int i = 0; i < indexCount; i++) m.Indices[i] = (ushort)mesh.Indices[i];
            Raylib.UpdateMeshBuffer(m, 6, m.Indices, indexCount * sizeof(ushort), 0);
        }
        m.TriangleCount = indexCount / 3;
    }

    private static void AllocateBuffers(ref RMesh m, int vertexCount, int indexCount, bool uvs = true)
    {
        m.Vertices = (float*)NativeMemory.AllocZeroed((nuint)(vertexCount * 3 * sizeof(float)));
        m.TexCoords = uvs ? (float*)NativeMemory.AllocZeroed((nuint)(vertexCount * 2 * sizeof(float))) : null;
        m.Normals = (float*)NativeMemory.AllocZeroed((nuint)(vertexCount * 3 * sizeof(float)));
        m.Colors = (byte*)NativeMemory.AllocZeroed((nuint)(vertexCount * 4));
        m.Indices = indexCount > 0 ? (ushort*)NativeMemory.AllocZeroed((nuint)(indexCount * sizeof(ushort))) : null;
    }

    private static void FillVertices(ref RMesh m, Mesh mesh, int start, int count)
    {
        for (int k = start; k < start + count; k++) WriteVertex(ref m, k, mesh, k);
    }

    private static void WriteVertex(ref RMesh m, int dst, Mesh mesh, int src) =>
        WriteSlots(ref m, dst, mesh, src, mesh.Vertices[src], src < mesh.Normals.Length ? mesh.Normals[src] : Vector3.UnitY);

    /// <summary>One vertex's slots in the upload arrays: the position and normal given, the mesh's own UV and colour.</summary>
    private static void WriteSlots(ref RMesh m, int dst, Mesh mesh, int src, Vector3 p, Vector3 n)
    {
        m.Vertices[dst * 3] = p.X;
        m.Vertices[dst * 3 + 1] = p.Y;
        m.Vertices[dst * 3 + 2] = p.Z;
        m.Normals[dst * 3] = n.X;
        m.Normals[dst * 3 + 1] = n.Y;
        m.Normals[dst * 3 + 2] = n.Z;
        if (m.TexCoords is not null)
        {
            var uv = src < mesh.Uvs.Length ? mesh.Uvs[src] : Vector2.Zero;
            m.TexCoords[dst * 2] = uv.X;
            m.TexCoords[dst * 2 + 1] = uv.Y;
        }
        var c = src < mesh.Colors.Length ? mesh.Colors[src] : Color.White;
        m.Colors[dst * 4] = ToByte(c.R);
        m.Colors[dst * 4 + 1] = ToByte(c.G);
        m.Colors[dst * 4 + 2] = ToByte(c.B);
        m.Colors[dst * 4 + 3] = ToByte(c.A);
    }

    private static bool AnyUvs(ReadOnlySpan<WeldPart> parts)
    {
        foreach (var p in parts) if (p.Mesh.Uvs.Length > 0) return true;
        return false;
    }

    private const int TexCoordSlot = 1;

    /// <summary>
    /// A mesh that is never updated in place goes up and is drawn from its GPU buffers alone, its
    /// CPU copy freed. Without UVs it has no texture coordinate buffer either (8 bytes a vertex):
    /// the attribute is switched off and reads the constant (0, 0), as the zeros did.
    /// </summary>
    private static void Upload(ref RMesh m, bool uvs)
    {
        Raylib.UploadMesh(ref m, false);
        if (!uvs)
        {
            // The upload made the buffer anyway (from no data): detach it from the mesh's vertex
            // array, so deleting it frees its storage, and let the attribute read its constant.
            Rlgl.EnableVertexArray(m.VaoId);
            Rlgl.DisableVertexAttribute(TexCoordSlot);
            Rlgl.DisableVertexBuffer();
            Rlgl.SetVertexAttribute(TexCoordSlot, 2, Rlgl.FLOAT, false, 0, 0);
            Rlgl.DisableVertexArray();
            Rlgl.UnloadVertexBuffer(m.VboId[TexCoordSlot]);
            m.VboId[TexCoordSlot] = 0;
        }
        bool indexed = m.Indices is not null;
        FreeCpuCopy(ref m);
        // raylib draws through the index buffer only while the mesh's index pointer is set; without
        // it, it would draw the vertices in order. A two-byte stand-in keeps it on the indices.
        if (indexed) m.Indices = (ushort*)NativeMemory.AllocZeroed(sizeof(ushort));
    }

    private static void ComputeBounds(GpuMesh g, Mesh mesh)
    {
        var (min, max) = mesh.Bounds();
        g.BoundsCenter = (min + max) * 0.5f;
        g.BoundsRadius = (max - min).Length() * 0.5f;
    }

    private static void EnsureParts(GpuMesh g, int n)
    {
        if (g.Parts.Length < n) g.Parts = new RMesh[n];
    }

    /// <summary>
    /// A mesh that is never updated in place is drawn from its GPU buffers alone; its CPU copy would only
    /// take memory (a changed static mesh is uploaded anew).
    /// </summary>
    private static void FreeCpuCopy(ref RMesh m)
    {
        NativeMemory.Free(m.Vertices); m.Vertices = null;
        NativeMemory.Free(m.TexCoords); m.TexCoords = null;
        NativeMemory.Free(m.Normals); m.Normals = null;
        NativeMemory.Free(m.Colors); m.Colors = null;
        NativeMemory.Free(m.Indices); m.Indices = null;
    }

    private static void Free(GpuMesh g)
    {
        // UnloadMesh frees the CPU-side arrays with the allocator raylib was built with, so free ours first.
        for (int i = 0; i < g.PartCount; i++)
        {
            ref var m = ref g.Parts[i];
            FreeCpuCopy(ref m);
            Raylib.UnloadMesh(m);
            m = default;
        }
        g.PartCount = 0;
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        foreach (var g in _all)
        {
            Free(g);
            if (ReferenceEquals(g.Source.BackendData, g))
            {
                g.Source.BackendData = null;
                g.Source.BackendVersion = -1;
            }
        }
        _all.Clear();
    }
}

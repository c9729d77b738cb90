using System.Numerics;
using CubeRally.Platform.Rendering;

namespace CubeRally.Platform.Window;

/// <summary>
/// Welds the meshes of static renderers that share a material into one world-space mesh per
/// material, so a scene of many small fixed parts costs a few draw calls. The material stays
/// live (a colour change shows at once); any change to the set (a renderer added, removed,
/// moved, disabled or given another mesh) drops the batches, the parts draw one by one, and
/// the batches are built again once the set has held still for a few frames.
/// </summary>
internal sealed class StaticBatcher
{
    private const int StableFramesBeforeBuild = 3;

    private struct Entry
    {
        public MeshRenderer Renderer;
        public Mesh Mesh;
        public int MeshVersion;
        public Material? Material;
        public Matrix4x4 Model;
        public bool Backdrop;
    }

    internal sealed class Batch
    {
        public Batch(Material? material, Mesh mesh, bool backdrop)
        {
            Material = material;
            Mesh = mesh;
            Backdrop = backdrop;
        }

        public Material? Material { get; }
        public Mesh Mesh { get; }

        /// <summary>Welded from backdrop renderers (drawn after the other solid surfaces).</summary>
        public bool Backdrop { get; }
    }

    private readonly GpuMeshCache _meshes;
    private Entry[] _entries = new Entry[64];
    private int _count;
    private int _stableFrames;
    private readonly List<Batch> _batches = new();

    public StaticBatcher(GpuMeshCache meshes) => _meshes = meshes;

    /// <summary>Built batches, standing for exactly the renderers last given to <see cref="Update"/>; empty while the set is changing.</summary>
    public List<Batch> Batches => _batches;

    /// <summary>Compares this frame's static renderers with the last frame's and rebuilds when the set has settled.</summary>
    public void Update(List<MeshRenderer> statics)
    {
        bool same = statics.Count == _count;
        for (int i = 0; same && i < statics.Count; i++)
        {
            ref var e = ref _entries[i];
            var r = statics[i];
            same = ReferenceEquals(e.Renderer, r) && ReferenceEquals(e.Mesh, r.Mesh) && e.MeshVersion == r.Mesh!.Version
                && ReferenceEquals(e.Material, r.Material) && e.Model == r.Transform.LocalToWorld && e.Backdrop == r.Backdrop;
        }
        if (!same)
        {
            Remember(statics);
            DropBatches();
            _stableFrames = 0;
            return;
        }
        if (_stableFrames < StableFramesBeforeBuild)
        {
            _stableFrames++;
            if (_stableFrames == StableFramesBeforeBuild) Build();
        }
    }

    private void Remember(List<MeshRenderer> statics)
    {
        if (_entries.Length < statics.Count) _entries = new Entry[Math.Max(statics.Count, _entries.Length * 2)];
        for (int i = 0; i < statics.Count; i++)
        {
            var r = statics[i];
            _entries[i] = new Entry { Renderer = r, Mesh = r.Mesh!, MeshVersion = r.Mesh!.Version, Material = r.Material, Model = r.Transform.LocalToWorld, Backdrop = r.Backdrop };
        }
        for (int i = statics.Count; i < _count; i++) _entries[i] = default;
        _count = statics.Count;
    }

    private void Build()
    {
        DropBatches();
        // Group by material (and backdrop or not) in first-seen order, so batches draw in a stable order.
        var groups = new List<(Material? Material, bool Backdrop, List<int> Members)>();
        for (int i = 0; i < _count; i++)
        {
            var m = _entries[i].Material;
            bool backdrop = _entries[i].Backdrop;
            int g = 0;
            while (g < groups.Count && !(ReferenceEquals(groups[g].Material, m) && groups[g].Backdrop == backdrop)) g++;
            if (g == groups.Count) groups.Add((m, backdrop, new List<int>()));
            groups[g].Members.Add(i);
        }
        foreach (var (material, backdrop, members) in groups)
        {
            _batches.Add(new Batch(material, Weld(material, members), backdrop));
        }
    }

    private Mesh Weld(Material? material, List<int> members)
    {
        // A mesh whose indices leave its vertices is left out (drawn alone, it is refused the same way).
        members.RemoveAll(i => !IndicesInRange(_entries[i].Mesh));
        int vertices = 0, indices = 0;
        foreach (int i in members)
        {
            var m = _entries[i].Mesh;
            vertices += m.Vertices.Length;
            indices += Math.Min(m.IndexCount, m.Indices.Length) / 3 * 3;
        }
        var v = new Vector3[vertices];
        var n = new Vector3[vertices];
        var c = new Color[vertices];
        var uv = new Vector2[vertices];
        var idx = new int[indices];
        int vo = 0, io = 0;
        foreach (int i in members)
        {
            ref var e = ref _entries[i];
            var m = e.Mesh;
            Matrix4x4 normalMatrix = Matrix4x4.Invert(e.Model, out var inv) ? Matrix4x4.Transpose(inv) : e.Model;
            for (int k = 0; k < m.Vertices.Length; k++)
            {
                v[vo + k] = Vector3.Transform(m.Vertices[k], e.Model);
                var nk = k < m.Normals.Length ? Vector3.TransformNormal(m.Normals[k], normalMatrix) : Vector3.UnitY;
                n[vo + k] = nk.LengthSquared() > 0f ? Vector3.Normalize(nk) : Vector3.UnitY;
                c[vo + k] = k < m.Colors.Length ? m.Colors[k] : Color.White;
                uv[vo + k] = k < m.Uvs.Length ? m.Uvs[k] : Vector2.Zero;
            }
            // A mirroring scale turns faces inside out; swap each triangle's winding back.
            bool mirrored = e.Model.GetDeterminant() < 0f;
            int count = Math.Min(m.IndexCount, m.Indices.Length) / 3 * 3;
            for (int k = 0; k < count; k += 3)
            {
                idx[io + k] = m.Indices[k] + vo;
                idx[io + k + 1] = m.Indices[mirrored ? k + 2 : k + 1] + vo;
                idx[io + k + 2] = m.Indices[mirrored ? k + 1 : k + 2] + vo;
            }
            vo += m.Vertices.Length;
            io += count;
        }
        return new Mesh($"static batch {material?.Name ?? "(none)"}")
        {
            Vertices = v, Normals = n, Colors = c, Uvs = uv, Indices = idx, IndexCount = idx.Length,
        };
    }

    private static bool IndicesInRange(Mesh m)
    {
        int count = Math.Min(m.IndexCount, m.Indices.Length);
        for (int i = 0; i < count; i++) if ((uint)m.Indices[i] >= (uint)m.Vertices.Length) return false;
        return true;
    }

    private void DropBatches()
    {
        foreach (var b in _batches) _meshes.Release(b.Mesh);
        _batches.Clear();
    }
}

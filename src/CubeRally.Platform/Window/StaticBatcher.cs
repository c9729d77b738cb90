using System.Numerics;
using CubeRally.Platform.Rendering;

namespace CubeRally.Platform.Window;

/// <summary>
/// Welds the meshes of static renderers that share a material into one world-space mesh per
/// material, so a scene of many small fixed parts costs a few draw calls. The material stays
/// live (a colour change shows at once); any change to the set (a renderer added, removed,
/// moved, disabled or given another mesh) drops the batches, the parts draw one by one, and
/// the batches are built again once the set has held still for a few frames. A batch lives on
/// the GPU only; if the GPU cache drops it (left undrawn for a while), it is built again.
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
    private GpuMeshCache.WeldPart[] _parts = new GpuMeshCache.WeldPart[64];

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
        else if (GpuCopyLost())
        {
            // Left undrawn long enough for the GPU cache to free it: built again from the parts.
            Build();
        }
    }

    private bool GpuCopyLost()
    {
        for (int i = 0; i < _batches.Count; i++)
        {
            if (_batches[i].Mesh.BackendData is null) return true;
        }
        return false;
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
            // A group with nothing to draw needs no batch.
            var mesh = Weld(material, members);
            if (mesh.BackendData is not null) _batches.Add(new Batch(material, mesh, backdrop));
        }
        // The parts were drawn one by one until now; their own GPU copies would wait out the cache's
        // unused time beside the batch. One that is drawn alone again is uploaded again.
        for (int i = 0; i < _count; i++) _meshes.Release(_entries[i].Mesh);
        NativeHeap.GiveBackFreed();
    }

    /// <summary>The batch goes to the GPU only: its welded vertices are never held in memory.</summary>
    private Mesh Weld(Material? material, List<int> members)
    {
        // A mesh whose indices leave its vertices is left out (drawn alone, it is refused the same way).
        members.RemoveAll(i => !IndicesInRange(_entries[i].Mesh));
        if (_parts.Length < members.Count) _parts = new GpuMeshCache.WeldPart[Math.Max(members.Count, _parts.Length * 2)];
        for (int k = 0; k < members.Count; k++) _parts[k] = new GpuMeshCache.WeldPart(_entries[members[k]].Mesh, _entries[members[k]].Model);
        var batch = new Mesh($"static batch {material?.Name ?? "(none)"}");
        _meshes.UploadWelded(batch, _parts.AsSpan(0, members.Count));
        Array.Clear(_parts, 0, members.Count);
        return batch;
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

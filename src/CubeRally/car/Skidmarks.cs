using System.Numerics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;

namespace CubeRally.Car;

/// <summary>
/// The scene's tyre marks: one dynamic mesh of 1600 quads used as a ring, the oldest quad
/// overwritten when it is full. Each wheel's emitter adds a section a frame; a section is joined
/// to the emitter's previous one by a quad whose opacity is the vertex colour's alpha.
/// Everything is allocated when the scene starts; a new mark writes one quad in place and the
/// mesh goes up at most once a frame, only the slots that changed.
/// </summary>
public sealed class Skidmarks : Behaviour
{
    public const int MAX_MARKS = 1600;
    public const float GROUND_OFFSET = 0.02f;
    public const float MIN_DISTANCE = 0.1f;
    public const float MIN_SQR_DISTANCE = MIN_DISTANCE * MIN_DISTANCE;

    /// <summary>One ring slot: a point of a strip, and the quad from the strip's previous point to it.</summary>
    public sealed class MarkSection
    {
        public Vector3 Pos;
        public Vector3 Normal;
        public Vector4 Tangent;
        public Vector3 Posl;
        public Vector3 Posr;
        public byte Intensity;
        public int LastIndex;
    }

    public Material skidmarksMaterial = null!;

    public int markIndex;
    public MarkSection[] skidmarks = Array.Empty<MarkSection>();
    public Mesh marksMesh = null!;
    public MeshRenderer mr = null!;
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector4[] tangents = Array.Empty<Vector4>();
    public Color[] colors = Array.Empty<Color>();
    public Vector2[] uvs = Array.Empty<Vector2>();
    public int[] triangles = Array.Empty<int>();
    public bool meshUpdated;
    public bool haveSetBounds;

    // Bumped each time a slot is filled: an emitter whose last slot was since taken by another strip
    // (the ring lapped it) must not join its new section to that stranger.
    private int[] _generation = Array.Empty<int>();
    private int _dirtyFirst = int.MaxValue, _dirtyEnd;

    /// <summary>Sections added since the scene started (for tests and the benchmark).</summary>
    public long SectionsAdded { get; private set; }

    /// <summary>The generation of <paramref name="slot"/>: how many times it has been filled.</summary>
    public int GenerationOf(int slot) => _generation[slot];

    protected override void Awake() => Prepare();

    private void Prepare()
    {
        if (skidmarks.Length == MAX_MARKS) return;
        skidmarks = new MarkSection[MAX_MARKS];
        for (int i = 0; i < MAX_MARKS; i++) skidmarks[i] = new MarkSection();
        _generation = new int[MAX_MARKS];
        vertices = new Vector3[MAX_MARKS * 4];
        normals = new Vector3[MAX_MARKS * 4];
        tangents = new Vector4[MAX_MARKS * 4];
        colors = new Color[MAX_MARKS * 4];
        uvs = new Vector2[MAX_MARKS * 4];
        triangles = new int[MAX_MARKS * 6];
        // A slot not yet written has four vertices at the origin: a quad of no size that draws nothing.
        for (int i = 0; i < MAX_MARKS; i++) WriteTriangles(i);
        mr = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent(new MeshRenderer());
        marksMesh = new Mesh("Skidmarks") { Dynamic = true };
        mr.Mesh = marksMesh;
        mr.Material = skidmarksMaterial;
        mr.CastsShadow = false;
    }

    /// <summary>
    /// Adds a section at <paramref name="pos"/> and returns the slot that now ends the emitter's strip,
    /// or -1 when no mark is made. <paramref name="lastGeneration"/> is the emitter's record of its
    /// last slot's generation; it is checked and updated here.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex, float WIDTH, ref int lastGeneration)
    {
        if (skidmarks.Length != MAX_MARKS) Prepare();
        if (intensity > 1f) intensity = 1f;
        else if (intensity < 0f) return -1;
        if ((uint)lastIndex >= MAX_MARKS || _generation[lastIndex] != lastGeneration) lastIndex = -1;

        if (lastIndex != -1 && Vector3.DistanceSquared(pos, skidmarks[lastIndex].Pos) < MIN_SQR_DISTANCE) return lastIndex;

        var cur = skidmarks[markIndex];
        cur.Pos = pos + normal * GROUND_OFFSET;
        cur.Normal = normal;
        cur.Intensity = (byte)(intensity * 255f);
        cur.LastIndex = lastIndex;

        if (lastIndex != -1)
        {
            var last = skidmarks[lastIndex];
            Vector3 dir = cur.Pos - last.Pos;
            Vector3 side = Vector3.Cross(dir, normal);
            float len = side.Length();
            side = len > 0f ? side / len : Vector3.Zero;
            cur.Posl = cur.Pos + side * WIDTH * 0.5f;
            cur.Posr = cur.Pos - side * WIDTH * 0.5f;
            cur.Tangent = new Vector4(side, 1f);
            if (last.LastIndex == -1)
            {
                last.Tangent = cur.Tangent;
                last.Posl = last.Pos + side * WIDTH * 0.5f;
                last.Posr = last.Pos - side * WIDTH * 0.5f;
            }
        }

        _generation[markIndex]++;
        UpdateSkidmarksMesh();
        int filled = markIndex;
        lastGeneration = _generation[filled];
        markIndex = (markIndex + 1) % MAX_MARKS;
        SectionsAdded++;
        return filled;
    }

    /// <summary>Writes the quad of the slot just filled into the arrays.</summary>
    public void UpdateSkidmarksMesh()
    {
        int i = markIndex;
        var cur = skidmarks[i];
        int v = i * 4;
        if (cur.LastIndex == -1)
        {
            // A reused slot that starts a strip still holds the quad it drew a lap ago: fold it away.
            if (vertices[v] == Vector3.Zero && vertices[v + 2] == Vector3.Zero && colors[v].A == 0f) return;
            for (int k = 0; k < 4; k++)
            {
                vertices[v + k] = Vector3.Zero;
                colors[v + k] = Color.Clear;
            }
            Touch(v);
            return;
        }
        var last = skidmarks[cur.LastIndex];
        vertices[v] = last.Posl;
        vertices[v + 1] = last.Posr;
        vertices[v + 2] = cur.Posl;
        vertices[v + 3] = cur.Posr;
        normals[v] = last.Normal;
        normals[v + 1] = last.Normal;
        normals[v + 2] = cur.Normal;
        normals[v + 3] = cur.Normal;
        tangents[v] = last.Tangent;
        tangents[v + 1] = last.Tangent;
        tangents[v + 2] = cur.Tangent;
        tangents[v + 3] = cur.Tangent;
        var from = new Color(0f, 0f, 0f, last.Intensity / 255f);
        var to = new Color(0f, 0f, 0f, cur.Intensity / 255f);
        colors[v] = from;
        colors[v + 1] = from;
        colors[v + 2] = to;
        colors[v + 3] = to;
        uvs[v] = new Vector2(0f, 0f);
        uvs[v + 1] = new Vector2(1f, 0f);
        uvs[v + 2] = new Vector2(0f, 1f);
        uvs[v + 3] = new Vector2(1f, 1f);
        WriteTriangles(i);
        Touch(v);
    }

    private void WriteTriangles(int i)
    {
        int t = i * 6, v = i * 4;
        triangles[t] = v;
        triangles[t + 1] = v + 2;
        triangles[t + 2] = v + 1;
        triangles[t + 3] = v + 2;
        triangles[t + 4] = v + 3;
        triangles[t + 5] = v + 1;
    }

    private void Touch(int firstVertex)
    {
        meshUpdated = true;
        _dirtyFirst = Math.Min(_dirtyFirst, firstVertex);
        _dirtyEnd = Math.Max(_dirtyEnd, firstVertex + 4);
    }

    /// <summary>After every frame update: hand the mesh what changed, once.</summary>
    protected override void LateUpdate()
    {
        if (!meshUpdated) return;
        meshUpdated = false;
        bool first = marksMesh.Vertices.Length == 0;
        if (first)
        {
            // The mesh shares the arrays, so later frames only say which slots changed.
            marksMesh.Vertices = vertices;
            marksMesh.Normals = normals;
            marksMesh.Indices = triangles;
            marksMesh.IndexCount = triangles.Length;
            marksMesh.Colors = colors;
            marksMesh.Uvs = uvs;
        }
        if (!haveSetBounds)
        {
            // Marks lie all over the scene: bounds this big are never culled.
            marksMesh.FixedBounds = (new Vector3(-5000f), new Vector3(5000f));
            haveSetBounds = true;
        }
        if (first) marksMesh.MarkChanged();
        // The ring wrapped inside the range: one span from the lowest to the highest slot touched.
        else marksMesh.MarkChanged(_dirtyFirst, _dirtyEnd - _dirtyFirst);
        _dirtyFirst = int.MaxValue;
        _dirtyEnd = 0;
    }
}

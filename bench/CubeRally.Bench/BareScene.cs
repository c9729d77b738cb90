using System.Numerics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using Raylib_cs;
using Raylib = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;
using GColor = CubeRally.Platform.Rendering.Color;
using GMesh = CubeRally.Platform.Rendering.Mesh;
using GMaterial = CubeRally.Platform.Rendering.Material;

namespace CubeRally.Bench;

/// <summary>
/// The floor a frame is held against: every triangle the game's world holds, baked into world space
/// and merged into a few meshes, drawn through plain raylib calls with a minimal lit shader (sun,
/// hemisphere ambient, fog) and no engine in between. It is what a hand-written program drawing the
/// same picture would cost.
/// </summary>
internal sealed unsafe class BareScene : IDisposable
{
    private const int TrianglesPerMesh = 60000;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vertexPosition;
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            float hemi = 0.78 + 0.22 * n.y;
            vec3 rgb = fragColor.rgb * (ambientColor * hemi + lightColor * diffuse);
            float fog = fogParams.z * clamp((length(fragPosition - viewPosition) - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog * fog * (3.0 - 2.0 * fog)), fragColor.a);
        }
        """;

    private readonly List<RMesh> _opaque = new();
    private readonly List<RMesh> _blended = new();
    private readonly Shader _shader;
    private RMaterial _material;
    private readonly int _viewLoc;

    public int Triangles { get; }

    /// <summary>Bakes what <paramref name="world"/> shows now; lights and fog are taken as they are.</summary>
    public BareScene(World world)
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _viewLoc = Raylib.GetShaderLocation(_shader, "viewPosition");
        SetLights(world);

        var opaque = new Baker();
        var blended = new Baker();
        var renderers = new List<MeshRenderer>();
        world.FindObjectsOfType(renderers);
        foreach (var r in renderers)
        {
            if (!r.Enabled || r.Mesh is not { } mesh || mesh.IndexCount == 0) continue;
            var tint = r.Material?.Color ?? GColor.White;
            (tint.A < 0.999f ? blended : opaque).Add(mesh, r.Transform.LocalToWorld, tint, r.PaintSlots);
        }
        Triangles = opaque.Triangles + blended.Triangles;
        opaque.Upload(_opaque);
        blended.Upload(_blended);
    }

    private void SetLights(World world)
    {
        var lights = new List<Light>();
        world.FindObjectsOfType(lights);
        Vector3 dir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)), color = Vector3.Zero;
        if (lights.Count > 0)
        {
            var l = lights[0];
            dir = l.Transform.Forward;
            float k = MathF.Max(0f, l.Intensity);
            color = new Vector3(l.Color.R * k, l.Color.G * k, l.Color.B * k);
        }
        var rs = world.RenderSettings;
        // The baked geometry is mirrored in X like the game's view matrix; the light follows.
        Set("lightDirection", dir * new Vector3(-1f, 1f, 1f));
        Set("lightColor", color);
        Set("ambientColor", new Vector3(rs.Ambient.R, rs.Ambient.G, rs.Ambient.B));
        Set("fogColor", new Vector3(rs.FogColor.R, rs.FogColor.G, rs.FogColor.B));
        Set("fogParams", new Vector3(rs.FogStart, rs.FogEnd, rs.Fog ? 1f : 0f));
    }

    private void Set(string name, Vector3 v) =>
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, name), v, ShaderUniformDataType.Vec3);

    /// <summary>One frame from the game camera's current pose: clear, the triangles, the swap.</summary>
    public void DrawFrame(Camera cam) => DrawFrame(View.Of(cam));

    public void DrawFrame(View view)
    {
        var m = new Vector3(-1f, 1f, 1f);
        var camera = new Camera3D(view.Eye * m, (view.Eye + view.Forward) * m, view.Up * m, view.FieldOfView, CameraProjection.Perspective);
        Raylib.SetShaderValue(_shader, _viewLoc, view.Eye * m, ShaderUniformDataType.Vec3);
        var bg = view.Background;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color((byte)(bg.R * 255), (byte)(bg.G * 255), (byte)(bg.B * 255), (byte)255));
        Raylib.BeginMode3D(camera);
        for (int i = 0; i < _opaque.Count; i++) Raylib.DrawMesh(_opaque[i], _material, Matrix4x4.Identity);
        if (_blended.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _blended.Count; i++) Raylib.DrawMesh(_blended[i], _material, Matrix4x4.Identity);
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    /// <summary>A camera pose, kept apart from the world it came from.</summary>
    public readonly record struct View(Vector3 Eye, Vector3 Forward, Vector3 Up, float FieldOfView, GColor Background)
    {
        public static View Of(Camera cam) => new(cam.Transform.Position, cam.Transform.Forward, cam.Transform.Up, cam.FieldOfView, cam.Background);
    }

    public void Dispose()
    {
        foreach (var mesh in _opaque) Raylib.UnloadMesh(mesh);
        foreach (var mesh in _blended) Raylib.UnloadMesh(mesh);
        Raylib.UnloadShader(_shader);
        Raylib.MemFree(_material.Maps);
    }

    /// <summary>World-space triangles, colours already multiplied out, mirrored in X with the winding turned.</summary>
    private sealed class Baker
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<GColor> _colors = new();

        public int Triangles => _positions.Count / 3;

        public void Add(GMesh mesh, Matrix4x4 model, GColor tint, GMaterial?[]? slots)
        {
            Matrix4x4.Invert(model, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var mirror = new Vector3(-1f, 1f, 1f);
            for (int i = 0; i + 2 < mesh.IndexCount; i += 3)
            {
                // Mirroring X turns the winding; swapping two corners turns it back.
                foreach (int k in new[] { 0, 2, 1 })
                {
                    int v = mesh.Indices[i + k];
                    _positions.Add(Vector3.Transform(mesh.Vertices[v], model) * mirror);
                    var n = v < mesh.Normals.Length ? Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[v], normalMatrix)) : Vector3.UnitY;
                    _normals.Add(n * mirror);
                    var c = v < mesh.Colors.Length ? mesh.Colors[v] : GColor.White;
                    if (slots is { Length: > 0 }) c = Painted(c, slots);
                    _colors.Add(new GColor(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
                }
            }
        }

        private static GColor Painted(GColor c, GMaterial?[] slots)
        {
            GColor Slot(int i) => i < slots.Length && slots[i] is { } m ? m.Color : GColor.White;
            GColor a = Slot(0), b = Slot(1), d = Slot(2);
            return new GColor(c.R * a.R + c.G * b.R + c.B * d.R, c.R * a.G + c.G * b.G + c.B * d.G, c.R * a.B + c.G * b.B + c.B * d.B, c.A);
        }

        public void Upload(List<RMesh> into)
        {
            for (int first = 0; first < Triangles; first += TrianglesPerMesh)
            {
                int tris = Math.Min(TrianglesPerMesh, Triangles - first);
                int verts = tris * 3;
                var mesh = new RMesh { VertexCount = verts, TriangleCount = tris };
                mesh.Vertices = (float*)Raylib.MemAlloc((uint)(verts * 3 * sizeof(float)));
                mesh.Normals = (float*)Raylib.MemAlloc((uint)(verts * 3 * sizeof(float)));
                mesh.Colors = (byte*)Raylib.MemAlloc((uint)(verts * 4));
                for (int j = 0; j < verts; j++)
                {
                    var p = _positions[first * 3 + j];
                    var n = _normals[first * 3 + j];
                    var c = _colors[first * 3 + j];
                    mesh.Vertices[j * 3] = p.X; mesh.Vertices[j * 3 + 1] = p.Y; mesh.Vertices[j * 3 + 2] = p.Z;
                    mesh.Normals[j * 3] = n.X; mesh.Normals[j * 3 + 1] = n.Y; mesh.Normals[j * 3 + 2] = n.Z;
                    mesh.Colors[j * 4] = Byte(c.R); mesh.Colors[j * 4 + 1] = Byte(c.G); mesh.Colors[j * 4 + 2] = Byte(c.B); mesh.Colors[j * 4 + 3] = Byte(c.A);
                }
                Raylib.UploadMesh(ref mesh, false);
                into.Add(mesh);
            }
        }

        private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }
}

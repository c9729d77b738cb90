/*
 * Copies a world's visible meshes once into flat vertex arrays, then redraws them each frame with
 * two plain loops of draw calls. The constructor gathers the local lights, compiles a shader to
 * match, sets the light uniforms and sorts the renderers into two Baker instances, opaque and
 * blended, whose uploaded meshes DrawFrame later draws. After construction only the camera pose
 * carried by a View changes, so objects stay where they were baked. Positions and directions are
 * mirrored in X in the baked data, the light uniforms and the camera alike; changing one without
 * the others breaks the picture. Construction, drawing and Dispose all need a live graphics
 * context.
 */
using System.Numerics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Window;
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
    /// <summary>
    /// Upper bound for one merged mesh; Upload cuts the list at this size, so 150,000 triangles
    /// become meshes of 60,000, 60,000 and 30,000.
    /// </summary>
    private const int TrianglesPerMesh = 60000;

    /// <summary>
    /// Positions arrive already in world space, so they pass straight through for lighting and fog,
    /// and DrawFrame must draw with an identity transform. The attribute names and mvp are the ones
    /// raylib binds by default; renaming them would cut the link to the mesh data.
    /// </summary>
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

    // The same light as the game's: sun, hemisphere ambient, and where the scene has them, fog,
    // local lights and shadow blobs, each compiled in only when present, as a hand-written program would.
    private const string Fragment = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        #ifdef POINTS
        uniform vec4 pointPosition[POINTS];
        uniform vec4 pointColor[POINTS];
        uniform vec3 pointDirection[POINTS];
        #endif
        #ifdef BLOBS
        uniform vec4 blobPosition[BLOBS];
        uniform vec2 blobShape[BLOBS];
        #endif
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            float sky = 1.0;
            #ifdef BLOBS
            float shade = 1.0;
            for (int i = 0; i < BLOBS; i++)
            {
                vec3 d = fragPosition - blobPosition[i].xyz;
                float below = -d.y;
                if (below < -0.05 || below > blobShape[i].x || n.y < 0.5) continue;
                float r = length(d.xz) / blobPosition[i].w;
                shade *= 1.0 - blobShape[i].y * (1.0 - below / blobShape[i].x) * (1.0 - smoothstep(0.45, 1.0, r));
            }
            diffuse *= shade;
            sky = mix(1.0, shade, 0.6);
            #endif
            vec3 light = ambientColor * (0.78 + 0.22 * n.y) * sky + lightColor * diffuse;
            #ifdef POINTS
            for (int i = 0; i < POINTS; i++)
            {
                vec3 toLight = pointPosition[i].xyz - fragPosition;
                float dist = length(toLight);
                float range = pointPosition[i].w;
                if (dist >= range) continue;
                vec3 l = toLight / max(dist, 0.0001);
                float k = 1.0 - (dist * dist) / (range * range);
                float cone = pointColor[i].w > -1.0 ? smoothstep(pointColor[i].w, mix(pointColor[i].w, 1.0, 0.35), dot(-l, pointDirection[i])) : 1.0;
                light += pointColor[i].rgb * (k * k * cone * max(dot(n, l) * 0.75 + 0.25, 0.0));
            }
            #endif
            vec3 rgb = fragColor.rgb * light;
            #ifdef FOG
            float fog = clamp((length(fragPosition - viewPosition) - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            rgb = mix(rgb, fogColor, fog * fog * (3.0 - 2.0 * fog));
            #endif
            finalColor = vec4(rgb, fragColor.a);
        }
        """;

    /// <summary>
    /// Kept apart from the blended meshes because DrawFrame must lay these down first, with depth
    /// writes on.
    /// </summary>
    private readonly List<RMesh> _opaque = new();
    private readonly List<RMesh> _blended = new();
    private readonly Shader _shader;
    private RMaterial _material;
    /// <summary>
    /// Looked up once because the eye position is the one uniform set again on every frame.
    /// </summary>
    private readonly int _viewLoc;

    public int Triangles { get; }

    /// <summary>The light features compiled in, as the game's scene had them.</summary>
    public string Features { get; }

    /// <summary>Bakes what <paramref name="world"/> shows now; lights and fog are taken as they are.</summary>
    public BareScene(World world, string? vertexSource = null, Func<string, string>? fragmentSource = null)
    {
        // A main camera must exist: its pose at this moment picks the focus for gathering local
        // lights, and that set stays fixed for later frames whatever view they draw.
        var cam = world.MainCamera!;
        var local = new LocalLights();
        local.Gather(world, LocalLights.Focus(cam.Transform.Position, cam.Transform.Forward));
        // The version directive has to be the first thing in the source, so the feature defines
        // are appended after it and the fragment text itself carries neither. The light and blob
        // counts become array sizes and loop bounds, which is why Gather has to run first.
        var head = "#version 330\n";
        if (world.RenderSettings.Fog) head += "#define FOG\n";
        if (local.LightCount > 0) head += $"#define POINTS {local.LightCount}\n";
        if (local.BlobCount > 0) head += $"#define BLOBS {local.BlobCount}\n";
        // A custom fragmentSource receives the head and must return the whole source, whereas the
        // built-in text is simply appended to the head.
        _shader = Raylib.LoadShaderFromMemory(vertexSource ?? Vertex, fragmentSource is null ? head + Fragment : fragmentSource(head));
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _viewLoc = Raylib.GetShaderLocation(_shader, "viewPosition");
        SetLights(world, local);
        // A custom fragment shader takes fog as start and reciprocal length instead of start and
        // end: a fog from 20 to 120 gives (20, 0.01, 0). This has to follow SetLights, which
        // writes the start and end form to the same uniform. The 0.001 floor prevents a division
        // by zero when both distances are equal.
        if (fragmentSource is not null)
        {
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightScale"), 1f, ShaderUniformDataType.Float);
            var rs0 = world.RenderSettings;
            Set("fogParams", new Vector3(rs0.FogStart, 1f / MathF.Max(rs0.FogEnd - rs0.FogStart, 0.001f), 0f));
        }
        // Strips the directives down to a label: fog with eight local lights reads "FOG POINTS 8",
        // and a scene with none of the features gives an empty string.
        Features = head.Replace("#version 330\n", "").Replace("#define ", "").Replace("\n", " ").Trim();

        var opaque = new Baker();
        var blended = new Baker();
        var renderers = new List<MeshRenderer>();
        world.FindObjectsOfType(renderers);
        foreach (var r in renderers)
        {
            // Disabled renderers and those without a mesh or indices add nothing to the triangle
            // count.
            if (!r.Enabled || r.Mesh is not { } mesh || mesh.IndexCount == 0) continue;
            // The material's alpha alone picks the list, with a small margin below 1 for rounding;
            // a missing material counts as opaque white.
            var tint = r.Material?.Color ?? GColor.White;
            (tint.A < 0.999f ? blended : opaque).Add(mesh, r.Transform.LocalToWorld, tint, r.PaintSlots);
        }
        Triangles = opaque.Triangles + blended.Triangles;
        opaque.Upload(_opaque);
        blended.Upload(_blended);
    }

    /// <summary>
    /// Fills the light uniforms once, at construction. Uniforms that the compiled features leave
    /// out have location -1, and setting those has no effect, so the fog values can be sent
    /// unconditionally.
    /// </summary>
    private void SetLights(World world, LocalLights local)
    {
        var lights = new List<Light>();
        world.FindObjectsOfType(lights);
        // Without a light in the world the colour stays black, so the diffuse term vanishes and
        // this direction only keeps the uniform a valid unit vector.
        Vector3 dir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)), color = Vector3.Zero;
        if (lights.Count > 0)
        {
            // The first light found serves as the sun. Its direction is the way the light travels,
            // which the shader negates, and a negative intensity is clamped to black.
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
        var fog = rs.CurrentFogColor;
        Set("fogColor", new Vector3(fog.R, fog.G, fog.B));
        Set("fogParams", new Vector3(rs.FogStart, rs.FogEnd, rs.Fog ? 1f : 0f));
        var m = new Vector3(-1f, 1f, 1f);
        // W stays 1 here because the fourth component is no coordinate: the shader reads it as a
        // light's range or a blob's radius, and mirroring must not change it.
        var m4 = new Vector4(-1f, 1f, 1f, 1f);
        var positions = new Vector4[Math.Max(local.LightCount, 1)];
        var directions = new Vector3[positions.Length];
        for (int i = 0; i < local.LightCount; i++)
        {
            positions[i] = local.LightPositions[i] * m4;
            directions[i] = local.LightDirections[i] * m;
        }
        // The shader declares these arrays only when the count is above zero, under the same
        // condition that wrote the define.
        if (local.LightCount > 0)
        {
            SetArray("pointPosition", positions, local.LightCount, ShaderUniformDataType.Vec4);
            SetArray("pointColor", local.LightColors, local.LightCount, ShaderUniformDataType.Vec4);
            SetArray("pointDirection", directions, local.LightCount, ShaderUniformDataType.Vec3);
        }
        if (local.BlobCount > 0)
        {
            var blobs = new Vector4[local.BlobCount];
            for (int i = 0; i < blobs.Length; i++) blobs[i] = local.BlobPositions[i] * m4;
            SetArray("blobPosition", blobs, blobs.Length, ShaderUniformDataType.Vec4);
            SetArray("blobShape", local.BlobShapes, local.BlobCount, ShaderUniformDataType.Vec2);
        }
    }

    /// <summary>
    /// The count is in array elements, not floats, and may be smaller than the array; the element
    /// type must match the uniform type given. Pinning keeps the array in place while raylib reads
    /// through the pointer.
    /// </summary>
    private void SetArray<T>(string name, T[] values, int count, ShaderUniformDataType type) where T : unmanaged
    {
        fixed (T* p = values) Raylib.SetShaderValueV(_shader, Raylib.GetShaderLocation(_shader, name), p, type, count);
    }

    private void Set(string name, Vector3 v) =>
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, name), v, ShaderUniformDataType.Vec3);

    /// <summary>One frame from the game camera's current pose: clear, the triangles, the swap.</summary>
    public void DrawFrame(Camera cam, string? screenshot = null) => DrawFrame(View.Of(cam), screenshot);

    /// <summary>One frame from <paramref name="view"/>; with <paramref name="screenshot"/>, the picture is also saved there as a PNG.</summary>
    public void DrawFrame(View view, string? screenshot = null)
    {
        // The camera gets the same X mirror as the geometry. An eye at (3, 2, 5) looking along (0,
        // 0, 1) becomes position (-3, 2, 5) with target (-3, 2, 6).
        var m = new Vector3(-1f, 1f, 1f);
        var camera = new Camera3D(view.Eye * m, (view.Eye + view.Forward) * m, view.Up * m, view.FieldOfView, CameraProjection.Perspective);
        Raylib.SetShaderValue(_shader, _viewLoc, view.Eye * m, ShaderUniformDataType.Vec3);
        var bg = view.Background;
        Raylib.BeginDrawing();
        var bgColor = new Raylib_cs.Color((byte)(bg.R * 255), (byte)(bg.G * 255), (byte)(bg.B * 255), (byte)255);
        Raylib.ClearBackground(bgColor);
        // The game's sky is part of the picture: the same gradient behind the triangles.
        if (view.SkyTop is { } top)
            Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), new Raylib_cs.Color((byte)(top.R * 255), (byte)(top.G * 255), (byte)(top.B * 255), (byte)255), bgColor);
        // Entering 3D mode flushes the pending 2D batch, so the gradient is already on screen when
        // the meshes, which DrawMesh submits at once, are drawn over it.
        Raylib.BeginMode3D(camera);
        for (int i = 0; i < _opaque.Count; i++) Raylib.DrawMesh(_opaque[i], _material, Matrix4x4.Identity);
        // Blended triangles are still tested against the opaque depth but write none, so they do
        // not cut each other out; they are drawn in baked order, without sorting. Depth writes
        // must come back on afterwards, since clearing the depth buffer for the next frame also
        // obeys the mask.
        if (_blended.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _blended.Count; i++) Raylib.DrawMesh(_blended[i], _material, Matrix4x4.Identity);
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
        if (screenshot is not null)
        {
            // Read before the swap: the back buffer is undefined after it.
            Rlgl.DrawRenderBatchActive();
            // The image is a copy of the pixels in main memory, owned here until UnloadImage.
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, screenshot);
            Raylib.UnloadImage(image);
        }
        Raylib.EndDrawing();
    }

    /// <summary>A camera pose, kept apart from the world it came from.</summary>
    public readonly record struct View(Vector3 Eye, Vector3 Forward, Vector3 Up, float FieldOfView, GColor Background, GColor? SkyTop)
    {
        /// <summary>
        /// Copies the pose out as values, so a stored View stays put while the camera moves on.
        /// </summary>
        public static View Of(Camera cam) => new(cam.Transform.Position, cam.Transform.Forward, cam.Transform.Up, cam.FieldOfView, cam.Background, cam.SkyTop);
    }

    /// <summary>
    /// Must run while the window is still open. UnloadMesh releases both the GPU buffers and the
    /// arrays Upload allocated. The material's map array is freed by hand because UnloadMaterial
    /// would unload the shader a second time.
    /// </summary>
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
        /// <summary>
        /// Three parallel lists, one entry per triangle corner, with no index buffer: entry i of
        /// each describes the same corner, so they must grow together.
        /// </summary>
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<GColor> _colors = new();

        public int Triangles => _positions.Count / 3;

        /// <summary>
        /// Appends every whole triangle of a mesh, resolving indices, transform and colours on the
        /// CPU. It can be called repeatedly; the results accumulate until Upload.
        /// </summary>
        public void Add(GMesh mesh, Matrix4x4 model, GColor tint, GMaterial?[]? slots)
        {
            // Normals need the inverse transpose to stay perpendicular under uneven scale. With X
            // scaled by 2, the surface direction (1, -1, 0) becomes (2, -1, 0) and the normal (1,
            // 1, 0) becomes (0.5, 1, 0), whose dot product is still 0. The model matrix therefore
            // has to be invertible.
            Matrix4x4.Invert(model, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var mirror = new Vector3(-1f, 1f, 1f);
            for (int i = 0; i + 2 < mesh.IndexCount; i += 3)
            {
                // Mirroring X turns the winding; swapping two corners turns it back.
                foreach (int k in new[] { 0, 2, 1 })
                {
                    // Shared vertices are duplicated, one copy per corner that uses them: indices
                    // 4, 5, 6 are emitted as 4, 6, 5.
                    int v = mesh.Indices[i + k];
                    _positions.Add(Vector3.Transform(mesh.Vertices[v], model) * mirror);
                    // A vertex beyond the normals array gets world up, and one beyond the colours
                    // array gets white, so meshes lacking either still bake.
                    var n = v < mesh.Normals.Length ? Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[v], normalMatrix)) : Vector3.UnitY;
                    _normals.Add(n * mirror);
                    var c = v < mesh.Colors.Length ? mesh.Colors[v] : GColor.White;
                    if (slots is { Length: > 0 }) c = Painted(c, slots);
                    _colors.Add(new GColor(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
                }
            }
        }

        /// <summary>
        /// Treats the vertex colour's channels as weights for the first three slot colours. With
        /// (0.5, 0.5, 0), a red slot 0 and a blue slot 1, the result is (0.5, 0, 0.5). An absent or
        /// null slot counts as white, and alpha comes from the vertex alone.
        /// </summary>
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
                // Allocated with raylib's own allocator because UnloadMesh later frees these
                // pointers with the matching call.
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
                // Uploading writes the GPU buffer ids into the struct, so it has to come before
                // Add, which stores a copy. The false marks the buffers as static.
                Raylib.UploadMesh(ref mesh, false);
                into.Add(mesh);
            }
        }

        /// <summary>
        /// Rounds and then clamps, so 0.5 becomes 128 and an over-bright 1.2 becomes 255 instead of
        /// wrapping round.
        /// </summary>
        private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }
}

using System.Numerics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using Raylib = Raylib_cs.Raylib;
using Raymath = Raylib_cs.Raymath;
using Rlgl = Raylib_cs.Rlgl;
using RMaterial = Raylib_cs.Material;
using RColor = Raylib_cs.Color;

namespace CubeRally.Platform.Window;

/// <summary>
/// The 3D pass. The game's world is left-handed (+X right, +Y up, +Z forward) and GL is
/// right-handed, so the view matrix mirrors X: models, lights and fog stay in game
/// coordinates, right in the game is right on screen, and the mirror flips the winding,
/// which is why the pass culls front faces in GL's terms.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    private readonly LitShaderSet _shaders;
    private readonly GpuMeshCache _meshes;
    private readonly GpuTextureCache _textures;
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<MeshRenderer> _transparent = new();
    private readonly List<MeshRenderer> _static = new();
    private readonly List<StaticBatcher.Batch> _transparentBatches = new();
    private readonly StaticBatcher _batcher;
    private readonly ParticleBatch _particles = new();
    private readonly List<Light> _lights = new();
    private readonly LocalLights _local = new();
    private RMaterial _material;
    private readonly Raylib_cs.Texture2D _white;
    private readonly Mesh _warmMesh = new MeshBuilder().Box(new Vector3(1f, 1f, -0.5f), new Vector3(1f, 1f, 0.1f), Color.White).Build("Shader warm-up");
    private readonly Texture _warmTexture = new("Shader warm-up", 2, 2);
    private Camera? _warmedFor;

    public SceneDrawer(GpuMeshCache meshes, GpuTextureCache textures)
    {
        _meshes = meshes;
        _textures = textures;
        _shaders = new LitShaderSet();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shaders.Default.Shader;
        _white = _material.Maps[0].Texture;
        _batcher = new StaticBatcher(meshes);
    }

    /// <summary>The current scene's shader builds, once it has been warmed.</summary>
    internal LitWarmPlan? WarmPlan => _shaders.Plan;

    /// <summary>Builds compiled so far.</summary>
    internal int CompiledBuilds => _shaders.Compiled;

    /// <summary>
    /// On a scene's first frame (a new main camera), draws every shader build the scene can ask for
    /// once, in a corner of the back buffer, with the depth writes its surfaces use, so the driver
    /// compiles them now, under the scene's cover, and not in the middle of play. The caller clears
    /// the buffer afterwards.
    /// </summary>
    public void WarmIfNewScene(World world)
    {
        var cam = world.MainCamera;
        if (cam is null || cam.GameObject.IsRemoved || ReferenceEquals(cam, _warmedFor)) return;
        _warmedFor = cam;
        var ct = cam.Transform;
        _local.Gather(world, LocalLights.Focus(ct.Position, ct.Forward));
        var plan = LitWarmPlan.ForScene(world, _local);
        _shaders.Plan = plan;
        DrawOnce(plan.Draws, null);
    }

    /// <summary>
    /// Before any scene is shown (the window's thread waiting for the first scene), draws the counted
    /// builds of the looks every scene is given, with the scenes' fog switch, so the first scene's
    /// own warm-up finds them compiled; it stops between builds once <paramref name="goOn"/> is false
    /// (that warm-up compiles the rest). The caller clears the buffer before anything is shown.
    /// </summary>
    public void WarmCommon(bool fog, Func<bool> goOn) => DrawOnce(new LitWarmPlan(LitWarmPlan.Common, fog, LitKey.Counted, LitKey.Counted).Draws, goOn);

    private void DrawOnce(IReadOnlyList<(LitKey Key, bool Blended)> draws, Func<bool>? goOn)
    {
        var gpu = _meshes.Get(_warmMesh);
        if (gpu is null || draws.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        var picture = _textures.Get(_warmTexture);
        for (int i = 0; i < draws.Count && (goOn is null || goOn()); i++)
        {
            var (key, blended) = draws[i];
            var shader = _shaders.Get(key);
            _material.Shader = shader.Shader;
            _material.Maps[0].Texture = (key.Flags & LitFeatures.Textured) != 0 ? picture : _white;
            if (blended) Rlgl.DisableDepthMask();
            for (int p = 0; p < gpu.PartCount; p++) Raylib.DrawMesh(gpu.Parts[p], _material, Matrix4x4.Identity);
            if (blended) Rlgl.EnableDepthMask();
        }
        _material.Maps[0].Texture = _white;
        Rlgl.DisableDepthTest();
    }

    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    public void Draw(World world, int width, int height)
    {
        DrawCalls = 0;
        Triangles = 0;
        var cam = world.MainCamera;
        if (cam is null || cam.GameObject.IsRemoved || !cam.GameObject.ActiveInHierarchy || width <= 0 || height <= 0) return;

        var ct = cam.Transform;
        Vector3 eye = ct.Position, forward = ct.Forward, up = ct.Up, right = ct.Right;
        float near = MathF.Max(0.01f, cam.Near), far = MathF.Max(near + 0.1f, cam.Far);
        float aspect = width / (float)height;
        float halfV = Math.Clamp(cam.FieldOfView, 1f, 170f) * 0.5f * MathF.PI / 180f;
        float halfH = MathF.Atan(MathF.Tan(halfV) * aspect);

        SetupLights(world, eye, forward);
        BeginCamera(eye, forward, up, near, far, aspect, halfV);
        Rlgl.SetCullFace(0);

        _renderers.Clear();
        _transparent.Clear();
        _static.Clear();
        world.FindObjectsOfType(_renderers);
        var view = new View(eye, forward, up, right, near, far, halfV, halfH);
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.Enabled || r.Mesh is null) continue;
            bool transparent = r.Material is { IsBlended: true };
            if (transparent) _transparent.Add(r);
            else if (r.Static && r.PaintSlots is null) _static.Add(r);
            else QueueRenderer(r, view);
        }

        _batcher.Update(_static);
        _transparentBatches.Clear();
        var batches = _batcher.Batches;
        if (batches.Count > 0)
        {
            for (int i = 0; i < batches.Count; i++)
            {
                var b = batches[i];
                if (b.Material is { IsBlended: true }) _transparentBatches.Add(b);
                else Queue(b.Mesh, b.Material, Matrix4x4.Identity, 1f, view, null, b.Backdrop);
            }
        }
        else
        {
            for (int i = 0; i < _static.Count; i++) QueueRenderer(_static[i], view);
        }
        DrawQueued();

        bool particles = _particles.Fill(world, right, up, forward);
        if (_transparent.Count > 0 || _transparentBatches.Count > 0 || particles)
        {
            // Blended surfaces after the solid ones, without writing depth, so they never hide each other's background.
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparentBatches.Count; i++) DrawMesh(_transparentBatches[i].Mesh, _transparentBatches[i].Material, Matrix4x4.Identity, 1f, view);
            for (int i = 0; i < _transparent.Count; i++) DrawRenderer(_transparent[i], view);
            if (particles) DrawParticles(view);
            Rlgl.EnableDepthMask();
        }
        _renderers.Clear();
        _transparent.Clear();
        _static.Clear();
        _transparentBatches.Clear();

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    private static void BeginCamera(Vector3 eye, Vector3 forward, Vector3 up, float near, float far, float aspect, float halfV)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double top = near * Math.Tan(halfV), rightEdge = top * aspect;
        Rlgl.Frustum(-rightEdge, rightEdge, -top, top, near, far);
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var m = new Vector3(-1f, 1f, 1f);
        Matrix4x4 view = Raymath.MatrixLookAt(eye * m, (eye + forward) * m, up * m);
        Rlgl.MultMatrixf(view);
        Rlgl.MultMatrixf(Raymath.MatrixScale(-1f, 1f, 1f));
        Rlgl.EnableDepthTest();
    }

    private void SetupLights(World world, Vector3 eye, Vector3 forward)
    {
        _lights.Clear();
        world.FindObjectsOfType(_lights);
        Vector3 dir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)), color = Vector3.Zero;
        if (_lights.Count > 0)
        {
            var l = _lights[0];
            dir = l.Transform.Forward;
            float k = MathF.Max(0f, l.Intensity);
            color = new Vector3(l.Color.R * k, l.Color.G * k, l.Color.B * k);
        }
        _lights.Clear();
        var rs = world.RenderSettings;
        var ambient = new Vector3(rs.Ambient.R, rs.Ambient.G, rs.Ambient.B);
        var fog = rs.CurrentFogColor;
        var fogColor = new Vector3(fog.R, fog.G, fog.B);
        var fogParams = new Vector3(rs.FogStart, rs.FogEnd, rs.Fog ? 1f : 0f);
        _local.Gather(world, LocalLights.Focus(eye, forward));
        _shaders.BeginFrame(dir, color, ambient, eye, fogColor, fogParams, _local);
    }

    private void DrawParticles(in View view)
    {
        // Squares face the camera whichever way they were wound.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (_particles.Lit.IndexCount > 0) DrawMesh(_particles.Lit, _particles.LitMaterial, Matrix4x4.Identity, 1f, view);
        if (_particles.Glowing.IndexCount > 0) DrawMesh(_particles.Glowing, _particles.GlowMaterial, Matrix4x4.Identity, 1f, view);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private readonly record struct View(Vector3 Eye, Vector3 Forward, Vector3 Up, Vector3 Right, float Near, float Far, float HalfV, float HalfH);

    /// <summary>A solid draw that passed the culling, waiting for its turn.</summary>
    private struct Queued
    {
        public GpuMesh Gpu;
        public Material? Material;
        public Matrix4x4 Model;
        public Material?[]? PaintSlots;
        public bool Backdrop;
    }

    private Queued[] _queued = new Queued[64];
    private int _queuedCount;

    /// <summary>Off draws backdrop renderers in their place among the others, so a benchmark can weigh the order.</summary>
    internal bool DrawsBackdropLast { get; set; } = true;

    private void QueueRenderer(MeshRenderer r, in View view)
    {
        var t = r.Transform;
        var s = t.LossyScale;
        Queue(r.Mesh!, r.Material, t.LocalToWorld, MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))), view, r.PaintSlots, r.Backdrop);
    }

    private void Queue(Mesh mesh, Material? mat, Matrix4x4 model, float maxScale, in View view, Material?[]? paintSlots, bool backdrop)
    {
        var gpu = _meshes.Get(mesh);
        if (gpu is null || !Visible(gpu, model, maxScale, view)) return;
        if (_queuedCount == _queued.Length) Array.Resize(ref _queued, _queued.Length * 2);
        _queued[_queuedCount++] = new Queued { Gpu = gpu, Material = mat, Model = model, PaintSlots = paintSlots, Backdrop = backdrop && DrawsBackdropLast };
    }

    /// <summary>
    /// The solid draws in their order, the backdrop's after the rest: the rasteriser tests depth
    /// before it shades, so the far scenery the track and the car hide costs no lighting. The backdrop
    /// touches nothing else, so no face can win or lose against it on the order.
    /// </summary>
    private void DrawQueued()
    {
        for (int pass = 0; pass < 2; pass++)
        {
            bool backdrop = pass == 1;
            for (int i = 0; i < _queuedCount; i++)
            {
                ref var q = ref _queued[i];
                if (q.Backdrop == backdrop) Submit(q.Gpu, q.Material, q.Model, q.PaintSlots);
            }
        }
        // Let go of the meshes and materials the queue held.
        Array.Clear(_queued, 0, _queuedCount);
        _queuedCount = 0;
    }

    private void DrawRenderer(MeshRenderer r, in View view)
    {
        var t = r.Transform;
        var s = t.LossyScale;
        DrawMesh(r.Mesh!, r.Material, t.LocalToWorld, MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))), view, r.PaintSlots);
    }

    private static Vector4 SlotColor(Material?[] slots, int i)
    {
        var c = i < slots.Length && slots[i] is { } m ? m.Color : Color.White;
        return new Vector4(c.R, c.G, c.B, c.A);
    }

    private void DrawMesh(Mesh mesh, Material? mat, Matrix4x4 model, float maxScale, in View view, Material?[]? paintSlots = null)
    {
        var gpu = _meshes.Get(mesh);
        if (gpu is null || !Visible(gpu, model, maxScale, view)) return;
        Submit(gpu, mat, model, paintSlots);
    }

    /// <summary>Sphere against the view frustum: false for what cannot be seen.</summary>
    private static bool Visible(GpuMesh gpu, in Matrix4x4 model, float maxScale, in View view)
    {
        Vector3 center = Vector3.Transform(gpu.BoundsCenter, model);
        float radius = gpu.BoundsRadius * maxScale;
        Vector3 v = center - view.Eye;
        float z = Vector3.Dot(v, view.Forward);
        if (z + radius < view.Near || z - radius > view.Far) return false;
        float y = MathF.Abs(Vector3.Dot(v, view.Up)), x = MathF.Abs(Vector3.Dot(v, view.Right));
        if (y * MathF.Cos(view.HalfV) - z * MathF.Sin(view.HalfV) > radius) return false;
        if (x * MathF.Cos(view.HalfH) - z * MathF.Sin(view.HalfH) > radius) return false;
        return true;
    }

    private void Submit(GpuMesh gpu, Material? mat, in Matrix4x4 model, Material?[]? paintSlots)
    {
        var mesh = gpu.Source;
        var c = mat?.Color ?? Color.White;
        _material.Maps[0].Color = new RColor(GpuMeshCache.ToByte(c.R), GpuMeshCache.ToByte(c.G), GpuMeshCache.ToByte(c.B), GpuMeshCache.ToByte(c.A));
        bool textured = mat?.Texture is not null;
        _material.Maps[0].Texture = textured ? _textures.Get(mat!.Texture!) : _white;
        bool painted = paintSlots is { Length: > 0 };
        var shader = _shaders.For(painted, textured, mat is { IsBlended: true }, SurfaceLook.IsTinted(mat));
        _material.Shader = shader.Shader;
        shader.SetSurface(mat?.Emission ?? 0f, mat?.Unlit ?? false);
        if (painted) shader.SetPaint(SlotColor(paintSlots!, 0), SlotColor(paintSlots!, 1), SlotColor(paintSlots!, 2));
        // raylib keeps matrices column-major in the same struct: hand it the transpose.
        Matrix4x4 rl = Matrix4x4.Transpose(model);
        for (int p = 0; p < gpu.PartCount; p++)
        {
            Raylib.DrawMesh(gpu.Parts[p], _material, rl);
            DrawCalls++;
            Triangles += gpu.Parts[p].TriangleCount;
        }
    }

    public void Dispose()
    {
        _material.Maps[0].Texture = _white;
        _shaders.Dispose();
        // The material's map array belongs to raylib; its shader is ours and already gone.
        Raylib.MemFree(_material.Maps);
    }
}

using System.Diagnostics;
using CubeRally.Platform.Host;
using CubeRally.Platform.Scene;
using Raylib = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace CubeRally.Platform.Window;

/// <summary>
/// The desktop window's renderer: the 3D scene from the main camera, then the canvases,
/// then the overlays. Owns the window; disposing it closes the window.
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly FontSet _fonts;
    private readonly SceneDrawer _scene;
    private readonly UIDrawer _ui;
    private readonly RaylibDraw2D _draw2D;
    private readonly Stopwatch _watch = new();
    private World? _last;
    private bool _disposed;

    internal RaylibRenderer()
    {
        _fonts = new FontSet();
        _scene = new SceneDrawer(_meshes, _textures);
        _ui = new UIDrawer(_fonts, _textures);
        _draw2D = new RaylibDraw2D(_fonts, _textures);
    }

    public bool CloseRequested { get; private set; }
    public int ScreenWidth => Math.Max(1, Raylib.GetScreenWidth());
    public int ScreenHeight => Math.Max(1, Raylib.GetScreenHeight());

    /// <summary>False when the TTF font files were missing and the built-in font is drawn instead.</summary>
    public bool HasTrueTypeFont => _fonts.HasTrueType;

    /// <summary>Milliseconds the last frame spent building draw calls (CPU side, up to the buffer swap).</summary>
    public double LastDrawMilliseconds { get; private set; }
    public int LastDrawCalls => _scene.DrawCalls;
    public int LastTriangles => _scene.Triangles;

    /// <summary>Scene shader builds compiled so far.</summary>
    internal int CompiledShaderBuilds => _scene.CompiledBuilds;

    /// <summary>Pictures held on the GPU now.</summary>
    internal int CachedTextures => _textures.Count;

    /// <summary>Off leaves the canvases out, so a benchmark can weigh the 3D pass alone.</summary>
    internal bool DrawsUserInterface { get; set; } = true;

    /// <summary>Off leaves the sky and the 3D scene out, so a benchmark can weigh the canvases on a bare screen.</summary>
    internal bool DrawsScene { get; set; } = true;

    /// <summary>Off draws the far scenery in its place among the solid surfaces rather than after them.</summary>
    internal bool DrawsBackdropLast
    {
        get => _scene.DrawsBackdropLast;
        set => _scene.DrawsBackdropLast = value;
    }

    /// <summary>Off draws every canvas straight onto the screen each frame, without the cached layer.</summary>
    internal bool CachesUserInterface
    {
        get => _ui.Caching;
        set => _ui.Caching = value;
    }

    /// <summary>For benchmarks: which parts of the UI pass run.</summary>
    internal UIPassParts UserInterfaceParts
    {
        get => _ui.Parts;
        set => _ui.Parts = value;
    }

    /// <summary>For benchmarks: the UI pass itself, its drawer.</summary>
    internal UIDrawer UserInterface => _ui;

    /// <summary>How many times the UI's cached layer was drawn again.</summary>
    internal long UserInterfaceRedraws => _ui.LayerRedraws;

    /// <summary>What the UI's cached layer holds, in words.</summary>
    internal string DescribeUserInterfaceLayer() => _ui.Describe();

    /// <summary>Bytes the UI's cached layer holds on the GPU.</summary>
    internal long UserInterfaceLayerBytes => _ui.LayerBytes;

    /// <summary>Pixels of the last frame's 3D view left unshaded under the UI's opaque parts.</summary>
    internal long UserInterfaceHiddenPixels => _ui.HiddenPixels;

    /// <summary>
    /// Puts the faces on the GPU now (waiting for their rasterising if need be), so it is not the first
    /// frame's work; on the window's thread, while the game's first frames run elsewhere.
    /// </summary>
    public void PrepareText()
    {
        if (!_disposed) _fonts.Prepare();
    }

    /// <summary>
    /// Compiles the scene shader builds that any scene with the default fog switch asks for, so the
    /// first scene's first frame compiles fewer; on the window's thread, before that frame is drawn
    /// (the next frame's clear wipes what this draws). It stops between builds once
    /// <paramref name="goOn"/> is false (the first frame is ready: it compiles what is left).
    /// </summary>
    public void PrepareScene(Func<bool> goOn)
    {
        if (!_disposed) _scene.WarmCommon(new Rendering.RenderSettings().Fog, goOn);
    }

    public void Render(World world)
    {
        if (_disposed) return;
        _last = world;
        Raylib.BeginDrawing();
        try
        {
            DrawWorld(world);
        }
        finally
        {
            // Whatever went wrong in the picture, the frame is closed, so the window stays alive.
            Raylib.EndDrawing();
        }
        if (Raylib.WindowShouldClose()) CloseRequested = true;
    }

    private void DrawWorld(World world)
    {
        _watch.Restart();
        _meshes.BeginFrame();
        _textures.BeginFrame();
        int w = ScreenWidth, h = ScreenHeight;
        var cam = world.MainCamera;
        var bg = cam is not null && !cam.GameObject.IsRemoved ? cam.Background : Rendering.Color.Black;
        // Before the clear: the warm-up's marks are wiped with it.
        _scene.WarmIfNewScene(world);
        if (DrawsUserInterface) _ui.Prepare(world, w, h);
        Raylib.ClearBackground(new RColor(GpuMeshCache.ToByte(bg.R), GpuMeshCache.ToByte(bg.G), GpuMeshCache.ToByte(bg.B), (byte)255));
        if (DrawsScene && cam is not null && !cam.GameObject.IsRemoved && cam.SkyTop is { } top)
        {
            // The sky behind everything: its top colour fading to the background at the bottom of the picture.
            Raylib.DrawRectangleGradientV(0, 0, w, h, ToColor(top), ToColor(bg));
            Raylib_cs.Rlgl.DrawRenderBatchActive();
        }
        if (DrawsScene)
        {
            if (DrawsUserInterface) _ui.Occlude();
            _scene.Draw(world, w, h);
        }
        if (DrawsUserInterface) _ui.Draw(world, w, h);
        var overlays = world.Overlays;
        if (overlays.Count > 0)
        {
            _draw2D.ScreenWidth = w;
            _draw2D.ScreenHeight = h;
            for (int i = 0; i < overlays.Count; i++)
            {
                if (overlays[i].Visible) overlays[i].Draw(_draw2D);
            }
        }
        _fonts.EndPass();
        LastDrawMilliseconds = _watch.Elapsed.TotalMilliseconds;
    }

    private static RColor ToColor(Rendering.Color c) => new(GpuMeshCache.ToByte(c.R), GpuMeshCache.ToByte(c.G), GpuMeshCache.ToByte(c.B), (byte)255);

    /// <summary>
    /// Draws the last world once more and saves it as a PNG. The back buffer is undefined after a
    /// swap on some drivers, so the picture is read from a fresh frame before it is shown.
    /// </summary>
    public void Screenshot(string path)
    {
        if (_disposed) return;
        string full = Path.GetFullPath(path);
        try
        {
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot write the screenshot {full}: {e.Message}");
            return;
        }
        var image = DrawAndRead();
        if (!Raylib.ExportImage(image, full)) Console.Error.WriteLine($"cannot write the screenshot {full}");
        Raylib.UnloadImage(image);
    }

    /// <summary>The last world drawn once more, as RGBA bytes, top row first.</summary>
    public unsafe ScreenCapture Capture()
    {
        if (_disposed) return new ScreenCapture(0, 0, Array.Empty<byte>());
        var image = DrawAndRead();
        try
        {
            if (image.Format != Raylib_cs.PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new ScreenCapture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private Raylib_cs.Image DrawAndRead()
    {
        Raylib.BeginDrawing();
        if (_last is not null) DrawWorld(_last);
        else Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        // 2D shapes wait in raylib's batch until it is flushed; the picture must include them.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return image;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _scene.Dispose();
        _ui.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
    }
}

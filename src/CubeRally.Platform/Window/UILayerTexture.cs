using System.Numerics;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RColor = Raylib_cs.Color;
using RRect = Raylib_cs.Rectangle;
using PixelFormat = Raylib_cs.PixelFormat;

namespace CubeRally.Platform.Window;

/// <summary>
/// The picture of the UI's still parts, one texture the size of the screen, drawn into with
/// premultiplied alpha and shown back, region by region, as it would have been drawn directly.
/// <para>It is drawn in a render target that lives only while it is drawn, then copied into a plain
/// texture: the software rasteriser samples a texture that was drawn into several times slower
/// than one that was uploaded, which cost more than drawing the UI directly.</para>
/// </summary>
internal sealed unsafe class UILayerTexture : IDisposable
{
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private Raylib_cs.RenderTexture2D _target;
    private Raylib_cs.Texture2D _shown;

    public bool IsAllocated => _shown.Id != 0;

    /// <summary>Bytes the layer holds on the GPU between redraws (one RGBA screen; twice that while it is drawn).</summary>
    public long Bytes => IsAllocated ? (long)_shown.Width * _shown.Height * 4 : 0;

    /// <summary>
    /// Drawing goes into the layer, cleared to nothing. Colour is blended as on the screen and stored
    /// multiplied by its coverage, and coverage adds up, so the layer shown with "one, one minus
    /// alpha" gives what drawing the same steps straight onto the screen gives. False if the driver
    /// refuses a render target.
    /// </summary>
    public bool BeginDrawing(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        uint tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (tex != 0) Rlgl.FramebufferAttach(fbo, tex, Raylib_cs.FramebufferAttachType.ColorChannel0, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        if (tex == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            if (tex != 0) Rlgl.UnloadTexture(tex);
            return false;
        }
        _target = new Raylib_cs.RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        Raylib.BeginTextureMode(_target);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        return true;
    }

    /// <summary>The drawing is copied into the shown texture (made anew if the screen changed size) and the render target freed.</summary>
    public void EndDrawing()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        var t = _target.Texture;
        void* pixels = Rlgl.ReadTexturePixels(t.Id, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8);
        if (_shown.Id != 0 && (_shown.Width != t.Width || _shown.Height != t.Height)) ReleaseShown();
        if (pixels is not null)
        {
            if (_shown.Id == 0)
            {
                uint id = Rlgl.LoadTexture(pixels, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                _shown = new Raylib_cs.Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                // Copied back pixel for pixel: no filtering, no wrapping.
                Raylib.SetTextureFilter(_shown, Raylib_cs.TextureFilter.Point);
                Raylib.SetTextureWrap(_shown, Raylib_cs.TextureWrap.Clamp);
            }
            else
            {
                Rlgl.UpdateTexture(_shown.Id, 0, 0, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
            }
            Raylib.MemFree(pixels);
        }
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(t.Id);
        _target = default;
    }

    /// <summary>The layer over the screen, one quad per region, in one draw call.</summary>
    public void Show(ReadOnlySpan<PixelRect> regions)
    {
        if (!IsAllocated || regions.Length == 0) return;
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        int h = _shown.Height;
        var white = new RColor(255, 255, 255, 255);
        for (int i = 0; i < regions.Length; i++)
        {
            var r = regions[i];
            // As drawn, the rows run bottom up: screen row y is texture row h - 1 - y.
            var src = new RRect(r.X0, h - r.Y1, r.Width, -r.Height);
            Raylib.DrawTexturePro(_shown, src, new RRect(r.X0, r.Y0, r.Width, r.Height), Vector2.Zero, 0f, white);
        }
        Raylib.EndBlendMode();
    }

    public void Release() => ReleaseShown();

    private void ReleaseShown()
    {
        if (_shown.Id != 0) Rlgl.UnloadTexture(_shown.Id);
        _shown = default;
    }

    public void Dispose() => Release();
}

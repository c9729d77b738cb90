using System.Numerics;
using System.Runtime.InteropServices;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RColor = Raylib_cs.Color;
using RRect = Raylib_cs.Rectangle;
using PixelFormat = Raylib_cs.PixelFormat;

namespace CubeRally.Platform.Window;

/// <summary>
/// The picture of the UI's still parts: one texture the size of the screen, holding colour and
/// coverage (straight alpha), shown back region by region with the UI's own blending, so it looks
/// as the same steps drawn straight onto the screen.
/// <para>It is drawn on the screen itself, at the start of the frame before the screen is cleared,
/// twice: over black and over white. Over black each pixel is the steps' colour times their coverage;
/// the difference to white is what shows through. Only the regions being redrawn are cleared, drawn
/// and read back. No render target is involved: a texture that was drawn into samples several times
/// slower on the software rasteriser than an uploaded one, and a render target's first use costs
/// 13-38 ms of shader compiling there; the screen's own drawing state is the one direct drawing uses.</para>
/// </summary>
internal sealed unsafe class UILayerTexture : IDisposable
{
    // Read as RGBA: the driver's fastest read here (its own byte order is several times slower).
    private const int GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    [DllImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static extern void ReadPixels(int x, int y, int width, int height, int format, int type, void* pixels);

    private Raylib_cs.Texture2D _shown;
    private byte* _onWhite;
    private byte* _onBlack;
    private long _bufferBytes;
    // The screen could not be read back (no GL library to call): the UI is drawn directly from then on.
    private bool _cannotRead;

    public bool IsAllocated => _shown.Id != 0;

    /// <summary>Bytes the layer holds on the GPU: one RGBA screen.</summary>
    public long Bytes => IsAllocated ? (long)_shown.Width * _shown.Height * 4 : 0;

    /// <summary>
    /// The regions are drawn into the layer: <paramref name="draw"/> draws the steps that belong in
    /// them, twice (over black, then over white), onto the screen, which is cleared afterwards by the
    /// frame. False if the layer could not be made or read (the UI is then drawn directly).
    /// </summary>
    public bool Redraw(int width, int height, ReadOnlySpan<PixelRect> regions, Action draw)
    {
        if (_cannotRead || !Ensure(width, height)) return false;
        long bytes = 0;
        foreach (var r in regions) bytes += (long)r.Width * r.Height * 4;
        if (bytes == 0) return true;
        Buffers(bytes);
        try
        {
            Pass(width, height, regions, draw, 0, _onBlack);
            Pass(width, height, regions, draw, 255, _onWhite);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _cannotRead = true;
            Release();
            return false;
        }
        long at = 0;
        foreach (var r in regions)
        {
            Combine(r.Width, r.Height, _onBlack + at, _onWhite + at);
            Rlgl.UpdateTexture(_shown.Id, r.X0, r.Y0, r.Width, r.Height, PixelFormat.UncompressedR8G8B8A8, _onBlack + at);
            at += (long)r.Width * r.Height * 4;
        }
        // The buffers are as large as the largest redraw; a screen's worth is not kept between redraws.
        if (_bufferBytes > 1 << 20) FreeBuffers();
        return true;
    }

    private static void Pass(int width, int height, ReadOnlySpan<PixelRect> regions, Action draw, byte shade, byte* into)
    {
        Rlgl.DrawRenderBatchActive();
        // An opaque fill, not a clear: a clear inside a scissor is drawn with a shader of its own,
        // compiled on first use; the fill uses the state the UI draws with anyway.
        var ground = new RColor(shade, shade, shade, (byte)255);
        foreach (var r in regions) Raylib.DrawRectangle(r.X0, r.Y0, r.Width, r.Height, ground);
        draw();
        Rlgl.DrawRenderBatchActive();
        long at = 0;
        foreach (var r in regions)
        {
            // Rows come bottom up.
            ReadPixels(r.X0, height - r.Y1, r.Width, r.Height, GlRgba, GlUnsignedByte, into + at);
            at += (long)r.Width * r.Height * 4;
        }
    }

    /// <summary>
    /// Over black: colour times coverage. Over white less over black: what shows through. Written
    /// into <paramref name="onBlack"/> as straight colour and coverage, rows top down.
    /// </summary>
    internal static void Combine(int w, int h, byte* onBlack, byte* onWhite)
    {
        // Rows are flipped in place: the read is bottom up, the texture top down.
        for (int y = 0; y < (h + 1) / 2; y++)
        {
            byte* a0 = onBlack + (long)y * w * 4, a1 = onBlack + (long)(h - 1 - y) * w * 4;
            byte* b0 = onWhite + (long)y * w * 4, b1 = onWhite + (long)(h - 1 - y) * w * 4;
            for (int x = 0; x < w * 4; x += 4)
            {
                uint top = Straight(a1 + x, b1 + x);
                uint bottom = y == h - 1 - y ? top : Straight(a0 + x, b0 + x);
                *(uint*)(a0 + x) = top;
                *(uint*)(a1 + x) = bottom;
            }
        }
    }

    // 255 / alpha in 16.16 fixed point, so the division per pixel is a multiply.
    private static readonly int[] Reciprocal = BuildReciprocal();

    private static int[] BuildReciprocal()
    {
        var r = new int[256];
        for (int a = 1; a < 256; a++) r[a] = (int)((255L * 65536 + a / 2) / a);
        return r;
    }

    /// <summary>One pixel over black and over white, as RGBA with straight alpha.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static uint Straight(byte* onBlack, byte* onWhite)
    {
        int r = onBlack[0], g = onBlack[1], b = onBlack[2];
        int through = (onWhite[0] - r + onWhite[1] - g + onWhite[2] - b + 1) / 3;
        int alpha = 255 - Math.Clamp(through, 0, 255);
        if (alpha == 0) return 0;
        int k = Reciprocal[alpha];
        r = Math.Min(255, (r * k + 32768) >> 16);
        g = Math.Min(255, (g * k + 32768) >> 16);
        b = Math.Min(255, (b * k + 32768) >> 16);
        return (uint)r | (uint)g << 8 | (uint)b << 16 | (uint)alpha << 24;
    }

    private bool Ensure(int width, int height)
    {
        if (_shown.Id != 0 && (_shown.Width != width || _shown.Height != height)) Release();
        if (_shown.Id != 0) return true;
        uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return false;
        _shown = new Raylib_cs.Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Copied back pixel for pixel: no filtering, no wrapping.
        Raylib.SetTextureFilter(_shown, Raylib_cs.TextureFilter.Point);
        Raylib.SetTextureWrap(_shown, Raylib_cs.TextureWrap.Clamp);
        return true;
    }

    private void Buffers(long bytes)
    {
        if (_bufferBytes >= bytes) return;
        FreeBuffers();
        _onBlack = (byte*)NativeMemory.Alloc((nuint)bytes);
        _onWhite = (byte*)NativeMemory.Alloc((nuint)bytes);
        _bufferBytes = bytes;
    }

    private void FreeBuffers()
    {
        if (_onBlack is not null) NativeMemory.Free(_onBlack);
        if (_onWhite is not null) NativeMemory.Free(_onWhite);
        _onBlack = _onWhite = null;
        _bufferBytes = 0;
    }

    /// <summary>The layer over the screen, one quad per region, blended as the UI is; batched with what follows.</summary>
    public void Show(ReadOnlySpan<PixelRect> regions)
    {
        if (!IsAllocated || regions.Length == 0) return;
        var white = new RColor(255, 255, 255, 255);
        for (int i = 0; i < regions.Length; i++)
        {
            var r = regions[i];
            var rect = new RRect(r.X0, r.Y0, r.Width, r.Height);
            Raylib.DrawTexturePro(_shown, rect, rect, Vector2.Zero, 0f, white);
        }
    }

    public void Release()
    {
        if (_shown.Id != 0) Rlgl.UnloadTexture(_shown.Id);
        _shown = default;
        FreeBuffers();
    }

    public void Dispose() => Release();
}

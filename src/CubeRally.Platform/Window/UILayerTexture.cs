using System.Numerics;
using System.Runtime.InteropServices;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RColor = Raylib_cs.Color;
using RRect = Raylib_cs.Rectangle;
using PixelFormat = Raylib_cs.PixelFormat;

namespace CubeRally.Platform.Window;

/// <summary>
/// The picture of the UI's still parts: one texture holding colour and coverage (straight alpha)
/// of each region, packed as <see cref="UILayerAtlas"/> places them, shown back region by region
/// with the UI's own blending, so it looks as the same steps drawn straight onto the screen.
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
    private readonly UILayerAtlas _atlas = new();
    private readonly List<UILayerAtlas.Move> _moves = new();
    // The screen as read back (over black and over white), and the layer's pixels made from it.
    private byte* _read;
    private byte* _straight;
    private long _readBytes, _straightBytes;
    // The screen could not be read back (no GL library to call): the UI is drawn directly from then on.
    private bool _cannotRead;
    // For each region the layer holds: where it has ink and where it is fully opaque (rectangles in
    // _rects), found when it is drawn and kept as long as the region is.
    private List<RegionFacts> _facts = new(), _factsNext = new();
    private List<PixelRect> _rects = new(), _rectsNext = new();

    private readonly record struct RegionFacts(PixelRect Region, int Start, int InkCount, int OpaqueCount);

    public bool IsAllocated => _shown.Id != 0;

    /// <summary>Bytes the layer holds on the GPU: its regions' rows of RGBA, at most one screen.</summary>
    public long Bytes => IsAllocated ? (long)_shown.Width * _shown.Height * 4 : 0;

    /// <summary>
    /// The regions are drawn into the layer: <paramref name="draw"/> draws the steps that belong in
    /// them, shifted by the offset it is given, onto the screen, which the frame clears afterwards.
    /// They are drawn over black in place and over white beside them, where the screen has room,
    /// and read back at once; otherwise over black, read, then over white, read. False if the layer
    /// could not be made or read (the UI is then drawn directly).
    /// </summary>
    public bool Redraw(int width, int height, ReadOnlySpan<PixelRect> regions, Action<int, int> draw)
    {
        if (_cannotRead) return false;
        long area = 0;
        var box = new PixelRect(int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
        foreach (var r in regions)
        {
            area += (long)r.Width * r.Height;
            box = box.Union(r);
        }
        if (area == 0) return true;
        _atlas.Place(regions, width, height, _moves);
        if (!Ensure()) return false;
        bool beside = Beside(box, width, height, out int dx, out int dy);
        var both = beside ? box.Union(new PixelRect(box.X0 + dx, box.Y0 + dy, box.X1 + dx, box.Y1 + dy)) : default;
        long readBytes = beside ? (long)both.Width * both.Height * 4 : area * 8;
        Buffers(readBytes, area * 4);
        try
        {
            if (beside)
            {
                Grounds(regions, 0, 0, 0);
                Grounds(regions, dx, dy, 255);
                draw(0, 0);
                draw(dx, dy);
                Rlgl.DrawRenderBatchActive();
                // Rows come bottom up.
                ReadPixels(both.X0, height - both.Y1, both.Width, both.Height, GlRgba, GlUnsignedByte, _read);
            }
            else
            {
                Pass(height, regions, draw, 0, _read);
                Pass(height, regions, draw, 255, _read + area * 4);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _cannotRead = true;
            Release();
            return false;
        }
        ForgetFacts(regions);
        Span<PixelRect> ink = stackalloc PixelRect[UILayerInk.MaxPerRegion];
        Span<PixelRect> opaque = stackalloc PixelRect[UILayerOpaque.MaxPerRegion];
        long at = 0;
        foreach (var r in regions)
        {
            byte* black, white;
            int stride;
            if (beside)
            {
                stride = both.Width * 4;
                black = _read + (long)(both.Y1 - r.Y1) * stride + (r.X0 - both.X0) * 4;
                white = _read + (long)(both.Y1 - (r.Y1 + dy)) * stride + (r.X0 + dx - both.X0) * 4;
            }
            else
            {
                stride = r.Width * 4;
                black = _read + at;
                white = _read + area * 4 + at;
            }
            Combine(r.Width, r.Height, black, white, stride, _straight + at);
            int inked = UILayerInk.Cover(r, _straight + at, ink);
            int found = UILayerOpaque.Find(r, _straight + at, opaque);
            _facts.Add(new RegionFacts(r, _rects.Count, inked, found));
            for (int i = 0; i < inked; i++) _rects.Add(ink[i]);
            for (int i = 0; i < found; i++) _rects.Add(opaque[i]);
            _atlas.TryFind(r, out int x, out int y);
            Rlgl.UpdateTexture(_shown.Id, x, y, r.Width, r.Height, PixelFormat.UncompressedR8G8B8A8, _straight + at);
            at += (long)r.Width * r.Height * 4;
        }
        // The buffers are as large as the largest redraw; a screen's worth is not kept between redraws.
        if (_readBytes + _straightBytes > 2 << 20) FreeBuffers();
        return true;
    }

    /// <summary>What is known of regions overlapping these is out of date: they are drawn again.</summary>
    private void ForgetFacts(ReadOnlySpan<PixelRect> regions)
    {
        _factsNext.Clear();
        _rectsNext.Clear();
        foreach (var f in _facts)
        {
            bool covered = false;
            foreach (var r in regions) covered |= r.Overlaps(f.Region);
            if (covered) continue;
            _factsNext.Add(f with { Start = _rectsNext.Count });
            for (int i = 0; i < f.InkCount + f.OpaqueCount; i++) _rectsNext.Add(_rects[f.Start + i]);
        }
        (_facts, _factsNext) = (_factsNext, _facts);
        (_rects, _rectsNext) = (_rectsNext, _rects);
    }

    /// <summary>Where the layer has ink in <paramref name="region"/>, one of the regions it holds; false if it holds no such region.</summary>
    internal bool InkIn(PixelRect region, out ReadOnlySpan<PixelRect> ink)
    {
        foreach (var f in _facts)
        {
            if (f.Region != region) continue;
            ink = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_rects).Slice(f.Start, f.InkCount);
            return true;
        }
        ink = default;
        return false;
    }

    /// <summary>The rectangles where the layer fully covers <paramref name="region"/>, one of the regions it holds (none if it holds no such region).</summary>
    internal ReadOnlySpan<PixelRect> OpaqueIn(PixelRect region)
    {
        foreach (var f in _facts)
        {
            if (f.Region == region) return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_rects).Slice(f.Start + f.InkCount, f.OpaqueCount);
        }
        return ReadOnlySpan<PixelRect>.Empty;
    }

    /// <summary>
    /// Before the 3D pass: where the regions about to be shown are fully opaque, the depth buffer is
    /// set to just past the near plane (by clear quads), so the 3D pass's depth test rejects
    /// its fragments there before they are shaded. The layer covers those pixels completely (full
    /// coverage blends to exactly its own colour), so the picture is the same, for less work.
    /// </summary>
    /// <returns>The pixels hidden.</returns>
    public long Occlude(ReadOnlySpan<PixelRect> shown)
    {
        if (!IsAllocated || _rects.Count == 0) return 0;
        bool any = false;
        long hidden = 0;
        foreach (var region in shown)
        {
            var rects = OpaqueIn(region);
            // Only what Show draws: a region the atlas does not hold is not shown.
            if (rects.IsEmpty || !_atlas.TryFind(region, out _, out _)) continue;
            if (!any)
            {
                // The state the sky was just drawn in, depth test aside: each change of state costs the
                // driver time. The quads are clear, so they leave the colour as it is.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthTest();
                Rlgl.EnableDepthMask();
                Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                Rlgl.Begin(Raylib_cs.DrawMode.Quads);
                Rlgl.Color4ub(0, 0, 0, 0);
                any = true;
            }
            foreach (var r in rects)
            {
                // The 2D view maps z 0..-1 to depth 0..1: this is depth 0.001, in front of anything the camera sees.
                const float Near = -0.001f;
                Rlgl.Vertex3f(r.X0, r.Y0, Near);
                Rlgl.Vertex3f(r.X0, r.Y1, Near);
                Rlgl.Vertex3f(r.X1, r.Y1, Near);
                Rlgl.Vertex3f(r.X1, r.Y0, Near);
                hidden += (long)r.Width * r.Height;
            }
        }
        if (!any) return 0;
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        return hidden;
    }

    /// <summary>
    /// An offset that moves the regions' bounding box clear of itself and still on the screen, with a
    /// gap between, so no edge of a glyph drawn over white reaches the picture over black. The offset
    /// is even both ways: the rasteriser works out the text's smoothing over 2x2 pixel blocks, and an
    /// odd shift would pair other pixels and smooth the edges a little differently.
    /// </summary>
    internal static bool Beside(PixelRect box, int width, int height, out int dx, out int dy)
    {
        const int Gap = 16;
        int w = (box.Width + Gap + 1) & ~1, h = (box.Height + Gap + 1) & ~1;
        dx = dy = 0;
        if (box.X1 + w <= width) dx = w;
        else if (box.X0 - w >= 0) dx = -w;
        else if (box.Y1 + h <= height) dy = h;
        else if (box.Y0 - h >= 0) dy = -h;
        else return false;
        return true;
    }

    /// <summary>
    /// An opaque fill under each region, not a clear: a clear inside a scissor is drawn with a shader
    /// of its own, compiled on first use; the fill uses the state the UI draws with anyway.
    /// </summary>
    private static void Grounds(ReadOnlySpan<PixelRect> regions, int dx, int dy, byte shade)
    {
        var ground = new RColor(shade, shade, shade, (byte)255);
        foreach (var r in regions) Raylib.DrawRectangle(r.X0 + dx, r.Y0 + dy, r.Width, r.Height, ground);
    }

    private static void Pass(int height, ReadOnlySpan<PixelRect> regions, Action<int, int> draw, byte shade, byte* into)
    {
        Rlgl.DrawRenderBatchActive();
        Grounds(regions, 0, 0, shade);
        draw(0, 0);
        Rlgl.DrawRenderBatchActive();
        long at = 0;
        foreach (var r in regions)
        {
            ReadPixels(r.X0, height - r.Y1, r.Width, r.Height, GlRgba, GlUnsignedByte, into + at);
            at += (long)r.Width * r.Height * 4;
        }
    }

    /// <summary>
    /// Over black: colour times coverage. Over white less over black: what shows through. Both read
    /// bottom row first, <paramref name="stride"/> bytes a row; written into <paramref name="into"/>
    /// as straight colour and coverage, top row first, rows packed.
    /// </summary>
    internal static void Combine(int w, int h, byte* onBlack, byte* onWhite, int stride, byte* into)
    {
        for (int y = 0; y < h; y++)
        {
            byte* k = onBlack + (long)(h - 1 - y) * stride, t = onWhite + (long)(h - 1 - y) * stride;
            uint* o = (uint*)(into + (long)y * w * 4);
            for (int x = 0; x < w; x++) o[x] = Straight(k + x * 4, t + x * 4);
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

    /// <summary>
    /// A texture of the size the atlas now needs, with the kept regions' pixels copied to their
    /// places (read back from the old texture first: their places may overlap).
    /// </summary>
    private bool Ensure()
    {
        int w = _atlas.Width, h = _atlas.Height;
        if (_shown.Id != 0 && _shown.Width == w && _shown.Height == h && _moves.Count == 0) return true;
        byte* old = _moves.Count > 0 && _shown.Id != 0 ? (byte*)Rlgl.ReadTexturePixels(_shown.Id, _shown.Width, _shown.Height, PixelFormat.UncompressedR8G8B8A8) : null;
        int oldWidth = _shown.Width;
        try
        {
            if (_shown.Width != w || _shown.Height != h)
            {
                if (_shown.Id != 0) Rlgl.UnloadTexture(_shown.Id);
                _shown = default;
                uint id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
                if (id == 0)
                {
                    _atlas.Clear();
                    return false;
                }
                _shown = new Raylib_cs.Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                // Copied back pixel for pixel: no filtering, no wrapping.
                Raylib.SetTextureFilter(_shown, Raylib_cs.TextureFilter.Point);
                Raylib.SetTextureWrap(_shown, Raylib_cs.TextureWrap.Clamp);
            }
            if (old is null) return true;
            foreach (var m in _moves)
            {
                Buffers(0, (long)m.Width * m.Height * 4);
                for (int row = 0; row < m.Height; row++)
                    Buffer.MemoryCopy(old + ((long)(m.FromY + row) * oldWidth + m.FromX) * 4, _straight + (long)row * m.Width * 4, (long)m.Width * 4, (long)m.Width * 4);
                Rlgl.UpdateTexture(_shown.Id, m.ToX, m.ToY, m.Width, m.Height, PixelFormat.UncompressedR8G8B8A8, _straight);
            }
            return true;
        }
        finally
        {
            if (old is not null) Raylib.MemFree(old);
        }
    }

    private void Buffers(long read, long straight)
    {
        if (_readBytes < read)
        {
            if (_read is not null) NativeMemory.Free(_read);
            _read = (byte*)NativeMemory.Alloc((nuint)read);
            _readBytes = read;
        }
        if (_straightBytes < straight)
        {
            if (_straight is not null) NativeMemory.Free(_straight);
            _straight = (byte*)NativeMemory.Alloc((nuint)straight);
            _straightBytes = straight;
        }
    }

    private void FreeBuffers()
    {
        if (_read is not null) NativeMemory.Free(_read);
        if (_straight is not null) NativeMemory.Free(_straight);
        _read = _straight = null;
        _readBytes = _straightBytes = 0;
    }

    /// <summary>Pixels the last <see cref="Show"/> copied onto the screen.</summary>
    public long CopiedPixels { get; private set; }

    /// <summary>The layer over the screen, one quad per band of ink in each region, blended as the UI is; batched with what follows.</summary>
    public void Show(ReadOnlySpan<PixelRect> regions)
    {
        CopiedPixels = 0;
        if (!IsAllocated || regions.Length == 0) return;
        var white = new RColor(255, 255, 255, 255);
        for (int i = 0; i < regions.Length; i++)
        {
            var r = regions[i];
            if (!_atlas.TryFind(r, out int x, out int y)) continue;
            if (!InkIn(r, out var ink))
            {
                Raylib.DrawTexturePro(_shown, new RRect(x, y, r.Width, r.Height), new RRect(r.X0, r.Y0, r.Width, r.Height), Vector2.Zero, 0f, white);
                CopiedPixels += (long)r.Width * r.Height;
                continue;
            }
            // Only where the region has ink: elsewhere the copy would leave the screen as it is.
            foreach (var b in ink)
            {
                Raylib.DrawTexturePro(_shown, new RRect(x + b.X0 - r.X0, y + b.Y0 - r.Y0, b.Width, b.Height), new RRect(b.X0, b.Y0, b.Width, b.Height), Vector2.Zero, 0f, white);
                CopiedPixels += (long)b.Width * b.Height;
            }
        }
    }

    public void Release()
    {
        if (_shown.Id != 0) Rlgl.UnloadTexture(_shown.Id);
        _shown = default;
        _atlas.Clear();
        _facts.Clear();
        _rects.Clear();
        FreeBuffers();
    }

    public void Dispose() => Release();
}

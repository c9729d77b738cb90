using System.Numerics;
using CubeRally.Platform.UI;
using Raylib = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;
using GlyphInfo = Raylib_cs.GlyphInfo;
using Image = Raylib_cs.Image;
using Rectangle = Raylib_cs.Rectangle;
using FontType = Raylib_cs.FontType;
using PixelFormat = Raylib_cs.PixelFormat;
using TextureFilter = Raylib_cs.TextureFilter;

namespace CubeRally.Platform.Window;

/// <summary>
/// The game's TTF faces (regular and bold), each rasterised once at one size and kept as a
/// distance-field atlas, so labels of every size come from one texture, sharp, with the outline
/// drawn in the same pass (<see cref="TextShader"/>). The glyphs are rasterised on a worker thread
/// while the window opens; the first text drawn waits for them. Without the font files (or the
/// shader) the built-in pixel font stands in. Layout walks the string itself, so drawing never copies text.
/// </summary>
internal sealed unsafe class FontSet : IDisposable, ITextMeasure
{
    public const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    // 64 px keeps the countdown's huge digits clean; 8 px of field around each glyph leaves room
    // for an outline at any size plus the smoothing band.
    private const int FieldSize = 64;
    private const int FieldPad = 8;
    private const float FieldSpread = 8f;
    private const int LookupLimit = 0x2700;

    private Task<(Prepared? Regular, Prepared? Bold)>? _preparing;
    private Face _regular = null!;
    private Face _bold = null!;
    private bool _usingDefault;
    private TextShader? _shader;
    private bool _shaderOn;

    public FontSet()
    {
        // The rasteriser and the field are plain CPU work; only the texture upload needs the GL thread.
        lock (EarlyLock)
        {
            _preparing = s_early ?? StartPreparing();
            s_early = null;
        }
    }

    private static readonly object EarlyLock = new();
    private static Task<(Prepared? Regular, Prepared? Bold)>? s_early;

    /// <summary>
    /// Starts rasterising the faces now, before any window exists, so the first text need not wait
    /// for them; the next font set made takes them over. A set made without this rasterises its own.
    /// </summary>
    public static void PrepareEarly()
    {
        lock (EarlyLock) s_early ??= StartPreparing();
    }

    private static Task<(Prepared? Regular, Prepared? Bold)> StartPreparing() =>
        Task.Run(() => (Prepare(RegularPath), Prepare(BoldPath)));

    /// <summary>False when the TTF files were missing and the built-in pixel font is used.</summary>
    public bool HasTrueType
    {
        get
        {
            Ready();
            return !_usingDefault;
        }
    }

    /// <summary>The faces on the GPU now rather than at the first text.</summary>
    public void Prepare() => Ready();

    /// <summary>The faces on the GPU: waits once for the worker, uploads, and from then on returns at once.</summary>
    private void Ready()
    {
        if (_preparing is null) return;
        Prepared? regular = null, bold = null;
        try
        {
            (regular, bold) = _preparing.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            // A font file that cannot be rasterised leaves the built-in font; the game still shows text.
            Console.Error.WriteLine($"the game's font could not be loaded ({e.Message}); using the built-in font");
        }
        _preparing = null;
        Face? r = regular is { } pr ? Upload(pr) : null;
        Face? b = bold is { } pb ? Upload(pb) : null;
        if (r is not null)
        {
            _shader = new TextShader();
            if (!_shader.IsValid)
            {
                _shader.Dispose();
                _shader = null;
                r.Dispose();
                b?.Dispose();
                r = b = null;
            }
        }
        else
        {
            b?.Dispose();
            b = null;
        }
        if (r is null)
        {
            _usingDefault = true;
            r = new Face(Raylib.GetFontDefault(), owned: false, field: false);
        }
        _regular = r;
        _bold = b ?? r;
    }

    /// <summary>Glyphs rasterised, turned into fields and packed into one atlas image, all off the GL thread.</summary>
    private sealed class Prepared
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public Image Atlas;
    }

    private static Prepared? Prepare(string path)
    {
        if (!File.Exists(path)) return null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        int[] codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(file, data.Length, FieldSize, cps, codepoints.Length, FontType.Default);
        }
        if (glyphs is null) return null;
        int count = codepoints.Length;
        Parallel.For(0, count, i => ToField(ref glyphs[i]));
        Rectangle* recs = null;
        // One pixel between glyphs: the field is already "far outside" at every glyph's border.
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, FieldSize, 1, 0);
        // The atlas holds every glyph now; the separate bitmaps would only take memory.
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        if (atlas.Data is null || recs is null)
        {
            Raylib.UnloadFontData(glyphs, count);
            if (recs is not null) Raylib.MemFree(recs);
            return null;
        }
        return new Prepared { Glyphs = glyphs, Recs = recs, Count = count, Atlas = FieldOnly(atlas) };
    }

    /// <summary>
    /// The packed atlas comes as grey and alpha, with the grey all white and the field in alpha; one
    /// channel of field is all the text shader reads, and half the memory on the GPU.
    /// </summary>
    private static Image FieldOnly(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) return atlas;
        int pixels = atlas.Width * atlas.Height;
        var field = (byte*)Raylib.MemAlloc((uint)pixels);
        var pairs = (byte*)atlas.Data;
        for (int i = 0; i < pixels; i++) field[i] = pairs[2 * i + 1];
        Raylib.UnloadImage(atlas);
        atlas.Data = field;
        atlas.Format = PixelFormat.UncompressedGrayscale;
        return atlas;
    }

    private static void ToField(ref GlyphInfo glyph)
    {
        var img = glyph.Image;
        int w = Math.Max(0, img.Width), h = Math.Max(0, img.Height);
        var coverage = img.Data is null || w == 0 || h == 0 ? ReadOnlySpan<byte>.Empty : new ReadOnlySpan<byte>(img.Data, w * h);
        if (coverage.IsEmpty) w = h = 0;
        byte[] field = DistanceField.Build(coverage, w, h, FieldPad, FieldSpread);
        void* copy = Raylib.MemAlloc((uint)field.Length);
        field.AsSpan().CopyTo(new Span<byte>(copy, field.Length));
        Raylib.UnloadImage(img);
        glyph.Image = new Image { Data = copy, Width = w + 2 * FieldPad, Height = h + 2 * FieldPad, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        glyph.OffsetX -= FieldPad;
        glyph.OffsetY -= FieldPad;
    }

    private static Face Upload(Prepared p)
    {
        var texture = Raylib.LoadTextureFromImage(p.Atlas);
        Raylib.UnloadImage(p.Atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var font = new RFont { BaseSize = FieldSize, GlyphCount = p.Count, GlyphPadding = 1, Texture = texture, Recs = p.Recs, Glyphs = p.Glyphs };
        return new Face(font, owned: true, field: true);
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        int[] extra = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x25C0 };
        list.AddRange(extra);
        return list.ToArray();
    }

    private float Spacing(float px) => _usingDefault ? px / 10f : 0f;

    public float MeasureLine(string text, int start, int end, float px, bool bold)
    {
        Ready();
        var face = bold ? _bold : _regular;
        float spacing = Spacing(px), w = 0f, k = px / face.Font.BaseSize;
        int count = 0;
        for (int i = start; i < end; i++)
        {
            int cp = NextCodepoint(text, ref i, end);
            w += face.Advance(cp) * k;
            count++;
        }
        return count > 0 ? w + spacing * (count - 1) : 0f;
    }

    /// <summary>One line, its top-left at (x, y), in the outline last set.</summary>
    public void DrawLine(string text, int start, int end, float x, float y, float px, RColor tint, bool bold)
    {
        Ready();
        var face = bold ? _bold : _regular;
        if (face.IsField) TextOn();
        float spacing = Spacing(px), k = px / face.Font.BaseSize;
        for (int i = start; i < end; i++)
        {
            int cp = NextCodepoint(text, ref i, end);
            if (cp != ' ' && cp != '\t') face.Draw(cp, x, y, k, tint);
            x += face.Advance(cp) * k + spacing;
        }
    }

    private void TextOn()
    {
        if (_shaderOn || _shader is null) return;
        Raylib.BeginShaderMode(_shader.Shader);
        _shaderOn = true;
    }

    /// <summary>A picture is drawn next: it needs its own colours, so the text shader goes off until more text comes.</summary>
    public void PictureNext()
    {
        if (!_shaderOn) return;
        Raylib.EndShaderMode();
        _shaderOn = false;
    }

    /// <summary>Lines drawn with <see cref="DrawLine"/> from here on have no outline.</summary>
    public void PlainText()
    {
        Ready();
        _shader?.SetOutline(0.5f, 0f);
    }

    /// <summary>The 2D pass is over: back to raylib's own shader.</summary>
    public void EndPass() => PictureNext();

    public float LineHeight(float px) => px * 1.15f;

    /// <summary>The field value at <paramref name="screenPixels"/> outside a glyph drawn at <paramref name="px"/>.</summary>
    private static float OutlineEdge(float screenPixels, float px)
    {
        float fieldPixels = MathF.Min(screenPixels * FieldSize / px, FieldSpread - 1.5f);
        return 0.5f - fieldPixels * (127f / FieldSpread) / 255f;
    }

    /// <summary>Lines of <paramref name="text"/> laid out in a rectangle: aligned horizontally, centred vertically.</summary>
    public void DrawBlock(string text, ScreenRect rect, float px, TextAlign align, RColor tint, bool bold, bool outline, float outlineAlpha)
    {
        if (text.Length == 0 || px < 1f || tint.A == 0) return;
        Ready();
        int lines = 1;
        for (int i = 0; i < text.Length; i++) if (text[i] == '\n') lines++;
        float lh = LineHeight(px);
        float top = rect.Y + (rect.Height - (lines - 1) * lh - px) * 0.5f;
        float o = MathF.Max(1f, px / 16f);
        var dark = new RColor((byte)10, (byte)12, (byte)18, (byte)Math.Clamp((int)(tint.A * outlineAlpha), 0, 255));
        var face = bold ? _bold : _regular;
        // A field face draws its outline in the same pass: one ring, o pixels wide on screen.
        bool ring = outline && face.IsField && _shader is not null;
        if (ring) _shader!.SetOutline(OutlineEdge(o * 1.25f, px), outlineAlpha);
        else _shader?.SetOutline(0.5f, 0f);
        int start = 0, line = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i > start && text[i - 1] == '\r' ? i - 1 : i;
            float w = MeasureLine(text, start, end, px, bold);
            float x = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - w,
                _ => rect.X + (rect.Width - w) * 0.5f,
            };
            float y = top + line * lh;
            x = MathF.Round(x);
            y = MathF.Round(y);
            if (outline && !ring)
            {
                DrawLine(text, start, end, x - o, y - o, px, dark, bold);
                DrawLine(text, start, end, x + o, y - o, px, dark, bold);
                DrawLine(text, start, end, x - o, y + o, px, dark, bold);
                DrawLine(text, start, end, x + o, y + o, px, dark, bold);
            }
            DrawLine(text, start, end, x, y, px, tint, bold);
            start = i + 1;
            line++;
        }
    }

    private static int NextCodepoint(string s, ref int i, int end)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return c;
    }

    public void Dispose()
    {
        if (_preparing is not null) Ready();
        PictureNext();
        _regular.Dispose();
        if (!ReferenceEquals(_bold, _regular)) _bold.Dispose();
        _shader?.Dispose();
    }

    private sealed class Face : IDisposable
    {
        private readonly int[] _index = new int[LookupLimit];
        private readonly float[] _advance;
        private readonly bool _owned;
        private readonly int _fallback;

        public Face(RFont font, bool owned, bool field)
        {
            Font = font;
            _owned = owned;
            IsField = field;
            Array.Fill(_index, -1);
            _advance = new float[font.GlyphCount];
            for (int g = 0; g < font.GlyphCount; g++)
            {
                int cp = font.Glyphs[g].Value;
                if ((uint)cp < LookupLimit) _index[cp] = g;
                _advance[g] = font.Glyphs[g].AdvanceX != 0 ? font.Glyphs[g].AdvanceX : font.Recs[g].Width;
            }
            _fallback = _index['?'] >= 0 ? _index['?'] : 0;
        }

        public RFont Font { get; }

        /// <summary>A distance-field atlas, drawn through the text shader.</summary>
        public bool IsField { get; }

        private int Glyph(int cp)
        {
            int g = (uint)cp < LookupLimit ? _index[cp] : -1;
            return g >= 0 ? g : _fallback;
        }

        public float Advance(int cp)
        {
            int g = Glyph(cp);
            return g < _advance.Length ? _advance[g] : 0f;
        }

        /// <summary>One glyph at pen position (x, y) scaled by <paramref name="k"/>; the quad includes the atlas padding.</summary>
        public void Draw(int cp, float x, float y, float k, RColor tint)
        {
            int g = Glyph(cp);
            if (g >= Font.GlyphCount) return;
            var rec = Font.Recs[g];
            var glyph = Font.Glyphs[g];
            float pad = Font.GlyphPadding;
            var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            var dst = new Rectangle(x + (glyph.OffsetX - pad) * k, y + (glyph.OffsetY - pad) * k, src.Width * k, src.Height * k);
            Raylib.DrawTexturePro(Font.Texture, src, dst, Vector2.Zero, 0f, tint);
        }

        public void Dispose()
        {
            if (_owned) Raylib.UnloadFont(Font);
        }
    }
}

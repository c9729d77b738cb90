using System.Numerics;
using CubeRally.Platform.UI;
using Raylib = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;

namespace CubeRally.Platform.Window;

/// <summary>
/// The game's TTF faces rasterised at a few sizes (regular and bold); text is drawn from the
/// nearest larger size with mipmaps so small labels stay smooth. Without the font files the
/// built-in font stands in. Layout walks the string itself, so drawing never copies text.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    private static readonly int[] LoadSizes = { 24, 48, 96 };

    // Huge labels (a countdown) get a face of their own with the plain ASCII set only, which keeps
    // its atlas small; any other character there is drawn from the largest full face.
    private const int HugeSize = 192;
    private const int LookupLimit = 0x2700;

    private readonly Face[] _regular;
    private readonly Face[] _bold;
    private readonly bool _usingDefault;

    public FontSet()
    {
        int[] codepoints = Codepoints();
        _regular = LoadFaces(RegularPath, codepoints);
        _bold = File.Exists(BoldPath) ? LoadFaces(BoldPath, codepoints) : _regular;
        if (_bold.Length == 0) _bold = _regular;
        if (_regular.Length == 0)
        {
            _usingDefault = true;
            _regular = new[] { new Face(Raylib.GetFontDefault(), owned: false) };
            _bold = _regular;
        }
    }

    /// <summary>False when the TTF files were missing and the built-in pixel font is used.</summary>
    public bool HasTrueType => !_usingDefault;

    private static Face[] LoadFaces(string path, int[] codepoints)
    {
        if (!File.Exists(path)) return Array.Empty<Face>();
        var faces = new List<Face>();
        foreach (int size in LoadSizes) AddFace(faces, path, size, codepoints);
        if (faces.Count > 0)
        {
            var ascii = new int[127 - 32];
            for (int i = 0; i < ascii.Length; i++) ascii[i] = 32 + i;
            AddFace(faces, path, HugeSize, ascii);
        }
        return faces.ToArray();
    }

    private static void AddFace(List<Face> faces, string path, int size, int[] codepoints)
    {
        RFont f = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(f) || f.Texture.Id == 0) return;
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Trilinear);
        faces.Add(new Face(f, owned: true));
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

    private Face Pick(float px, bool bold)
    {
        var faces = bold ? _bold : _regular;
        for (int i = 0; i < faces.Length; i++)
        {
            if (faces[i].Font.BaseSize >= px * 0.95f) return faces[i];
        }
        return faces[^1];
    }

    /// <summary>The largest face holding the whole character set.</summary>
    private Face Full(bool bold)
    {
        var faces = bold ? _bold : _regular;
        for (int i = faces.Length - 1; i >= 0; i--) if (faces[i].Font.BaseSize < HugeSize) return faces[i];
        return faces[^1];
    }

    private float Spacing(float px) => _usingDefault ? px / 10f : 0f;

    public float MeasureLine(string text, int start, int end, float px, bool bold)
    {
        var picked = Pick(px, bold);
        var full = Full(bold);
        float spacing = Spacing(px), w = 0f;
        int count = 0;
        for (int i = start; i < end; i++)
        {
            int cp = NextCodepoint(text, ref i, end);
            var face = picked.Has(cp) || cp == ' ' ? picked : full;
            w += face.Advance(cp) * (px / face.Font.BaseSize);
            count++;
        }
        return count > 0 ? w + spacing * (count - 1) : 0f;
    }

    /// <summary>One line, its top-left at (x, y).</summary>
    public void DrawLine(string text, int start, int end, float x, float y, float px, RColor tint, bool bold)
    {
        var picked = Pick(px, bold);
        var full = Full(bold);
        float spacing = Spacing(px);
        for (int i = start; i < end; i++)
        {
            int cp = NextCodepoint(text, ref i, end);
            var face = picked.Has(cp) || cp == ' ' ? picked : full;
            if (cp != ' ' && cp != '\t') Raylib.DrawTextCodepoint(face.Font, face.Has(cp) ? cp : '?', new Vector2(x, y), px, tint);
            x += face.Advance(cp) * (px / face.Font.BaseSize) + spacing;
        }
    }

    public float LineHeight(float px) => px * 1.15f;

    /// <summary>Lines of <paramref name="text"/> laid out in a rectangle: aligned horizontally, centred vertically.</summary>
    public void DrawBlock(string text, ScreenRect rect, float px, TextAlign align, RColor tint, bool bold, bool outline, float outlineAlpha)
    {
        if (text.Length == 0 || px < 1f || tint.A == 0) return;
        int lines = 1;
        for (int i = 0; i < text.Length; i++) if (text[i] == '\n') lines++;
        float lh = LineHeight(px);
        float top = rect.Y + (rect.Height - (lines - 1) * lh - px) * 0.5f;
        float o = MathF.Max(1f, px / 16f);
        var dark = new RColor((byte)10, (byte)12, (byte)18, (byte)Math.Clamp((int)(tint.A * outlineAlpha), 0, 255));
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
            if (outline)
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
        foreach (var f in _regular) f.Dispose();
        if (!ReferenceEquals(_bold, _regular)) foreach (var f in _bold) f.Dispose();
    }

    private sealed class Face : IDisposable
    {
        private readonly int[] _index = new int[LookupLimit];
        private readonly float[] _advance;
        private readonly bool _owned;
        private readonly int _fallback;

        public Face(RFont font, bool owned)
        {
            Font = font;
            _owned = owned;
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

        public bool Has(int cp) => (uint)cp < LookupLimit && _index[cp] >= 0;

        public float Advance(int cp)
        {
            int g = (uint)cp < LookupLimit ? _index[cp] : -1;
            if (g < 0) g = _fallback;
            return g < _advance.Length ? _advance[g] : 0f;
        }

        public void Dispose()
        {
            if (_owned) Raylib.UnloadFont(Font);
        }
    }
}

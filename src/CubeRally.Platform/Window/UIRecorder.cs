using System.Numerics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using RColor = Raylib_cs.Color;

namespace CubeRally.Platform.Window;

/// <summary>
/// Turns every canvas, lowest sort order first, each widget in hierarchy order, into drawing steps
/// without drawing anything. Rectangles come from <see cref="UIElement.ScreenRectFor"/>, the same
/// layout the pointer hit-test uses.
/// </summary>
internal sealed class UIRecorder
{
    private readonly ITextMeasure _measure;
    private readonly List<Canvas> _canvases = new();
    private List<UICommand> _into = null!;
    private UIElement _element = null!;
    private bool _clipped;
    private PixelRect _clip;
    private PixelRect _screen;

    public UIRecorder(ITextMeasure measure) => _measure = measure;

    public void Record(World world, int w, int h, Vector2 mouse, List<UICommand> into)
    {
        _into = into;
        _screen = new PixelRect(0, 0, w, h);
        _canvases.Clear();
        world.Canvases.FindActive(_canvases);
        // Insertion sort keeps creation order among equal sort orders and allocates nothing.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var root = canvas.GameObject;
            _canvas = canvas;
            _w = w;
            _h = h;
            _mouse = mouse;
            _scale = Canvas.ScaleOf(canvas, w, h);
            _clipping = null;
            _clipped = false;
            // The canvas's own object is laid out against whatever lies above it, as the hit test does.
            var above = root.Transform.Parent;
            var aboveElement = above?.GameObject.GetComponent<UIElement>();
            var aboveRect = aboveElement is not null ? aboveElement.ScreenRectFor(w, h) : new ScreenRect(0, 0, w, h);
            Walk(root, aboveRect, aboveElement, above?.LossyScale ?? Vector3.One, above is null ? null : HolderAt(above));
        }
        _canvases.Clear();
        _canvas = null!;
        _element = null!;
        _into = null!;
    }

    private Canvas _canvas = null!;
    private int _w, _h;
    private Vector2 _mouse;
    private float _scale;
    private UIScrollList? _clipping;
    private ScreenRect _clipRect;

    /// <summary>The nearest list at or above <paramref name="t"/>.</summary>
    private static UIScrollList? HolderAt(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var list = p.GameObject.GetComponent<UIScrollList>();
            if (list is not null) return list;
        }
        return null;
    }

    /// <summary>
    /// One object of the canvas and, depth first, everything under it, in hierarchy order. The layout
    /// is carried down the walk (parent rectangle, scale, the list holding it) and worked out exactly as
    /// <see cref="UIElement.ScreenRectFor"/> works it out; an inactive object hides all under it, and a
    /// canvas inside this one draws its own widgets in its own turn.
    /// </summary>
    private void Walk(GameObject node, ScreenRect parentRect, UIElement? parentElement, Vector3 parentScale, UIScrollList? holder)
    {
        if (!node.ActiveSelf) return;
        if (!ReferenceEquals(node, _canvas.GameObject) && node.GetComponent<Canvas>() is not null) return;
        var transform = node.Transform;
        var own = parentScale * transform.LocalScale;
        UIElement? first = null;
        ScreenRect firstRect = default;
        UIScrollList? list = null;
        for (int c = 0; c < node.ComponentCount; c++)
        {
            if (node.GetComponentAt(c) is not UIElement el) continue;
            var rect = RectOf(el, parentRect, parentElement, parentScale, own);
            if (first is null)
            {
                first = el;
                firstRect = rect;
            }
            list ??= el as UIScrollList;
            if (el.Enabled && !node.IsRemoved) Visit(el, rect, holder, own);
        }
        var below = list ?? holder;
        var childRect = first is not null ? firstRect : new ScreenRect(0, 0, _w, _h);
        for (int i = 0; i < transform.ChildCount; i++) Walk(transform.GetChild(i).GameObject, childRect, first, own, below);
    }

    private ScreenRect RectOf(UIElement el, ScreenRect parent, UIElement? parentElement, Vector3 inherited, Vector3 own)
    {
        if (el.Stretch) return parent;
        float scale = _scale;
        float w = el.Size.X * scale * own.X, h = el.Size.Y * scale * own.Y;
        float ax = parent.X + el.Anchor.X * parent.Width + el.Position.X * scale * inherited.X;
        float ay = parent.Y + el.Anchor.Y * parent.Height + el.Position.Y * scale * inherited.Y;
        if (parentElement is UIScrollList list) ay -= list.ScrollOffset * scale * inherited.Y;
        return new ScreenRect(ax - el.Pivot.X * w, ay - el.Pivot.Y * h, w, h);
    }

    private void Visit(UIElement el, ScreenRect rect, UIScrollList? holder, Vector3 own)
    {
        // What a list holds is drawn only inside its window.
        if (holder != _clipping)
        {
            _clipping = holder;
            _clipped = holder is not null;
            if (holder is not null)
            {
                _clipRect = holder.ScreenRectFor(_w, _h);
                int cx = (int)_clipRect.X, cy = (int)_clipRect.Y;
                _clip = new PixelRect(cx, cy, cx + (int)MathF.Ceiling(_clipRect.Width), cy + (int)MathF.Ceiling(_clipRect.Height));
            }
        }
        if (holder is not null && !Overlaps(rect, _clipRect)) return;
        _element = el;
        RecordElement(el, rect, _scale * MathF.Min(own.X, own.Y), _mouse);
    }

    private void RecordElement(UIElement el, ScreenRect rect, float scale, Vector2 mouse)
    {
        switch (el)
        {
            case UIImage img:
                Image(img, rect, scale);
                break;
            case UIText text:
                Label(text, rect, scale);
                break;
            case UIButton button:
                Button(button, rect, scale, mouse);
                break;
            case UIScrollbar bar:
                Scrollbar(bar, rect, scale);
                break;
            case UIScrollList list:
                List(list, rect, scale);
                break;
        }
    }

    private static bool Overlaps(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>The window's ground and a band behind the middle row, where the current row rests.</summary>
    private void List(UIScrollList list, ScreenRect rect, float scale)
    {
        Fill(rect, 10f * scale, ToRaylib(list.BackgroundColor));
        float rowH = list.RowHeight * scale;
        var band = new ScreenRect(rect.X, rect.Y + (rect.Height - rowH) * 0.5f, rect.Width, rowH);
        Fill(band, 10f * scale, ToRaylib(Color.White.WithAlpha(0.12f)));
        float t = MathF.Max(2f, (list.Highlighted ? 4f : 2f) * scale);
        Frame(band, Roundness(band, 10f * scale), 6, t, ToRaylib(list.Highlighted ? Color.White : list.CurrentRowColor));
    }

    private void Image(UIImage img, ScreenRect rect, float scale)
    {
        var tint = ToRaylib(img.Color);
        if (tint.A == 0) return;
        if (img.Texture is { } texture)
        {
            var dst = rect;
            if (img.PreserveAspect && texture.Width > 0 && texture.Height > 0)
            {
                float k = MathF.Min(rect.Width / texture.Width, rect.Height / texture.Height);
                float dw = texture.Width * k, dh = texture.Height * k;
                dst = new ScreenRect(rect.X + (rect.Width - dw) * 0.5f, rect.Y + (rect.Height - dh) * 0.5f, dw, dh);
            }
            var c = Begin(UICommandKind.Picture, dst, tint, PixelRect.Around(dst.X, dst.Y, dst.Width, dst.Height, 1f));
            c.Picture = texture;
            c.PictureVersion = texture.Version;
            Add(ref c);
            return;
        }
        Fill(rect, img.CornerRadius * scale, tint);
    }

    private void Label(UIText text, ScreenRect rect, float scale)
    {
        float px = text.FontSize * scale;
        var s = text.Text;
        var tint = ToRaylib(text.Color);
        if (s.Length == 0 || px < 1f || tint.A == 0) return;
        // A label's width is measured again only when its text or size changes.
        ref var track = ref text.DrawTrack;
        if (track.MeasuredVersion != text.Version || track.MeasuredPx != px || track.MeasuredBold != text.Bold || track.MeasuredWidth < 0f)
        {
            track.MeasuredWidth = WidestLine(s, px, text.Bold);
            track.MeasuredVersion = text.Version;
            track.MeasuredPx = px;
            track.MeasuredBold = text.Bold;
        }
        TextBlock(s, text.Version, rect, px, text.Align, tint, text.Bold, text.Outline, 0.7f, track.MeasuredWidth);
    }

    private void Button(UIButton b, ScreenRect rect, float scale, Vector2 mouse)
    {
        bool hot = b.Interactable && (b.Highlighted || rect.Contains(mouse));
        var fill = hot ? b.HighlightColor : b.Color;
        if (!b.Interactable) fill = fill.WithAlpha(fill.A * 0.5f);
        float radius = MathF.Min(rect.Height * 0.2f, 10f * scale);
        Fill(rect, radius, ToRaylib(fill));
        if (b.Highlighted)
        {
            float t = MathF.Max(2f, 3f * scale);
            Frame(rect, Roundness(rect, radius), 6, t, new RColor(255, 255, 255, 230));
        }
        if (b.Label.Length == 0) return;
        var label = b.LabelColor;
        if (!b.Interactable) label = label.WithAlpha(label.A * 0.6f);
        float px = b.FontSize * scale;
        PlainText(b.Label, rect, px, TextAlign.Center, ToRaylib(label), true, hot, 0.5f);
    }

    private void Scrollbar(UIScrollbar s, ScreenRect rect, float scale)
    {
        if (s.Vertical)
        {
            VerticalBar(s, rect, scale);
            return;
        }
        float radius = rect.Height * 0.5f;
        Fill(rect, radius, ToRaylib(s.TrackColor));
        float hs = Math.Clamp(s.HandleSize, 0.05f, 1f);
        float hw = rect.Width * hs;
        float inset = MathF.Max(1f, 2f * scale);
        var handle = new ScreenRect(rect.X + s.Value * (rect.Width - hw) + inset, rect.Y + inset, hw - 2 * inset, rect.Height - 2 * inset);
        var handleColor = s.Interactable ? s.HandleColor : s.HandleColor.WithAlpha(s.HandleColor.A * 0.5f);
        Fill(handle, handle.Height * 0.5f, ToRaylib(handleColor));
        if (s.Highlighted) Frame(rect, 1f, 12, MathF.Max(2f, 3f * scale), new RColor(255, 255, 255, 230));
        var labels = s.OptionLabels;
        int n = labels.Length;
        if (n == 0) return;
        float px = rect.Height * 0.5f;
        for (int i = 0; i < n; i++)
        {
            float t = n == 1 ? 0.5f : i / (float)(n - 1);
            float cx = rect.X + hw * 0.5f + t * (rect.Width - hw);
            var cell = new ScreenRect(cx - hw * 0.5f, rect.Y, hw, rect.Height);
            bool onHandle = MathF.Abs(t - s.Value) < 0.5f / MathF.Max(1, n - 1);
            var color = onHandle ? new RColor(20, 22, 30, 255) : new RColor(235, 235, 240, 220);
            PlainText(labels[i], cell, px, TextAlign.Center, color, true, false, 0f);
        }
    }

    private void VerticalBar(UIScrollbar s, ScreenRect rect, float scale)
    {
        Fill(rect, rect.Width * 0.5f, ToRaylib(s.TrackColor));
        float hh = rect.Height * Math.Clamp(s.HandleSize, 0.05f, 1f);
        float inset = MathF.Max(1f, 2f * scale);
        var handle = new ScreenRect(rect.X + inset, rect.Y + s.Value * (rect.Height - hh) + inset, rect.Width - 2 * inset, hh - 2 * inset);
        var handleColor = s.Interactable ? s.HandleColor : s.HandleColor.WithAlpha(s.HandleColor.A * 0.5f);
        Fill(handle, handle.Width * 0.5f, ToRaylib(handleColor));
        if (s.Highlighted) Frame(rect, 1f, 12, MathF.Max(2f, 3f * scale), new RColor(255, 255, 255, 230));
    }

    private void Fill(ScreenRect rect, float radius, RColor color)
    {
        if (color.A == 0 || rect.Width <= 0f || rect.Height <= 0f) return;
        var c = Begin(UICommandKind.Fill, rect, color, PixelRect.Around(rect.X, rect.Y, rect.Width, rect.Height, 1f));
        c.Radius = radius;
        Add(ref c);
    }

    /// <summary>A rounded frame; raylib draws its line outside the rectangle.</summary>
    private void Frame(ScreenRect rect, float roundness, int segments, float thickness, RColor color)
    {
        if (color.A == 0) return;
        var c = Begin(UICommandKind.Frame, rect, color, PixelRect.Around(rect.X, rect.Y, rect.Width, rect.Height, thickness + 1f));
        c.Radius = roundness;
        c.Segments = segments;
        c.Thickness = thickness;
        Add(ref c);
    }

    /// <summary>Text that is not a label's: compared by its characters from frame to frame.</summary>
    private void PlainText(string text, ScreenRect rect, float px, TextAlign align, RColor tint, bool bold, bool outline, float outlineAlpha)
    {
        if (text.Length == 0 || px < 1f || tint.A == 0) return;
        TextBlock(text, -1, rect, px, align, tint, bold, outline, outlineAlpha, WidestLine(text, px, bold));
    }

    private void TextBlock(string text, int version, ScreenRect rect, float px, TextAlign align, RColor tint, bool bold, bool outline, float outlineAlpha, float widest)
    {
        int lines = 1;
        for (int i = 0; i < text.Length; i++) if (text[i] == '\n') lines++;
        float lh = _measure.LineHeight(px);
        // As the font lays the block out: lines aligned in the rectangle, the block centred in its height.
        float top = rect.Y + (rect.Height - (lines - 1) * lh - px) * 0.5f;
        float left = align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.X + rect.Width - widest,
            _ => rect.X + (rect.Width - widest) * 0.5f,
        };
        // Each glyph's quad carries the field's padding (under a sixth of the size) round its ink, outline
        // included; descenders reach about 1.2 sizes below the line's top; 2 px more for rounding.
        float pad = 0.25f * px + 2f;
        var bounds = new PixelRect(
            (int)MathF.Floor(left - pad), (int)MathF.Floor(top - pad),
            (int)MathF.Ceiling(left + widest + pad), (int)MathF.Ceiling(top + (lines - 1) * lh + 1.4f * px + 2f));
        var c = Begin(UICommandKind.Text, rect, tint, bounds);
        c.Text = text;
        c.TextVersion = version;
        c.FontPx = px;
        c.Align = align;
        c.Bold = bold;
        c.Outline = outline;
        c.OutlineAlpha = outlineAlpha;
        Add(ref c);
    }

    private float WidestLine(string text, float px, bool bold)
    {
        float widest = 0f;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i > start && text[i - 1] == '\r' ? i - 1 : i;
            widest = MathF.Max(widest, _measure.MeasureLine(text, start, end, px, bold));
            start = i + 1;
        }
        return widest;
    }

    private UICommand Begin(UICommandKind kind, ScreenRect rect, RColor color, PixelRect bounds)
    {
        bounds = bounds.Intersect(_screen);
        if (_clipped) bounds = bounds.Intersect(_clip);
        return new UICommand
        {
            Kind = kind, Element = _element, Rect = rect, Color = color, Clipped = _clipped, Clip = _clipped ? _clip : default, Bounds = bounds,
        };
    }

    private void Add(ref UICommand c) => _into.Add(c);

    private static float Roundness(ScreenRect r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0f ? 0f : Math.Clamp(radius * 2f / m, 0f, 1f);
    }

    internal static RColor ToRaylib(Color c) =>
        new(GpuMeshCache.ToByte(c.R), GpuMeshCache.ToByte(c.G), GpuMeshCache.ToByte(c.B), GpuMeshCache.ToByte(c.A));
}

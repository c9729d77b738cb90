using System.Numerics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using Raylib = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RRect = Raylib_cs.Rectangle;

namespace CubeRally.Platform.Window;

/// <summary>
/// Draws every canvas, lowest sort order first, each widget in hierarchy order. Rectangles come
/// from <see cref="UIElement.ScreenRectFor"/>, the same layout the pointer hit-test uses.
/// </summary>
internal sealed class UIDrawer
{
    private readonly FontSet _fonts;
    private readonly GpuTextureCache _textures;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UIElement> _elements = new();

    public UIDrawer(FontSet fonts, GpuTextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public void Draw(World world, int w, int h)
    {
        _canvases.Clear();
        world.FindObjectsOfType(_canvases);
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
        var mouse = world.Input.MousePosition;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            _elements.Clear();
            canvas.GameObject.GetComponentsInChildren(_elements);
            UIScrollList? clipping = null;
            ScreenRect clip = default;
            for (int e = 0; e < _elements.Count; e++)
            {
                var el = _elements[e];
                if (!el.Visible || el.Canvas != canvas) continue;
                // What a list holds is drawn only inside its window.
                var holder = UIScrollList.Holding(el);
                if (holder != clipping)
                {
                    if (clipping is not null) Raylib.EndScissorMode();
                    clipping = holder;
                    if (holder is not null)
                    {
                        clip = holder.ScreenRectFor(w, h);
                        Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
                    }
                }
                if (holder is not null && !Overlaps(el.ScreenRectFor(w, h), clip)) continue;
                DrawElement(el, w, h, mouse);
            }
            if (clipping is not null) Raylib.EndScissorMode();
        }
        _fonts.EndPass();
        _elements.Clear();
        _canvases.Clear();
    }

    private void DrawElement(UIElement el, int w, int h, Vector2 mouse)
    {
        var rect = el.ScreenRectFor(w, h);
        float scale = el.ScaleFor(w, h);
        switch (el)
        {
            case UIImage img:
                DrawImage(img, rect, scale);
                break;
            case UIText text:
                _fonts.DrawBlock(text.Text, rect, text.FontSize * scale, text.Align, ToRaylib(text.Color), text.Bold, text.Outline, 0.7f);
                break;
            case UIButton button:
                DrawButton(button, rect, scale, mouse);
                break;
            case UIScrollbar bar:
                DrawScrollbar(bar, rect, scale);
                break;
            case UIScrollList list:
                DrawList(list, rect, scale);
                break;
        }
    }

    private static bool Overlaps(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>The window's ground and a band behind the middle row, where the current row rests.</summary>
    private static void DrawList(UIScrollList list, ScreenRect rect, float scale)
    {
        FillRect(rect, 10f * scale, ToRaylib(list.BackgroundColor));
        float rowH = list.RowHeight * scale;
        var band = new ScreenRect(rect.X, rect.Y + (rect.Height - rowH) * 0.5f, rect.Width, rowH);
        FillRect(band, 10f * scale, ToRaylib(Color.White.WithAlpha(0.12f)));
        float t = MathF.Max(2f, (list.Highlighted ? 4f : 2f) * scale);
        Raylib.DrawRectangleRoundedLinesEx(ToRect(band), Roundness(band, 10f * scale), 6, t, ToRaylib(list.Highlighted ? Color.White : list.CurrentRowColor));
    }

    private void DrawImage(UIImage img, ScreenRect rect, float scale)
    {
        var tint = ToRaylib(img.Color);
        if (tint.A == 0) return;
        if (img.Texture is { } texture)
        {
            var tex = _textures.Get(texture);
            var dst = rect;
            if (img.PreserveAspect && texture.Width > 0 && texture.Height > 0)
            {
                float k = MathF.Min(rect.Width / texture.Width, rect.Height / texture.Height);
                float dw = texture.Width * k, dh = texture.Height * k;
                dst = new ScreenRect(rect.X + (rect.Width - dw) * 0.5f, rect.Y + (rect.Height - dh) * 0.5f, dw, dh);
            }
            _fonts.PictureNext();
            Raylib.DrawTexturePro(tex, new RRect(0, 0, texture.Width, texture.Height), ToRect(dst), Vector2.Zero, 0f, tint);
            return;
        }
        FillRect(rect, img.CornerRadius * scale, tint);
    }

    private void DrawButton(UIButton b, ScreenRect rect, float scale, Vector2 mouse)
    {
        bool hot = b.Interactable && (b.Highlighted || rect.Contains(mouse));
        var fill = hot ? b.HighlightColor : b.Color;
        if (!b.Interactable) fill = fill.WithAlpha(fill.A * 0.5f);
        float radius = MathF.Min(rect.Height * 0.2f, 10f * scale);
        FillRect(rect, radius, ToRaylib(fill));
        if (b.Highlighted)
        {
            float t = MathF.Max(2f, 3f * scale);
            Raylib.DrawRectangleRoundedLinesEx(ToRect(rect), Roundness(rect, radius), 6, t, new RColor(255, 255, 255, 230));
        }
        if (b.Label.Length == 0) return;
        var label = b.LabelColor;
        if (!b.Interactable) label = label.WithAlpha(label.A * 0.6f);
        _fonts.DrawBlock(b.Label, rect, b.FontSize * scale, TextAlign.Center, ToRaylib(label), true, hot, 0.5f);
    }

    private void DrawScrollbar(UIScrollbar s, ScreenRect rect, float scale)
    {
        if (s.Vertical)
        {
            DrawVerticalBar(s, rect, scale);
            return;
        }
        float radius = rect.Height * 0.5f;
        FillRect(rect, radius, ToRaylib(s.TrackColor));
        float hs = Math.Clamp(s.HandleSize, 0.05f, 1f);
        float hw = rect.Width * hs;
        float inset = MathF.Max(1f, 2f * scale);
        var handle = new ScreenRect(rect.X + s.Value * (rect.Width - hw) + inset, rect.Y + inset, hw - 2 * inset, rect.Height - 2 * inset);
        var handleColor = s.Interactable ? s.HandleColor : s.HandleColor.WithAlpha(s.HandleColor.A * 0.5f);
        FillRect(handle, handle.Height * 0.5f, ToRaylib(handleColor));
        if (s.Highlighted)
        {
            Raylib.DrawRectangleRoundedLinesEx(ToRect(rect), 1f, 12, MathF.Max(2f, 3f * scale), new RColor(255, 255, 255, 230));
        }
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
            _fonts.DrawBlock(labels[i], cell, px, TextAlign.Center, color, true, false, 0f);
        }
    }

    private static void DrawVerticalBar(UIScrollbar s, ScreenRect rect, float scale)
    {
        FillRect(rect, rect.Width * 0.5f, ToRaylib(s.TrackColor));
        float hh = rect.Height * Math.Clamp(s.HandleSize, 0.05f, 1f);
        float inset = MathF.Max(1f, 2f * scale);
        var handle = new ScreenRect(rect.X + inset, rect.Y + s.Value * (rect.Height - hh) + inset, rect.Width - 2 * inset, hh - 2 * inset);
        var handleColor = s.Interactable ? s.HandleColor : s.HandleColor.WithAlpha(s.HandleColor.A * 0.5f);
        FillRect(handle, handle.Width * 0.5f, ToRaylib(handleColor));
        if (s.Highlighted) Raylib.DrawRectangleRoundedLinesEx(ToRect(rect), 1f, 12, MathF.Max(2f, 3f * scale), new RColor(255, 255, 255, 230));
    }

    private static float Roundness(ScreenRect r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0f ? 0f : Math.Clamp(radius * 2f / m, 0f, 1f);
    }

    internal static void FillRect(ScreenRect rect, float radius, RColor color)
    {
        if (color.A == 0 || rect.Width <= 0f || rect.Height <= 0f) return;
        if (radius <= 0.5f) Raylib.DrawRectangleRec(ToRect(rect), color);
        else Raylib.DrawRectangleRounded(ToRect(rect), Roundness(rect, radius), 8, color);
    }

    internal static RRect ToRect(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    internal static RColor ToRaylib(Color c) =>
        new(GpuMeshCache.ToByte(c.R), GpuMeshCache.ToByte(c.G), GpuMeshCache.ToByte(c.B), GpuMeshCache.ToByte(c.A));
}

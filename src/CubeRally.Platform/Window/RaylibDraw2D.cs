/*
 * Carries out overlay drawing with the font set and texture cache it is handed, which it neither
 * creates nor disposes. Rectangles go through UIDrawer, text through FontSet and pictures straight
 * to raylib. RaylibRenderer sets the screen size before the overlays draw.
 */
using CubeRally.Platform.Rendering;
using CubeRally.Platform.UI;
using Raylib = Raylib_cs.Raylib;
using RRect = Raylib_cs.Rectangle;

namespace CubeRally.Platform.Window;

/// <summary>Flat drawing for full-screen overlays, in window pixels.</summary>
internal sealed class RaylibDraw2D : IDraw2D
{
    private readonly FontSet _fonts;
    private readonly GpuTextureCache _textures;

    public RaylibDraw2D(FontSet fonts, GpuTextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    public void FillRect(float x, float y, float w, float h, Color color) =>
        UIDrawer.FillRect(new ScreenRect(x, y, w, h), 0f, UIDrawer.ToRaylib(color));

    /// <summary>Text with its top-left at (x, y), or centred on (x, y) when <paramref name="centered"/>.</summary>
    public void DrawText(string text, float x, float y, float size, Color color, bool centered)
    {
        if (string.IsNullOrEmpty(text)) return;
        var tint = UIDrawer.ToRaylib(color);
        if (centered)
        {
            // A rectangle of no size makes its centre the point (x, y) itself.
            _fonts.DrawBlock(text, new ScreenRect(x, y, 0f, 0f), size, TextAlign.Center, tint, false, false, 0f);
            return;
        }
        _fonts.PlainText();
        float lh = _fonts.LineHeight(size);
        int start = 0;
        // Runs one step past the end so the last line is drawn without a closing newline. "A\nB"
        // draws characters 0 to 1, then 2 to 3 one line lower; an empty line still moves y down.
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            _fonts.DrawLine(text, start, i, x, y, size, tint, false);
            y += lh;
            start = i + 1;
        }
    }

    public void DrawTexture(Texture texture, float x, float y, float w, float h, Color tint)
    {
        var tex = _textures.Get(texture);
        _fonts.PictureNext();
        // The source covers the whole texture, stretched to w by h; zero origin and rotation put
        // its top-left at (x, y).
        Raylib.DrawTexturePro(tex, new RRect(0, 0, texture.Width, texture.Height), new RRect(x, y, w, h), System.Numerics.Vector2.Zero, 0f, UIDrawer.ToRaylib(tint));
    }
}

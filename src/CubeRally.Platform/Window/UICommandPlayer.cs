using System.Numerics;
using Raylib = Raylib_cs.Raylib;
using RRect = Raylib_cs.Rectangle;

namespace CubeRally.Platform.Window;

/// <summary>Draws recorded UI steps through raylib, on the screen or into the cached layer alike.</summary>
internal sealed class UICommandPlayer
{
    private readonly FontSet _fonts;
    private readonly GpuTextureCache _textures;
    private bool _clipping;
    private PixelRect _clip;
    private int _dx, _dy;

    public UICommandPlayer(FontSet fonts, GpuTextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public void Play(in UICommand c)
    {
        if (c.Clipped != _clipping || (c.Clipped && c.Clip != _clip))
        {
            if (_clipping) Raylib.EndScissorMode();
            _clipping = c.Clipped;
            _clip = c.Clip;
            if (_clipping) Raylib.BeginScissorMode(_clip.X0 + _dx, _clip.Y0 + _dy, _clip.Width, _clip.Height);
        }
        switch (c.Kind)
        {
            case UICommandKind.Fill:
                UIDrawer.FillRect(c.Rect, c.Radius, c.Color);
                break;
            case UICommandKind.Frame:
                Raylib.DrawRectangleRoundedLinesEx(UIDrawer.ToRect(c.Rect), c.Radius, c.Segments, c.Thickness, c.Color);
                break;
            case UICommandKind.Picture:
                var texture = c.Picture!;
                var tex = _textures.Get(texture);
                _fonts.PictureNext();
                Raylib.DrawTexturePro(tex, new RRect(0, 0, texture.Width, texture.Height), UIDrawer.ToRect(c.Rect), Vector2.Zero, 0f, c.Color);
                break;
            case UICommandKind.Text:
                _fonts.DrawBlock(c.Text!, c.Rect, c.FontPx, c.Align, c.Color, c.Bold, c.Outline, c.OutlineAlpha);
                break;
        }
    }

    /// <summary>The steps are drawn this far from their place (the drawing matrix moves them; clips follow here).</summary>
    public void Offset(int dx, int dy)
    {
        _dx = dx;
        _dy = dy;
    }

    /// <summary>The steps are over: no clip is left on.</summary>
    public void End()
    {
        if (!_clipping) return;
        Raylib.EndScissorMode();
        _clipping = false;
    }
}

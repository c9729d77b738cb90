using CubeRally.Platform.Rendering;
using CubeRally.Platform.UI;
using RColor = Raylib_cs.Color;

namespace CubeRally.Platform.Window;

internal enum UICommandKind : byte
{
    /// <summary>A filled rectangle, rounded when <see cref="UICommand.Radius"/> is over half a pixel.</summary>
    Fill,
    /// <summary>A rounded frame drawn outside the rectangle.</summary>
    Frame,
    Picture,
    Text,
}

/// <summary>
/// One drawing step of the UI pass with everything that decides its pixels, so two frames can be
/// compared exactly: equal commands draw equal pixels. <see cref="Bounds"/> holds every pixel it can touch.
/// </summary>
internal struct UICommand
{
    public UICommandKind Kind;
    public UIElement Element;
    public ScreenRect Rect;
    public RColor Color;
    /// <summary>Fill: corner radius in pixels. Frame: raylib's roundness (0-1).</summary>
    public float Radius;
    public float Thickness;
    public int Segments;
    public Texture? Picture;
    public int PictureVersion;
    public string? Text;
    /// <summary>A label's text version, which changes with its text; -1 for texts compared by content.</summary>
    public int TextVersion;
    public float FontPx;
    public TextAlign Align;
    public bool Bold;
    public bool Outline;
    public float OutlineAlpha;
    public bool Clipped;
    public PixelRect Clip;
    public PixelRect Bounds;

    public readonly bool DrawsSameAs(in UICommand o)
    {
        if (Kind != o.Kind || !ReferenceEquals(Element, o.Element) || Rect != o.Rect || !SameColor(Color, o.Color)) return false;
        if (Clipped != o.Clipped || (Clipped && Clip != o.Clip)) return false;
        switch (Kind)
        {
            case UICommandKind.Fill:
                return Radius == o.Radius;
            case UICommandKind.Frame:
                return Radius == o.Radius && Thickness == o.Thickness && Segments == o.Segments;
            case UICommandKind.Picture:
                return ReferenceEquals(Picture, o.Picture) && PictureVersion == o.PictureVersion;
            default:
                if (FontPx != o.FontPx || Align != o.Align || Bold != o.Bold || Outline != o.Outline || OutlineAlpha != o.OutlineAlpha) return false;
                if (TextVersion != o.TextVersion) return false;
                // A label's version changes with every change of its text (the element is the same, see
                // above); other texts are plain strings.
                return TextVersion >= 0 || string.Equals(Text, o.Text, StringComparison.Ordinal);
        }
    }

    private static bool SameColor(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
}

/// <summary>A rectangle of whole pixels, right and bottom edges excluded.</summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;

    public bool Overlaps(PixelRect o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

    public PixelRect Union(PixelRect o) => new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    public PixelRect Intersect(PixelRect o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));

    /// <summary>The whole pixels a rectangle of real coordinates touches, grown by <paramref name="margin"/>.</summary>
    public static PixelRect Around(float x, float y, float w, float h, float margin) =>
        new((int)MathF.Floor(x - margin), (int)MathF.Floor(y - margin), (int)MathF.Ceiling(x + w + margin), (int)MathF.Ceiling(y + h + margin));
}

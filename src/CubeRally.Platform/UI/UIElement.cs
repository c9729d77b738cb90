using System.Numerics;
using CubeRally.Platform.Scene;

namespace CubeRally.Platform.UI;

public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
}

/// <summary>
/// A rectangle on the screen, laid out in reference pixels (y down) and scaled to the window.
/// <see cref="Anchor"/> picks a point of the parent rectangle (0,0 top left; 1,1 bottom right);
/// <see cref="Position"/> offsets the element's <see cref="Pivot"/> from it.
/// </summary>
public abstract class UIElement : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100f, 30f);

    /// <summary>Stretch to fill the parent rectangle (full-screen panels).</summary>
    public bool Stretch { get; set; }

    /// <summary>The widget's own enabled flag; the object's active flag also hides it.</summary>
    public bool Enabled { get; set; } = true;

    public bool Visible => Enabled && GameObject.ActiveInHierarchy && !GameObject.IsRemoved;

    /// <summary>The window's UI pass keeps its per-widget bookkeeping here.</summary>
    internal UIDrawTrack DrawTrack;

    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null) return c;
            }
            return null;
        }
    }

    /// <summary>Where the element lies on a screen of the given size, in pixels.</summary>
    public ScreenRect ScreenRectFor(int screenWidth, int screenHeight)
    {
        float scale = Canvas.ScaleOf(Canvas, screenWidth, screenHeight);
        ScreenRect parent = new(0, 0, screenWidth, screenHeight);
        var parentElement = Transform.Parent?.GameObject.GetComponent<UIElement>();
        if (parentElement is not null) parent = parentElement.ScreenRectFor(screenWidth, screenHeight);
        if (Stretch) return parent;
        // The transform's scale grows or shrinks the element about its pivot (pulsing panels); a
        // scaled parent also scales its children's offsets, so a panel and its contents move as one.
        var own = Transform.LossyScale;
        var inherited = Transform.Parent?.LossyScale ?? Vector3.One;
        float w = Size.X * scale * own.X, h = Size.Y * scale * own.Y;
        float ax = parent.X + Anchor.X * parent.Width + Position.X * scale * inherited.X;
        float ay = parent.Y + Anchor.Y * parent.Height + Position.Y * scale * inherited.Y;
        // A list's rows move with it.
        if (parentElement is UIScrollList list) ay -= list.ScrollOffset * scale * inherited.Y;
        return new ScreenRect(ax - Pivot.X * w, ay - Pivot.Y * h, w, h);
    }

    /// <summary>Scale of reference pixels on this screen, times the element's own transform scale (font sizes use it).</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        var own = Transform.LossyScale;
        return Canvas.ScaleOf(Canvas, screenWidth, screenHeight) * MathF.Min(own.X, own.Y);
    }
}

using CubeRally.Platform.Scene;

namespace CubeRally.Platform.UI;

/// <summary>The root of a screen-space layer; its widgets draw over the 3D view in creation order.</summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set; } = 1280f;
    public float ReferenceHeight { get; set; } = 720f;

    /// <summary>Higher draws later (on top).</summary>
    public int SortOrder { get; set; }

    /// <summary>Arrow keys move a highlight among this canvas's visible buttons and Enter presses it.</summary>
    public bool KeyboardNavigation { get; set; }

    /// <summary>The buttons, scroll bars and lists under this canvas, in order, as the hierarchy stood at <see cref="WidgetsVersion"/>.</summary>
    internal List<UIElement> Widgets { get; } = new();

    internal int WidgetsVersion { get; set; } = -1;

    /// <summary>The narrowest screen, as width over height, that layouts are made to fit whole (4:3).</summary>
    public const float NarrowestAspect = 4f / 3f;

    /// <summary>
    /// Reference pixels to screen pixels. The UI grows and shrinks with the window's height, so text
    /// stays as readable on a 4:3 window as on a wide one; only a window narrower than 4:3 shrinks it
    /// further, so that the middle 4:3 of the reference layout always fits.
    /// </summary>
    public static float ScaleOf(Canvas? canvas, int screenWidth, int screenHeight)
    {
        float refW = canvas?.ReferenceWidth ?? 1280f, refH = canvas?.ReferenceHeight ?? 720f;
        float byHeight = screenHeight / refH;
        float byWidth = screenWidth / MathF.Min(refW, refH * NarrowestAspect);
        return MathF.Min(byHeight, byWidth);
    }
}

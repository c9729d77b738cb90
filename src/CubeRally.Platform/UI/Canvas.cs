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
}

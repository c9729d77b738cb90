using CubeRally.Platform.Rendering;
using CubeRally.Platform.Tweens;

namespace CubeRally.Platform.UI;

/// <summary>A coloured rectangle, optionally textured. Alpha tweens act on its colour.</summary>
public sealed class UIImage : UIElement, IAlphaTarget
{
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }

    /// <summary>Keep the texture's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>A press on it goes no further: nothing drawn beneath it answers (a menu's backdrop).</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>Corner rounding in reference pixels (0 = square).</summary>
    public float CornerRadius { get; set; }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}

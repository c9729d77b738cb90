using CubeRally.Platform.Rendering;

namespace CubeRally.Platform.UI;

/// <summary>A pressable rectangle bound to a method; the mouse, a touch or the keyboard can press it.</summary>
public sealed class UIButton : UIElement
{
    public Action? OnClick { get; set; }
    public bool Interactable { get; set; } = true;
    public Color Color { get; set; } = new(0.15f, 0.18f, 0.25f, 0.92f);
    public Color HighlightColor { get; set; } = new(0.95f, 0.6f, 0.1f, 1f);
    public string Label { get; set; } = "";
    public float FontSize { get; set; } = 30f;
    public Color LabelColor { get; set; } = Color.White;

    /// <summary>The keyboard highlight or the mouse is on it.</summary>
    public bool Highlighted { get; internal set; }

    public void Click()
    {
        if (Interactable) OnClick?.Invoke();
    }
}

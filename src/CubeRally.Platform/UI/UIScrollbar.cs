using CubeRally.Platform.Rendering;

namespace CubeRally.Platform.UI;

/// <summary>
/// A bar whose value runs from 0 to 1; dragging, clicking or the arrow keys move it. A horizontal bar
/// runs left (0) to right (1); a <see cref="Vertical"/> one top (0) to bottom (1), as a list's does.
/// </summary>
public sealed class UIScrollbar : UIElement
{
    private float _value;

    public float Value
    {
        get => _value;
        set => _value = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How many resting positions (2 for a chooser); 0 means continuous.</summary>
    public int NumberOfSteps { get; set; } = 2;

    public float HandleSize { get; set; } = 0.5f;
    public Color TrackColor { get; set; } = new(0.1f, 0.12f, 0.18f, 0.85f);
    public Color HandleColor { get; set; } = new(0.95f, 0.75f, 0.2f, 1f);
    public bool Interactable { get; set; } = true;

    public bool Vertical { get; set; }

    /// <summary>Whether the arrow keys can reach it; a list's own bar is left out, the list takes the keys.</summary>
    public bool Navigable { get; set; } = true;
    public bool Highlighted { get; internal set; }

    /// <summary>
    /// What Enter does while the keyboard highlight is on this bar: a chooser takes its choice, as the
    /// panel's button beside it would. Nothing when unset.
    /// </summary>
    public Action? OnSubmit { get; set; }

    /// <summary>Labels drawn at the two ends (or each step), left to right.</summary>
    public string[] OptionLabels { get; set; } = Array.Empty<string>();

    /// <summary>Move one resting position left (-1) or right (+1).</summary>
    public void Nudge(int direction)
    {
        if (!Interactable) return;
        float step = NumberOfSteps > 1 ? 1f / (NumberOfSteps - 1) : 0.1f;
        Value = Value + direction * step;
    }
}

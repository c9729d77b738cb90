using CubeRally.Platform.Rendering;
using CubeRally.Platform.Tweens;

namespace CubeRally.Platform.UI;

public enum TextAlign { Left, Center, Right }

/// <summary>A text label drawn with the game's TTF font. Size is in reference pixels.</summary>
public sealed class UIText : UIElement, IAlphaTarget
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set
        {
            if (ReferenceEquals(_text, value) || _text == value) return;
            _text = value ?? "";
            Version++;
        }
    }

    public float FontSize { get; set; } = 28f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>A dark outline keeps labels readable over any scene.</summary>
    public bool Outline { get; set; } = true;

    /// <summary>Drawn with the bold face (titles, counters).</summary>
    public bool Bold { get; set; }

    /// <summary>Bumped when the text changes, so the renderer rebuilds its native copy only then.</summary>
    public int Version { get; private set; }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}

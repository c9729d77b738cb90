using CubeRally.Platform.Rendering;
using CubeRally.Platform.Tweens;

namespace CubeRally.Platform.UI;

public enum TextAlign { Left, Center, Right }

/// <summary>A text label drawn with the game's TTF font. Size is in reference pixels.</summary>
public sealed class UIText : UIElement, IAlphaTarget
{
    private string _text = "";

    // A string this label made itself and may write into: text that changes every frame (a running
    // clock) is written there in place instead of building a new string each time.
    private string? _buffer;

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

    /// <summary>
    /// Shows <paramref name="chars"/> without allocating once the label holds text of that length: the
    /// characters are written into the label's own buffer. The string <see cref="Text"/> returns then
    /// changes with the next call, so callers that keep it should copy it.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(_text.AsSpan())) return;
        if (_buffer is null || _buffer.Length != chars.Length)
        {
            _buffer = new string(chars);
        }
        else
        {
            var target = System.Runtime.InteropServices.MemoryMarshal.AsMemory(_buffer.AsMemory()).Span;
            chars.CopyTo(target);
        }
        _text = _buffer;
        Version++;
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

using System.Text;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;

namespace CubeRally.Tracks;

/// <summary>The editor's screen: the working code (wrapped at dashes) and the keys, refreshed when the code changes.</summary>
public sealed class TrackMakerPanel : Behaviour
{
    public const int LineLength = 72;

    public TrackMaker? Maker;
    public UIText? CodeText;
    public UIText? KeysText;

    private string? _shownCode;
    private int _shownNumber = -1;

    public static readonly string KeysHelp = BuildKeysHelp();

    protected override void Start()
    {
        if (KeysText is not null) KeysText.Text = KeysHelp;
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (Maker is null || CodeText is null) return;
        if (ReferenceEquals(Maker.TrackStrings, _shownCode) && Maker.TrackNumber == _shownNumber) return;
        _shownCode = Maker.TrackStrings;
        _shownNumber = Maker.TrackNumber;
        CodeText.Text = $"Track {Maker.TrackNumber}   code:\n{Wrap(_shownCode ?? "(none)", LineLength)}";
    }

    /// <summary>Breaks a long code after a dash so every line stays within <paramref name="width"/> characters.</summary>
    public static string Wrap(string code, int width)
    {
        var text = new StringBuilder(code.Length + 8);
        int lineStart = 0, lastBreak = -1;
        for (int i = 0; i < code.Length; i++)
        {
            text.Append(code[i]);
            if (code[i] == '-') lastBreak = text.Length;
            if (text.Length - lineStart > width && lastBreak > lineStart)
            {
                text.Insert(lastBreak, '\n');
                lineStart = lastBreak + 1;
            }
        }
        return text.ToString();
    }

    private static string BuildKeysHelp()
    {
        var help = new StringBuilder();
        help.Append("hold a letter + number key (keypad or top row) to add a piece:  ");
        help.Append("a 0-1  b 2-5  c 6-9  d 10-13  e 14-17  f 18-19  g 20-27  h 28-35  i 36-43\n");
        help.Append("j 44-45  k 46-47  l 48-51  m 52-55  n 56-59  o 60-63  p 64-71  q 72-79  r 80-87    ");
        help.Append("0 next track   Backspace remove last   Esc clear   ` lay edit list again");
        return help.ToString();
    }
}

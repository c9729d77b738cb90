/*
 * Turns the working track's code into the editor's on-screen text. Start writes the fixed key help
 * once, then Start and each LateUpdate call Refresh, which compares the maker's current string
 * with the one last shown and returns early if it is the same object. Otherwise it wraps the code
 * for display and builds a layout from it for the status line.
 */
using System.Text;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;

namespace CubeRally.Tracks;

/// <summary>
/// The editor's code panel: what the working track is (pieces, circuit or not, whether it passes the check) and
/// its code wrapped at dashes, refreshed only when the code changes.
/// </summary>
public sealed class TrackMakerPanel : Behaviour
{
    public const int LineLength = 96;

    public TrackMaker? Maker;
    public UIText? CodeText;
    public UIText? InfoText;
    public UIText? KeysText;

    public Color GoodColor = new(0.55f, 0.85f, 0.55f);
    public Color BadColor = new(0.98f, 0.55f, 0.45f);

    private string? _shownCode;
    /// <summary>
    /// Tells "nothing drawn yet" from "drawn with a null code"; without it a null first code would
    /// match _shownCode and the empty-track text would never appear.
    /// </summary>
    private bool _shown;

    public const string KeysHelp =
        "Backspace: remove the last piece     Delete: clear     Esc: save, test drive, hub";

    protected override void Start()
    {
        if (KeysText is not null) KeysText.Text = KeysHelp;
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        // Returning before _shown is set means a later frame tries again once both are assigned.
        if (Maker is null || CodeText is null) return;
        if (_shown && ReferenceEquals(Maker.TrackStrings, _shownCode)) return;
        _shown = true;
        _shownCode = Maker.TrackStrings;
        string code = _shownCode ?? "";
        CodeText.Text = code.Length == 0 ? "Code: (no pieces yet)" : "Code: " + Wrap(code, LineLength);
        if (InfoText is null) return;
        if (code.Length == 0)
        {
            InfoText.Text = "Your track: empty. Hold A and press 1 to lay a straight.";
            InfoText.Color = GoodColor;
            return;
        }
        var layout = TrackLayout.FromCode(code);
        string? why = TracksCheck.Refusal(layout);
        int pieces = layout.Pieces.Count;
        string shape = layout.Closed ? "a closed circuit" : "open: the finish is at its end";
        InfoText.Text = $"Your track: {pieces} {(pieces == 1 ? "piece" : "pieces")}, {shape}. " + (why is null ? "Ready to save." : $"Not ready: {why}.");
        InfoText.Color = why is null ? GoodColor : BadColor;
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
            // A piece longer than the width stays whole, as no dash follows lineStart. With width
            // 5, "1-23-45" reaches 6 characters at the 4, so the break goes in after "1-23-".
            if (text.Length - lineStart > width && lastBreak > lineStart)
            {
                text.Insert(lastBreak, '\n');
                // Skips the inserted newline so it doesn't count towards the next line.
                lineStart = lastBreak + 1;
            }
        }
        return text.ToString();
    }
}

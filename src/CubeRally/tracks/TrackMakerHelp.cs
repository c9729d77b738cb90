using CubeRally.Platform.Input;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;

namespace CubeRally.Tracks;

/// <summary>
/// The editor's piece chart: every letter's row of pieces as small pictures; while a letter is held, that row
/// large, each picture with the number key that lays it and what the piece is. Changes only when the held
/// letter does.
/// </summary>
public sealed class TrackMakerHelp : Behaviour
{
    /// <summary>Shown while no letter is held: a row of small pictures per letter.</summary>
    public GameObject Overview = null!;

    /// <summary>Shown while a letter is held: its pieces, large.</summary>
    public GameObject Detail = null!;
    public UIText DetailTitle = null!;
    public UIImage[] DetailIcons = Array.Empty<UIImage>();
    public UIText[] DetailLabels = Array.Empty<UIText>();

    /// <summary>The letter whose row is shown large, or '\0' for the overview.</summary>
    public char Shown { get; private set; } = '?';

    protected override void Update()
    {
        char held = '\0';
        var input = World.Input;
        // The same order the editor tests the letters in: the first one held is the one that lays.
        for (char letter = 'a'; letter <= 'r' && held == '\0'; letter++)
            if (input.GetKey(Key.A + (letter - 'a'))) held = letter;
        if (held != Shown) ShowRow(held);
    }

    public void ShowRow(char letter)
    {
        Shown = letter;
        Overview.SetActive(letter == '\0');
        Detail.SetActive(letter != '\0');
        if (letter == '\0') return;
        DetailTitle.Text = $"{char.ToUpperInvariant(letter)} held: press a number";
        for (int k = 0; k < DetailIcons.Length; k++)
        {
            int piece = PieceCatalogue.PieceFor(letter, k + 1);
            bool used = piece >= 0;
            DetailIcons[k].GameObject.SetActive(used);
            DetailLabels[k].GameObject.SetActive(used);
            if (!used) continue;
            DetailIcons[k].Texture = PieceIcons.Get(piece);
            DetailLabels[k].Text = $"{k + 1}: {PieceIcons.Name(piece)}";
        }
    }
}

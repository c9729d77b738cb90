using System.Numerics;
using CubeRally.Platform.Input;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Time;

namespace CubeRally.Tracks;

/// <summary>
/// The track editor: lays a catalogue track (or the code it is handed), then adds pieces from the keyboard (a held
/// letter picks a row of piece numbers, a number key the piece in it), removes the last piece, clears the track and
/// lays the edit list again. Every change writes the working code to the debug log (and to <see cref="Echo"/>).
/// While <see cref="Menu"/> is open the keys are the menu's.
/// </summary>
public sealed class TrackMaker : Behaviour
{
    public const string MarkerCopyName = "End(Clone)";

    /// <summary>Template n places piece number n (the same list the stage holds).</summary>
    public List<Template> TrackLings = new();

    /// <summary>The working code: the code of what has been laid. Unset until the first laying routine.</summary>
    public string? TrackStrings;

    /// <summary>The end-marker template; its copies are named "End(Clone)".</summary>
    public Template? End;

    /// <summary>The catalogue index laid at start; the 0 key moves to the next one.</summary>
    public int TrackNumber;

    /// <summary>The end marker found by the last lookup.</summary>
    public GameObject? endo;

    /// <summary>The edit list: tokens the back-quote key lays again.</summary>
    public List<string> TrackEditor = new();

    /// <summary>Where log lines are also written (standard output in the editor scene).</summary>
    public TextWriter? Echo;

    /// <summary>
    /// The code laid at start instead of catalogue code <see cref="TrackNumber"/>: the track kept from a test drive
    /// or an earlier visit, or "" for an empty start (a player coming from the hub). Null lays the catalogue code.
    /// </summary>
    public string? StartCode;

    /// <summary>The editor's menu; while it is open (or the scene is being left) the editing keys do nothing.</summary>
    public TrackMakerMenu? Menu;

    /// <summary>Pieces in the working code.</summary>
    public int PieceCount => string.IsNullOrEmpty(TrackStrings) ? 0 : CountTokens(TrackStrings);

    private readonly List<GameObject> _placed = new();

    protected override void Start() => StartRoutine(StartCode is null ? SpawnTrack() : LayStart(StartCode));

    protected override void Update()
    {
        if (Menu is { BlocksEditing: true }) return;
        var input = World.Input;
        if (Pressed(input, Key.Keypad0, Key.Alpha0))
        {
            TrackNumber++;
            StartRoutine(SpawnTrack());
        }
        if (input.GetKeyDown(Key.Backspace)) Back();
        // Escape opens the menu (save, test drive, the hub); clearing has a key of its own.
        if (input.GetKeyDown(Key.Delete)) DeleteAll();
        if (input.GetKeyDown(Key.Backquote)) TrackEdit();
        for (char letter = 'a'; letter <= 'r'; letter++)
        {
            if (!input.GetKey(Key.A + (letter - 'a'))) continue;
            for (int k = 1; k <= 8; k++)
            {
                if (!Pressed(input, Key.Keypad0 + k, Key.Alpha0 + k)) continue;
                int piece = PieceCatalogue.PieceFor(letter, k);
                if (piece >= 0) Spawnn(piece + 1);
            }
        }
    }

    /// <summary>Laptops have no keypad: the top-row digit does the same.</summary>
    private static bool Pressed(GameInput input, Key keypad, Key topRow) => input.GetKeyDown(keypad) || input.GetKeyDown(topRow);

    /// <summary>Places piece <paramref name="number"/> − 1 at the end and appends it to the working code.</summary>
    public void Spawnn(int number)
    {
        int piece = number - 1;
        FindEnd();
        if (endo is null || piece < 0 || piece >= TrackLings.Count) return;
        Place(piece);
        // The first piece of an empty track starts the code: a code has no leading dash.
        TrackStrings = string.IsNullOrEmpty(TrackStrings) ? piece.ToString("D2") : TrackStrings + "-" + piece.ToString("D2");
        Write(TrackStrings);
    }

    /// <summary>Removes the last placed piece and leaves a marker copy at its entry.</summary>
    public void Back()
    {
        _placed.Clear();
        World.FindAllWithTag(PieceTemplates.TrackTag, _placed);
        GameObject? last = null;
        for (int i = _placed.Count - 1; i >= 0 && last is null; i--)
            if (!_placed[i].IsDestroyed) last = _placed[i];
        _placed.Clear();
        if (last is null) return;
        var position = last.Transform.Position;
        var rotation = last.Transform.Rotation;
        World.Destroy(last);
        World.Destroy(EndMarkers.FindLive(World, MarkerCopyName));
        if (End is not null) World.Instantiate(End, position, rotation);
        TrackStrings = WithoutLastToken(TrackStrings);
        Write(TrackStrings ?? "");
    }

    /// <summary>
    /// Clears the track: every placed piece and every end marker goes, the working code empties, and one marker copy
    /// at the origin, turned a quarter turn, is where the next piece goes. The edit list is kept, so the back-quote
    /// key can lay it again.
    /// </summary>
    public void DeleteAll()
    {
        _placed.Clear();
        World.FindAllWithTag(PieceTemplates.TrackTag, _placed);
        for (int i = 0; i < _placed.Count; i++) World.Destroy(_placed[i]);
        _placed.Clear();
        // A marker left by Back or the start marker would otherwise compete with the new one.
        while (EndMarkers.FindLive(World, MarkerCopyName) is { } copy) World.Destroy(copy);
        while (EndMarkers.FindLive(World, PieceTemplates.EndName) is { } marker) World.Destroy(marker);
        if (End is not null) World.Instantiate(End, Vector3.Zero, Mathx.Euler(0f, 90f, 0f));
        TrackStrings = "";
        Write(TrackStrings);
    }

    /// <summary>Lays the edit list again from the current end, with the working code rebuilt from it.</summary>
    public void TrackEdit()
    {
        if (TrackEditor.Count == 0 && CatalogueCode(TrackNumber) is { } code) TrackEditor = new List<string>(code.Split('-'));
        // Appended to what is laid: the pieces go on from the current end.
        string list = string.Join('-', TrackEditor);
        TrackStrings = string.IsNullOrEmpty(TrackStrings) ? list : list.Length == 0 ? TrackStrings : TrackStrings + "-" + list;
        Write(TrackStrings);
        StartRoutine(EditedTrack());
    }

    /// <summary>Lays catalogue code <see cref="TrackNumber"/> from the current end, the working code going on with it.</summary>
    private IEnumerator<Wait> SpawnTrack()
    {
        string? code = CatalogueCode(TrackNumber);
        if (code is null) yield break;
        // Laid on from the current end, so the working code goes on too: it stays the code of what is on the
        // ground, which is what a save stores.
        TrackStrings = string.IsNullOrEmpty(TrackStrings) ? code : TrackStrings + "-" + code;
        Write(TrackStrings);
        string[] tokens = code.Split('-');
        TrackEditor = new List<string>(tokens);
        foreach (var wait in Lay(tokens)) yield return wait;
    }

    private IEnumerator<Wait> EditedTrack() => Lay(TrackEditor.ToArray()).GetEnumerator();

    /// <summary>Lays a handed code from the start marker and makes it the working code and the edit list.</summary>
    private IEnumerator<Wait> LayStart(string code)
    {
        TrackStrings = code;
        Write(code);
        if (code.Length == 0) yield break;
        string[] tokens = code.Split('-');
        TrackEditor = new List<string>(tokens);
        foreach (var wait in Lay(tokens)) yield return wait;
    }

    /// <summary>The code without its last token and the dash before it ("" once the last token goes).</summary>
    public static string? WithoutLastToken(string? code)
    {
        if (string.IsNullOrEmpty(code)) return code;
        int dash = code.LastIndexOf('-');
        return dash < 0 ? "" : code[..dash];
    }

    private static int CountTokens(string code)
    {
        int n = 1;
        foreach (char c in code) if (c == '-') n++;
        return n;
    }

    private IEnumerable<Wait> Lay(string[] tokens)
    {
        foreach (string token in tokens)
        {
            if (!TrackCodeParser.TryReadToken(token, out int piece, out _) || piece >= TrackLings.Count) yield break;
            FindEnd();
            if (endo is null) yield break;
            Place(piece);
            yield return Wait.ForSeconds(TrackManager.PieceInterval);
        }
    }

    /// <summary>A piece's exit marker or the start marker wins over a marker copy.</summary>
    private void FindEnd()
    {
        endo = null;
        if (EndMarkers.FindLive(World, MarkerCopyName) is { } copy) endo = copy;
        if (EndMarkers.FindLive(World, PieceTemplates.EndName) is { } marker) endo = marker;
    }

    private void Place(int piece)
    {
        var marker = endo!;
        World.Instantiate(TrackLings[piece], marker.Transform.Position, marker.Transform.Rotation);
        World.Destroy(marker);
    }

    private string? CatalogueCode(int index) => World.FindObjectOfType<TrackCodes>()?.CodeAt(index);

    private void Write(string line)
    {
        World.Log.Log(line);
        Echo?.WriteLine(line);
        Echo?.Flush();
    }
}

using CubeRally.Car;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Shell;

namespace CubeRally.Hub.Booths;

/// <summary>
/// A track booth: ten tracks from <see cref="StageIndex"/> on a snapping list, each with its picture,
/// its best time and, once completed, the completed colour. Choosing one costs a cube and fades to
/// the stage with that track. What a row says and whether it may be chosen comes from <see cref="Rows"/>.
/// </summary>
public sealed class TrackUI : BoothVolume
{
    public const string SelectLabel = "Select";
    public const string NotEnoughLabel = "Not Enough Cubes";

    /// <summary>The scroll-bar value between two neighbouring rows of ten.</summary>
    public const float RowStep = 0.1111111f;

    public const int RowCount = 10;

    public int StageIndex;
    public GameObject ContentPanel = null!;
    public GameObject CanvasButton = null!;
    public GameObject TitleText = null!;
    public GameObject Scroll = null!;
    public UIButton SelectButton = null!;
    public UIText[] BestTime = Array.Empty<UIText>();
    public UIImage[] Levels = Array.Empty<UIImage>();
    public Material Main2 = null!;
    public AudioSource Ting = null!;

    /// <summary>A mark beside each completed row, so completion reads without the colour.</summary>
    public GameObject?[] CompletedMarks = Array.Empty<GameObject?>();

    /// <summary>The rows' words and which rows may be chosen; the built-in tracks' when left alone.</summary>
    public ITrackRows Rows = BuiltInTrackRows.Instance;

    private UIScrollbar? _bar;

    /// <summary>
    /// How near the car comes before the booth's pictures are painted on a worker: at hub speeds that is
    /// a second or more before the panel opens, so the pictures are held only around where the car is.
    /// </summary>
    public const float PaintAheadDistance = 30f;

    private Transform? _car;
    private bool _paintedAhead;
    private Texture?[]? _pictures;

    /// <summary>Which rows may be chosen, read on entry: the select button greys out on the others.</summary>
    private readonly bool[] _selectable = new bool[RowCount];

    protected override void Awake() => _bar = ContentPanel.GetComponent<UIScrollbar>();

    protected override void OnPlayerEnter()
    {
        ShowOccupied(CanvasButton, TitleText, Scroll, inside: true);
        // Set only here: the label keeps what it said on entry until the car comes in again.
        SelectButton.Label = KeysManager.Coins >= 1 ? SelectLabel : NotEnoughLabel;
        for (int k = 0; k < RowCount; k++) _selectable[k] = Rows.CanSelect(StageIndex + k);
        if (BestTime.Length > 0 && BestTime[0].Text.Length == 0)
        {
            LoadBestTime();
            LoadColors();
        }
    }

    protected override void Update()
    {
        PaintAheadOfTheCar();
        if (!PlayerInside || _bar is null) return;
        bool open = _selectable[PositionOf(_bar.Value)];
        if (SelectButton.Interactable != open) SelectButton.Interactable = open;
    }

    /// <summary>
    /// The pictures are painted when the car comes near, and again on a later approach: once on the GPU a
    /// picture gives back its pixels, and one not shown for a while leaves the GPU too.
    /// </summary>
    private void PaintAheadOfTheCar()
    {
        if (!World.IsDrawn) return;
        if (_car is null || _car.GameObject.IsRemoved)
        {
            _car = World.FindWithTag("Player")?.Transform;
            if (_car is null) return;
        }
        bool near = System.Numerics.Vector3.DistanceSquared(_car.Position, Transform.Position) < PaintAheadDistance * PaintAheadDistance;
        if (near == _paintedAhead) return;
        _paintedAhead = near;
        if (!near) return;
        _pictures ??= new Texture?[Levels.Length];
        for (int k = 0; k < Levels.Length; k++) _pictures[k] = Levels[k].Texture;
        Tracks.TrackPictures.PaintSoon(_pictures);
    }

    protected override void OnPlayerExit() => ShowOccupied(CanvasButton, TitleText, Scroll, inside: false);

    /// <summary>The list position a scroll-bar value stands for: half-way rounds to the even neighbour.</summary>
    public static int PositionOf(float value) =>
        Math.Clamp((int)MathF.Round(value / RowStep, MidpointRounding.ToEven), 0, RowCount - 1);

    /// <summary>The select button.</summary>
    public void UIINteracted()
    {
        if (SelectButton.Label != SelectLabel) return;
        int k = PositionOf(_bar?.Value ?? 0f);
        int track = StageIndex + k;
        if (!Rows.CanSelect(track)) return;
        Ting.Play();
        KeysManager.TrackIndex = track;
        KeysManager.SceneIndex = 2;
        World.FindObjectOfType<CoinsManager>()?.SubCoins(1);
        CarMove.MovePlayer = false;
        // From here the scene is on its way out: the pause menu must not open and send it elsewhere.
        World.FindObjectOfType<GamePause>()?.Leave();
        CanvasButton.SetActive(false);
        FadeNow();
    }

    public void PlayTingButton() => Ting.Play();

    public void LoadBestTime()
    {
        string list = KeysManager.BestTime;
        for (int k = 0; k < BestTime.Length; k++)
        {
            int track = StageIndex + k;
            BestTime[k].Text = Rows.BestTimeText(track, DashList.ElementAt(list, track));
        }
    }

    public void LoadColors()
    {
        string list = KeysManager.CompletedTracks;
        for (int k = 0; k < Levels.Length; k++)
        {
            bool done = DashList.ElementAt(list, StageIndex + k) == "1";
            if (done) Levels[k].Color = Main2.Color;
            if (k < CompletedMarks.Length) CompletedMarks[k]?.SetActive(done);
        }
    }

    public void FadeNow() => World.FindObjectOfType<Fade>()?.FadeAppear();
}

using System.Numerics;
using CubeRally.Car;
using CubeRally.Hub;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Tweens;
using CubeRally.Platform.UI;
using CubeRally.Services;
using CubeRally.Shell;

namespace CubeRally.Stage;

/// <summary>
/// The chain of panels after the finish: continue, confirmation, for a won run the reward choice and
/// its confirmation, then the choice between going on and the hub. The camera is flown between the
/// panels' places; going on to another run costs one coin.
/// </summary>
public sealed class StageUI : Behaviour
{
    public const string NextTrackText = "Next Track";
    public const string RestartText = "Restart";
    public const string SelectText = "Select";
    public const string LoadText = "Load";
    public const string WatchText = "Watch";

    public const float FlightSeconds = 2f;
    public static readonly Vector3 ConfirmView = new(-5f, 12f, 15f);
    public const float ConfirmPitch = 90f;
    public static readonly Vector2 RewardView = new(-45f, -15f);
    public static readonly Vector2 FinalView = new(65f, 20f);
    public const int FixedReward = 10;
    public const int GoOnCharge = 1;

    public GameObject ContinueUI = null!;
    public GameObject OkUI = null!;
    public GameObject RewardUI = null!;
    public GameObject RewardOkUI = null!;
    public GameObject NextUI = null!;
    public GameObject WinScroll = null!;
    public GameObject LoseScroll = null!;
    public GameObject LoseText = null!;
    public UIText AdSelectText = null!;
    public AudioSource Ting = null!;

    /// <summary>The confirmation panel's line, worded for the outcome (optional).</summary>
    public UIText? OkText;

    /// <summary>The final choice's hub option and its line about the charge (optional): a test drive rewords them.</summary>
    public UIText? HubText;
    public UIText? ChargeText;

    public const string DriveAgainText = "Drive again";
    public const string EditorText = "Editor";
    public const string TestDriveLine = "A test drive saves no time and pays nothing.";
    public const string TestDriveChargeLine = "Test drives are free.";

    public const string WonLine = "Faster than the best time: a reward awaits.";
    public const string LostLine = "Not faster than the best time this run.";

    private Action? _okUIEnable;
    private Action? _rewardUIEnable;
    private Action? _nextUIEnable;
    private Action? _rewardAdvert;
    private Action? _rewardNormal;
    private int _shownWinChoice = -1;
    private UIScrollbar? _winBar;

    protected override void Awake()
    {
        _okUIEnable = OkUIEnable;
        _rewardUIEnable = RewardUIEnable;
        _nextUIEnable = NextUIEnable;
        _rewardAdvert = RewardAdvert;
        _rewardNormal = RewardNormal;
        _winBar = WinScroll.GetComponentInChildren<UIScrollbar>();
    }

    protected override void Update()
    {
        // The reward button's label follows the chooser however it was moved: mouse, touch or keys.
        if (!RewardUI.ActiveSelf) return;
        int choice = _winBar is null ? 0 : Position(_winBar.Value);
        if (choice != _shownWinChoice) UpdateRewardText();
    }

    /// <summary>A two-position chooser: its value rounded to the nearest whole number, exactly 0.5 giving 0.</summary>
    public static int Position(float value) => value > 0.5f ? 1 : 0;

    public static int Position(GameObject? chooser) =>
        chooser?.GetComponentInChildren<UIScrollbar>() is { } bar ? Position(bar.Value) : 0;

    // ---- called at the end of the run ----

    public void ContinueUIEnable()
    {
        ContinueUI.SetActive(true);
        var state = Outcome();
        if (state == StageTimer.Race.Won) SetText(LoseText, NextTrackText);
        else if (state == StageTimer.Race.Lost) SetText(LoseText, RestartText);
        if (OkText is not null && state != StageTimer.Race.Idle) OkText.Text = state == StageTimer.Race.Won ? WonLine : LostLine;
        if (TestDriving)
        {
            SetText(LoseText, DriveAgainText);
            if (OkText is not null) OkText.Text = TestDriveLine;
            if (HubText is not null) HubText.Text = EditorText;
            if (ChargeText is not null) ChargeText.Text = TestDriveChargeLine;
        }
    }

    /// <summary>The run is the editor's test drive: its ways out lead back to the editor and cost nothing.</summary>
    private static bool TestDriving => Tracks.TestDrive.Drives(KeysManager.TrackIndex);

    // ---- buttons ----

    public void ContinueButton()
    {
        Ting.Play();
        CameraController.CamState = CameraController.Following.Idle;
        var cam = Camera();
        if (cam is not null)
        {
            World.Tweens.MoveLocal(cam, ConfirmView, FlightSeconds).SetEase(Ease.InOutQuad).OnComplete(_okUIEnable!);
            World.Tweens.RotateX(cam, ConfirmPitch, FlightSeconds).SetEase(Ease.InOutQuad);
        }
        else
        {
            OkUIEnable();
        }
        ContinueUI.SetActive(false);
    }

    public void OkButton()
    {
        Ting.Play();
        var state = Outcome();
        if (state == StageTimer.Race.Won) FlyXZ(RewardView, _rewardUIEnable!);
        if (state == StageTimer.Race.Lost) FlyXZ(FinalView, _nextUIEnable!);
        OkUI.SetActive(false);
    }

    public void UpdateRewardText()
    {
        int choice = Position(WinScroll);
        _shownWinChoice = choice;
        if (choice == 1) AdSelectText.Text = SelectText;
        else World.FindObjectOfType<RewardedVideoAdScene>()?.CheckAd();
    }

    public void RewardButton()
    {
        Ting.Play();
        // Each test sees what the one before it left: a load that answers at once may already read "Watch".
        if (AdSelectText.Text == LoadText) World.FindObjectOfType<RewardedVideoAdScene>()?.LoadRewardedVideo();
        if (AdSelectText.Text == WatchText)
        {
            RewardUI.SetActive(false);
            FlyToCar(_rewardAdvert!);
            World.Analytics?.LogEvent(AnalyticsNames.StageReward);
        }
        if (AdSelectText.Text == SelectText)
        {
            FlyToCar(_rewardNormal!);
            World.Analytics?.LogEvent(AnalyticsNames.NormalReward);
            RewardUI.SetActive(false);
        }
    }

    public void RewardOkButton()
    {
        Ting.Play();
        RewardOkUI.SetActive(false);
        FlyXZ(FinalView, _nextUIEnable!);
    }

    public void LoseButton()
    {
        Ting.Play();
        if (TestDriving)
        {
            KeysManager.SceneIndex = Position(LoseScroll) == 1 ? Scenes.SceneIndex.Editor : Scenes.SceneIndex.Stage;
            Fade();
        }
        else if (Position(LoseScroll) == 1)
        {
            KeysManager.SceneIndex = 1;
            Fade();
        }
        else
        {
            if (Outcome() == StageTimer.Race.Won) NextTrack();
            if (KeysManager.SceneIndex == 2) World.FindObjectOfType<CoinsManager>()?.SubCoins(GoOnCharge);
            Fade();
        }
        NextUI.SetActive(false);
    }

    public void PlayTingButton() => Ting.Play();

    // ---- steps ----

    private void OkUIEnable() => OkUI.SetActive(true);

    private void RewardUIEnable()
    {
        RewardUI.SetActive(true);
        UpdateRewardText();
    }

    private void RewardAdvert()
    {
        World.FindObjectOfType<RewardedVideoAdScene>()?.ShowRewardedVideo();
        RewardOkUI.SetActive(true);
    }

    private void RewardNormal()
    {
        World.FindObjectOfType<CoinsManager>()?.AddCoins(FixedReward);
        RewardOkUI.SetActive(true);
    }

    private void NextUIEnable() => NextUI.SetActive(true);

    private void NextTrack()
    {
        var (track, scene) = NextTrackChoice(KeysManager.TrackIndex, KeysManager.CompletedTracks);
        KeysManager.TrackIndex = track;
        KeysManager.SceneIndex = scene;
    }

    /// <summary>
    /// Where going on after a win leads: the first track of the current group of ten still open, counted
    /// from the group's start, or the hub (track unchanged) when the whole group is completed. A flag
    /// missing from a short list counts as open, as the save pads short lists with "0". Among the player's
    /// own tracks an empty slot is no track to go on to and is passed over.
    /// </summary>
    public static (int TrackIndex, int SceneIndex) NextTrackChoice(int trackIndex, string? completed)
    {
        int first = (int)Math.Floor(trackIndex / 10.0) * 10;
        for (int i = first; i <= first + 9; i++)
        {
            if (Tracks.CustomTrackSlots.IsSlot(i) && Tracks.TrackCodes.Resolve(i) is null) continue;
            string flag = DashList.ElementAt(completed, i) ?? "0";
            if (flag == "0") return (i, 2);
        }
        return (trackIndex, 1);
    }

    private void Fade() => World.FindObjectOfType<Fade>()?.FadeAppear();

    private StageTimer.Race Outcome() => World.FindObjectOfType<StageTimer>()?.RaceState ?? StageTimer.Race.Idle;

    private GameObject? Camera() => World.MainCamera?.GameObject;

    private void FlyXZ(Vector2 to, Action then)
    {
        var cam = Camera();
        if (cam is null) { then(); return; }
        World.Tweens.MoveLocalXZ(cam, to.X, to.Y, FlightSeconds).SetEase(Ease.InOutQuad).OnComplete(then);
    }

    private void FlyToCar(Action then)
    {
        var car = World.FindWithTag(PlayerBody.Tag);
        var at = car?.Transform.Position ?? Camera()?.Transform.Position ?? Vector3.Zero;
        FlyXZ(new Vector2(at.X, at.Z), then);
    }

    private static void SetText(GameObject? target, string text)
    {
        var label = target?.GetComponentInChildren<UIText>();
        if (label is not null) label.Text = text;
    }
}

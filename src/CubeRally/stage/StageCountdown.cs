using System.Globalization;
using CubeRally.Car;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Shell;

namespace CubeRally.Stage;

/// <summary>Counts down once the camera follows the car, then lets the car move. Runs once per scene.</summary>
public sealed class StageCountdown : Behaviour
{
    public GameObject CountDown = null!;
    public float Counts = 3.7f;

    /// <summary>Flashed as the car is let go (optional).</summary>
    public GoFlash? Go;

    private static readonly string[] Digits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    private UIText? _label;
    private GamePause? _pause;
    private int _shown = int.MinValue;

    protected override void Awake()
    {
        _label = CountDown.GetComponentInChildren<UIText>();
        // The display appears with its first number, not during the intro.
        CountDown.SetActive(false);
    }

    protected override void Update()
    {
        // Looked up until found: the pause menu may be added to the scene after this starts.
        _pause ??= World.FindObjectOfType<GamePause>();
        if (_pause is { Pause: true } || CameraController.CamState != CameraController.Following.Car) return;
        if (!CountDown.ActiveSelf) CountDown.SetActive(true);
        ShowCounts();
        Counts -= Time.DeltaTime;
        if (Counts <= 0f)
        {
            CarMove.MovePlayer = true;
            CountDown.SetActive(false);
            Go?.Show();
            Enabled = false;
        }
    }

    /// <summary>The label reads Counts with no decimals; it is rebuilt only when the number changes.</summary>
    private void ShowCounts()
    {
        // Rounds as the "F0" format does: halves away from zero.
        int n = (int)MathF.Round(Counts, MidpointRounding.AwayFromZero);
        if (n == _shown || _label is null) return;
        _shown = n;
        _label.Text = n >= 0 && n < Digits.Length ? Digits[n] : Counts.ToString("F0", CultureInfo.InvariantCulture);
    }
}

using CubeRally.Car;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;

namespace CubeRally.Stage;

/// <summary>
/// The race panel while the car races: a counter of the passages so far ("3 / 9") that flashes, with a
/// quick light over the whole screen, each time a checkpoint is passed (the checkpoint plays its chime).
/// Shown while the camera follows the car; the result flights take it away.
/// </summary>
public sealed class RaceProgress : Behaviour
{
    public const float FlashSeconds = 0.35f;
    public const float FlashStrength = 0.3f;

    public CheckpointManager Manager = null!;
    public GameObject Panel = null!;
    public UIText Counter = null!;
    /// <summary>The full-screen light of a passage (optional).</summary>
    public UIImage? Flash;

    // "0 / 9" to "9 / 9", made once: the counter changes text without building strings.
    private static readonly string[] Texts = MakeTexts();

    private int _shown = -1;
    private float _flashLeft;

    /// <summary>Passages counted, capped at a run's nine (a car rolling on after the finish adds none).</summary>
    public int Shown => _shown;

    public static string TextFor(int passages) => Texts[Math.Clamp(passages, 0, CheckpointManager.FinishPassage)];

    protected override void Awake()
    {
        Panel.SetActive(false);
        if (Flash is not null) Flash.Enabled = false;
    }

    protected override void Update()
    {
        bool racing = CameraController.CamState == CameraController.Following.Car;
        if (racing != Panel.ActiveSelf) Panel.SetActive(racing);
        int passages = Math.Min(Manager.CheckpointIndex, CheckpointManager.FinishPassage);
        if (passages != _shown)
        {
            // The first sight of the counter is no passage: no flash for it.
            if (_shown >= 0 && passages > _shown) _flashLeft = FlashSeconds;
            _shown = passages;
            Counter.Text = TextFor(passages);
        }
        Light();
    }

    private void Light()
    {
        float pulse = _flashLeft > 0f ? _flashLeft / FlashSeconds : 0f;
        _flashLeft = MathF.Max(0f, _flashLeft - Time.DeltaTime);
        Counter.Transform.LocalScale = new System.Numerics.Vector3(1f + 0.3f * pulse, 1f + 0.3f * pulse, 1f);
        if (Flash is null) return;
        Flash.Enabled = pulse > 0f;
        Flash.Alpha = FlashStrength * pulse * pulse;
    }

    private static string[] MakeTexts()
    {
        var texts = new string[CheckpointManager.FinishPassage + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = $"{i} / {CheckpointManager.FinishPassage}";
        return texts;
    }
}

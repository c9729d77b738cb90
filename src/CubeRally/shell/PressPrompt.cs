using CubeRally.Car;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;

namespace CubeRally.Shell;

/// <summary>
/// Tells the player the game waits for them: "Press any key" (or "Touch the screen" when playing by
/// touch), pulsing gently while <see cref="Waiting"/> holds and gone the moment it does not.
/// </summary>
public sealed class PressPrompt : Behaviour
{
    public const string KeyText = "Press any key";
    public const string TouchText = "Touch the screen";

    /// <summary>One breath of the pulse, in seconds.</summary>
    public const float PulseSeconds = 1.6f;

    /// <summary>The object shown and hidden (the prompt's card with its label).</summary>
    public GameObject Panel = null!;
    public UIText Label = null!;

    /// <summary>Whether the scene is waiting for the player's press; asked once a frame.</summary>
    public Func<bool> Waiting = () => false;

    private UIImage? _card;
    private float _cardAlpha;

    public static string TextFor(bool touch) => touch ? TouchText : KeyText;

    protected override void Awake()
    {
        _card = Panel.GetComponent<UIImage>();
        _cardAlpha = _card?.Color.A ?? 1f;
        Panel.SetActive(false);
    }

    protected override void Update()
    {
        bool waiting = Waiting();
        if (waiting != Panel.ActiveSelf) Panel.SetActive(waiting);
        if (!waiting) return;
        Label.Text = TextFor(CarMove.TouchMode);
        // Between 55 % and full strength: always readable, plainly alive.
        float breath = 0.5f + 0.5f * MathF.Cos(Time.SceneTime * MathF.Tau / PulseSeconds);
        float alpha = 0.55f + 0.45f * breath;
        Label.Alpha = alpha;
        if (_card is not null) _card.Alpha = _cardAlpha * alpha;
    }
}

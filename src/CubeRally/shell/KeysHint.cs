using System.Numerics;
using CubeRally.Car;
using CubeRally.Platform.Input;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;

namespace CubeRally.Shell;

/// <summary>
/// The driving keys, shown once a run on the first hub visit in a small panel: the keys the player has
/// bound (or the gamepad's buttons, or the touch halves), gone with a fade once the car has been driven
/// a little way.
/// </summary>
public sealed class KeysHint : Behaviour
{
    /// <summary>How far the car goes before the panel has done its job.</summary>
    public const float DriveDistance = 10f;
    public const float FadeSeconds = 1f;

    public GameObject Panel = null!;
    public UIText Label = null!;

    /// <summary>Once a run: the first hub visit only.</summary>
    public static bool ShownThisRun;

    internal static void ResetStatics() => ShownThisRun = false;

    private UIImage? _card;
    private float _cardAlpha;
    private GameObject? _car;
    private Vector3 _from;
    private bool _driving;
    private float _fade = -1f;
    private int _shownFor = -1;
    private (Key, Key, Key, Key) _keys;

    public bool Showing => Panel.ActiveSelf;

    protected override void Awake()
    {
        _card = Panel.GetComponent<UIImage>();
        _cardAlpha = _card?.Color.A ?? 1f;
        if (ShownThisRun)
        {
            Panel.SetActive(false);
            Enabled = false;
            return;
        }
        ShownThisRun = true;
    }

    protected override void Update()
    {
        var input = World.Input;
        // Words for how the player plays right now: touch, a gamepad, or the keyboard's own bindings.
        int way = CarMove.TouchMode ? 2 : input.PadConnected ? 1 : 0;
        // Keys rebound in the menu show at once; the words are rebuilt only then.
        var b = input.Bindings;
        var keys = (b.First(InputAction.Accelerate), b.First(InputAction.SteerLeft), b.First(InputAction.SteerRight), b.First(InputAction.Pause));
        if (way != _shownFor || keys != _keys)
        {
            _shownFor = way;
            _keys = keys;
            Label.Text = way switch { 2 => TouchText, 1 => PadText, _ => KeyboardText(input.Bindings) };
        }
        if (_fade >= 0f)
        {
            _fade += Time.DeltaTime;
            float a = MathF.Max(0f, 1f - _fade / FadeSeconds);
            Label.Alpha = a;
            if (_card is not null) _card.Alpha = _cardAlpha * a;
            if (a <= 0f)
            {
                Panel.SetActive(false);
                Enabled = false;
            }
            return;
        }
        if (_car is null || _car.IsRemoved) _car = World.FindWithTag(PlayerBody.Tag);
        if (_car is null || !CarMove.MovePlayer) return;
        if (!_driving)
        {
            _driving = true;
            _from = _car.Transform.Position;
            return;
        }
        var d = _car.Transform.Position - _from;
        if (d.X * d.X + d.Z * d.Z > DriveDistance * DriveDistance) _fade = 0f;
    }

    public const string PadText = "A or right trigger to drive, left stick to steer,\nB or left trigger to brake, Start for the menu";
    public const string TouchText = "The car drives itself: hold the left or right half\nto steer, both halves to brake and back up";

    public static string KeyboardText(KeyBindings b)
    {
        string left = KeyLabel(b.First(InputAction.SteerLeft)), right = KeyLabel(b.First(InputAction.SteerRight));
        return $"{KeyLabel(b.First(InputAction.Accelerate))} to drive, {left} / {right} to steer,\n{left}+{right} to brake and back up, {KeyLabel(b.First(InputAction.Pause))} for the menu";
    }

    /// <summary>A key as printed on it: "W", "Esc", "Up".</summary>
    public static string KeyLabel(Key key)
    {
        if (key == Key.None) return "?";
        if (key == Key.Escape) return "Esc";
        string n = KeyNames.NameOf(key);
        return n.Length == 1 ? n.ToUpperInvariant() : char.ToUpperInvariant(n[0]) + n[1..];
    }
}

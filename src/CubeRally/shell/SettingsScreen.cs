using CubeRally.Platform.Audio;
using CubeRally.Platform.Input;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;

namespace CubeRally.Shell;

/// <summary>
/// The settings screen, opened from the pause menu. Its controls change the settings at once (and the
/// file): volume with a test click, analytics, fullscreen, vsync, the running race clock, and the keys.
/// A key button waits for the next key pressed; Backspace empties the slot, the pause key cancels. A
/// key that would clash is refused and the reason shown.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public GameObject Root = null!;
    public Canvas Canvas = null!;
    public UIScrollbar Volume = null!;
    /// <summary>The volume's label, with the level in per cent.</summary>
    public UIText? VolumeText;
    public UIScrollbar Analytics = null!;
    public UIScrollbar Fullscreen = null!;
    public UIScrollbar VSync = null!;
    public UIScrollbar RaceClock = null!;
    /// <summary>One button per action and slot: index action * slots + slot.</summary>
    public UIButton[] KeyButtons = Array.Empty<UIButton>();
    public UIText Message = null!;
    public AudioSource? Ting;

    /// <summary>Called when the screen closes (the pause menu shows again).</summary>
    public Action? Closed;

    public const string WaitingText = "Press a key for {0}. Backspace: empty the slot. {1}: cancel.";

    private InputAction _capturing = InputAction.Count;
    private int _captureSlot;
    private long _captureFrame;
    private bool _volumeDirty;
    private bool _shownFullscreen;

    public bool IsOpen => Root.ActiveSelf;
    public bool Capturing => _capturing != InputAction.Count;

    public void Open()
    {
        Root.SetActive(true);
        Message.Text = "";
        Refresh();
    }

    public void Close()
    {
        Ting?.Play();
        EndCapture();
        SaveVolume();
        Root.SetActive(false);
        Closed?.Invoke();
    }

    /// <summary>The test click, at the volume just chosen.</summary>
    public void TestVolume() => Ting?.Play();

    /// <summary>Starts waiting for the key of one slot (bound to the key buttons).</summary>
    public void Capture(InputAction action, int slot)
    {
        Ting?.Play();
        _capturing = action;
        _captureSlot = slot;
        _captureFrame = Time.FrameCount;
        // The key being chosen must not also walk the highlight or press a button.
        Canvas.KeyboardNavigation = false;
        Message.Text = string.Format(WaitingText, InputActions.TitleOf(action), KeyNames.NameOf(World.Input.Bindings.First(InputAction.Pause)));
        Refresh();
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        var input = World.Input;
        if (Capturing)
        {
            // The press that opened the wait is not the key chosen.
            if (Time.FrameCount != _captureFrame) ReadCapture(input);
            return;
        }
        if (input.GetActionDown(InputAction.Pause))
        {
            Close();
            return;
        }
        ReadControls(input);
    }

    private void ReadCapture(GameInput input)
    {
        if (input.GetActionDown(InputAction.Pause) || input.GetPadButtonDown(PadButton.B))
        {
            Message.Text = "Kept as it was.";
            EndCapture();
            return;
        }
        if (input.GetKeyDown(Key.Backspace))
        {
            Bind(Key.None);
            return;
        }
        for (int i = 1; i < (int)Key.Count; i++)
        {
            var key = (Key)i;
            if (!input.GetKeyDown(key)) continue;
            Bind(key);
            return;
        }
    }

    private void Bind(Key key)
    {
        var keys = GameSettings.Current.Keys.Clone();
        var action = _capturing;
        string? refusal;
        bool ok;
        if (key == Key.None && keys.Get(action, 1 - _captureSlot) == Key.None)
        {
            ok = false;
            refusal = $"{InputActions.TitleOf(action)} needs at least one key.";
        }
        else ok = keys.TryBind(action, _captureSlot, key, out refusal);
        if (!ok)
        {
            // Refused: the wait goes on, so the player can pick another key at once.
            Message.Text = refusal!;
            return;
        }
        SettingsKeeper.Instance.Change(World, s => s with { Keys = keys });
        Message.Text = $"{InputActions.TitleOf(action)}: {keys.Describe(action)}";
        EndCapture();
    }

    private void EndCapture()
    {
        if (!Capturing) return;
        _capturing = InputAction.Count;
        Canvas.KeyboardNavigation = true;
        Refresh();
    }

    /// <summary>Whatever moved a chooser (mouse, touch, keys, d-pad), the setting follows it.</summary>
    private void ReadControls(GameInput input)
    {
        var s = GameSettings.Current;
        var keeper = SettingsKeeper.Instance;
        if (On(Analytics) != s.Analytics) keeper.Change(World, x => x with { Analytics = !x.Analytics });
        // F11 may change fullscreen while the screen is open: the chooser then follows the setting.
        if (s.Fullscreen != _shownFullscreen) SetChooser(Fullscreen, _shownFullscreen = s.Fullscreen);
        else if (On(Fullscreen) != s.Fullscreen)
        {
            keeper.Change(World, x => x with { Fullscreen = !x.Fullscreen });
            _shownFullscreen = GameSettings.Current.Fullscreen;
        }
        if (On(VSync) != s.VSync) keeper.Change(World, x => x with { VSync = !x.VSync });
        if (On(RaceClock) != s.RaceClock) keeper.Change(World, x => x with { RaceClock = !x.RaceClock });
        float volume = MathF.Round(Volume.Value, 2);
        if (MathF.Abs(volume - GameSettings.Current.Volume) > 0.001f)
        {
            // Heard at once; written once the drag ends rather than every frame of it.
            GameSettings.Current = GameSettings.Current with { Volume = volume };
            SettingsKeeper.ApplyVolume(World, GameSettings.Current);
            _volumeDirty = true;
            ShowVolume();
        }
        if (_volumeDirty && !input.MouseLeft) SaveVolume();
    }

    private static void SetChooser(UIScrollbar bar, bool on) => bar.Value = on ? 1f : 0f;

    private void SaveVolume()
    {
        if (!_volumeDirty) return;
        _volumeDirty = false;
        float v = GameSettings.Current.Volume;
        SettingsKeeper.Instance.Change(World, x => x with { Volume = v });
    }

    private static bool On(UIScrollbar bar) => bar.Value > 0.5f;

    private void ShowVolume()
    {
        if (VolumeText is not null) VolumeText.Text = $"Volume {MathF.Round(GameSettings.Current.Volume * 100f):0}%";
    }

    /// <summary>The controls show the settings in effect.</summary>
    private void Refresh()
    {
        var s = GameSettings.Current;
        Volume.Value = s.Volume;
        Analytics.Value = s.Analytics ? 1f : 0f;
        Fullscreen.Value = s.Fullscreen ? 1f : 0f;
        _shownFullscreen = s.Fullscreen;
        VSync.Value = s.VSync ? 1f : 0f;
        RaceClock.Value = s.RaceClock ? 1f : 0f;
        ShowVolume();
        for (int i = 0; i < KeyButtons.Length; i++)
        {
            var action = (InputAction)(i / KeyBindings.Slots);
            var key = s.Keys.Get(action, i % KeyBindings.Slots);
            bool waiting = Capturing && action == _capturing && i % KeyBindings.Slots == _captureSlot;
            KeyButtons[i].Label = waiting ? "..." : key == Key.None ? "-" : KeyNames.NameOf(key);
        }
    }
}

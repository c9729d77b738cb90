using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Scene;

namespace CubeRally.Shell;

/// <summary>
/// What the window does in every scene with a car: F11 and Alt+Enter toggle fullscreen (kept in the
/// settings), the sound is off while the window is minimised, and the window's place is remembered.
/// </summary>
public sealed class WindowKeys : Behaviour
{
    private bool _minimised;
    private WindowPlacement _placement;

    protected override void Start()
    {
        _placement = World.Window.Placement;
        _minimised = World.Window.Minimised;
    }

    protected override void Update()
    {
        var input = World.Input;
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))))
            SettingsKeeper.Instance.Change(World, s => s with { Fullscreen = !s.Fullscreen });

        var window = World.Window;
        if (window.Minimised != _minimised)
        {
            _minimised = window.Minimised;
            SettingsKeeper.ApplyVolume(World, GameSettings.Current);
        }
        if (window.Fullscreen || _minimised) return;
        var at = window.Placement;
        if (at == _placement) return;
        _placement = at;
        SettingsKeeper.Instance.Remember(at);
    }
}

namespace CubeRally.Platform.Input;

/// <summary>
/// A device source with a second source laid over it: anything either holds is held.
/// Lets a replay script or an autopilot drive while the window's keyboard still works.
/// </summary>
public sealed class OverlayInput : IInputSource
{
    private readonly IInputSource _base;
    private readonly IInputSource _overlay;
    private readonly InputFrame _scratch = new();

    public OverlayInput(IInputSource baseSource, IInputSource overlay)
    {
        _base = baseSource;
        _overlay = overlay;
    }

    public void Sample(InputFrame frame, double time)
    {
        _base.Sample(frame, time);
        _scratch.ScreenWidth = frame.ScreenWidth;
        _scratch.ScreenHeight = frame.ScreenHeight;
        _overlay.Sample(_scratch, time);
        for (int i = 0; i < frame.Keys.Length; i++) frame.Keys[i] |= _scratch.Keys[i];
        for (int i = 0; i < _scratch.TouchCount && frame.TouchCount < frame.Touches.Length; i++) frame.Touches[frame.TouchCount++] = _scratch.Touches[i];
        if (_scratch.MouseLeft || _scratch.MouseRight)
        {
            frame.MouseLeft |= _scratch.MouseLeft;
            frame.MouseRight |= _scratch.MouseRight;
            frame.MousePosition = _scratch.MousePosition;
        }
        if (_scratch.PadConnected)
        {
            frame.PadConnected = true;
            for (int i = 0; i < frame.PadButtons.Length; i++) frame.PadButtons[i] |= _scratch.PadButtons[i];
            // The overlay's axis wins where it is pushed further.
            for (int i = 0; i < frame.PadAxes.Length; i++)
            {
                if (MathF.Abs(_scratch.PadAxes[i]) > MathF.Abs(frame.PadAxes[i])) frame.PadAxes[i] = _scratch.PadAxes[i];
            }
        }
    }
}

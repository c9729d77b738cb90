using CubeRally.Platform.Input;

namespace CubeRally.App;

/// <summary>
/// The window's input, once there is a window: frames run while it opens read nothing pressed. It sits
/// under the autopilot and the recorder, which are made before the window is.
/// </summary>
public sealed class LateInput : IInputSource
{
    private readonly ScriptedInput _nothing = new();

    /// <summary>Set (once the window is open, between frames) to the window's input.</summary>
    public IInputSource? Source { get; set; }

    public void Sample(InputFrame frame, double time) => (Source ?? _nothing).Sample(frame, time);
}

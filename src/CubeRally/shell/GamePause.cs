using CubeRally.Platform.Scene;

namespace CubeRally.Shell;

/// <summary>The scene's pause flag: while it is set the car, the countdown and the race clock hold still.</summary>
public sealed class GamePause : Behaviour
{
    public bool Pause;
}

using CubeRally.Platform.Scene;

namespace CubeRally.Shell;

/// <summary>Saved progress and the run-time state shared across scenes.</summary>
public sealed class KeysManager : Behaviour
{
    public static int SceneIndex;
    public static int TrackIndex;

    internal static void ResetStatics()
    {
        SceneIndex = 0;
        TrackIndex = 0;
    }
}

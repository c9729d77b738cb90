using CubeRally.Shell;

namespace CubeRally.App;

/// <summary>Puts the run's command-line choices into the game's shared state before the first scene.</summary>
public static class GameOptions
{
    public static void Apply(RunOptions options)
    {
        Car.CarMove.TouchMode = options.Touch;
        if (options.Car is { } car) Car.CarSpawn.CarOverride = car;
        if (options.Track is { } track)
        {
            KeysManager.TrackIndex = track;
            KeysManager.SceneIndex = Scenes.SceneIndex.Stage;
        }
    }
}

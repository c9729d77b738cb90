using CubeRally.Car;
using CubeRally.Content.Cars;
using CubeRally.Shell;

namespace CubeRally.App;

/// <summary>The shared state at the end of a run, one "name = value" a line, for scripts and bug reports.</summary>
public static class StateDump
{
    public static void Write(TextWriter output)
    {
        output.WriteLine($"Coins = {KeysManager.Coins}");
        output.WriteLine($"CarIndex = {KeysManager.CarIndex}");
        output.WriteLine($"CarBought = {KeysManager.CarBought}");
        output.WriteLine($"CarColor = {KeysManager.CarColor}");
        output.WriteLine($"CarPaint = {CarPaintOf(KeysManager.CarIndex)}");
        output.WriteLine($"SpawnLocation = {KeysManager.SpawnLocation}");
        output.WriteLine($"Tutorial = {KeysManager.Tutorial}");
        output.WriteLine($"SceneIndex = {KeysManager.SceneIndex}");
        output.WriteLine($"TrackIndex = {KeysManager.TrackIndex}");
        output.WriteLine($"BestTime = {KeysManager.BestTime}");
        output.WriteLine($"CompletedTracks = {KeysManager.CompletedTracks}");
        output.WriteLine($"MovePlayer = {CarMove.MovePlayer}");
        output.WriteLine($"CamState = {CameraController.CamState}");
    }

    /// <summary>The two colours the driven model wears now, as a garage colour pair.</summary>
    private static string CarPaintOf(int car) =>
        car >= 0 && car < CarTemplates.Count ? CarTemplates.FirstPaint(car).Color.ToHex() + "-" + CarTemplates.SecondPaint(car).Color.ToHex() : "";
}

using CubeRally.Platform.Scene;

namespace CubeRally.Car;

/// <summary>The driving model; the car answers to input only while <see cref="MovePlayer"/> is set.</summary>
public sealed class CarMove : Behaviour
{
    public static bool MovePlayer;

    internal static void ResetStatics() => MovePlayer = false;
}

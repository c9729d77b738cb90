namespace CubeRally.Car;

/// <summary>Who moves the main camera.</summary>
public static class CameraController
{
    public enum Following { Idle = 0, Car = 1, Pause = 2, Platform = 3 }

    public static Following CamState;

    internal static void ResetStatics() => CamState = Following.Idle;
}

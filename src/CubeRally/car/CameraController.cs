namespace CubeRally.Car;

/// <summary>
/// Who moves the main camera. Whoever sets <see cref="CamState"/> takes the camera over:
/// the scene openings and result panels while <see cref="Following.Idle"/>, the follow camera
/// while <see cref="Following.Car"/>, nobody while the pause menu is open, and the platform
/// volume the car stands in while <see cref="Following.Platform"/>.
/// </summary>
public static class CameraController
{
    public enum Following { Idle = 0, Car = 1, Pause = 2, Platform = 3 }

    /// <summary>Lives for the whole process; each scene's opening sets it again.</summary>
    public static Following CamState = Following.Idle;

    internal static void ResetStatics() => CamState = Following.Idle;
}

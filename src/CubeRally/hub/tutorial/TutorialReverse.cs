using CubeRally.Hub.Booths;
using CubeRally.Platform.Scene;

namespace CubeRally.Hub.Tutorial;

/// <summary>
/// The reversing station at the end of the course's dead end: reaching it opens the barrier on the
/// way on, and the narrow dead end leaves backing out as the only way to get there.
/// </summary>
public sealed class TutorialReverse : BoothVolume
{
    public GameObject Barrier1 = null!;
    /// <summary>The on-screen card telling how to back up, shown while the car is at the station.</summary>
    public GameObject? HintCanvas;
    public GameObject? TitleText;

    protected override void OnPlayerEnter()
    {
        Barrier1.SetActive(false);
        ShowOccupied(HintCanvas, TitleText, null, true);
    }

    protected override void OnPlayerExit() => ShowOccupied(HintCanvas, TitleText, null, false);
}

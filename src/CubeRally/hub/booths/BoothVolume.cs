using CubeRally.Car;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;

namespace CubeRally.Hub.Booths;

/// <summary>
/// What every booth of the hub shares: it sits on the booth's trigger volume and answers only to
/// the car in play (the body tagged "Player"); any other body entering or leaving is ignored.
/// Track, store, garage, editor and tutorial stations all derive from it.
/// </summary>
public abstract class BoothVolume : Behaviour
{
    [ThreadStatic] private static List<BoothVolume>? _booths;

    /// <summary>The car is on the pad now (and this booth's panel is the one shown).</summary>
    public bool PlayerInside { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerBody.Is(other)) return;
        // A car still rolling while the scene fades out opens no other booth.
        if (World.FindObjectOfType<Shell.GamePause>() is { Leaving: true }) return;
        CloseOthers();
        PlayerInside = true;
        OnPlayerEnter();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!PlayerBody.Is(other) || !PlayerInside) return;
        PlayerInside = false;
        OnPlayerExit();
    }

    /// <summary>
    /// One panel at a time: a car that reaches a neighbouring pad before it has left this one (the
    /// pads stand close) closes the booth it came from, so two panels never lie over each other.
    /// </summary>
    private void CloseOthers()
    {
        var booths = _booths ??= new List<BoothVolume>();
        booths.Clear();
        World.FindObjectsOfType(booths);
        for (int i = 0; i < booths.Count; i++)
        {
            var b = booths[i];
            if (b == this || !b.PlayerInside) continue;
            b.PlayerInside = false;
            b.OnPlayerExit();
        }
        booths.Clear();
    }

    protected abstract void OnPlayerEnter();

    protected abstract void OnPlayerExit();

    /// <summary>
    /// The occupied look of a booth with a sign, a panel and a lifting display: inside, the panel
    /// shows, the title hides and the display rises to (0, 1.01, 0); outside, the reverse.
    /// </summary>
    protected static void ShowOccupied(GameObject? canvasButton, GameObject? titleText, GameObject? scroll, bool inside)
    {
        canvasButton?.SetActive(inside);
        titleText?.SetActive(!inside);
        if (scroll is not null) scroll.Transform.LocalPosition = inside ? BoothModel.ScrollLifted : System.Numerics.Vector3.Zero;
    }
}

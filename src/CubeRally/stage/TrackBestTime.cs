using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;

namespace CubeRally.Stage;

/// <summary>Shows the current track's stored best time when its scene starts (no time yet for a damaged one).</summary>
public sealed class TrackBestTime : Behaviour
{
    public UIText BestTimeText = null!;

    protected override void Start() =>
        BestTimeText.Text = StageTimer.BestTimeLine();
}

using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Shell;

namespace CubeRally.Stage;

/// <summary>Shows the current track's stored best time when its scene starts.</summary>
public sealed class TrackBestTime : Behaviour
{
    public UIText BestTimeText = null!;

    protected override void Start() =>
        BestTimeText.Text = "Best Time " + (DashList.ElementAt(KeysManager.BestTime, KeysManager.TrackIndex) ?? KeysManager.NoTime);
}

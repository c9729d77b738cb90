using CubeRally.Platform.Scene;
using CubeRally.Shell;

namespace CubeRally.Hub;

/// <summary>
/// The hub's gates: gate g stands until every track of group g (indexes 10g to 10g+9) is completed,
/// and is removed a moment after the hub opens. The player's own tracks (group 3) open no gate.
/// </summary>
public sealed class UnlockLevel : Behaviour
{
    public const float CheckDelay = 0.2f;
    public const int GatedGroups = 3;

    public GameObject[] Gates = Array.Empty<GameObject>();

    protected override void Start() => Invoke(nameof(CheckStageStatus), CheckDelay);

    public void CheckStageStatus()
    {
        var flags = (KeysManager.CompletedTracks ?? "").Split(DashList.Separator);
        for (int g = 0; g < GatedGroups && g < Gates.Length; g++)
        {
            if (GroupComplete(flags, g) && Gates[g] is { IsRemoved: false } gate) World.Destroy(gate);
        }
    }

    /// <summary>Elements 10g to 10g+9 joined without separators read exactly "1111111111"; a short list is not complete.</summary>
    public static bool GroupComplete(string[] flags, int group) =>
        string.Concat(flags.Skip(group * 10).Take(10)) == "1111111111";
}

using System.Numerics;
using CubeRally.Platform.Scene;
using CubeRally.Shell;

namespace CubeRally.Stage;

/// <summary>Places the scenery of the current track: one template per track index.</summary>
public sealed class StageSpawn : Behaviour
{
    public Template[] stage = Array.Empty<Template>();

    protected override void Start()
    {
        int index = KeysManager.TrackIndex;
        if ((uint)index >= (uint)stage.Length) return;
        // Scenery is authored around the world origin, so it is copied there unturned.
        World.Instantiate(stage[index], Vector3.Zero, Quaternion.Identity);
    }
}

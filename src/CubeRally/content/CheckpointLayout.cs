using System.Numerics;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Stage;
using CubeRally.Tracks;

namespace CubeRally.Content;

/// <summary>
/// The stage's checkpoints: the gates of the current track, the moving "Next Checkpoint" volume
/// with its marker and chimes, and the "Last Checkpoint" respawn marker.
/// </summary>
public static class CheckpointLayout
{
    /// <summary>
    /// The volume spans the road and its walls, stands tall enough for a car in the air over a
    /// ramp, and is deep enough that a car at full speed cannot cross it between two physics steps.
    /// </summary>
    public static readonly Vector3 TriggerSize = new(2f * CheckpointLook.HalfWidth + 1.4f, 7f, 2.5f);

    public static CheckpointManager AddTo(World world)
    {
        world.Create("Checkpoints").AddComponent<CheckpointGates>();

        // Both markers start on the track's start pose: a car put back before the first passage lands there.
        var last = world.Create(CheckpointManager.LastName);
        last.Transform.SetPositionAndRotation(StageTrack.StartPosition + new Vector3(0f, CheckpointGates.AboveRoad, 0f), StageTrack.StartRotation);

        var next = world.Create(CheckpointManager.ObjectName);
        next.Transform.SetPositionAndRotation(last.Transform.Position, last.Transform.Rotation);
        next.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0f, TriggerSize.Y / 2f - 1f, 0f), Size = TriggerSize });
        var ting = next.AddComponent(new AudioSource { Volume = 0.8f });
        var marker = world.Create("Next Checkpoint Marker", next.Transform);
        marker.AddComponent(new MeshRenderer { Mesh = CheckpointLook.Marker, Material = CheckpointLook.MarkerMaterial, CastsShadow = false });
        return next.AddComponent(new CheckpointManager
        {
            LastCp = last,
            Ting = ting,
            Checkpoint = CheckpointLook.Chime,
            CheckpointMain = CheckpointLook.MainChime,
        });
    }
}

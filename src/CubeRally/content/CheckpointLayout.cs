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
    /// The volume spans the road and its walls and is deep enough that a car at full speed cannot
    /// cross it between two physics steps. It stays lower than the clearance between two decks, so
    /// a car on a road passing over or under a checkpoint does not drive through it.
    /// </summary>
    public static readonly Vector3 TriggerSize = new(2f * CheckpointLook.HalfWidth + 1.4f, 3.2f, 2.5f);

    /// <summary>Centre of the volume above the checkpoint: from just under the road to well over a car's roof.</summary>
    public const float TriggerCentre = 0.8f;

    public static CheckpointManager AddTo(World world)
    {
        world.Create("Checkpoints").AddComponent<CheckpointGates>();

        // Both markers start on the track's start pose: a car put back before the first passage lands there.
        var last = world.Create(CheckpointManager.LastName);
        last.Transform.SetPositionAndRotation(StageTrack.StartPosition + new Vector3(0f, CheckpointGates.AboveRoad, 0f), StageTrack.StartRotation);

        var next = world.Create(CheckpointManager.ObjectName);
        next.Transform.SetPositionAndRotation(last.Transform.Position, last.Transform.Rotation);
        next.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0f, TriggerCentre, 0f), Size = TriggerSize });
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

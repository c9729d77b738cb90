using System.Numerics;
using CubeRally.Car;
using CubeRally.Content;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Shell;
using CubeRally.Tracks;

namespace CubeRally.Stage;

/// <summary>
/// Stands the current track's checkpoints in the stage when it is created: one object tagged
/// "Checkpoint" per checkpoint, made in driving order (the tag lookup returns objects in creation
/// order, which is the order the run relies on), each drawn as a gate over the road.
/// </summary>
public sealed class CheckpointGates : Behaviour
{
    public const string CheckpointTag = "Checkpoint";

    /// <summary>Checkpoints stand this far above the road, so a car put back on one lands on the road.</summary>
    public const float AboveRoad = 0.3f;

    /// <summary>The checkpoints made, in driving order (world poses).</summary>
    public readonly List<GameObject> Gates = new();

    protected override void Awake()
    {
        var layout = CurrentLayout(World);
        var poses = CheckpointPlacement.For(layout, SpawnDistance(layout));
        if (poses.Length == 0)
        {
            World.Log.Log($"track {KeysManager.TrackIndex}: no road, so no checkpoints: the stage is free driving");
            return;
        }
        for (int i = 0; i < poses.Length; i++)
        {
            var gate = World.Create($"Checkpoint {i}", Transform);
            gate.Tag = CheckpointTag;
            gate.Transform.Position = ToWorld(poses[i].Position) + new Vector3(0f, AboveRoad, 0f);
            gate.Transform.Rotation = ToWorld(poses[i].Yaw);
            gate.AddComponent(new MeshRenderer { Mesh = i == 0 ? CheckpointLook.StartGate : CheckpointLook.Gate, Material = CheckpointLook.GateMaterial });
            Gates.Add(gate);
        }
    }

    /// <summary>The layout of the track the stage lays: the catalogue's code for the current track index.</summary>
    public static TrackLayout CurrentLayout(World world)
    {
        int index = KeysManager.TrackIndex;
        string? code = world.FindObjectOfType<TrackCodes>()?.CodeAt(index);
        if (code is null) return TrackLayout.ForTrack(-1);
        // Built-in layouts are worked out once per process.
        if ((uint)index < (uint)BuiltInTrackCodes.Count && code == BuiltInTrackCodes.All[index]) return TrackLayout.ForTrack(index);
        return TrackLayout.ForCode(code);
    }

    /// <summary>
    /// Turns the layout's frame (its first piece at its own start pose) into the stage's (the start
    /// marker's pose). Today both are the same; kept so a moved start marker cannot strand the gates.
    /// </summary>
    private static readonly Quaternion LayoutToStage =
        StageTrack.StartRotation * Quaternion.Inverse(Mathx.Euler(0f, TrackGrid.Yaw(GridPose.Start.Heading), 0f));

    private static readonly Vector3 LayoutStart = TrackLayout.ToWorld(GridPose.Start, Vector3.Zero);

    /// <summary>A point of the layout in the stage: the track is laid from the start marker's pose.</summary>
    public static Vector3 ToWorld(Vector3 trackPoint) => StageTrack.StartPosition + Vector3.Transform(trackPoint - LayoutStart, LayoutToStage);

    /// <summary>A heading of the layout (degrees) as a rotation in the stage.</summary>
    public static Quaternion ToWorld(float trackYaw) => LayoutToStage * Mathx.Euler(0f, trackYaw, 0f);

    public static Vector3 ToTrack(Vector3 worldPoint) => LayoutStart + Vector3.Transform(worldPoint - StageTrack.StartPosition, Quaternion.Inverse(LayoutToStage));

    /// <summary>Where along the road the car starts, so the first gate stands just ahead of it.</summary>
    private float SpawnDistance(TrackLayout layout)
    {
        var spawn = World.FindObjectOfType<CarSpawn>();
        if (spawn is null || spawn.SpawnPoints.Length <= CarSpawn.StageSpawnIndex || layout.Path.Count == 0) return 0f;
        var at = ToTrack(spawn.SpawnPoints[CarSpawn.StageSpawnIndex]);
        float distance = CheckpointPlacement.NearestDistance(layout, at);
        // A spawn far off the road (a scene under construction) says nothing about the start line.
        var near = CheckpointPlacement.At(layout.Path, distance).Position;
        return Vector3.Distance(new Vector3(near.X, 0f, near.Z), new Vector3(at.X, 0f, at.Z)) < TrackGrid.Cell ? distance : 0f;
    }
}

using System.Numerics;
using CubeRally.Platform.Scene;

namespace CubeRally.Tracks;

/// <summary>What a stage needs to lay its track: the catalogue, the start marker and the builder with every template.</summary>
public static class StageTrack
{
    /// <summary>
    /// The start marker's pose: the origin facing +X, the heading a car is placed with on a stage. Layouts
    /// start from the same pose, so the track's frame is the world's and needs no conversion.
    /// </summary>
    public static readonly Vector3 StartPosition = Vector3.Zero;
    public static readonly Quaternion StartRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    public static TrackManager AddTo(World world)
    {
        world.Create("TrackCodes").AddComponent<TrackCodes>();
        var start = world.Create(PieceTemplates.EndName);
        start.Transform.Position = StartPosition;
        start.Transform.Rotation = StartRotation;
        PieceTemplates.AddStartLine(world, StartPosition, StartRotation);
        var manager = world.Create("TrackManager").AddComponent<TrackManager>();
        manager.TrackLings = PieceTemplates.CreateList();
        return manager;
    }
}

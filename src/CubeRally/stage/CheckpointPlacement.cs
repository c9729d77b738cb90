using System.Numerics;
using CubeRally.Tracks;

namespace CubeRally.Stage;

/// <summary>
/// Works out a track's checkpoints from its layout, in driving order. A run is nine passages: a
/// circuit gets eight checkpoints spread evenly along one lap, the first on the start line, so the
/// ninth passage is the first checkpoint again after a full lap; a track that does not close gets
/// nine, the last at its end.
/// </summary>
public static class CheckpointPlacement
{
    public const int CircuitCount = 8;
    public const int PointToPointCount = 9;

    /// <summary>How far past the car's spawn the first checkpoint stands, so the car starts clear of it.</summary>
    public const float FirstAhead = 4f;

    /// <summary>The last checkpoint of an open track stands this far short of the road's end, still on the road.</summary>
    public const float EndMargin = 1.5f;

    /// <summary>
    /// The checkpoints of <paramref name="layout"/> in the track's frame. <paramref name="spawnDistance"/>
    /// is where along the path the car starts (0 at the first entry). An empty layout has none.
    /// </summary>
    public static CheckpointPose[] For(TrackLayout layout, float spawnDistance = 0f)
    {
        var path = layout.Path;
        if (path.Count < 2 || layout.Length <= 0f) return Array.Empty<CheckpointPose>();
        float length = layout.Length;
        float first = Math.Clamp(spawnDistance, 0f, length) + FirstAhead;
        if (layout.Closed)
        {
            var lap = new CheckpointPose[CircuitCount];
            for (int k = 0; k < CircuitCount; k++) lap[k] = At(path, Wrap(first + k * length / CircuitCount, length));
            return lap;
        }
        float last = MathF.Max(length - EndMargin, 0f);
        // A stage shorter than the start gap bunches its checkpoints at the end rather than off the road.
        if (first > last) first = last;
        var run = new CheckpointPose[PointToPointCount];
        for (int k = 0; k < PointToPointCount; k++) run[k] = At(path, first + (last - first) * k / (PointToPointCount - 1));
        return run;
    }

    /// <summary>Distance along the path of the path point nearest to <paramref name="point"/> (track frame).</summary>
    public static float NearestDistance(TrackLayout layout, Vector3 point)
    {
        var path = layout.Path;
        float best = float.MaxValue, at = 0f;
        for (int i = 0; i < path.Count; i++)
        {
            float d = Vector3.DistanceSquared(path[i].Position, point);
            if (d < best) { best = d; at = path[i].Distance; }
        }
        return at;
    }

    /// <summary>The pose at a distance along the path: between path points, heading along the road there.</summary>
    public static CheckpointPose At(IReadOnlyList<TrackPathPoint> path, float distance)
    {
        int hi = 1;
        int lo = 0, top = path.Count - 1;
        // The first point at or beyond the distance, by halving.
        while (lo < top)
        {
            int mid = (lo + top) / 2;
            if (path[mid].Distance < distance) lo = mid + 1;
            else top = mid;
        }
        hi = Math.Clamp(lo, 1, path.Count - 1);
        var a = path[hi - 1];
        var b = path[hi];
        float span = b.Distance - a.Distance;
        float t = span > 1e-6f ? Math.Clamp((distance - a.Distance) / span, 0f, 1f) : 0f;
        var position = Vector3.Lerp(a.Position, b.Position, t);
        var along = b.Position - a.Position;
        float yaw = MathF.Abs(along.X) + MathF.Abs(along.Z) > 1e-6f
            ? Wrap(MathF.Atan2(along.X, along.Z) * 180f / MathF.PI, 360f)
            : b.Yaw;
        return new CheckpointPose(position, yaw, distance);
    }

    private static float Wrap(float value, float range) => ((value % range) + range) % range;
}

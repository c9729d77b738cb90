using System.Numerics;
using CubeRally.Stage;
using CubeRally.Tracks;

namespace CubeRally.Autopilot;

/// <summary>
/// The road's centre line in the stage's frame, as the autopilot follows it: points about one unit
/// apart with their headings, and for a circuit the knowledge that the end joins the start.
/// </summary>
public sealed class AutopilotPath
{
    private readonly Vector3[] _points;
    private readonly float[] _yaw;

    public AutopilotPath(TrackLayout layout)
    {
        var path = layout.Path;
        Closed = layout.Closed;
        // A circuit's last point is its first again; keep it once so indexes simply wrap.
        int n = Closed && path.Count > 1 ? path.Count - 1 : path.Count;
        _points = new Vector3[n];
        _yaw = new float[n];
        for (int i = 0; i < n; i++)
        {
            _points[i] = CheckpointGates.ToWorld(path[i].Position);
            var next = CheckpointGates.ToWorld(path[Math.Min(i + 1, path.Count - 1)].Position);
            var along = next - _points[i];
            if (i == path.Count - 1 || MathF.Abs(along.X) + MathF.Abs(along.Z) < 1e-5f) _yaw[i] = i > 0 ? _yaw[i - 1] : 0f;
            else _yaw[i] = MathF.Atan2(along.X, along.Z);
        }
        Length = layout.Length;
    }

    public bool Closed { get; }
    public int Count => _points.Length;
    public float Length { get; }

    public Vector3 Point(int index) => _points[Wrap(index)];

    /// <summary>Heading of the road at a point, in radians (0 along +Z, positive towards +X).</summary>
    public float Yaw(int index) => _yaw[Wrap(index)];

    /// <summary>Points past the end of an open road stay on its last point; a circuit goes round.</summary>
    public int Wrap(int index)
    {
        int n = _points.Length;
        if (n == 0) return 0;
        if (Closed) return ((index % n) + n) % n;
        return Math.Clamp(index, 0, n - 1);
    }

    /// <summary>The nearest point to <paramref name="position"/> among <paramref name="count"/> points from <paramref name="from"/> on.</summary>
    public int NearestInWindow(Vector3 position, int from, int count, out float distance)
    {
        int best = Wrap(from);
        float bestD = float.MaxValue;
        for (int k = 0; k < count; k++)
        {
            int i = Wrap(from + k);
            float d = Vector3.DistanceSquared(_points[i], position);
            if (d < bestD) { bestD = d; best = i; }
        }
        distance = MathF.Sqrt(bestD);
        return best;
    }

    public int Nearest(Vector3 position, out float distance) => NearestInWindow(position, 0, _points.Length, out distance);

    /// <summary>The largest change of heading, in radians, along the road from a point over the next <paramref name="points"/> points.</summary>
    public float TurnAhead(int from, int points)
    {
        float start = Yaw(from), most = 0f;
        for (int k = 1; k <= points; k++)
        {
            float turn = MathF.Abs(Angle(Yaw(from + k) - start));
            if (turn > most) most = turn;
        }
        return most;
    }

    /// <summary>An angle brought into -pi..pi.</summary>
    public static float Angle(float radians)
    {
        while (radians > MathF.PI) radians -= 2f * MathF.PI;
        while (radians < -MathF.PI) radians += 2f * MathF.PI;
        return radians;
    }
}

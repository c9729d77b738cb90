using System.Numerics;
using CubeRally.Car;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;

namespace CubeRally.Tests.Hub;

/// <summary>
/// Where a car can go in the hub, worked out from the ground's heights alone: the solid surface under
/// every point of a fine grid (rays cast straight down), a car moving to a neighbouring point when the
/// ground there is no more than a small step higher (it can always drive off an edge, down). A point is
/// safe when from it the car can reach the plaza or an edge it falls from, below the fall height, to be
/// put back. A point the car can reach from the plaza but not get back from is a stuck spot.
/// </summary>
internal sealed class HubReach
{
    /// <summary>Highest step up a car drives over: kerbs and the ramps' slope per grid point pass, walls and cliffs do not.</summary>
    public const float StepUp = 0.3f;

    public const float Spacing = 0.5f;

    private readonly float[,] _height;
    private readonly float _x0, _z0;
    private readonly int _nx, _nz;

    public HubReach(float[,] height, float x0, float z0)
    {
        _height = height;
        _x0 = x0;
        _z0 = z0;
        _nx = height.GetLength(0);
        _nz = height.GetLength(1);
    }

    /// <summary>Samples the ground of <paramref name="world"/> over the rectangle, passing through the car in play.</summary>
    public static HubReach Sample(World world, Vector2 min, Vector2 max)
    {
        var car = world.FindWithTag(PlayerBody.Tag)?.GetComponent<Rigidbody>();
        int nx = (int)((max.X - min.X) / Spacing) + 1, nz = (int)((max.Y - min.Y) / Spacing) + 1;
        var h = new float[nx, nz];
        for (int i = 0; i < nx; i++)
            for (int k = 0; k < nz; k++)
            {
                // Two rays a hair apart, the higher counting: one ray straight down a diagonal shared by two
                // triangles can slip through the ground to whatever lies below.
                var from = new Vector3(min.X + i * Spacing, 40f, min.Y + k * Spacing);
                float a = world.Physics.Raycast(from + new Vector3(0.03f, 0f, 0.07f), -Vector3.UnitY, 80f, car, out var hit) ? hit.Point.Y : float.NegativeInfinity;
                float b = world.Physics.Raycast(from - new Vector3(0.06f, 0f, 0.02f), -Vector3.UnitY, 80f, car, out hit) ? hit.Point.Y : float.NegativeInfinity;
                h[i, k] = MathF.Max(a, b);
            }
        return new HubReach(h, min.X, min.Y);
    }

    public Vector2 At(int i, int k) => new(_x0 + i * Spacing, _z0 + k * Spacing);

    private bool Falls(int i, int k) => _height[i, k] < CarDie.FallHeight;

    private bool CanMove(int fi, int fk, int ti, int tk) => _height[ti, tk] <= _height[fi, fk] + StepUp;

    /// <summary>Points reached from <paramref name="start"/> but from which neither <paramref name="home"/> nor a fall can be reached.</summary>
    public List<(Vector2 Where, float Height)> StuckSpots(Vector2 start, float homeRadius)
    {
        var reached = Reached(start);
        var safe = new bool[_nx, _nz];
        var queue = new Queue<(int, int)>();
        // Backwards from every way out: the plaza, and every point the car falls from (the grid's edge counts as one).
        for (int i = 0; i < _nx; i++)
            for (int k = 0; k < _nz; k++)
            {
                bool edge = i == 0 || k == 0 || i == _nx - 1 || k == _nz - 1;
                if (Falls(i, k) || edge || Vector2.Distance(At(i, k), start) < homeRadius)
                {
                    safe[i, k] = true;
                    queue.Enqueue((i, k));
                }
            }
        while (queue.Count > 0)
        {
            var (i, k) = queue.Dequeue();
            foreach (var (ni, nk) in Neighbours(i, k))
            {
                if (safe[ni, nk] || Falls(ni, nk) || !CanMove(ni, nk, i, k)) continue;
                safe[ni, nk] = true;
                queue.Enqueue((ni, nk));
            }
        }
        var stuck = new List<(Vector2, float)>();
        for (int i = 0; i < _nx; i++)
            for (int k = 0; k < _nz; k++)
                if (reached[i, k] && !safe[i, k] && !Falls(i, k)) stuck.Add((At(i, k), _height[i, k]));
        return stuck;
    }

    /// <summary>Every <paramref name="every"/>-th point of the grid that a car can reach from <paramref name="start"/>, on ground above the fall height.</summary>
    public List<Vector3> ReachedGround(Vector2 start, int every)
    {
        var list = new List<Vector3>();
        var reached = Reached(start);
        for (int i = 0; i < _nx; i += every)
            for (int k = 0; k < _nz; k += every)
                if (reached[i, k] && !Falls(i, k) && Fits(i, k)) list.Add(new Vector3(At(i, k).X, _height[i, k], At(i, k).Y));
        return list;
    }

    /// <summary>Whether a car fits on the ground round a point: level within a step for a car's length every way.</summary>
    private bool Fits(int i, int k)
    {
        int r = (int)MathF.Ceiling(1.25f / Spacing);
        for (int di = -r; di <= r; di++)
            for (int dk = -r; dk <= r; dk++)
            {
                int a = i + di, b = k + dk;
                if (a < 0 || b < 0 || a >= _nx || b >= _nz) return false;
                if (MathF.Abs(_height[a, b] - _height[i, k]) > StepUp) return false;
            }
        return true;
    }

    private bool[,] Reached(Vector2 start)
    {
        var reached = new bool[_nx, _nz];
        var queue = new Queue<(int, int)>();
        var (si, sk) = Index(start);
        reached[si, sk] = true;
        queue.Enqueue((si, sk));
        while (queue.Count > 0)
        {
            var (i, k) = queue.Dequeue();
            if (Falls(i, k)) continue;
            foreach (var (ni, nk) in Neighbours(i, k))
            {
                if (reached[ni, nk] || !CanMove(i, k, ni, nk)) continue;
                reached[ni, nk] = true;
                queue.Enqueue((ni, nk));
            }
        }
        return reached;
    }

    private (int, int) Index(Vector2 p) =>
        (Math.Clamp((int)MathF.Round((p.X - _x0) / Spacing), 0, _nx - 1), Math.Clamp((int)MathF.Round((p.Y - _z0) / Spacing), 0, _nz - 1));

    private IEnumerable<(int, int)> Neighbours(int i, int k)
    {
        if (i > 0) yield return (i - 1, k);
        if (i < _nx - 1) yield return (i + 1, k);
        if (k > 0) yield return (i, k - 1);
        if (k < _nz - 1) yield return (i, k + 1);
    }
}

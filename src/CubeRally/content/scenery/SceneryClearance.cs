using System.Numerics;
using CubeRally.Tracks;

namespace CubeRally.Content.Scenery;

/// <summary>
/// The ground the road needs to itself, seen from above: nothing of the scenery may stand within
/// <see cref="Distance"/> of the track's centre path, at any height, so no rock or pier sits under,
/// beside or over the road. Works on the layout alone, so it costs no physics.
/// </summary>
public sealed class SceneryClearance
{
    /// <summary>
    /// From the centre line: half the road (2.5), its wall (about 0.4), then five units of open space,
    /// so a prop never seems to touch the road even from the high, slanted camera.
    /// </summary>
    public const float Distance = 8f;

    private const float Bin = 16f;

    /// <summary>No path: every place is clear (tracks without a code keep their scenery unchanged).</summary>
    public static readonly SceneryClearance None = new(Array.Empty<TrackPathPoint>());

    private readonly Dictionary<(int, int), List<Vector2>> _bins = new();
    private readonly float _reach;

    public SceneryClearance(IReadOnlyList<TrackPathPoint> path)
    {
        float longestStep = 0f;
        for (int i = 0; i < path.Count; i++)
        {
            var p = Flat(path[i].Position);
            if (i > 0) longestStep = MathF.Max(longestStep, Vector2.Distance(p, Flat(path[i - 1].Position)));
            var key = BinOf(p);
            if (!_bins.TryGetValue(key, out var list)) _bins[key] = list = new List<Vector2>();
            list.Add(p);
        }
        // Only the path's points are kept: a point of the road between two of them is at most half a step
        // from one, so keeping that much further from the points keeps the whole road clear.
        _reach = Distance + longestStep / 2f;
    }

    public static SceneryClearance For(TrackLayout layout) => layout.Path.Count == 0 ? None : new SceneryClearance(layout.Path);

    /// <summary>
    /// Whether a footprint (an axis-aligned rectangle seen from above, <paramref name="centre"/> plus or minus
    /// <paramref name="half"/>, in x and z) keeps clear of the road.
    /// </summary>
    public bool Allows(Vector2 centre, Vector2 half)
    {
        if (_bins.Count == 0) return true;
        var lo = BinOf(centre - half - new Vector2(_reach));
        var hi = BinOf(centre + half + new Vector2(_reach));
        float reach2 = _reach * _reach;
        for (int bx = lo.Item1; bx <= hi.Item1; bx++)
            for (int bz = lo.Item2; bz <= hi.Item2; bz++)
            {
                if (!_bins.TryGetValue((bx, bz), out var list)) continue;
                for (int i = 0; i < list.Count; i++)
                {
                    var p = list[i];
                    float dx = MathF.Max(0f, MathF.Abs(p.X - centre.X) - half.X);
                    float dz = MathF.Max(0f, MathF.Abs(p.Y - centre.Y) - half.Y);
                    if (dx * dx + dz * dz < reach2) return false;
                }
            }
        return true;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static (int, int) BinOf(Vector2 p) => ((int)MathF.Floor(p.X / Bin), (int)MathF.Floor(p.Y / Bin));
}

namespace CubeRally.Tracks;

/// <summary>
/// The grid every piece is designed on. Pieces join at grid nodes, one cell apart: a straight runs from one node
/// to the next, a quarter turn of one cell's radius from a node to the diagonal one. A piece's root (its entry) is
/// at a node, and so is its exit, where the next piece's root goes.
/// </summary>
public static class TrackGrid
{
    /// <summary>Distance between neighbouring nodes, in world units.</summary>
    public const float Cell = 8f;

    /// <summary>Height of one level, in world units.</summary>
    public const float Level = 1.5f;

    /// <summary>
    /// Two stretches of road closer than this (centre to centre, in world units) touch: the road is 5 wide and
    /// its walls stand just outside it.
    /// </summary>
    public const float Clearance = 6.5f;

    /// <summary>Height one road needs above another to pass over it: two levels, room for a car under the deck.</summary>
    public const float Headroom = 2f * Level;

    /// <summary>Turns a piece-frame offset (x to the right, z forward) into the world grid for a heading.</summary>
    public static (int X, int Z) Rotate(int x, int z, int heading) => (heading & 3) switch
    {
        0 => (x, z),
        1 => (z, -x),
        2 => (-x, -z),
        _ => (-z, x),
    };

    /// <summary>Yaw in degrees of a grid heading (0 = +Z, 1 = +X, 2 = -Z, 3 = -X; a positive yaw turns +Z towards +X).</summary>
    public static float Yaw(int heading) => (heading & 3) * 90f;
}

/// <summary>Where a piece is placed on the grid: its entry node, its heading and its entry level.</summary>
public readonly record struct GridPose(int X, int Z, int Heading, int Level)
{
    /// <summary>The start marker's node: the origin, heading +X (where the car is placed on a stage).</summary>
    public static GridPose Start => new(0, 0, 1, 0);

    public float Height => Level * TrackGrid.Level;
}

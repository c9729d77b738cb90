/*
 * Checks that the physical road matches the planned one. A code becomes a TrackLayout, whose path
 * gives the centre line, while the piece templates are placed in a physics world, each at the end
 * marker of the one before. A box is then steered along the path one physics step at a time, and
 * its worst sideways, downward and speed figures are asserted after the run.
 */
using System.Numerics;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using CubeRally.Tests.Physics;
using CubeRally.Tracks;
using Xunit;

namespace CubeRally.Tests.Tracks;

/// <summary>
/// A car-sized box sliding along a laid track's centre line, pushed at a steady speed: it must cross every seam,
/// climb and drop every ramp and come down from every crest without snagging, leaving the road or falling.
/// </summary>
public class TrackRideTests
{
    /// <summary>One piece of every shape the catalogue uses, turns alternating so the road never meets itself.</summary>
    public static string EveryShape()
    {
        string[] order = { "S1", "S2", "S3", "R1", "L1", "R2", "L2", "SR", "SL", "J2", "U1", "D1", "U2", "D2", "U2g", "D2g" };
        var numbers = new List<string>();
        foreach (string shape in order)
        {
            // Takes the first piece number that has the shape, so "S2" becomes 0. A shape missing
            // from the catalogue gives -1 and is left out.
            int n = PieceCatalogue.ShapeNames.ToList().IndexOf(shape);
            if (n >= 0) numbers.Add(n.ToString());
        }
        return string.Join("-", numbers);
    }

    public static IEnumerable<object[]> Rides()
    {
        foreach (float speed in new[] { 6f, 22f })
        {
            yield return new object[] { EveryShape(), speed };
            yield return new object[] { BuiltInTrackCodes.All[20], speed };
        }
    }

    [Theory]
    [MemberData(nameof(Rides))]
    public void A_car_rides_the_whole_track_without_snagging_or_falling(string code, float speed)
    {
        var layout = TrackLayout.FromCode(code);
        Assert.Empty(layout.Overlaps);
        using var f = new PhysicsFixture();
        var templates = PieceTemplates.CreateList();
        // Both the pieces and the layout must begin at this pose, or the box would be measured
        // against a line that is not on the road.
        var marker = (Position: StageTrack.StartPosition, Rotation: StageTrack.StartRotation);
        foreach (var piece in layout.Pieces)
        {
            var root = f.World.Instantiate(templates[piece.Number], marker.Position, marker.Rotation);
            var end = root.Transform.GetChild(0).GameObject;
            Assert.Equal(PieceTemplates.EndName, end.Name);
            marker = (end.Transform.Position, end.Transform.Rotation);
        }

        var path = layout.Path;
        var car = f.Car(path[1].Position + new Vector3(0f, 0.01f, 0f), material: PhysicsFixture.Ice);
        f.Steps(2);
        int at = 1;
        float worstSide = 0f, worstLow = 0f, worstSlow = float.MaxValue;
        // Half as much time again as the ride needs at full speed, plus 50 steps: 60 units at
        // speed 6 take 10 seconds, so 15 are allowed. A stuck box therefore ends the loop instead
        // of hanging it.
        int steps = (int)(layout.Length / speed / PhysicsFixture.Dt * 1.5f) + 50;
        for (int step = 0; step < steps && at < path.Count - 3; step++)
        {
            var p = car.Transform.Position;
            // Moves on once the box, projected on the current segment, is past its end: on a
            // segment of length 1 a dot product of 1.2 exceeds 1. Height is ignored, so a ramp or
            // a jump does not upset this.
            while (at < path.Count - 1 && Vector2.Dot(Flat(path[at + 1].Position - path[at].Position), Flat(p - path[at].Position)) > Vector2.DistanceSquared(Flat(path[at + 1].Position), Flat(path[at].Position)))
                at++;
            var ahead = Vector3.Normalize(Flat3(path[Math.Min(at + 2, path.Count - 1)].Position - p));
            var v = car.Velocity;
            // Only the horizontal speed is renewed. The vertical part is kept, so gravity and the
            // ramps decide how the box rises and falls.
            car.Velocity = new Vector3(ahead.X * speed, v.Y, ahead.Z * speed);
            car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(ahead.X, ahead.Z));
            f.Steps(1);
            p = car.Transform.Position;
            var centre = path[at].Position;
            // Measured to the current path point, so it also includes how far the box has gone
            // along the segment.
            worstSide = MathF.Max(worstSide, Vector2.Distance(Flat(p), Flat(centre)));
            worstLow = MathF.Max(worstLow, centre.Y - p.Y);
            // Read after the step and before the next push, the only moment when a snag shows in
            // the speed.
            worstSlow = MathF.Min(worstSlow, Flat(car.Velocity).Length());
        }
        Assert.True(at >= path.Count - 3, $"stuck at path point {at} of {path.Count}, {car.Transform.Position}");
        Assert.True(worstSide < 1.5f, $"left the centre line by {worstSide}");
        Assert.True(worstLow < 0.3f, $"sank {worstLow} below the road");
        // A seam or a ramp foot that catches the box stops it dead for a step.
        Assert.True(worstSlow > speed * 0.6f, $"slowed to {worstSlow} of {speed}");
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector3 Flat3(Vector3 v) => new(v.X, 0f, v.Z);
}

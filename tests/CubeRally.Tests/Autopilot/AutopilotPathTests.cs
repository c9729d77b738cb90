/*
 * Checks the path the autopilot follows, built from short track codes: what an index beyond either
 * end gives, how the point nearest to a place is found, and how far the road bends ahead.
 */
using System.Numerics;
using CubeRally.Autopilot;
using CubeRally.Stage;
using CubeRally.Tracks;
using Xunit;

namespace CubeRally.Tests.Autopilot;

public class AutopilotPathTests
{
    [Theory]
    [InlineData("6-6-6-6", true)]
    [InlineData("0-1-1-1", false)]
    public void A_circuit_goes_round_and_an_open_road_stops_at_its_end(string code, bool closed)
    {
        var path = new AutopilotPath(TrackLayout.FromCode(code));
        Assert.Equal(closed, path.Closed);
        int n = path.Count;
        if (closed)
        {
            // A closed path wraps its indexes, so n is point 0 again and -1 the last point. An
            // open one holds at its first and last points.
            Assert.Equal(path.Point(0), path.Point(n));
            Assert.Equal(path.Point(n - 1), path.Point(-1));
            // The circuit's closing point is kept once: no two neighbours share a place.
            Assert.True(Vector3.Distance(path.Point(n - 1), path.Point(0)) > 0.1f);
        }
        else
        {
            Assert.Equal(path.Point(n - 1), path.Point(n + 10));
            Assert.Equal(path.Point(0), path.Point(-5));
        }
    }

    [Fact]
    public void Points_are_in_the_stage_frame_and_the_nearest_is_found_near_the_car()
    {
        var layout = TrackLayout.FromCode("0-1-3-1");
        var path = new AutopilotPath(layout);
        // About 0.58 units from point 20. A neighbour may be nearer than that point, hence the
        // range of 19 to 21.
        var somewhere = CheckpointGates.ToWorld(layout.Path[20].Position) + new Vector3(0.5f, 0.3f, 0f);
        int i = path.Nearest(somewhere, out float off);
        Assert.InRange(i, 19, 21);
        Assert.True(off < 1.2f);
        Assert.Equal(i, path.NearestInWindow(somewhere, i - 4, 40, out _));
    }

    [Theory]
    [InlineData("0-1-1-1", 1f, 0f)]       // straight on
    [InlineData("0-3-1", 1f, 90f)]        // one quarter turn on the way
    [InlineData("6-6-6-6", 0.25f, 90f)]   // a quarter of a circle
    [InlineData("6-6-6-6", 0.5f, 180f)]   // half of it
    public void The_turn_ahead_measures_how_far_the_road_bends(string code, float share, float degrees)
    {
        var path = new AutopilotPath(TrackLayout.FromCode(code));
        // TurnAhead answers in radians. The last argument below is a tolerance in degrees: 84 to
        // 96 passes for 90.
        float turn = path.TurnAhead(0, (int)(path.Count * share) - 1) * 180f / MathF.PI;
        Assert.Equal(degrees, turn, 6f);
    }
}

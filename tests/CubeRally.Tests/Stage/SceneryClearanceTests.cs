using System.Numerics;
using CubeRally.Content.Scenery;
using CubeRally.Tracks;
using Xunit;

namespace CubeRally.Tests.Stage;

public class SceneryClearanceTests
{
    /// <summary>
    /// Road half width 2.5 and its wall (about 0.4), then a few units of open ground: no prop may come closer
    /// to the centre line than this, seen from above, at any height.
    /// </summary>
    private const float Margin = 7.5f;

    public static IEnumerable<object[]> BuiltInTracks()
    {
        for (int i = 0; i < BuiltInTrackCodes.Count; i++) yield return new object[] { i };
    }

    [Theory]
    [MemberData(nameof(BuiltInTracks))]
    public void No_scenery_part_stands_on_beside_or_over_the_road(int track)
    {
        var path = TrackLayout.ForTrack(track).Path;
        Assert.NotEmpty(path);
        foreach (var part in SceneryMeshes.For(track).Parts)
        {
            float nearest = NearestToPath(path, part.Min, part.Max);
            Assert.True(nearest >= Margin, $"track {track}: a {part.Kind} at {(part.Min + part.Max) / 2f} comes {nearest:F2} from the road");
        }
    }

    [Theory]
    [MemberData(nameof(BuiltInTracks))]
    public void The_road_moves_props_aside_rather_than_thinning_the_scenery(int track)
    {
        var around = SceneryMeshes.For(track).Parts;
        var open = SceneryMeshes.Create(track, TrackLayout.FromCode("")).Parts;
        Assert.True(around.Count >= open.Count * 0.9f, $"track {track}: {around.Count} props of {open.Count}");
        var kinds = new HashSet<string>();
        foreach (var p in around) kinds.Add(p.Kind);
        foreach (var p in open) Assert.Contains(p.Kind, kinds);
    }

    [Theory]
    [MemberData(nameof(BuiltInTracks))]
    public void The_ground_beside_the_road_is_not_left_bare(int track)
    {
        // What the follow camera sees lies within a few dozen units of the car; long stages run far from the
        // middle of the scenery, where props thin out.
        const float view = 45f, every = 20f;
        var layout = TrackLayout.ForTrack(track);
        var parts = SceneryMeshes.For(track).Parts;
        var bare = new List<float>();
        int looked = 0;
        for (float d = 0f; d < layout.Length; d += every, looked++)
        {
            var p = layout.At(d).Position;
            bool seen = false;
            foreach (var part in parts)
            {
                var c = (part.Min + part.Max) / 2f;
                if (new Vector2(c.X - p.X, c.Z - p.Z).Length() < view) { seen = true; break; }
            }
            if (!seen) bare.Add(d);
        }
        Assert.True(bare.Count * 10 <= looked, $"track {track}: nothing in view at {string.Join(", ", bare)} along the road");
    }

    [Fact]
    public void Tracks_without_a_road_keep_their_scenery()
    {
        // No saved tracks of the player's from an earlier test: slots 30-39 are empty.
        CubeRally.Shell.GameStatics.ResetAll();
        for (int track = BuiltInTrackCodes.Count; track < StageScenery.TrackCount; track++)
        {
            var kept = SceneryMeshes.For(track).Props.Vertices;
            Assert.Equal(SceneryMeshes.Create(track, TrackLayout.FromCode("")).Props.Vertices, kept);
        }
    }

    /// <summary>A straight road along +x from 0 to 40, its points <paramref name="step"/> apart.</summary>
    private static SceneryClearance Straight(float step)
    {
        var points = new List<TrackPathPoint>();
        for (float x = 0f; x <= 40f + 1e-3f; x += step) points.Add(new TrackPathPoint(new Vector3(x, 0f, 0f), 90f, 0f, x));
        return new SceneryClearance(points);
    }

    [Theory]
    [InlineData(1f, 20f, 12f, 1f, 1f, true)]      // well off to the side
    [InlineData(1f, 20f, 8.5f, 1f, 1f, false)]    // its near edge 7.5 from the road
    [InlineData(1f, 20f, -8.5f, 1f, 1f, false)]   // the same on the other side
    [InlineData(1f, -12f, 0f, 1f, 1f, true)]      // beyond where the road begins
    [InlineData(1f, -8.5f, 0f, 1f, 1f, false)]    // just short of where it begins
    [InlineData(1f, 20f, 30f, 2f, 25f, false)]    // a long pier whose far end reaches the road
    [InlineData(1f, 100f, 100f, 95f, 95f, false)] // a huge footprint centred far away still covers it
    [InlineData(1f, 20f, 0f, 0.5f, 0.5f, false)]  // right on the road
    [InlineData(8f, 4f, 7.5f, 0.1f, 0.1f, false)] // 8.4 from the nearest points, but the road between them is 7.4 away
    [InlineData(8f, 4f, 13f, 0.1f, 0.1f, true)]
    public void A_footprint_is_allowed_only_clear_of_the_road(float step, float x, float z, float hx, float hz, bool allowed)
    {
        Assert.Equal(allowed, Straight(step).Allows(new Vector2(x, z), new Vector2(hx, hz)));
    }

    [Fact]
    public void Without_a_road_everything_is_allowed()
    {
        Assert.True(SceneryClearance.For(TrackLayout.FromCode("")).Allows(Vector2.Zero, new Vector2(500f)));
    }

    /// <summary>Distance, in x and z, from a box to the road between the path's points.</summary>
    private static float NearestToPath(IReadOnlyList<TrackPathPoint> path, Vector3 min, Vector3 max)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var a = path[i].Position;
            var b = path[i + 1].Position;
            const int cuts = 8;
            for (int k = 0; k <= cuts; k++)
            {
                var p = Vector3.Lerp(a, b, k / (float)cuts);
                float dx = MathF.Max(0f, MathF.Max(min.X - p.X, p.X - max.X));
                float dz = MathF.Max(0f, MathF.Max(min.Z - p.Z, p.Z - max.Z));
                best = MathF.Min(best, MathF.Sqrt(dx * dx + dz * dz));
            }
        }
        return best;
    }
}

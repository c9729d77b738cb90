using System.Numerics;
using CubeRally.Content.Scenery;
using CubeRally.Stage;
using CubeRally.Tracks;
using Xunit;

namespace CubeRally.Tests.Stage;

/// <summary>The result panels stop the camera over fixed places: each must look down on something.</summary>
public class SceneryViewTests
{
    // Most of what the camera sees from its panel height, looking straight down at the scenery's level.
    private static readonly Vector2 Middle = new(13f, 7.5f);

    public static IEnumerable<object[]> EveryIndex()
    {
        for (int i = 0; i < StageScenery.TrackCount; i++) yield return new object[] { i };
    }

    [Theory]
    [MemberData(nameof(EveryIndex))]
    public void Under_every_result_camera_place_lies_the_road_or_a_prop_of_the_theme(int track)
    {
        var places = new[] { new Vector2(StageUI.ConfirmView.X, StageUI.ConfirmView.Z), StageUI.RewardView, StageUI.FinalView };
        Assert.Equal(places, SceneryMeshes.ViewPlaces);
        var path = TrackLayout.ForTrack(track).Path;
        var parts = SceneryMeshes.For(track).Parts;
        foreach (var place in places)
        {
            bool road = path.Any(p => MathF.Abs(p.Position.X - place.X) < Middle.X && MathF.Abs(p.Position.Z - place.Y) < Middle.Y);
            // A prop the size of a view's centre piece, not a buoy or a rock at the edge.
            bool prop = parts.Any(p => p.Max.X - p.Min.X > 6f
                && p.Min.X < place.X + Middle.X && p.Max.X > place.X - Middle.X
                && p.Min.Z < place.Y + Middle.Y && p.Max.Z > place.Y - Middle.Y);
            Assert.True(road || prop, $"track {track}: nothing to see under the camera at {place}");
        }
    }
}

/*
 * Plays enough tracks to push one scenery out of the cache, then compares its rebuilt meshes with
 * the ones first made.
 */
using CubeRally.Content.Scenery;
using CubeRally.Tracks;
using Xunit;

namespace CubeRally.Tests.Stage;

/// <summary>Sceneries are kept only while recently played: one played again later is built again, the same as before.</summary>
public class SceneryCacheTests
{
    [Fact]
    public void Playing_many_tracks_keeps_only_a_few_sceneries_and_one_built_again_is_the_same()
    {
        var first = SceneryMeshes.For(27);
        for (int t = 0; t < 12; t++)
        {
            SceneryMeshes.For(t);
            // Checked after each request, so the limit has to hold throughout and not just at the
            // end.
            Assert.InRange(SceneryMeshes.HeldCount, 1, SceneryMeshes.Kept);
        }

        var again = SceneryMeshes.For(27);
        // Create builds directly, giving a second reference that does not depend on what For has
        // kept.
        var fresh = SceneryMeshes.Create(27, TrackLayout.ForTrack(27));
        foreach (var other in new[] { again, fresh })
        {
            Assert.Equal(first.Depth.Vertices, other.Depth.Vertices);
            Assert.Equal(first.Props.Vertices, other.Props.Vertices);
            Assert.Equal(first.Lights.Colors, other.Lights.Colors);
            Assert.Equal(first.Parts.Count, other.Parts.Count);
        }
    }
}

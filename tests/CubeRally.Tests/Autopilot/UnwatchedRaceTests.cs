using CubeRally.Autopilot;
using CubeRally.Car;
using CubeRally.Platform.Physics;
using CubeRally.Stage;
using Xunit;

namespace CubeRally.Tests.Autopilot;

/// <summary>
/// A headless race skips the work that only makes a picture (tyre marks, the steered wheels, the
/// look pitching to a slope, the scenery's meshes, the road lamps). The race must come out exactly as a watched one does.
/// </summary>
public class UnwatchedRaceTests
{
    [Theory]
    [InlineData(3)]   // a short circuit
    [InlineData(12)]  // point to point, over slopes
    public void A_race_nobody_watches_ends_exactly_as_a_watched_one(int track)
    {
        var (watched, watchedEnd) = Race(track, watched: true);
        var (unwatched, unwatchedEnd) = Race(track, watched: false);
        Assert.Equal("You Win", watched.Outcome);
        Assert.Equal(watched with { WallSeconds = 0 }, unwatched with { WallSeconds = 0 });
        Assert.Equal(watchedEnd, unwatchedEnd);
    }

    /// <summary>The run's result and where the car stands at the end of it (position and heading, to the bit).</summary>
    private static (RaceResult Result, string End) Race(int track, bool watched)
    {
        using var session = new RaceSession(watched: watched);
        session.OpenStage(track);
        var result = session.Race(RaceReport.TimeLimit);
        var car = session.Host.World.FindWithTag(PlayerBody.Tag)!.Transform;
        return (result, $"{car.Position.X:R} {car.Position.Y:R} {car.Position.Z:R} {car.Rotation.Y:R} {car.Rotation.W:R}");
    }

    [Fact]
    public void Nobody_watching_skips_the_pictures_a_watched_race_makes()
    {
        using var watched = new RaceSession(watched: true);
        using var unwatched = new RaceSession();
        foreach (var s in new[] { watched, unwatched })
        {
            s.OpenStage(12);
            s.Host.RunSeconds(20);
        }
        Assert.NotEqual(-1, Marks(watched));
        Assert.Equal(-1, Marks(unwatched));
    }

    [Fact]
    public void Nobody_watching_goes_without_the_scenerys_meshes_and_lamps_but_keeps_its_barriers()
    {
        using var watched = new RaceSession(watched: true);
        using var unwatched = new RaceSession();
        foreach (var s in new[] { watched, unwatched }) s.OpenStage(12);
        foreach (var part in new[] { "Depth", "Props", "Environment Lights" })
        {
            Assert.NotNull(watched.Host.World.Find(part));
            Assert.Null(unwatched.Host.World.Find(part));
        }
        // The walls at a point-to-point stage's ends stop cars: they stay, collider and all.
        foreach (var barrier in new[] { EndBarrier.Name, EndBarrier.StartName })
            Assert.NotNull(unwatched.Host.World.Find(barrier)?.GetComponent<BoxCollider>());
    }

    private static int Marks(RaceSession s) => s.Host.World.FindObjectOfType<WheelSkid>()!.lastSkidId;
}

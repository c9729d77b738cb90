using System.Numerics;
using CubeRally.Car;
using CubeRally.Content.Cars;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Time;
using CubeRally.Tracks;
using Xunit;

namespace CubeRally.Tests.Car;

/// <summary>A car driven into the side wall of a straight road: it scrapes along, it does not stop dead or climb.</summary>
public class WallScrapeTests
{
    private sealed record Scrape(float SlowestAlong, float EndAlong, float Highest, float EndSide);

    private static Scrape Drive(int model, float angleDegrees, float seconds)
    {
        var input = new ScriptedInput();
        GameObject? car = null;
        int straight = -1;
        for (int n = 0; n < PieceCatalogue.Count && straight < 0; n++)
        {
            var k = PieceCatalogue.Kinds[n];
            if (k.Form == PieceForm.Straight && k.Climb == 0 && !k.Crest && k.Length == 1) straight = n;
        }
        var scenes = new SceneRegistry().Add(0, world =>
        {
            // A long straight road heading +Z, laid piece after piece from the origin.
            var templates = PieceTemplates.CreateList();
            for (int i = 0; i < 16; i++) world.Instantiate(templates[straight], new Vector3(0f, 0f, i * TrackGrid.Cell), Quaternion.Identity);
            float a = angleDegrees * MathF.PI / 180f;
            car = world.Instantiate(CarTemplates.Get(model), new Vector3(0f, 0.05f, 6f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, a));
        });
        using var host = new GameHost(new HostBackends { Input = input, Clock = new FixedClock(GameTime.DefaultFixedStep), CatchBehaviourExceptions = false }, scenes);
        host.LoadScene(0);
        host.RunFrames(5);
        bool move = CarMove.MovePlayer;
        CarMove.MovePlayer = true;
        try
        {
            var body = car!.GetComponent<Rigidbody>()!;
            float top = CarTemplates.Tuning(model).Speed;
            float a = angleDegrees * MathF.PI / 180f;
            body.Velocity = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * top;
            input.Hold(Key.W);
            float slowest = float.MaxValue, highest = float.MinValue;
            bool touched = false;
            for (int i = 0; i < (int)(seconds / GameTime.DefaultFixedStep); i++)
            {
                host.RunFrame();
                var p = car.Transform.Position;
                highest = MathF.Max(highest, p.Y);
                // From the first touch of the wall on, how much of the run along the road is kept.
                if (p.X > PieceMeshes.HalfWidth - 1.2f) touched = true;
                if (touched) slowest = MathF.Min(slowest, body.Velocity.Z);
            }
            return new Scrape(slowest, body.Velocity.Z, highest, car.Transform.Position.X);
        }
        finally
        {
            CarMove.MovePlayer = move;
        }
    }

    [Theory]
    [InlineData(0, 15f)]
    [InlineData(0, 35f)]
    [InlineData(8, 15f)]
    [InlineData(8, 35f)]
    public void A_car_steered_into_the_wall_scrapes_along_it_keeping_most_of_its_speed(int model, float angle)
    {
        var s = Drive(model, angle, 3f);
        float top = CarTemplates.Tuning(model).Speed;
        Assert.True(s.Highest < 0.3f, $"climbed the wall to {s.Highest:F2}");
        Assert.True(s.EndSide < PieceMeshes.HalfWidth, $"went over the wall: {s.EndSide:F2}");
        // Of the run along the road it came in with, it keeps most: a slick wall, not a sticky one.
        float along = top * MathF.Cos(angle * MathF.PI / 180f);
        Assert.True(s.SlowestAlong > 0.8f * along, $"dragged from {along:F2} down to {s.SlowestAlong:F2} along the wall");
        Assert.True(s.EndAlong > 0.9f * along, $"did not pick up again: {s.EndAlong:F2}");
    }
}

using System.Numerics;
using CubeRally.Car;
using CubeRally.Platform.Input;
using CubeRally.Platform.Scene;
using CubeRally.Scenes;
using Xunit;

namespace CubeRally.Tests.Hub;

/// <summary>No place in the hub keeps a car for good: from anywhere it reaches it can drive back, or it falls and is put back.</summary>
public class HubStuckSpotTests
{
    private static readonly Vector2 Min = new(-140f, -110f), Max = new(140f, 200f);

    [Fact]
    public void Every_place_a_car_can_reach_in_the_hub_leads_back_to_the_plaza_or_off_an_edge()
    {
        using var game = new TestGame();
        game.Open(SceneIndex.Hub);
        game.Frames(3);
        var stuck = HubReach.Sample(game.World, Min, Max).StuckSpots(Vector2.Zero, 3f);
        Assert.True(stuck.Count == 0, $"{stuck.Count} stuck points, e.g. {string.Join("; ", stuck.Take(8).Select(s => $"({s.Where.X:0.0}, {s.Where.Y:0.0}) at {s.Height:0.00}"))}");
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_sweep_finds_a_sunken_yard_a_car_drops_into_and_cannot_climb_out_of(bool ramp, int yards)
    {
        using var f = new Physics.PhysicsFixture();
        // The plaza's ground to the west, a yard one unit lower to the east walled on its three other sides.
        f.Slab(new Vector3(-10f, -0.5f, 0f), new Vector3(20f, 1f, 30f));
        f.Slab(new Vector3(5f, -1.5f, 0f), new Vector3(10f, 1f, 30f));
        f.Slab(new Vector3(10.5f, 0.5f, 0f), new Vector3(1f, 3f, 30f));
        f.Slab(new Vector3(5f, 0.5f, 15.5f), new Vector3(12f, 3f, 1f));
        f.Slab(new Vector3(5f, 0.5f, -15.5f), new Vector3(12f, 3f, 1f));
        // A ramp from the yard's floor up to the plaza's edge.
        if (ramp) f.Slab(new Vector3(3f, -0.6f, 0f), new Vector3(6.1f, 0.2f, 3f), rotation: Mathx.Euler(0f, 0f, -9.5f));
        f.Steps(2);
        var stuck = HubReach.Sample(f.World, new Vector2(-19f, -18f), new Vector2(14f, 18f)).StuckSpots(new Vector2(-10f, 0f), 3f);
        // The yard is some 9 by 30 units: a stuck region of hundreds of grid points, or none when the ramp leads out.
        Assert.Equal(yards, stuck.Count > 200 ? 1 : stuck.Count == 0 ? 0 : -1);
    }

    [Fact]
    public void A_car_dropped_anywhere_it_can_reach_drives_away_or_falls_back_to_the_origin()
    {
        using var game = new TestGame();
        game.Open(SceneIndex.Hub);
        game.Frames(3);
        game.Input.Press(Key.Space);
        game.Frames(3);
        var drops = HubReach.Sample(game.World, Min, Max).ReachedGround(Vector2.Zero, every: 8);
        Assert.True(drops.Count > 50, $"only {drops.Count} drop points: the sweep found no hub");
        var car = game.World.FindWithTag(PlayerBody.Tag)!;
        var body = car.GetComponent<Platform.Physics.Rigidbody>()!;
        var wedged = new List<Vector3>();
        foreach (var drop in drops)
        {
            if (!DrivesAway(game, car, body, drop)) wedged.Add(drop);
        }
        Assert.True(wedged.Count == 0, $"{wedged.Count} of {drops.Count} drops left the car stuck, e.g. {string.Join("; ", wedged.Take(6))}");
    }

    /// <summary>Dropped just above <paramref name="at"/>, the car moves off in one of four headings, or falls and is put back.</summary>
    private static bool DrivesAway(TestGame game, GameObject car, Platform.Physics.Rigidbody body, Vector3 at)
    {
        for (int heading = 0; heading < 4; heading++)
        {
            game.Input.ReleaseAll();
            car.Transform.Position = at + new Vector3(0f, 0.6f, 0f);
            // First towards the plaza, then the other three ways round.
            float towards = MathF.Atan2(-at.X, -at.Z) * 180f / MathF.PI;
            car.Transform.Rotation = Mathx.Euler(0f, towards + 90f * heading, 0f);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            game.Frames(30);
            var rest = car.Transform.Position;
            game.Input.Hold(Key.W);
            for (int f = 0; f < 90; f++)
            {
                game.Frames(1);
                var p = car.Transform.Position;
                // Put back at the origin after a fall, or well on its way: not stuck.
                if (Vector3.Distance(p, rest) > 3f) { game.Input.ReleaseAll(); return true; }
            }
        }
        game.Input.ReleaseAll();
        return false;
    }
}

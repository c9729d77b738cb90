/*
 * Checks that each hub gate stands or goes according to the saved list of completed tracks, and
 * that a standing gate really blocks the way. A test opens the hub from a prepared save, lets game
 * time pass, then looks gates up by name, casts rays or drives the car. Gate g answers to entries
 * 10g to 10g+9 of the list.
 */
using System.Numerics;
using CubeRally.Hub;
using CubeRally.Platform.Scene;
using Xunit;
using static CubeRally.Tests.Hub.BoothKit;

namespace CubeRally.Tests.Hub;

/// <summary>The gates to the gated islands: solid until their group of tracks is completed.</summary>
public class GateTests
{
    private static string Flags(Func<int, bool> done) => string.Join("-", Enumerable.Range(0, 40).Select(i => done(i) ? "1" : "0"));

    /// <summary>
    /// A gate absent from the world and one marked removed both count as gone.
    /// </summary>
    private static bool Standing(TestGame game, int g) => game.World.Find("Gate " + g) is { IsRemoved: false };

    /// <summary>
    /// The answers are for gates 0, 1 and 2. One missing entry keeps a gate: with 0 to 18 done, 19
    /// is not, so gate 1 stands. Entries past the end of a short list count as not completed.
    /// </summary>
    public static TheoryData<string, string, bool[]> Cases => new()
    {
        { "nothing completed", Flags(_ => false), new[] { true, true, true } },
        { "0 to 18 completed, 19 not", Flags(i => i < 19), new[] { false, true, true } },
        { "groups 0 and 2 completed", Flags(i => i < 10 || (i >= 20 && i < 30)), new[] { false, true, false } },
        { "everything completed", Flags(_ => true), new[] { false, false, false } },
        { "only the player's own tracks", Flags(i => i >= 30), new[] { true, true, true } },
        { "a list cut short inside group 1", string.Join("-", Enumerable.Repeat("1", 15)), new[] { false, true, true } },
        { "junk flags", "1-1-1-1-1-1-1-1-1-yes", new[] { true, true, true } },
        { "no list at all", "", new[] { true, true, true } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_gate_goes_when_its_group_is_completed_a_moment_after_the_hub_opens(string name, string completed, bool[] standing)
    {
        using var game = new TestGame(Save(coins: 0, completed: completed));
        game.Open(1);
        // Even gates due to go must still stand at 0.1 s; the outcome is read at 0.3 s.
        game.Seconds(0.1);
        for (int g = 0; g < 3; g++) Assert.True(Standing(game, g), $"{name}: gate {g} went before its time");
        game.Seconds(0.2);
        for (int g = 0; g < 3; g++) Assert.Equal(standing[g], Standing(game, g));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_standing_gate_closes_its_neck_from_cliff_to_cliff(int g)
    {
        using var game = OpenHub(Save(coins: 0));
        var spot = HubLayout.Gates[g];
        var neck = HubLayout.Necks[g];
        // Across the whole neck at wheel height, the gate is what the way north meets.
        for (float x = neck.MinX + 0.3f; x <= neck.MaxX - 0.3f; x += 0.5f)
        {
            // The ray runs from 3 units before the gate's centre to 3 beyond it.
            var from = new Vector3(x, 0.4f, spot.Center.Z - 3f);
            Assert.True(game.World.Physics.Raycast(from, Vector3.UnitZ, 6f, null, out var hit), $"open at x={x}");
            Assert.Equal("Gate " + g, hit.Collider!.GameObject.Name);
        }
    }

    [Fact]
    public void The_car_driven_at_a_gate_stops_before_it()
    {
        using var game = OpenHub(Save(coins: 0));
        var car = Car.CarTestKit.TheCar(game);
        car.Transform.Position = new Vector3(0f, 0.5f, 34f);
        car.Transform.Rotation = Mathx.Euler(0f, 0f, 0f);
        game.Input.Hold(Platform.Input.Key.W);
        game.Seconds(4);
        Assert.True(car.Transform.Position.Z < HubLayout.Gates[0].Center.Z, $"the car got to {car.Transform.Position}");
        // Without this lower bound, a car that never left z = 34 would pass.
        Assert.True(car.Transform.Position.Z > 38f, "the car never reached the gate");
    }
}

using System.Numerics;
using CubeRally.Hub;
using CubeRally.Hub.Booths;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Window;
using CubeRally.Scenes;
using CubeRally.Shell;
using CubeRally.Tests.Hub;
using Xunit;

namespace CubeRally.Tests.Window;

/// <summary>In a window, a track booth's pictures are painted as the car comes near, not all at start.</summary>
public class BoothPaintAheadTests
{
    [WindowFact]
    public void A_booths_pictures_are_painted_when_the_car_comes_near_and_a_far_booth_stays_unpainted()
    {
        Assert.True(DesktopBackends.TryCreateWindow(out var renderer, out _, out var audio, out string? error, capFrameRate: false), error);
        GameStatics.ResetAll();
        using var host = new GameHost(new HostBackends { Renderer = renderer, Input = new ScriptedInput(), Audio = audio, Store = BoothKit.Save(coins: 5), RandomSeed = 1 },
            GameScenes.Create());
        host.LoadScene(SceneIndex.Hub);
        host.RunFrames(5);
        var world = host.World;
        var booths = new List<TrackUI>();
        world.FindObjectsOfType(booths);
        var near = booths.Single(b => b.StageIndex == 0);
        var car = world.FindWithTag("Player")!;
        var target = HubLayout.TrackBooths[0].PadCenter;
        var far = booths.Where(b => b != near).MaxBy(b => Vector3.Distance(b.Transform.Position, target))!;
        Assert.True(Vector3.Distance(far.Transform.Position, target) > 2f * TrackUI.PaintAheadDistance);

        // Whatever another test painted before: from here, painting is this booth's doing.
        var nearPictures = Pictures(near);
        var farPictures = Pictures(far);
        foreach (var p in nearPictures.Concat(farPictures)) p.ReleasePixels();
        Assert.All(farPictures, p => Assert.False(p.IsPainted));

        var body = car.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        // Held above the pad: near enough to paint ahead, not on it (a panel shown would upload them and give their pixels back).
        car.Transform.Position = target + new Vector3(0f, 12f, 0f);
        for (int i = 0; i < 120 && nearPictures.Any(p => !p.IsPainted); i++)
        {
            host.RunFrame();
            Thread.Sleep(5);
        }
        Assert.False(near.PlayerInside);
        Assert.All(nearPictures, p => Assert.True(p.IsPainted, $"{p.Name} is painted ahead"));
        Assert.All(farPictures, p => Assert.False(p.IsPainted, $"{p.Name} of a far booth waits"));
    }

    private static Texture[] Pictures(TrackUI booth) => booth.Levels.Select(l => l.Texture).OfType<Texture>().ToArray();
}

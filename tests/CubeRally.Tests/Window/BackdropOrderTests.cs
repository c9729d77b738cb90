using System.Numerics;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Storage;
using CubeRally.Platform.Time;
using CubeRally.Platform.Window;
using CubeRally.Scenes;
using CubeRally.Shell;
using Xunit;

namespace CubeRally.Tests.Window;

/// <summary>
/// Backdrop renderers (the stage's far scenery) are drawn after the other solid surfaces to save
/// shading; the picture must be the very one they give drawn in their place.
/// </summary>
public sealed class BackdropOrderTests
{
    private static readonly Mesh UnitCube = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build("cube");

    // The batches go up to the GPU, so a window's context must be current: without one the upload's
    // calls into the driver may crash the process.
    [WindowFact]
    public void Static_backdrop_parts_are_welded_apart_from_the_other_parts_of_their_material()
    {
        Assert.True(DesktopBackends.TryCreateWindow(out var renderer, out _, out var audio, out string? error), error);
        try
        {
            WeldBackdropApart();
        }
        finally
        {
            renderer.Dispose();
            audio.Dispose();
        }
    }

    private static void WeldBackdropApart()
    {
        using var game = new TestGame();
        var world = game.World;
        var paint = new Material("paint", Color.White);
        var statics = new List<MeshRenderer>();
        foreach (bool backdrop in new[] { false, true, false, true })
        {
            var r = world.Create("part", new Vector3(statics.Count * 2f, 0f, 0f))
                .AddComponent(new MeshRenderer { Mesh = UnitCube, Material = paint, Static = true, Backdrop = backdrop });
            statics.Add(r);
        }
        using var meshes = new GpuMeshCache();
        var batcher = new StaticBatcher(meshes);
        for (int frame = 0; frame < 4; frame++) batcher.Update(statics);

        Assert.Equal(2, batcher.Batches.Count);
        Assert.Equal(new[] { false, true }, batcher.Batches.Select(b => b.Backdrop));
        Assert.All(batcher.Batches, b => Assert.Equal(2 * UnitCube.IndexCount, b.Mesh.IndexCount));

        // A part that stops being backdrop is a change to the set: the batches are made again.
        statics[1].Backdrop = false;
        batcher.Update(statics);
        Assert.Empty(batcher.Batches);
    }

    /// <summary>A backdrop wall behind a nearer cube and one in front of a farther cube: both orders give one picture.</summary>
    [WindowFact]
    public void A_backdrop_drawn_last_still_hides_what_lies_behind_it_and_is_hidden_by_what_lies_in_front()
    {
        static void Build(World w)
        {
            w.Create("Main Camera").AddComponent(new Camera { Background = Color.Black, FieldOfView = 60f });
            w.RenderSettings.Fog = false;
            var wall = w.Create("wall", new Vector3(0f, 0f, 10f));
            wall.Transform.LocalScale = new Vector3(6f, 4f, 0.2f);
            wall.AddComponent(new MeshRenderer { Mesh = UnitCube, Material = new Material("wall", new Color(0f, 0f, 1f)) { Unlit = true }, Backdrop = true });
            // In front of the wall on the left, behind it on the right.
            Cube(w, new Vector3(-1.5f, 0f, 6f), new Color(1f, 0f, 0f));
            Cube(w, new Vector3(1.5f, 0f, 14f), new Color(0f, 1f, 0f));
        }
        static void Cube(World w, Vector3 at, Color color) =>
            w.Create("cube", at).AddComponent(new MeshRenderer { Mesh = UnitCube, Material = new Material("cube", color) { Unlit = true } });

        // A 60 degree view puts 623 pixels a unit away from the centre at a distance of 1.
        var shot = RenderFixture.Render(Build);
        var left = shot.Pixel(640 - 156, 360);
        Assert.True(left.R > 240 && left.B < 15, $"the near cube over the wall: {left}");
        var right = shot.Pixel(640 + 67, 360);
        Assert.True(right.B > 240 && right.G < 15, $"the wall over the far cube: {right}");
    }

    /// <summary>Stages of three themes, mid-race under the autopilot: backdrop last or in place, not one pixel apart.</summary>
    [WindowTheory]
    [InlineData(0)]
    [InlineData(18)]
    [InlineData(33)]
    public void A_stage_looks_the_same_with_its_scenery_drawn_after_the_track(int track)
    {
        Assert.True(DesktopBackends.TryCreateWindow(out var renderer, out _, out var audio, out string? error), error);
        GameStatics.ResetAll();
        var script = new ScriptedInput();
        var pilot = new CubeRally.Autopilot.Autopilot(script);
        using var host = new GameHost(new HostBackends
        {
            Renderer = renderer,
            Input = pilot,
            Audio = audio,
            Store = new MemoryKeyValueStore(),
            WallClock = new FixedWorldClock(12),
            CatchBehaviourExceptions = false,
        }, GameScenes.Create());
        pilot.Attach(host.World);
        KeysManager.TrackIndex = track;
        KeysManager.SceneIndex = SceneIndex.Stage;
        host.LoadScene(SceneIndex.Stage);
        host.RunSeconds(3);
        script.Press(Key.Space);
        host.RunSeconds(6);
        var window = (RaylibRenderer)renderer;
        window.DrawsUserInterface = false;
        var last = window.Capture();
        window.DrawsBackdropLast = false;
        var inPlace = window.Capture();
        int differing = 0;
        for (int i = 0; i < last.Rgba.Length; i++)
            if (last.Rgba[i] != inPlace.Rgba[i]) differing++;
        Assert.Equal(0, differing);
    }
}

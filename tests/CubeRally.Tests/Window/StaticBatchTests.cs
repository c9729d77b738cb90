using System.Numerics;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Window;
using Xunit;

namespace CubeRally.Tests.Window;

/// <summary>
/// Static parts sharing a material are merged into one draw; the picture must be the one the parts
/// give drawn one by one, and it must follow every change to them.
/// </summary>
public sealed class StaticBatchTests
{
    private static readonly Mesh UnitCube = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build("cube");

    public enum Change { None, MoveOne, RecolourMaterial, HideOne, AddOne, AddDense, LeftUndrawn }

    // 3,000 small boxes in one patch: more vertices than one 16-bit indexed part can hold.
    private static readonly Mesh DensePatch = BuildDensePatch();

    private static Mesh BuildDensePatch()
    {
        var b = new MeshBuilder();
        for (int x = 0; x < 60; x++)
            for (int y = 0; y < 50; y++) b.Box(new Vector3(-1.2f + x * 0.04f, -1f + y * 0.04f, 0f), new Vector3(0.04f), Color.White);
        return b.Build("dense patch");
    }

    private sealed class Scene
    {
        public readonly Material Paint = new("paint", new Color(1f, 0f, 0f)) { Unlit = true };
        public readonly List<GameObject> Cubes = new();

        public GameObject Camera = null!;

        public void Build(World w, bool isStatic)
        {
            Camera = w.Create("Main Camera");
            Camera.AddComponent(new Camera { Background = new Color(0f, 0f, 1f) });
            // A row of twenty cubes across the view, ten units ahead, each 0.5 wide with gaps between.
            for (int i = 0; i < 20; i++)
            {
                var go = w.Create($"cube {i}", new Vector3(-4.75f + i * 0.5f, 0f, 10f));
                go.Transform.LocalScale = new Vector3(0.3f);
                go.AddComponent(new MeshRenderer { Mesh = UnitCube, Material = Paint, Static = isStatic });
                Cubes.Add(go);
            }
        }

        public void Apply(World w, Change change, bool isStatic)
        {
            switch (change)
            {
                case Change.MoveOne: Cubes[3].Transform.Position = new Vector3(0f, 2f, 10f); break;
                case Change.RecolourMaterial: Paint.Color = new Color(0f, 1f, 0f); break;
                case Change.HideOne: Cubes[10].SetActive(false); break;
                case Change.AddOne:
                    w.Create("late cube", new Vector3(0f, -2f, 10f)).AddComponent(new MeshRenderer { Mesh = UnitCube, Material = Paint, Static = isStatic });
                    break;
                case Change.AddDense:
                    w.Create("dense patch", new Vector3(0f, -3.2f, 10f)).AddComponent(new MeshRenderer { Mesh = DensePatch, Material = Paint, Static = isStatic });
                    break;
                case Change.LeftUndrawn:
                    Camera.SetActive(false);
                    break;
            }
        }
    }

    private static (ScreenCapture Shot, int DrawCalls) Draw(bool isStatic, Change change)
    {
        // Uncapped: the undrawn stretch runs a thousand frames.
        Assert.True(DesktopBackends.TryCreateWindow(out var renderer, out _, out var audio, out string? error, capFrameRate: false), error);
        var scene = new Scene();
        using var host = new GameHost(new HostBackends
        {
            Renderer = renderer, Input = new ScriptedInput(), Audio = audio, CatchBehaviourExceptions = false,
        }, new SceneRegistry().Add(0, w => scene.Build(w, isStatic)));
        host.LoadScene(0);
        host.RunFrames(8); // long enough for the parts to settle and merge
        scene.Apply(host.World, change, isStatic);
        if (change == Change.LeftUndrawn)
        {
            // Nothing drawn for longer than the GPU cache keeps an unused mesh, then the view comes back.
            host.RunFrames(1000);
            scene.Camera.SetActive(true);
        }
        host.RunFrames(8);
        var raylib = (RaylibRenderer)renderer;
        return (raylib.Capture(), raylib.LastDrawCalls);
    }

    // The pixel that shows the change: where the moved or added cube now is, where the hidden one was.
    [WindowTheory]
    [InlineData(Change.None, 655, 360, true)]
    [InlineData(Change.MoveOne, 640, 235, true)]
    [InlineData(Change.RecolourMaterial, 655, 360, false)]
    [InlineData(Change.HideOne, 655, 360, false)]
    [InlineData(Change.AddOne, 640, 485, true)]
    [InlineData(Change.AddDense, 640, 560, true)]
    [InlineData(Change.LeftUndrawn, 655, 360, true)]
    public void Merged_static_parts_look_exactly_like_the_parts_drawn_one_by_one(Change change, int x, int y, bool red)
    {
        var (single, singleCalls) = Draw(isStatic: false, change);
        var (merged, mergedCalls) = Draw(isStatic: true, change);

        Assert.True(mergedCalls < singleCalls, $"static parts took {mergedCalls} draws, single parts {singleCalls}");
        int differing = 0;
        for (int i = 0; i < single.Rgba.Length; i += 4)
        {
            if (Math.Abs(single.Rgba[i] - merged.Rgba[i]) > 2 || Math.Abs(single.Rgba[i + 1] - merged.Rgba[i + 1]) > 2 || Math.Abs(single.Rgba[i + 2] - merged.Rgba[i + 2]) > 2) differing++;
        }
        // Edge pixels may round differently; a stale or misplaced batch differs by whole cubes.
        Assert.True(differing < 200, $"{differing} pixels differ");
        // And the change itself is on screen.
        int reds = 0, green = 0;
        for (int i = 0; i < merged.Rgba.Length; i += 4)
        {
            if (merged.Rgba[i] > 200 && merged.Rgba[i + 2] < 50) reds++;
            if (merged.Rgba[i + 1] > 200 && merged.Rgba[i + 2] < 50) green++;
        }
        if (change == Change.RecolourMaterial) Assert.True(green > 1000 && reds == 0, $"red {reds}, green {green}");
        else Assert.True(reds > 1000 && green == 0, $"red {reds}, green {green}");
        Assert.Equal(red, merged.Pixel(x, y).R > 200);
    }
}

using System.Numerics;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Platform.Window;
using Xunit;

namespace CubeRally.Tests.Window;

/// <summary>The UI drawn from its cached layer looks as it does drawn directly: translucent panels, outlined text, pictures, at any window size.</summary>
public class UILayerRenderTests
{
    private static void Build(World w, Texture picture, Action<UIText> clock)
    {
        w.Create("Main Camera").AddComponent(new Camera { Background = new Color(0.2f, 0.5f, 0.3f), SkyTop = new Color(0.6f, 0.7f, 0.95f) });
        var canvas = w.Create("Canvas").AddComponent(new Canvas());
        var panel = w.Create("Panel", canvas.Transform).AddComponent(new UIImage
        {
            Anchor = new Vector2(0f, 1f), Pivot = new Vector2(0f, 1f), Position = new Vector2(20f, -20f), Size = new Vector2(320f, 300f),
            Color = new Color(0.08f, 0.1f, 0.16f, 0.7f), CornerRadius = 14f,
        });
        w.Create("Caption", panel.Transform).AddComponent(new UIText { Anchor = new Vector2(0.5f, 0f), Position = new Vector2(0f, 30f), Size = new Vector2(300f, 40f), FontSize = 30f, Text = "Checkpoints", Color = new Color(1f, 0.95f, 0.85f, 0.8f) });
        w.Create("Picture", panel.Transform).AddComponent(new UIImage { Position = new Vector2(0f, 40f), Size = new Vector2(160f, 160f), Texture = picture, Color = new Color(1f, 1f, 1f, 0.9f) });
        w.Create("Halo", panel.Transform).AddComponent(new UIImage { Position = new Vector2(40f, 40f), Size = new Vector2(60f, 60f), CornerRadius = 30f, Color = new Color(1f, 0.5f, 0.1f, 0.5f) });
        var second = w.Create("Second Canvas").AddComponent(new Canvas { SortOrder = 3 });
        w.Create("Button", second.Transform).AddComponent(new UIButton { Position = new Vector2(200f, 0f), Size = new Vector2(260f, 70f), Label = "Continue", Highlighted = true });
        w.Create("Bar", second.Transform).AddComponent(new UIScrollbar { Position = new Vector2(200f, 100f), Size = new Vector2(260f, 40f), OptionLabels = new[] { "Off", "On" } });
        var time = w.Create("Clock", second.Transform).AddComponent(new UIText { Anchor = new Vector2(0.5f, 0f), Position = new Vector2(0f, 50f), Size = new Vector2(500f, 60f), FontSize = 48f, Bold = true, Text = "Your Time 00:00:00" });
        clock(time);
    }

    private static Texture Picture()
    {
        var t = new Texture("checks", 16, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++) t.SetPixel(x, y, ((x / 4 + y / 4) & 1) == 0 ? new Color(0.9f, 0.2f, 0.2f) : new Color(0.1f, 0.2f, 0.9f, 0.5f));
        return t;
    }

    private static (int Most, int Differing) Compare(ScreenCapture a, ScreenCapture b)
    {
        Assert.Equal(a.Width, b.Width);
        Assert.Equal(a.Height, b.Height);
        int most = 0, differing = 0;
        for (int i = 0; i < a.Rgba.Length; i++)
        {
            if ((i & 3) == 3) continue;
            int d = Math.Abs(a.Rgba[i] - b.Rgba[i]);
            most = Math.Max(most, d);
            if (d > 0) differing++;
        }
        return (most, differing);
    }

    [WindowFact]
    public void The_cached_layer_draws_what_direct_drawing_draws_and_is_not_redrawn_while_nothing_changes_even_with_a_ticking_clock()
    {
        Assert.True(DesktopBackends.TryCreateWindow(out var renderer, out _, out var audio, out string? error, capFrameRate: false), error);
        var raylib = (RaylibRenderer)renderer;
        UIText? clock = null;
        var picture = Picture();
        using var host = new GameHost(new HostBackends { Renderer = renderer, Input = new ScriptedInput(), Audio = audio, CatchBehaviourExceptions = false },
            new SceneRegistry().Add(0, w => Build(w, picture, c => clock = c)));
        host.LoadScene(0);
        host.RunFrames(UILayerPlan.HoldFrames + 3);

        long redraws = raylib.UserInterfaceRedraws;
        host.RunFrames(10);
        Assert.Equal(redraws, raylib.UserInterfaceRedraws);
        Assert.True(raylib.UserInterfaceLayerBytes > 0, "nothing was cached");
        var cached = raylib.Capture();
        raylib.CachesUserInterface = false;
        var direct = raylib.Capture();
        raylib.DrawsUserInterface = false;
        var bare = raylib.Capture();
        raylib.DrawsUserInterface = true;
        raylib.CachesUserInterface = true;

        // The UI is on the picture at all, and the cached one matches the direct one to rounding.
        Assert.True(Compare(direct, bare).Differing > 20000, "the UI drew next to nothing");
        var (most, _) = Compare(cached, direct);
        Assert.True(most <= 3, $"the cached UI differs from the direct one by up to {most} in a channel");

        // A clock written every frame: drawn over the layer, which is not drawn again for it.
        for (int i = 0; i < 60; i++)
        {
            clock!.SetText($"Your Time 00:{i / 60:00}:{i % 60:00}");
            host.RunFrame();
        }
        redraws = raylib.UserInterfaceRedraws;
        for (int i = 0; i < 60; i++)
        {
            clock!.SetText($"Your Time 00:01:{i % 60:00}");
            host.RunFrame();
        }
        Assert.Equal(redraws, raylib.UserInterfaceRedraws);
        cached = raylib.Capture();
        raylib.CachesUserInterface = false;
        direct = raylib.Capture();
        raylib.CachesUserInterface = true;
        (most, _) = Compare(cached, direct);
        Assert.True(most <= 3, $"with the clock drawn over the layer the UI differs by up to {most}");
    }

    [WindowFact]
    public void After_the_window_is_resized_the_layer_is_made_anew_at_the_new_size()
    {
        Assert.True(DesktopBackends.TryCreateWindow(out var renderer, out _, out var audio, out string? error, capFrameRate: false), error);
        var raylib = (RaylibRenderer)renderer;
        var picture = Picture();
        using var host = new GameHost(new HostBackends { Renderer = renderer, Input = new ScriptedInput(), Audio = audio, CatchBehaviourExceptions = false },
            new SceneRegistry().Add(0, w => Build(w, picture, _ => { })));
        host.LoadScene(0);
        host.RunFrames(UILayerPlan.HoldFrames + 3);
        Assert.Equal(1280L * 720 * 4, raylib.UserInterfaceLayerBytes);

        Raylib_cs.Raylib.SetWindowSize(960, 600);
        for (int i = 0; i < 60 && renderer.ScreenWidth != 960; i++) host.RunFrame();
        Assert.Equal(960, renderer.ScreenWidth);
        host.RunFrames(UILayerPlan.HoldFrames + 3);
        Assert.Equal(960L * 600 * 4, raylib.UserInterfaceLayerBytes);
        var cached = raylib.Capture();
        raylib.CachesUserInterface = false;
        var direct = raylib.Capture();
        raylib.CachesUserInterface = true;
        Assert.Equal(960, cached.Width);
        var (most, _) = Compare(cached, direct);
        Assert.True(most <= 3, $"after the resize the cached UI differs from the direct one by up to {most}");
    }
}

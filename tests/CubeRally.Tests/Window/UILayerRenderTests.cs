/*
 * Checks that the UI composed from the renderer's cached layer looks like the same UI drawn
 * directly, by capturing the screen with CachesUserInterface on, then off, and comparing the
 * colour bytes. UILayerPlan.HoldFrames + 3 frames are run before a measurement, so the layer has
 * settled by then. The redraw counter and the layer's byte size show in addition that the layer is
 * reused and how much it holds. The switches are state on the renderer, so each is turned back on
 * before more frames are run.
 */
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
    /// <summary>
    /// Builds the scene two of the tests share, with overlapping translucent parts and two canvases
    /// so that blending and drawing order both count in the comparison. The clock's text is handed
    /// out through the callback, since only the test that rewrites it needs to hold it.
    /// </summary>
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
        // A radius of half the size makes this a circle; it lies over part of the picture, so one
        // translucent part is blended over another.
        w.Create("Halo", panel.Transform).AddComponent(new UIImage { Position = new Vector2(40f, 40f), Size = new Vector2(60f, 60f), CornerRadius = 30f, Color = new Color(1f, 0.5f, 0.1f, 0.5f) });
        var second = w.Create("Second Canvas").AddComponent(new Canvas { SortOrder = 3 });
        w.Create("Button", second.Transform).AddComponent(new UIButton { Position = new Vector2(200f, 0f), Size = new Vector2(260f, 70f), Label = "Continue", Highlighted = true });
        w.Create("Bar", second.Transform).AddComponent(new UIScrollbar { Position = new Vector2(200f, 100f), Size = new Vector2(260f, 40f), OptionLabels = new[] { "Off", "On" } });
        var time = w.Create("Clock", second.Transform).AddComponent(new UIText { Anchor = new Vector2(0.5f, 0f), Position = new Vector2(0f, 50f), Size = new Vector2(500f, 60f), FontSize = 48f, Bold = true, Text = "Your Time 00:00:00" });
        clock(time);
    }

    /// <summary>
    /// Squares of 4 by 4 texels, opaque red alternating with half-transparent blue: at x = 5, y = 2
    /// the sum is 1 + 0, odd, so the texel is blue.
    /// </summary>
    private static Texture Picture()
    {
        var t = new Texture("checks", 16, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++) t.SetPixel(x, y, ((x / 4 + y / 4) & 1) == 0 ? new Color(0.9f, 0.2f, 0.2f) : new Color(0.1f, 0.2f, 0.9f, 0.5f));
        return t;
    }

    /// <summary>
    /// Gives the largest difference in a colour channel and the number of channels that differ, not
    /// of pixels: (10, 20, 30) against (12, 20, 27) gives Most 3 and Differing 2. Sizes are checked
    /// first because one index walks both arrays.
    /// </summary>
    private static (int Most, int Differing) Compare(ScreenCapture a, ScreenCapture b)
    {
        Assert.Equal(a.Width, b.Width);
        Assert.Equal(a.Height, b.Height);
        int most = 0, differing = 0;
        for (int i = 0; i < a.Rgba.Length; i++)
        {
            // Bytes run R, G, B, A, so indices 3, 7, 11 and so on are alpha, which is left out.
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

        // Read after the settling frames, so the redraws that first built the layer are not
        // counted against the ten still frames.
        long redraws = raylib.UserInterfaceRedraws;
        host.RunFrames(10);
        Assert.Equal(redraws, raylib.UserInterfaceRedraws);
        Assert.True(raylib.UserInterfaceLayerBytes > 0, "nothing was cached");
        var cached = raylib.Capture();
        raylib.CachesUserInterface = false;
        var direct = raylib.Capture();
        // A third capture without the UI guards the comparison: two captures that both lacked the
        // UI would match perfectly and prove nothing.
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
            // These first 60 frames, 00:00:00 to 00:00:59, are a warm-up in which redraws are
            // allowed, while the renderer meets a text that keeps changing.
            clock!.SetText($"Your Time 00:{i / 60:00}:{i % 60:00}");
            host.RunFrame();
        }
        // The baseline is taken again only now; from here on a new text each frame must not add a
        // single redraw.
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
        long before = raylib.UserInterfaceLayerBytes;
        // A row of 1280 pixels at 4 bytes is 5120 bytes, so the layer must be a whole number of
        // such rows and at most the full 3,686,400 bytes of the screen.
        Assert.True(before > 0 && before <= 1280L * 720 * 4 && before % (1280 * 4) == 0, $"{before} bytes: not rows of the screen's width");

        Raylib_cs.Raylib.SetWindowSize(960, 600);
        // The new size may take some frames to be reported, so frames are run until it is, 60 at
        // most; the assertion after the loop then tells a resize that never came from a faulty
        // layer.
        for (int i = 0; i < 60 && renderer.ScreenWidth != 960; i++) host.RunFrame();
        Assert.Equal(960, renderer.ScreenWidth);
        // The layer has to settle again at the new size before its bytes and picture are checked.
        host.RunFrames(UILayerPlan.HoldFrames + 3);
        long after = raylib.UserInterfaceLayerBytes;
        // The same rule with rows of 3840 bytes: a layer kept at the old width would normally
        // break the division or the upper bound.
        Assert.True(after > 0 && after <= 960L * 600 * 4 && after % (960 * 4) == 0, $"{after} bytes: not rows of the new width");
        var cached = raylib.Capture();
        raylib.CachesUserInterface = false;
        var direct = raylib.Capture();
        raylib.CachesUserInterface = true;
        Assert.Equal(960, cached.Width);
        var (most, _) = Compare(cached, direct);
        Assert.True(most <= 3, $"after the resize the cached UI differs from the direct one by up to {most}");
    }

    [WindowFact]
    public void Panels_that_come_and_go_keep_their_pictures_as_the_layer_is_packed_again_and_the_layer_stays_small()
    {
        Assert.True(DesktopBackends.TryCreateWindow(out var renderer, out _, out var audio, out string? error, capFrameRate: false), error);
        var raylib = (RaylibRenderer)renderer;
        var panels = new List<GameObject>();
        void Scene(World w)
        {
            w.Create("Main Camera").AddComponent(new Camera { Background = new Color(0.2f, 0.5f, 0.3f) });
            var canvas = w.Create("Canvas").AddComponent(new Canvas());
            // A wide strip at the bottom, a counter at the top right; then a tall list that fits no row
            // they made, and a caption that fits beside them: each arrival packs the layer again or fills a gap.
            (Vector2 Pos, Vector2 Size, string Text)[] specs =
            {
                (new Vector2(20f, 620f), new Vector2(500f, 80f), "W to drive, A / D to steer"),
                (new Vector2(1000f, 20f), new Vector2(250f, 70f), "Cubes 0"),
                (new Vector2(20f, 20f), new Vector2(300f, 190f), "Checkpoints 9 / 9"),
                (new Vector2(600f, 300f), new Vector2(200f, 40f), "Ready"),
            };
            for (int i = 0; i < specs.Length; i++)
            {
                // Red rises by 0.1 with each panel, about 19 levels of 255 at this opacity, so a
                // panel shown from another's place in the layer exceeds the tolerance of 3.
                var panel = w.Create($"Panel {i}", canvas.Transform).AddComponent(new UIImage
                {
                    Anchor = Vector2.Zero, Pivot = Vector2.Zero, Position = specs[i].Pos, Size = specs[i].Size,
                    Color = new Color(0.1f * i, 0.12f, 0.2f, 0.75f), CornerRadius = 10f,
                });
                w.Create($"Text {i}", panel.Transform).AddComponent(new UIText { Size = specs[i].Size, FontSize = 24f, Text = specs[i].Text });
                // Only the first panel starts active; the test shows the others one by one, so the
                // layer has to take in each arrival separately.
                if (i > 0) panel.GameObject.SetActive(false);
                // Kept in the order of specs, which the test relies on when it picks panels by
                // index.
                panels.Add(panel.GameObject);
            }
        }
        using var host = new GameHost(new HostBackends { Renderer = renderer, Input = new ScriptedInput(), Audio = audio, CatchBehaviourExceptions = false },
            new SceneRegistry().Add(0, Scene));
        host.LoadScene(0);
        // Called after each change to the panels; it runs the settling frames itself, so callers
        // only make the change and name it for the failure message.
        void CachedMatchesDirect(string when)
        {
            host.RunFrames(UILayerPlan.HoldFrames + 3);
            var cached = raylib.Capture();
            raylib.CachesUserInterface = false;
            var direct = raylib.Capture();
            raylib.CachesUserInterface = true;
            var (most, _) = Compare(cached, direct);
            Assert.True(most <= 3, $"{when}: the cached UI differs from the direct one by up to {most} in a channel");
            long bytes = raylib.UserInterfaceLayerBytes;
            // Half a screen is 1,843,200 bytes. The four panels cover 122,500 square units, or
            // 490,000 bytes at one pixel per unit, which leaves room for gaps in the packing but
            // not for a full-screen layer.
            Assert.True(bytes > 0 && bytes <= 1280L * 720 * 4 / 2, $"{when}: the layer holds {bytes} bytes for a few panels");
        }
        CachedMatchesDirect("one panel");
        for (int i = 1; i < panels.Count; i++)
        {
            panels[i].SetActive(true);
            CachedMatchesDirect($"{i + 1} panels");
        }
        // The first goes, the tall one changes its words: the others are shown from where the layer moved them.
        panels[0].SetActive(false);
        // Made without running a frame after the first panel is hidden, so the layer has to cope
        // with a removal and a changed text together.
        panels[2].GetComponentInChildren<UIText>()!.SetText("Checkpoints 1 / 9");
        CachedMatchesDirect("after changes");
    }
}

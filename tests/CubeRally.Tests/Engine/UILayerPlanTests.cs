using System.Numerics;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Platform.Window;
using Xunit;

namespace CubeRally.Tests.Engine;

/// <summary>
/// The UI's cached layer is drawn again when anything drawn in it changed, and only then; widgets
/// that change every frame are drawn over it directly instead of redrawing it each frame.
/// </summary>
public class UILayerPlanTests
{
    /// <summary>Every character 10 px wide at 20 px: enough to place text without the font.</summary>
    private sealed class FixedMeasure : ITextMeasure
    {
        public float MeasureLine(string text, int start, int end, float px, bool bold) => (end - start) * px * 0.5f;
        public float LineHeight(float px) => px * 1.15f;
    }

    /// <summary>A panel holding a label, a picture and a bar, a button beside it, and a clock label apart.</summary>
    private sealed class Fixture : IDisposable
    {
        private readonly GameHost _host;
        private readonly UIRecorder _recorder = new(new FixedMeasure());
        public readonly UILayerPlan Plan = new();
        public int Width = 1280, Height = 720;
        public Vector2 Mouse = new(-100f, -100f);
        public UIImage Panel = null!, Picture = null!, Flash = null!;
        public UIText Label = null!, Clock = null!;
        public UIButton Button = null!;
        public UIScrollbar Bar = null!;
        public Texture Texture = new("pic", 4, 4);
        public int Redraws;
        // What the layer holds, as the fixture saw it drawn: the steps drawn into each region.
        private readonly Dictionary<PixelRect, List<UICommand>> _layer = new();

        public Fixture(bool settle = true)
        {
            _host = new GameHost(new HostBackends { Input = new ScriptedInput() }, new SceneRegistry().Add(0, w =>
            {
                var canvas = w.Create("Canvas").AddComponent(new Canvas());
                // A light over the whole screen, under everything else; unseen until it flashes.
                Flash = w.Create("Flash", canvas.Transform).AddComponent(new UIImage { Stretch = true, Color = new Color(1f, 1f, 1f, 0f) });
                Panel = w.Create("Panel", canvas.Transform).AddComponent(new UIImage { Position = new Vector2(-300f, 0f), Size = new Vector2(300f, 300f), Color = new Color(0f, 0f, 0f, 0.6f), CornerRadius = 12f });
                Label = w.Create("Label", Panel.Transform).AddComponent(new UIText { Position = new Vector2(0f, -100f), Size = new Vector2(280f, 40f), Text = "Checkpoints" });
                Picture = w.Create("Picture", Panel.Transform).AddComponent(new UIImage { Size = new Vector2(120f, 120f), Texture = Texture });
                Bar = w.Create("Bar", Panel.Transform).AddComponent(new UIScrollbar { Position = new Vector2(0f, 120f), Size = new Vector2(200f, 20f) });
                Button = w.Create("Button", canvas.Transform).AddComponent(new UIButton { Position = new Vector2(200f, 0f), Size = new Vector2(160f, 50f), Label = "Go" });
                Clock = w.Create("Clock", canvas.Transform).AddComponent(new UIText { Anchor = new Vector2(0.5f, 0f), Position = new Vector2(0f, 40f), Size = new Vector2(300f, 50f), Text = "00:00:00" });
            }));
            _host.LoadScene(0);
            // Past the hold of the widgets' first appearance, which counts as their first change.
            for (int i = 0; settle && i < UILayerPlan.HoldFrames + 2; i++) Frame();
        }

        /// <summary>One frame of the pass: records, plans and, when stale, "draws" the layer. True when it had to be redrawn.</summary>
        public bool Frame()
        {
            _host.RunFrame();
            var steps = Plan.BeginFrame();
            _recorder.Record(_host.World, Width, Height, Mouse, steps);
            Plan.Plan(Width, Height);
            bool stale = Plan.Stale;
            if (stale)
            {
                DrawLayer();
                Plan.MarkBaked(Width, Height);
                Redraws++;
            }
            CheckShownFromLayer();
            return stale;
        }

        private void DrawLayer()
        {
            foreach (var r in Plan.RedrawRegions)
            {
                foreach (var old in _layer.Keys.ToList()) if (old.Overlaps(r)) _layer.Remove(old);
                var into = new List<UICommand>();
                for (int i = 0; i < Plan.Commands.Count; i++)
                {
                    if (Plan.IsRedrawn(i) && Inside(Plan.Commands[i].Bounds, r)) into.Add(Plan.Commands[i]);
                }
                _layer[r] = into;
            }
        }

        private static bool Inside(PixelRect b, PixelRect r) => r.X0 <= b.X0 && r.Y0 <= b.Y0 && r.X1 >= b.X1 && r.Y1 >= b.Y1;

        /// <summary>
        /// Every step not drawn directly is shown from a region the layer holds it in, as drawn there:
        /// the picture on screen is never an old one.
        /// </summary>
        private void CheckShownFromLayer()
        {
            var shown = Plan.Regions.ToArray();
            foreach (var r in shown)
            {
                Assert.True(_layer.TryGetValue(r, out var held), $"{r} is shown but was never drawn into the layer");
                var now = new List<UICommand>();
                for (int i = 0; i < Plan.Commands.Count; i++)
                {
                    if (!Plan.IsLive(i) && Inside(Plan.Commands[i].Bounds, r)) now.Add(Plan.Commands[i]);
                }
                Assert.Equal(held!.Count, now.Count);
                for (int k = 0; k < now.Count; k++) Assert.True(now[k].DrawsSameAs(held[k]), $"{now[k].Element.GameObject.Name} is shown from the layer as it was, not as it is");
            }
            for (int i = 0; i < Plan.Commands.Count; i++)
            {
                var c = Plan.Commands[i];
                if (Plan.IsLive(i) || c.Bounds.IsEmpty) continue;
                Assert.True(shown.Any(r => Inside(c.Bounds, r)), $"{c.Element.GameObject.Name} is neither drawn directly nor shown from the layer");
            }
        }

        public bool IsLive(UIElement e)
        {
            bool any = false;
            for (int i = 0; i < Plan.Commands.Count; i++)
            {
                if (!ReferenceEquals(Plan.Commands[i].Element, e)) continue;
                if (!Plan.IsLive(i)) return false;
                any = true;
            }
            return any;
        }

        public void Dispose() => _host.Dispose();
    }

    /// <summary>Each change, and whether the layer must be drawn again for it (a widget gone with nothing left around it is simply not shown).</summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "text", true }, { "text written in place", true }, { "colour", true }, { "alpha", true }, { "position", true }, { "size", true },
        { "anchor", true }, { "hidden object", true }, { "disabled widget", false }, { "parent moved", true }, { "parent scaled", true },
        { "picture swapped", true }, { "picture pixels", true }, { "bar value", true }, { "button highlighted", true },
        { "pointer over button", true }, { "button label", true }, { "screen size", true }, { "new widget", true }, { "widget removed", true },
    };

    private static void Apply(Fixture f, string change)
    {
        switch (change)
        {
            case "text": f.Label.Text = "Checkpoint!"; break;
            case "text written in place": f.Clock.SetText("00:00:00"); f.Clock.SetText("00:00:01"); break;
            case "colour": f.Label.Color = new Color(1f, 0.5f, 0f); break;
            case "alpha": f.Panel.Alpha = 0.5f; break;
            case "position": f.Picture.Position = new Vector2(3f, 0f); break;
            case "size": f.Picture.Size = new Vector2(130f, 120f); break;
            case "anchor": f.Label.Anchor = new Vector2(0.5f, 0.4f); break;
            case "hidden object": f.Picture.GameObject.SetActive(false); break;
            case "disabled widget": f.Button.Enabled = false; break;
            case "parent moved": f.Panel.Position += new Vector2(0f, 10f); break;
            case "parent scaled": f.Panel.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1f); break;
            case "picture swapped": f.Picture.Texture = new Texture("other", 4, 4); break;
            case "picture pixels": f.Texture.SetPixel(0, 0, new Color(1f, 0f, 0f)); f.Texture.MarkChanged(); break;
            case "bar value": f.Bar.Value = 1f; break;
            case "button highlighted": f.Button.Highlighted = true; break;
            case "pointer over button": f.Mouse = new Vector2(640f + 200f, 360f); break;
            case "button label": f.Button.Label = "Go!"; break;
            case "screen size": f.Width = 1024; f.Height = 768; break;
            case "new widget": f.Panel.GameObject.World.Create("Extra", f.Panel.Transform).AddComponent(new UIImage { Size = new Vector2(10f, 10f) }); break;
            case "widget removed": f.Panel.GameObject.World.Destroy(f.Picture.GameObject); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_anything_drawn_redraws_the_layer_once_and_a_still_frame_does_not(string change, bool redraws)
    {
        using var f = new Fixture();
        Assert.False(f.Frame(), "a frame where nothing changed draws the layer again");
        Apply(f, change);
        // What changed is drawn directly while it settles, then drawn into the layer once.
        int frames = 0;
        bool redrawn = false;
        while (!redrawn && frames++ <= UILayerPlan.SettleFrames + 1) redrawn = f.Frame();
        Assert.True(redrawn == redraws, $"{change}: the layer was {(redrawn ? "" : "not ")}drawn again");
        Assert.False(f.Frame(), $"{change}: the layer was drawn again on the still frame after");
        Assert.False(f.Frame());
        Assert.Equal(0, Enumerable.Range(0, f.Plan.Commands.Count).Count(f.Plan.IsLive));
    }

    [Fact]
    public void A_scene_s_first_frames_are_drawn_directly_and_the_layer_once_they_are_still()
    {
        using var f = new Fixture(settle: false);
        Assert.False(f.Frame(), "the layer was drawn on the scene's first frame");
        Assert.True(f.IsLive(f.Panel) && f.IsLive(f.Clock) && f.IsLive(f.Button));
        for (int i = 0; i < UILayerPlan.SettleFrames + 2; i++) f.Frame();
        Assert.Equal(1, f.Redraws);
        Assert.False(f.IsLive(f.Panel) || f.IsLive(f.Clock) || f.IsLive(f.Button));
    }

    [Fact]
    public void A_flash_over_everything_is_drawn_directly_and_what_it_covered_comes_back_from_the_layer_undrawn()
    {
        using var f = new Fixture();
        int before = f.Redraws;
        for (int i = 0; i < 20; i++)
        {
            f.Flash.Color = new Color(1f, 1f, 1f, 0.3f * (20 - i) / 20f);
            f.Frame();
            Assert.True(f.IsLive(f.Flash) && f.IsLive(f.Panel) && f.IsLive(f.Clock));
        }
        f.Flash.Color = new Color(1f, 1f, 1f, 0f);
        for (int i = 0; i < UILayerPlan.HoldFrames + 5; i++) f.Frame();
        Assert.False(f.IsLive(f.Panel) || f.IsLive(f.Clock));
        Assert.Equal(before, f.Redraws);
    }

    [Fact]
    public void A_label_that_pulses_and_changes_its_text_meanwhile_is_drawn_into_the_layer_once_when_it_is_over()
    {
        using var f = new Fixture();
        int before = f.Redraws;
        for (int i = 0; i < 20; i++)
        {
            f.Label.Color = new Color(1f, 1f, 1f, 0.5f + i * 0.025f);
            if (i == 10) f.Label.Text = "1 / 9";
            f.Frame();
        }
        for (int i = 0; i < UILayerPlan.HoldFrames + UILayerPlan.SettleFrames + 5; i++) f.Frame();
        Assert.Equal(before + 1, f.Redraws);
        Assert.False(f.IsLive(f.Label) || f.IsLive(f.Panel));
    }

    [Fact]
    public void Setting_the_same_text_or_colour_again_is_not_a_change()
    {
        using var f = new Fixture();
        f.Label.Text = new string("Checkpoints".AsSpan());
        f.Clock.SetText("00:00:00");
        f.Label.Color = f.Label.Color;
        f.Panel.Position = f.Panel.Position;
        Assert.False(f.Frame());
    }

    [Fact]
    public void A_clock_that_ticks_every_frame_is_drawn_over_the_layer_and_the_layer_stays_as_it_is()
    {
        using var f = new Fixture();
        int before = f.Redraws;
        for (int i = 0; i < 120; i++)
        {
            f.Clock.SetText($"00:00:{i % 100:00}");
            f.Frame();
        }
        // Once when it first changed, once when it went over to direct drawing; none after.
        Assert.True(f.Redraws - before <= 2, $"the layer was drawn {f.Redraws - before} times in 120 frames");
        Assert.True(f.IsLive(f.Clock));
        Assert.False(f.IsLive(f.Panel));
        Assert.False(f.IsLive(f.Label));

        // Still again: after a while it goes back into the layer, drawn once more.
        int stopped = f.Redraws;
        for (int i = 0; i < UILayerPlan.HoldFrames + 5; i++) f.Frame();
        Assert.False(f.IsLive(f.Clock));
        Assert.Equal(stopped + 1, f.Redraws);
    }

    [Fact]
    public void What_is_drawn_after_a_changing_widget_and_over_it_is_drawn_directly_too_so_it_stays_on_top()
    {
        using var f = new Fixture();
        // The panel fades every frame; its label, picture and bar lie on it and are drawn after it.
        for (int i = 0; i < 10; i++)
        {
            f.Panel.Alpha = 0.3f + i * 0.05f;
            f.Frame();
        }
        Assert.True(f.IsLive(f.Panel));
        Assert.True(f.IsLive(f.Label));
        Assert.True(f.IsLive(f.Picture));
        Assert.True(f.IsLive(f.Bar));
        // Elsewhere on the screen: still cached.
        Assert.False(f.IsLive(f.Button));
        Assert.False(f.IsLive(f.Clock));
    }

    [Fact]
    public void The_layer_s_regions_do_not_overlap_and_hold_every_cached_step()
    {
        using var f = new Fixture();
        var regions = f.Plan.Regions.ToArray();
        Assert.NotEmpty(regions);
        for (int i = 0; i < regions.Length; i++)
        {
            for (int j = i + 1; j < regions.Length; j++) Assert.False(regions[i].Overlaps(regions[j]), $"{regions[i]} overlaps {regions[j]}");
        }
        for (int i = 0; i < f.Plan.Commands.Count; i++)
        {
            var b = f.Plan.Commands[i].Bounds;
            Assert.Contains(regions, r => r.X0 <= b.X0 && r.Y0 <= b.Y0 && r.X1 >= b.X1 && r.Y1 >= b.Y1);
        }
        // The panel group and the clock lie far apart: not one rectangle over the empty screen between.
        Assert.True(regions.Length >= 2);
    }
}

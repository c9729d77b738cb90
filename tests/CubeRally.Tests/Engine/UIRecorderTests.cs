/*
 * Checks the steps the UI recorder produces against a list worked out separately from widget
 * visibility, canvas ownership and hit-test rectangles. Build makes one scene with the awkward
 * nestings; the test loads it in a host, runs one frame and records it at a given screen size.
 * Expected and drawn widgets are then compared by object name and order, so names in Build matter:
 * those starting with "Row" or containing "Hidden" are picked out by later assertions.
 */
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
/// The UI pass walks each canvas once, carrying the layout down; what it draws must be exactly the
/// visible widgets of each canvas, in order, each where the pointer's hit test places it.
/// </summary>
public class UIRecorderTests
{
    private sealed class FixedMeasure : ITextMeasure
    {
        /// <summary>
        /// Width depends only on the character count, so no font is needed: four characters at 20
        /// px measure 4 * 20 * 0.5 = 40.
        /// </summary>
        public float MeasureLine(string text, int start, int end, float px, bool bold) => (end - start) * px * 0.5f;
        public float LineHeight(float px) => px * 1.15f;
    }

    /// <summary>
    /// Leaves the texture unset, which puts these boxes among the images whose fill rectangle the
    /// test compares exactly. A null parent makes a root object, outside any canvas.
    /// </summary>
    private static UIImage Box(World w, string name, Transform? parent, Vector2 position, Vector2 size) =>
        w.Create(name, parent).AddComponent(new UIImage { Position = position, Size = size, Color = new Color(0.2f, 0.3f, 0.4f, 0.8f) });

    /// <summary>
    /// Nesting of every kind the walk carries: a widget on the canvas's own object, scaled parents,
    /// a stretched child, a disabled widget over a shown child, an inactive branch, a scrolled list,
    /// a canvas inside a canvas (drawn in its own turn), and a canvas under a widget.
    /// </summary>
    private static void Build(World w)
    {
        var root = w.Create("Canvas");
        // The sort orders run against the nesting: the canvas inside Panel has 1, this one 2 and
        // the one under Holder 3, so the inner canvas must come out first.
        root.AddComponent(new Canvas { SortOrder = 2, ReferenceHeight = 600f });
        root.AddComponent(new UIImage { Stretch = true, Color = new Color(0f, 0f, 0f, 0.2f) });
        var panel = Box(w, "Panel", root.Transform, new Vector2(-200f, 40f), new Vector2(300f, 260f));
        panel.Anchor = new Vector2(0.2f, 0.7f);
        panel.Pivot = new Vector2(0f, 1f);
        // Uneven scales show up a swapped axis or a skipped level: combined with Inner's they give
        // 1.2 * 0.5 = 0.6 across and 0.9 * 1.5 = 1.35 down.
        panel.Transform.LocalScale = new Vector3(1.2f, 0.9f, 1f);
        var inner = Box(w, "Inner", panel.Transform, new Vector2(10f, -20f), new Vector2(100f, 60f));
        inner.Transform.LocalScale = new Vector3(0.5f, 1.5f, 1f);
        Box(w, "Deep", inner.Transform, new Vector2(5f, 5f), new Vector2(20f, 20f));
        w.Create("Cover", inner.Transform).AddComponent(new UIImage { Stretch = true, Color = new Color(1f, 1f, 1f, 0.3f) });
        var off = Box(w, "Off", panel.Transform, new Vector2(0f, 80f), new Vector2(40f, 40f));
        // Disables the widget only and leaves its object active, so the child below must still be
        // drawn.
        off.Enabled = false;
        Box(w, "Under Off", off.Transform, new Vector2(3f, 3f), new Vector2(10f, 10f));
        var hidden = Box(w, "Hidden", panel.Transform, new Vector2(0f, -80f), new Vector2(40f, 40f));
        Box(w, "Under Hidden", hidden.Transform, Vector2.Zero, new Vector2(10f, 10f));
        // Deactivates the object itself, which takes the child with it, unlike the disabled widget
        // above.
        hidden.GameObject.SetActive(false);

        var bar = w.Create("List Bar", root.Transform).AddComponent(new UIScrollbar { Vertical = true, Value = 0.5f, Position = new Vector2(380f, 0f), Size = new Vector2(20f, 300f) });
        // Five rows of 60 make 300 of content for a window of 180, which can touch four rows at
        // most, so at least one row must be left out wherever the list is scrolled.
        var list = w.Create("List", root.Transform).AddComponent(new UIScrollList { Scrollbar = bar, RowCount = 5, RowHeight = 60f, Position = new Vector2(250f, 0f), Size = new Vector2(200f, 180f) });
        for (int i = 0; i < 5; i++)
        {
            var row = Box(w, $"Row {i}", list.Transform, new Vector2(0f, i * 60f), new Vector2(190f, 56f));
            row.Anchor = new Vector2(0.5f, 0f);
            row.Pivot = new Vector2(0.5f, 0f);
            Box(w, $"Row {i} Mark", row.Transform, new Vector2(-60f, 0f), new Vector2(20f, 20f));
        }

        // Lies under Panel but is a canvas of its own, so its box must be drawn in this canvas's
        // turn and not again with the outer one.
        var nested = w.Create("Nested Canvas", panel.Transform);
        nested.AddComponent(new Canvas { SortOrder = 1 });
        Box(w, "In Nested", nested.Transform, new Vector2(30f, 30f), new Vector2(50f, 50f));

        // Has no canvas above it, so the expected list never collects it and the recorder must not
        // draw it, while the canvas below it is drawn as usual.
        var holder = Box(w, "Holder", null, new Vector2(100f, -100f), new Vector2(200f, 100f));
        var under = w.Create("Canvas Under A Widget", holder.Transform);
        under.AddComponent(new Canvas { SortOrder = 3 });
        under.AddComponent(new UIImage { Position = new Vector2(10f, 10f), Size = new Vector2(50f, 20f) });
        Box(w, "In Canvas Under A Widget", under.Transform, new Vector2(4f, 4f), new Vector2(8f, 8f));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 900)]
    public void Every_visible_widget_is_drawn_in_canvas_and_hierarchy_order_where_the_hit_test_places_it(int width, int height)
    {
        using var host = new GameHost(new HostBackends { Input = new ScriptedInput() }, new SceneRegistry().Add(0, Build));
        host.LoadScene(0);
        host.RunFrame();
        var steps = new List<UICommand>();
        // The pointer is put off the screen so that no widget is recorded as hovered.
        new UIRecorder(new FixedMeasure()).Record(host.World, width, height, new Vector2(-1f, -1f), steps);

        // The widgets each canvas should draw, as the hit test sees them: visible, and this canvas's own.
        var canvases = new List<Canvas>();
        host.World.FindObjectsOfType(canvases, includeInactive: false);
        canvases = canvases.OrderBy(c => c.SortOrder).ToList();
        var expected = new List<UIElement>();
        foreach (var canvas in canvases)
        {
            var all = new List<UIElement>();
            canvas.GameObject.GetComponentsInChildren(all);
            // The canvas check keeps a nested canvas's widgets from being expected twice, since
            // the search from the outer canvas reaches them too. List rows wholly outside their
            // list's window are dropped as well.
            expected.AddRange(all.Where(e => e.Visible && e.Canvas == canvas && (UIScrollList.Holding(e) is not { } l || Overlaps(e.ScreenRectFor(width, height), l.ScreenRectFor(width, height)))));
        }
        // A widget may record several steps; it counts once, at its first.
        var drawn = steps.Select(s => s.Element).Distinct().ToList();
        Assert.Equal(expected.Select(e => e.GameObject.Name), drawn.Select(e => e.GameObject.Name));
        // The expected list relies on Visible itself, so these two cases are pinned by name to
        // catch an error that both sides would share.
        Assert.Contains(drawn, e => e.GameObject.Name == "Under Off");
        Assert.DoesNotContain(drawn, e => e.GameObject.Name.Contains("Hidden"));

        foreach (var s in steps)
        {
            // Only the plain fill of an untextured image is compared with the widget's whole
            // rectangle; other steps are passed over.
            if (s.Element is not UIImage { Texture: null } || s.Kind != UICommandKind.Fill) continue;
            Assert.Equal(s.Element.ScreenRectFor(width, height), s.Rect);
        }
        // A list's rows are clipped to its window.
        var rows = steps.Where(s => s.Element.GameObject.Name.StartsWith("Row")).ToList();
        // Needed because the check on all rows would pass on an empty list.
        Assert.NotEmpty(rows);
        Assert.All(rows, s => Assert.True(s.Clipped));
    }

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap, so a row starting at
    /// 180 is outside a window ending at 180.
    /// </summary>
    private static bool Overlaps(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}

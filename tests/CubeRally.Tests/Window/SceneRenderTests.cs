/*
 * Checks the renderer by drawing small scenes in a real window and comparing chosen pixels of the
 * capture with colours worked out beforehand. Most tests pass RenderFixture.Render a build step
 * that calls Stage for the camera, sun and fog, then adds cubes, meshes or a canvas. Some also
 * pass a second step, which changes a material after three frames and is followed by two more, so
 * the capture shows whether the change reached the screen. Sample points follow from the camera's
 * 60 degree view and the 1280x720 window. Text is judged by the extent of its bright pixels,
 * through Label and InkBox.
 */
using System.Numerics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Platform.Window;
using Xunit;

namespace CubeRally.Tests.Window;

/// <summary>Small scenes drawn in the real window and read back pixel by pixel.</summary>
public sealed class SceneRenderTests
{
    /// <summary>
    /// Pure blue, so the red channel alone tells a red cube or bright text from the background.
    /// </summary>
    private static readonly Color Sky = new(0f, 0f, 1f);
    /// <summary>
    /// The middle of the window, where the camera's axis meets the picture; the offsets in the
    /// tests are in pixels of a 1280x720 capture.
    /// </summary>
    private const int Cx = 640, Cy = 360;

    private static readonly Mesh UnitCube = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build("cube");

    /// <summary>A camera at the origin looking along +Z, a sun shining the same way, no fog unless asked.</summary>
    private static void Stage(World w, float lightIntensity = 1f, bool fog = false)
    {
        // The pixel offsets below depend on this angle: half of it, 30 degrees, spans the 360
        // pixels from the centre to the top edge.
        var cam = w.Create("Main Camera").AddComponent(new Camera { Background = Sky, FieldOfView = 60f });
        cam.Transform.Position = Vector3.Zero;
        var sun = w.Create("Sun").AddComponent(new Light { Intensity = lightIntensity });
        sun.Transform.Rotation = Mathx.LookRotation(Vector3.UnitZ);
        w.RenderSettings.Ambient = new Color(0.3f, 0.3f, 0.3f);
        w.RenderSettings.Fog = fog;
        w.RenderSettings.FogColor = new Color(1f, 1f, 1f);
        // The fog test relies on this range: its near cube at 10 lies before the start, its far
        // one at 80 beyond the end.
        w.RenderSettings.FogStart = 20f;
        w.RenderSettings.FogEnd = 60f;
    }

    /// <summary>
    /// Size comes from the scale on the shared unit mesh. The object is returned so that a caller
    /// can still change its renderer, as the broken mesh test does with Static.
    /// </summary>
    private static GameObject Cube(World w, Vector3 at, float size, Material material)
    {
        var go = w.Create("cube", at);
        go.Transform.LocalScale = new Vector3(size);
        go.AddComponent(new MeshRenderer { Mesh = UnitCube, Material = material });
        return go;
    }

    /// <summary>
    /// All three channels must be within the tolerance. Shaded faces are given more room than flat
    /// colours, 10 against 2 or 3.
    /// </summary>
    private static void AssertNear((byte R, byte G, byte B) px, int r, int g, int b, int tolerance, string where)
    {
        Assert.True(Math.Abs(px.R - r) <= tolerance && Math.Abs(px.G - g) <= tolerance && Math.Abs(px.B - b) <= tolerance,
            $"{where}: got ({px.R}, {px.G}, {px.B}), expected about ({r}, {g}, {b})");
    }

    [WindowFact]
    public void A_lit_cube_shows_its_sunlit_front_face_against_the_background()
    {
        var shot = RenderFixture.Render(w =>
        {
            Stage(w);
            Cube(w, new Vector3(0f, 0f, 6f), 2f, new Material("red", new Color(1f, 0f, 0f)));
        });
        // The face towards the sun (and the camera) is fully lit; an inside face would show only the ambient.
        AssertNear(shot.Pixel(Cx, Cy), 255, 0, 0, 10, "cube centre");
        AssertNear(shot.Pixel(5, 5), 0, 0, 255, 2, "corner");
    }

    [WindowTheory]
    [InlineData(3f, true)]
    [InlineData(-3f, false)]
    public void Right_in_the_world_is_right_on_the_screen(float x, bool onRight)
    {
        var shot = RenderFixture.Render(w =>
        {
            Stage(w);
            Cube(w, new Vector3(x, 0f, 10f), 2f, new Material("red", new Color(1f, 0f, 0f)));
        });
        // A point 3 units aside at depth 10 lands about 187 pixels from the centre, so 200 falls
        // on the cube. Checking both sides makes a mirrored picture fail.
        int rightX = Cx + 200, leftX = Cx - 200;
        Assert.Equal(onRight, shot.Pixel(rightX, Cy).R > 200);
        Assert.Equal(!onRight, shot.Pixel(leftX, Cy).R > 200);
    }

    [WindowFact]
    public void Above_in_the_world_is_up_on_the_screen()
    {
        var shot = RenderFixture.Render(w =>
        {
            Stage(w);
            Cube(w, new Vector3(0f, 3f, 10f), 2f, new Material("red", new Color(1f, 0f, 0f)));
        });
        // Pixel rows count downwards, so up in the world is a smaller y.
        Assert.True(shot.Pixel(Cx, Cy - 200).R > 200);
        Assert.True(shot.Pixel(Cx, Cy + 200).R < 20);
    }

    [WindowFact]
    public void A_colour_set_on_a_shared_material_shows_on_every_object_using_it()
    {
        // Made outside the build step so that both steps hold the same instance. The cubes are
        // drawn red first, so a colour kept from the first frames would fail here.
        var paint = new Material("paint", new Color(1f, 0f, 0f)) { Unlit = true };
        var shot = RenderFixture.Render(
            w =>
            {
                Stage(w);
                Cube(w, new Vector3(-3f, 0f, 10f), 2f, paint);
                Cube(w, new Vector3(3f, 0f, 10f), 2f, paint);
            },
            _ => paint.Color = new Color(0f, 1f, 0f));
        AssertNear(shot.Pixel(Cx - 200, Cy), 0, 255, 0, 3, "left cube");
        AssertNear(shot.Pixel(Cx + 200, Cy), 0, 255, 0, 3, "right cube");
    }

    [WindowTheory]
    [InlineData(10f, false)]
    [InlineData(80f, true)]
    public void Fog_hides_what_is_far(float distance, bool fogged)
    {
        var shot = RenderFixture.Render(w =>
        {
            Stage(w, fog: true);
            // The size grows with the distance, 2 at 10 and 16 at 80, so both cubes look about
            // equally large. Black and unlit, the cube can only turn white through the fog.
            Cube(w, new Vector3(0f, 0f, distance), distance / 5f, new Material("black", new Color(0f, 0f, 0f)) { Unlit = true });
        });
        if (fogged) AssertNear(shot.Pixel(Cx, Cy), 255, 255, 255, 3, "far cube");
        else AssertNear(shot.Pixel(Cx, Cy), 0, 0, 0, 3, "near cube");
    }

    [WindowTheory]
    [InlineData(false, 0)]
    [InlineData(true, 255)]
    public void Unlit_materials_keep_their_colour_without_light(bool unlit, int expectedRed)
    {
        var shot = RenderFixture.Render(w =>
        {
            // With the sun at zero and the ambient black, a lit surface has no light left and must
            // come out black.
            Stage(w, lightIntensity: 0f);
            w.RenderSettings.Ambient = Color.Black;
            Cube(w, new Vector3(0f, 0f, 6f), 2f, new Material("red", new Color(1f, 0f, 0f)) { Unlit = unlit });
        });
        AssertNear(shot.Pixel(Cx, Cy), expectedRed, 0, 0, 3, "cube");
    }

    [WindowFact]
    public void Canvas_images_scale_from_the_reference_resolution_and_labels_draw_text()
    {
        var shot = RenderFixture.Render(w =>
        {
            Stage(w);
            // A 640x360 reference canvas in a 1280x720 window: everything doubles.
            var canvas = w.Create("Canvas").AddComponent(new Canvas { ReferenceWidth = 640f, ReferenceHeight = 360f });
            var panel = w.Create("Panel", canvas.Transform).AddComponent(new UIImage
            {
                Color = new Color(1f, 1f, 0f), Anchor = Vector2.Zero, Pivot = Vector2.Zero, Position = new Vector2(10f, 10f), Size = new Vector2(100f, 50f),
            });
            w.Create("Label", canvas.Transform).AddComponent(new UIText
            {
                Text = "CUBES 88", FontSize = 40f, Color = new Color(1f, 1f, 1f), Outline = false,
                Anchor = new Vector2(0.5f, 0.5f), Size = new Vector2(300f, 60f),
            });
            _ = panel;
        });
        // The panel's 10 to 110 by 10 to 60 doubles to 20 to 220 by 20 to 120. The samples sit
        // just inside two corners and 4 pixels past the last one.
        AssertNear(shot.Pixel(21, 21), 255, 255, 0, 2, "inside the panel's top-left");
        AssertNear(shot.Pixel(218, 118), 255, 255, 0, 2, "inside the panel's bottom-right");
        AssertNear(shot.Pixel(224, 124), 0, 0, 255, 2, "just past the panel");
        // Text: some white pixels in the label's box, none outside it.
        int white = 0;
        // The 300x60 label doubles to 600x120 about the centre. Asking for both red and blue
        // leaves out the sky, which has no red, and the yellow panel, which has no blue.
        for (int y = Cy - 60; y < Cy + 60; y++)
            for (int x = Cx - 300; x < Cx + 300; x++)
                if (shot.Pixel(x, y).R > 200 && shot.Pixel(x, y).B > 200) white++;
        Assert.True(white > 500, $"{white} white pixels in the label");
        AssertNear(shot.Pixel(Cx, Cy + 100), 0, 0, 255, 2, "below the label");
    }

    /// <summary>
    /// Red in the vertex colour selects slot 0 and green slot 1, while black takes no paint. The
    /// repaint changes the first material only after frames were drawn, and the slot 1 block must
    /// keep its colour.
    /// </summary>
    [WindowTheory]
    [InlineData(false, 255, 255, 0)]
    [InlineData(true, 255, 0, 255)]
    public void A_mesh_painted_in_parts_takes_each_slot_colour_where_its_vertex_colour_says(bool repaintFirst, int r, int g, int b)
    {
        // Left block marked for slot 0, middle for slot 1, right block black (no paint).
        var mesh = new MeshBuilder()
            .Box(new Vector3(-3f, 0f, 0f), new Vector3(2f, 2f, 2f), new Color(1f, 0f, 0f))
            .Box(new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f), new Color(0f, 1f, 0f))
            .Box(new Vector3(3f, 0f, 0f), new Vector3(2f, 2f, 2f), new Color(0f, 0f, 0f))
            .Build("painted");
        var first = new Material("first", new Color(1f, 1f, 0f));
        var second = new Material("second", new Color(0f, 1f, 1f));
        var shot = RenderFixture.Render(
            w =>
            {
                Stage(w);
                w.Create("car", new Vector3(0f, 0f, 10f)).AddComponent(new MeshRenderer
                {
                    Mesh = mesh, Material = new Material("body", Color.White) { Unlit = true }, PaintSlots = new Material?[] { first, second },
                });
            },
            _ => { if (repaintFirst) first.Color = new Color(1f, 0f, 1f); });
        // 3 / (10 * 0.577) * 360 gives 187 pixels.
        int third = (int)(3f / (10f * MathF.Tan(MathF.PI / 6f)) * 360f); // three units off centre, in pixels
        AssertNear(shot.Pixel(Cx - third, Cy), r, g, b, 3, "slot 0 block");
        AssertNear(shot.Pixel(Cx, Cy), 0, 255, 255, 3, "slot 1 block");
        AssertNear(shot.Pixel(Cx + third, Cy), 0, 0, 0, 3, "unpainted block");
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mesh_with_an_index_past_its_vertices_is_left_out_and_the_rest_still_draws(bool isStatic)
    {
        // Index 70000 is past the three vertices and also past what 16 bits can hold.
        var broken = new Mesh("broken")
        {
            Vertices = new[] { new Vector3(-5f, -5f, 0f), new Vector3(0f, 5f, 0f), new Vector3(5f, -5f, 0f) },
            Indices = new[] { 0, 1, 70000 },
            IndexCount = 3,
        };
        var shot = RenderFixture.Render(w =>
        {
            Stage(w);
            var paint = new Material("red", new Color(1f, 0f, 0f)) { Unlit = true };
            w.Create("broken", new Vector3(0f, 0f, 5f)).AddComponent(new MeshRenderer { Mesh = broken, Material = paint, Static = isStatic });
            // The good cube shares the broken mesh's material and Static setting, so leaving one
            // out must not cost the other.
            Cube(w, new Vector3(3f, 0f, 10f), 2f, paint).GetComponent<MeshRenderer>()!.Static = isStatic;
        });
        AssertNear(shot.Pixel(Cx + 200, Cy), 255, 0, 0, 3, "the good cube");
        // This point lies inside the triangle the three vertices would span at depth 5, so sky
        // here means it was not drawn.
        AssertNear(shot.Pixel(Cx - 200, Cy + 100), 0, 0, 255, 3, "where the broken mesh would be");
    }

    /// <summary>
    /// The outline is off so that only the glyphs themselves count as ink.
    /// </summary>
    private static ScreenCapture Label(string text, float size) => RenderFixture.Render(w =>
    {
        Stage(w);
        var canvas = w.Create("Canvas").AddComponent(new Canvas());
        w.Create("Label", canvas.Transform).AddComponent(new UIText { Text = text, FontSize = size, Outline = false, Size = new Vector2(600f, 300f) });
    });

    /// <summary>Width and height of the bright pixels' bounding box.</summary>
    private static (int Width, int Height) InkBox(ScreenCapture shot)
    {
        // These starting values let the first bright pixel set all four edges. If right is still
        // -1 there was no ink and the size is (0, 0). Both ends count: columns 10 to 14 are 5
        // wide.
        int left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                if (shot.Pixel(x, y).R <= 128) continue;
                left = Math.Min(left, x); right = Math.Max(right, x);
                top = Math.Min(top, y); bottom = Math.Max(bottom, y);
            }
        return right < 0 ? (0, 0) : (right - left + 1, bottom - top + 1);
    }

    [WindowTheory]
    [InlineData(30f)]
    [InlineData(220f)]
    public void Characters_beyond_plain_ascii_draw_at_every_size(float size)
    {
        // An arrow is wide and flat; the stand-in question mark is tall and narrow.
        var arrow = InkBox(Label("\u2192", size));
        var stand = InkBox(Label("?", size));
        // The question mark is the control for the arrow's shape. A picture without ink gives (0,
        // 0) and fails both strict comparisons.
        Assert.True(stand.Height > stand.Width, $"question mark {stand}");
        Assert.True(arrow.Width > arrow.Height, $"arrow {arrow}");
    }

    [WindowFact]
    public void A_huge_label_is_as_large_as_asked()
    {
        // A 220 px "8" is about 160 px tall on a 1280x720 window.
        var shot = Label("8", 220f);
        // top keeps the first bright row and bottom the last. With no bright pixel both stay -1,
        // and the difference of 0 fails the range.
        int top = -1, bottom = -1;
        for (int y = 0; y < shot.Height; y++)
        {
            for (int x = Cx - 150; x < Cx + 150; x++)
            {
                if (shot.Pixel(x, y).R <= 128) continue;
                if (top < 0) top = y;
                bottom = y;
            }
        }
        Assert.InRange(bottom - top, 140, 180);
    }

    /// <summary>
    /// Draw fills the screen without looking at Visible, so hiding the curtain is up to whatever
    /// calls it.
    /// </summary>
    private sealed class Curtain : IScreenOverlay
    {
        public bool Visible { get; set; } = true;
        public void Draw(IDraw2D draw) => draw.FillRect(0, 0, draw.ScreenWidth, draw.ScreenHeight, new Color(1f, 0f, 1f));
        public bool Press(float x, float y) => true;
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_visible_overlay_covers_the_scene_and_the_canvases(bool visible)
    {
        var shot = RenderFixture.Render(w =>
        {
            Stage(w);
            var canvas = w.Create("Canvas").AddComponent(new Canvas());
            // Sky, panel and curtain have different colours, so the centre pixel tells which layer
            // is on top: yellow when the curtain is hidden, magenta when it shows.
            w.Create("Panel", canvas.Transform).AddComponent(new UIImage { Color = new Color(1f, 1f, 0f), Stretch = true, Size = new Vector2(10f, 10f) });
            w.AddOverlay(new Curtain { Visible = visible });
        });
        if (visible) AssertNear(shot.Pixel(Cx, Cy), 255, 0, 255, 2, "centre");
        else AssertNear(shot.Pixel(Cx, Cy), 255, 255, 0, 2, "centre");
    }
}

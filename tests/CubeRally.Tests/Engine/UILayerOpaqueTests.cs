using CubeRally.Platform.Window;
using Xunit;

namespace CubeRally.Tests.Engine;

/// <summary>
/// Where the layer hides the 3D view completely, the 3D pass skips its shading. A rectangle that
/// takes in one pixel short of full coverage would show the sky through the UI there instead of the
/// scene, so every rectangle found must be fully opaque, and the large opaque parts must be found.
/// </summary>
public class UILayerOpaqueTests
{
    private static readonly Dictionary<string, (LayerRegion Layer, PixelRect[] Expected)> Table = new()
    {
        // A picture on the 8-pixel grid, inside a region that is not.
        { "aligned square", (new LayerRegion(new(3, 5, 61, 47)).Paint(8, 8, 40, 40), new PixelRect[] { new(8, 8, 40, 40) }) },
        // Off the grid: only the whole blocks inside it.
        { "off the grid", (new LayerRegion(new(0, 0, 64, 64)).Paint(5, 3, 43, 38), new PixelRect[] { new(8, 8, 40, 32) }) },
        // Panels are translucent: nothing.
        { "translucent panel", (new LayerRegion(new(0, 0, 64, 64)).Paint(0, 0, 64, 64, 230), System.Array.Empty<PixelRect>()) },
        // One pixel short of full coverage splits the rectangle around its block (the strips beside it are too small to keep).
        { "one soft pixel", (new LayerRegion(new(0, 0, 48, 48)).Paint(0, 0, 48, 48).Paint(20, 20, 21, 21, 254),
            new PixelRect[] { new(0, 24, 48, 48), new(0, 0, 48, 16) }) },
        // Too small to be worth a quad.
        { "a small block", (new LayerRegion(new(0, 0, 64, 64)).Paint(16, 16, 24, 32), System.Array.Empty<PixelRect>()) },
        // Two pictures side by side, a gap between: two rectangles, the larger first.
        { "two pictures", (new LayerRegion(new(0, 0, 128, 40)).Paint(0, 0, 32, 32).Paint(48, 8, 128, 40), new PixelRect[] { new(48, 8, 128, 40), new(0, 0, 32, 32) }) },
    };

    public static TheoryData<string> Cases => new(Table.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_fully_covered_blocks_are_found_as_few_rectangles(string name)
    {
        var (layer, expected) = Table[name];
        var found = layer.OpaqueRects();
        Assert.True(expected.SequenceEqual(found), $"{name}: found {string.Join(", ", found)}");
    }

    [Fact]
    public void Every_rectangle_found_lies_where_the_layer_is_fully_opaque_and_none_overlap()
    {
        var random = new Random(7);
        for (int trial = 0; trial < 40; trial++)
        {
            var region = new PixelRect(random.Next(0, 9), random.Next(0, 9), 90 + random.Next(0, 40), 80 + random.Next(0, 40));
            var layer = new LayerRegion(region);
            for (int k = 0; k < 6; k++)
            {
                int x = random.Next(region.X0, region.X1 - 1), y = random.Next(region.Y0, region.Y1 - 1);
                layer.Paint(x, y, Math.Min(region.X1, x + random.Next(1, 70)), Math.Min(region.Y1, y + random.Next(1, 70)), random.Next(4) == 0 ? (byte)250 : (byte)255);
            }
            var found = layer.OpaqueRects();
            for (int i = 0; i < found.Length; i++)
            {
                var r = found[i];
                Assert.True(r.X0 >= region.X0 && r.Y0 >= region.Y0 && r.X1 <= region.X1 && r.Y1 <= region.Y1, $"{r} leaves {region}");
                Assert.True(r.X0 % 8 == 0 && r.Y0 % 8 == 0 && r.X1 % 8 == 0 && r.Y1 % 8 == 0, $"{r} is off the grid");
                Assert.True(r.Width * r.Height >= UILayerOpaque.MinArea, $"{r} is too small to be kept");
                for (int y = r.Y0; y < r.Y1; y++)
                    for (int x = r.X0; x < r.X1; x++) Assert.True(layer.Alpha(x, y) == 255, $"trial {trial}: {r} takes in ({x}, {y}), coverage {layer.Alpha(x, y)}");
                for (int j = 0; j < i; j++) Assert.False(r.Overlaps(found[j]), $"{r} overlaps {found[j]}");
            }
        }
    }

    [Fact]
    public void The_largest_rectangles_are_kept_when_there_are_more_than_a_region_may_have()
    {
        // Eight opaque squares of growing size in a row, gaps between.
        var layer = new LayerRegion(new PixelRect(0, 0, 8 * 96, 80));
        for (int i = 0; i < 8; i++) layer.Paint(i * 96, 0, i * 96 + 16 + i * 8, 16 + i * 8);
        var found = layer.OpaqueRects();
        Assert.Equal(UILayerOpaque.MaxPerRegion, found.Length);
        for (int i = 0; i < found.Length; i++)
        {
            int square = 7 - i;
            Assert.Equal(new PixelRect(square * 96, 0, square * 96 + 16 + square * 8, 16 + square * 8), found[i]);
        }
    }
}

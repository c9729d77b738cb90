using CubeRally.Platform.Window;
using Xunit;

namespace CubeRally.Tests.Engine;

/// <summary>
/// The layer is copied only where a region has ink. A band that misses one pixel of coverage cuts
/// a piece off the UI on the screen (an outline's faint edge, a glyph's tail), so the bands must
/// hold every covered pixel, and should leave out the empty rows and sides.
/// </summary>
public class UILayerInkTests
{
    private static readonly Dictionary<string, (LayerRegion Layer, PixelRect[] Expected)> Table = new()
    {
        // Two lines of centred text in one tall region: a band each, as wide as its line.
        { "two lines", (new LayerRegion(new(100, 10, 500, 130)).Paint(150, 14, 450, 60).Paint(190, 80, 410, 118), new PixelRect[] { new(150, 14, 450, 60), new(190, 80, 410, 118) }) },
        // The faintest edge counts as ink.
        { "faint edge", (new LayerRegion(new(0, 0, 50, 50)).Paint(10, 10, 40, 40).Paint(9, 25, 10, 26, 1), new PixelRect[] { new(9, 10, 40, 40) }) },
        // A panel filling its region, corners and all: the region itself.
        { "full panel", (new LayerRegion(new(20, 30, 220, 100)).Paint(20, 30, 220, 100, 200), new PixelRect[] { new(20, 30, 220, 100) }) },
        // A row with ink only at its two ends: one band across, not two.
        { "ink at both ends", (new LayerRegion(new(0, 0, 60, 10)).Paint(0, 2, 1, 8).Paint(59, 4, 60, 6), new PixelRect[] { new(0, 2, 60, 8) }) },
        { "nothing", (new LayerRegion(new(0, 0, 30, 30)), System.Array.Empty<PixelRect>()) },
        // Six lines: merged down to the most a region may have, the nearest lines first.
        { "six lines", (new LayerRegion(new(0, 0, 100, 200)).Paint(0, 0, 100, 10).Paint(0, 12, 100, 20).Paint(0, 60, 100, 70).Paint(0, 72, 100, 80).Paint(0, 150, 100, 160).Paint(0, 190, 100, 200),
            new PixelRect[] { new(0, 0, 100, 20), new(0, 60, 100, 80), new(0, 150, 100, 160), new(0, 190, 100, 200) }) },
    };

    public static TheoryData<string> Cases => new(Table.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_bands_hold_the_ink_and_leave_out_empty_rows_and_sides(string name)
    {
        var (layer, expected) = Table[name];
        var found = layer.InkBands();
        Assert.True(expected.SequenceEqual(found), $"{name}: found {string.Join(", ", found)}");
    }

    [Fact]
    public void Every_covered_pixel_lies_in_one_band_and_the_bands_stay_in_the_region()
    {
        var random = new Random(11);
        for (int trial = 0; trial < 60; trial++)
        {
            var region = new PixelRect(random.Next(0, 50), random.Next(0, 50), 80 + random.Next(0, 60), 70 + random.Next(0, 200));
            var layer = new LayerRegion(region);
            for (int k = random.Next(1, 12); k > 0; k--)
            {
                int x = random.Next(region.X0, region.X1 - 1), y = random.Next(region.Y0, region.Y1 - 1);
                layer.Paint(x, y, Math.Min(region.X1, x + random.Next(1, 40)), Math.Min(region.Y1, y + random.Next(1, 12)), (byte)random.Next(1, 256));
            }
            var bands = layer.InkBands();
            Assert.InRange(bands.Length, 1, UILayerInk.MaxPerRegion);
            foreach (var b in bands) Assert.True(b.X0 >= region.X0 && b.Y0 >= region.Y0 && b.X1 <= region.X1 && b.Y1 <= region.Y1, $"{b} leaves {region}");
            for (int y = region.Y0; y < region.Y1; y++)
                for (int x = region.X0; x < region.X1; x++)
                {
                    if (layer.Alpha(x, y) == 0) continue;
                    int holding = 0;
                    foreach (var b in bands) if (x >= b.X0 && x < b.X1 && y >= b.Y0 && y < b.Y1) holding++;
                    Assert.True(holding == 1, $"trial {trial}: ink at ({x}, {y}) lies in {holding} bands");
                }
        }
    }
}

using CubeRally.Platform.Window;
using Xunit;

namespace CubeRally.Tests.Engine;

/// <summary>
/// The layer is copied only where a region has ink. A band that misses one pixel of coverage cuts
/// a piece off the UI on the screen (an outline's faint edge, a glyph's tail), so the bands must
/// hold every covered pixel, and should leave out the empty rows and sides.
/// </summary>
public unsafe class UILayerInkTests
{
    /// <summary>A region's straight RGBA pixels, nothing drawn; <see cref="Ink"/> covers some.</summary>
    private sealed class Layer
    {
        public readonly PixelRect Region;
        public readonly byte[] Pixels;

        public Layer(PixelRect region)
        {
            Region = region;
            Pixels = new byte[region.Width * region.Height * 4];
        }

        /// <summary>Screen pixels [x0, x1) x [y0, y1), at a coverage.</summary>
        public Layer Ink(int x0, int y0, int x1, int y1, byte alpha = 255)
        {
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++) Pixels[((y - Region.Y0) * Region.Width + (x - Region.X0)) * 4 + 3] = alpha;
            return this;
        }

        public byte Alpha(int x, int y) => Pixels[((y - Region.Y0) * Region.Width + (x - Region.X0)) * 4 + 3];

        public PixelRect[] Cover()
        {
            var found = new PixelRect[UILayerInk.MaxPerRegion];
            int n;
            fixed (byte* p = Pixels) n = UILayerInk.Cover(Region, p, found);
            return found[..n];
        }
    }

    private static readonly Dictionary<string, (Layer Layer, PixelRect[] Expected)> Table = new()
    {
        // Two lines of centred text in one tall region: a band each, as wide as its line.
        { "two lines", (new Layer(new(100, 10, 500, 130)).Ink(150, 14, 450, 60).Ink(190, 80, 410, 118), new PixelRect[] { new(150, 14, 450, 60), new(190, 80, 410, 118) }) },
        // The faintest edge counts as ink.
        { "faint edge", (new Layer(new(0, 0, 50, 50)).Ink(10, 10, 40, 40).Ink(9, 25, 10, 26, 1), new PixelRect[] { new(9, 10, 40, 40) }) },
        // A panel filling its region, corners and all: the region itself.
        { "full panel", (new Layer(new(20, 30, 220, 100)).Ink(20, 30, 220, 100, 200), new PixelRect[] { new(20, 30, 220, 100) }) },
        // A row with ink only at its two ends: one band across, not two.
        { "ink at both ends", (new Layer(new(0, 0, 60, 10)).Ink(0, 2, 1, 8).Ink(59, 4, 60, 6), new PixelRect[] { new(0, 2, 60, 8) }) },
        { "nothing", (new Layer(new(0, 0, 30, 30)), System.Array.Empty<PixelRect>()) },
        // Six lines: merged down to the most a region may have, the nearest lines first.
        { "six lines", (new Layer(new(0, 0, 100, 200)).Ink(0, 0, 100, 10).Ink(0, 12, 100, 20).Ink(0, 60, 100, 70).Ink(0, 72, 100, 80).Ink(0, 150, 100, 160).Ink(0, 190, 100, 200),
            new PixelRect[] { new(0, 0, 100, 20), new(0, 60, 100, 80), new(0, 150, 100, 160), new(0, 190, 100, 200) }) },
    };

    public static TheoryData<string> Cases => new(Table.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_bands_hold_the_ink_and_leave_out_empty_rows_and_sides(string name)
    {
        var (layer, expected) = Table[name];
        var found = layer.Cover();
        Assert.True(expected.SequenceEqual(found), $"{name}: found {string.Join(", ", found)}");
    }

    [Fact]
    public void Every_covered_pixel_lies_in_one_band_and_the_bands_stay_in_the_region()
    {
        var random = new Random(11);
        for (int trial = 0; trial < 60; trial++)
        {
            var region = new PixelRect(random.Next(0, 50), random.Next(0, 50), 80 + random.Next(0, 60), 70 + random.Next(0, 200));
            var layer = new Layer(region);
            for (int k = random.Next(1, 12); k > 0; k--)
            {
                int x = random.Next(region.X0, region.X1 - 1), y = random.Next(region.Y0, region.Y1 - 1);
                layer.Ink(x, y, Math.Min(region.X1, x + random.Next(1, 40)), Math.Min(region.Y1, y + random.Next(1, 12)), (byte)random.Next(1, 256));
            }
            var bands = layer.Cover();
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

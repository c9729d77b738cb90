using CubeRally.Platform.Window;
using Xunit;

namespace CubeRally.Tests.Engine;

/// <summary>
/// The layer's pixels come from the UI drawn over black and over white: over black is colour times
/// coverage, white less black is what shows through. Shown with the UI's own blending over any
/// ground, the result must be what drawing over that ground gives.
/// </summary>
public unsafe class UILayerCombineTests
{
    /// <summary>A colour (0-255) at a coverage (0-1), as drawing it over black and over white rounds it.</summary>
    private static (byte[] Black, byte[] White) Drawn(int r, int g, int b, double a)
    {
        byte Over(int c, int ground) => (byte)Math.Round(c * a + ground * (1 - a));
        return (new[] { Over(r, 0), Over(g, 0), Over(b, 0), (byte)255 }, new[] { Over(r, 255), Over(g, 255), Over(b, 255), (byte)255 });
    }

    public static TheoryData<int, int, int, double> Pixels => new()
    {
        { 240, 120, 20, 1.0 },   // opaque
        { 20, 24, 30, 0.88 },    // the dark panel
        { 255, 250, 230, 0.5 },  // half-covered text edge
        { 200, 40, 40, 0.06 },   // the faint end of an edge
        { 0, 0, 0, 0.0 },        // nothing drawn
    };

    [Theory]
    [MemberData(nameof(Pixels))]
    public void Shown_over_any_ground_the_layer_gives_what_drawing_there_gives(int r, int g, int b, double a)
    {
        var (black, white) = Drawn(r, g, b, a);
        var shown = new byte[4];
        fixed (byte* k = black)
        fixed (byte* w = white)
        fixed (byte* o = shown)
        {
            UILayerTexture.Combine(1, 1, k, w, 4, o);
        }
        double alpha = shown[3] / 255.0;
        foreach (int ground in new[] { 0, 90, 180, 255 })
        {
            int[] want = { r, g, b };
            for (int c = 0; c < 3; c++)
            {
                double direct = want[c] * a + ground * (1 - a);
                double seen = shown[c] * alpha + ground * (1 - alpha);
                Assert.True(Math.Abs(direct - seen) <= 2.0, $"channel {c} over {ground}: {seen:0.0} shown, {direct:0.0} drawn directly");
            }
        }
    }

    [Fact]
    public void The_rows_read_bottom_up_are_stored_top_down_from_inside_a_wider_read()
    {
        // Three rows of two pixels inside a read three pixels wide, bottom up: the bottom row (opaque
        // blue) comes first; the third column is another region's and must not leak in.
        const int stride = 3 * 4;
        byte[] black = new byte[3 * stride], white = new byte[3 * stride];
        Array.Fill<byte>(white, 77);
        int[] rowColour = { 0x0000FF, 0x00FF00, 0xFF0000 };
        for (int row = 0; row < 3; row++)
        {
            for (int x = 0; x < 2; x++)
            {
                int i = row * stride + x * 4, c = rowColour[row];
                black[i] = white[i] = (byte)(c >> 16);
                black[i + 1] = white[i + 1] = (byte)(c >> 8);
                black[i + 2] = white[i + 2] = (byte)c;
            }
        }
        var layer = new byte[3 * 2 * 4];
        fixed (byte* k = black)
        fixed (byte* w = white)
        fixed (byte* o = layer)
        {
            UILayerTexture.Combine(2, 3, k, w, stride, o);
        }
        // Top row first now: red, green, blue, each opaque.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 255, 0, 0, 255 }, layer[0..8]);
        Assert.Equal(new byte[] { 0, 255, 0, 255, 0, 255, 0, 255 }, layer[8..16]);
        Assert.Equal(new byte[] { 0, 0, 255, 255, 0, 0, 255, 255 }, layer[16..24]);
    }

    public static TheoryData<int, int, int, int, bool> Boxes => new()
    {
        { 19, 429, 217, 701, true },     // the race card, bottom left: beside it to the right
        { 1005, 19, 1257, 89, true },    // the coin panel, top right: to its left
        { 0, 0, 1280, 300, true },       // a band over the top: below it
        { 0, 400, 1280, 720, true },     // a band over the bottom: above it
        { 0, 100, 1280, 620, false },    // most of the screen: no room
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void The_copy_over_white_goes_beside_the_regions_clear_of_them_and_on_the_screen(int x0, int y0, int x1, int y1, bool room)
    {
        var box = new PixelRect(x0, y0, x1, y1);
        Assert.Equal(room, UILayerTexture.Beside(box, 1280, 720, out int dx, out int dy));
        if (!room) return;
        var moved = new PixelRect(x0 + dx, y0 + dy, x1 + dx, y1 + dy);
        Assert.False(moved.Overlaps(box));
        Assert.True(dx % 2 == 0 && dy % 2 == 0, $"an odd shift ({dx}, {dy}) smooths text edges otherwise");
        Assert.True(moved.X0 >= 0 && moved.Y0 >= 0 && moved.X1 <= 1280 && moved.Y1 <= 720, $"{moved} is off the screen");
    }
}

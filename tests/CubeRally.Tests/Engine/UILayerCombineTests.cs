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
        fixed (byte* k = black)
        fixed (byte* w = white)
        {
            UILayerTexture.Combine(1, 1, k, w);
        }
        double alpha = black[3] / 255.0;
        foreach (int ground in new[] { 0, 90, 180, 255 })
        {
            int[] want = { r, g, b };
            for (int c = 0; c < 3; c++)
            {
                double direct = want[c] * a + ground * (1 - a);
                double shown = black[c] * alpha + ground * (1 - alpha);
                Assert.True(Math.Abs(direct - shown) <= 2.0, $"channel {c} over {ground}: {shown:0.0} shown, {direct:0.0} drawn directly");
            }
        }
    }

    [Fact]
    public void The_rows_read_bottom_up_are_stored_top_down()
    {
        // Three rows of two pixels, read bottom up: the bottom row (opaque blue) comes first.
        byte[] black = new byte[3 * 2 * 4], white = new byte[3 * 2 * 4];
        int[] rowColour = { 0x0000FF, 0x00FF00, 0xFF0000 };
        for (int row = 0; row < 3; row++)
        {
            for (int x = 0; x < 2; x++)
            {
                int i = (row * 2 + x) * 4, c = rowColour[row];
                black[i] = white[i] = (byte)(c >> 16);
                black[i + 1] = white[i + 1] = (byte)(c >> 8);
                black[i + 2] = white[i + 2] = (byte)c;
            }
        }
        fixed (byte* k = black)
        fixed (byte* w = white)
        {
            UILayerTexture.Combine(2, 3, k, w);
        }
        // Top row first now: red, green, blue, each opaque.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 255, 0, 0, 255 }, black[0..8]);
        Assert.Equal(new byte[] { 0, 255, 0, 255, 0, 255, 0, 255 }, black[8..16]);
        Assert.Equal(new byte[] { 0, 0, 255, 255, 0, 0, 255, 255 }, black[16..24]);
    }
}

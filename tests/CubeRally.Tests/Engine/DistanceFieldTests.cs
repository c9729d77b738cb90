using CubeRally.Platform.Window;
using Xunit;

namespace CubeRally.Tests.Engine;

public class DistanceFieldTests
{
    private const int Pad = 8;
    private const float Spread = 8f;

    /// <summary>A 12x12 bitmap holding a solid 6x6 square at (3, 3).</summary>
    private static byte[] Square()
    {
        var c = new byte[12 * 12];
        for (int y = 3; y < 9; y++)
            for (int x = 3; x < 9; x++) c[y * 12 + x] = 255;
        return c;
    }

    [Fact]
    public void The_field_grows_by_the_padding_and_is_high_inside_low_outside_and_halfway_on_the_edge()
    {
        var field = DistanceField.Build(Square(), 12, 12, Pad, Spread);
        const int w = 12 + 2 * Pad;
        Assert.Equal(w * w, field.Length);
        byte At(int x, int y) => field[(y + Pad) * w + x + Pad];

        Assert.True(At(5, 5) > 128 + 127 / Spread * 2, $"centre {At(5, 5)}");
        Assert.InRange(At(3, 5), 128 + 127 / Spread * 0.25f, 128 + 127 / Spread * 0.75f); // half a pixel inside
        Assert.InRange(At(2, 5), 128 - 127 / Spread * 0.75f, 128 - 127 / Spread * 0.25f); // half a pixel outside
        Assert.Equal(0, field[0]); // the padded corner is farther than the spread
        // Falls steadily from the middle of the square outwards, through the padding.
        for (int x = 5; x > -Pad; x--) Assert.True(At(x, 5) >= At(x - 1, 5), $"at x={x}: {At(x, 5)} then {At(x - 1, 5)}");
    }

    [Fact]
    public void Distances_are_euclidean_so_a_corner_is_farther_than_the_side_at_the_same_offset()
    {
        var field = DistanceField.Build(Square(), 12, 12, Pad, Spread);
        const int w = 12 + 2 * Pad;
        byte At(int x, int y) => field[(y + Pad) * w + x + Pad];
        // Three pixels left of the square's side, and three pixels off its corner along both axes.
        float side = (128 - At(0, 5)) * Spread / 127f;
        float corner = (128 - At(0, 0)) * Spread / 127f;
        Assert.InRange(side, 2.3f, 2.7f);
        Assert.InRange(corner, 3.0f * MathF.Sqrt(2f) - 0.8f, 3.0f * MathF.Sqrt(2f) - 0.2f);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 0)]
    public void An_empty_glyph_is_all_outside(int width, int height)
    {
        var field = DistanceField.Build(new byte[width * height], width, height, Pad, Spread);
        Assert.Equal((width + 2 * Pad) * (height + 2 * Pad), field.Length);
        Assert.All(field, v => Assert.Equal(0, v));
    }

    [Fact]
    public void Partial_coverage_on_the_edge_places_it_between_pixels()
    {
        // Two bitmaps alike but for the edge pixel's coverage: more coverage moves the edge outwards.
        var light = Square();
        var heavy = Square();
        light[5 * 12 + 2] = 60;
        heavy[5 * 12 + 2] = 200;
        var a = DistanceField.Build(light, 12, 12, Pad, Spread);
        var b = DistanceField.Build(heavy, 12, 12, Pad, Spread);
        int i = (5 + Pad) * (12 + 2 * Pad) + 2 + Pad;
        Assert.True(a[i] < 128 && b[i] > 128, $"{a[i]} and {b[i]}");
    }
}

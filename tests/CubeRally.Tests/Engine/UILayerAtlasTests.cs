using CubeRally.Platform.Window;
using Xunit;

namespace CubeRally.Tests.Engine;

/// <summary>
/// The cached UI layer's texture holds its regions packed, as small as they allow, and never loses
/// or mixes up a region's pixels when regions come, go and are packed again.
/// </summary>
public class UILayerAtlasTests
{
    private const int ScreenW = 1280, ScreenH = 720;

    private static PixelRect R(int x, int y, int w, int h) => new(x, y, x + w, y + h);

    /// <summary>
    /// The texture as a grid of region numbers: placing regions copies the moved regions' cells,
    /// as the layer copies their pixels, then writes each drawn region's number at its place.
    /// </summary>
    private sealed class Model
    {
        public readonly UILayerAtlas Atlas = new();
        private readonly List<UILayerAtlas.Move> _moves = new();
        private int[,] _cells = new int[0, 0];
        private readonly Dictionary<PixelRect, int> _drawn = new();
        private int _next = 1;

        public IReadOnlyList<UILayerAtlas.Move> Moves => _moves;

        public void Draw(params PixelRect[] regions)
        {
            Atlas.Place(regions, ScreenW, ScreenH, _moves);
            foreach (var key in _drawn.Keys.ToList())
            {
                if (regions.Any(r => r.Overlaps(key))) _drawn.Remove(key);
            }
            var old = _cells;
            bool resized = old.GetLength(0) != Atlas.Height || old.GetLength(1) != Atlas.Width;
            var cells = resized ? new int[Atlas.Height, Atlas.Width] : (int[,])old.Clone();
            foreach (var m in _moves)
            {
                for (int y = 0; y < m.Height; y++)
                    for (int x = 0; x < m.Width; x++) cells[m.ToY + y, m.ToX + x] = old[m.FromY + y, m.FromX + x];
            }
            _cells = cells;
            foreach (var r in regions)
            {
                int id = _next++;
                _drawn[r] = id;
                Assert.True(Atlas.TryFind(r, out int px, out int py), $"region {r} was not placed");
                for (int y = 0; y < r.Height; y++)
                    for (int x = 0; x < r.Width; x++) _cells[py + y, px + x] = id;
            }
        }

        /// <summary>Every held region reads back its own pixels, inside the texture, and no other region's.</summary>
        public void Check()
        {
            Assert.Equal(_drawn.Count, Atlas.Count);
            Assert.True(Atlas.Height <= ScreenH && Atlas.Width == ScreenW, $"texture {Atlas.Width}x{Atlas.Height}");
            foreach (var (r, id) in _drawn)
            {
                Assert.True(Atlas.TryFind(r, out int px, out int py), $"region {r} is lost");
                Assert.True(px >= 0 && py >= 0 && px + r.Width <= Atlas.Width && py + r.Height <= Atlas.Height, $"region {r} at {px},{py} leaves the texture");
                for (int y = 0; y < r.Height; y++)
                    for (int x = 0; x < r.Width; x++)
                        if (_cells[py + y, px + x] != id) Assert.Fail($"region {r} reads region {_cells[py + y, px + x]}'s pixels at {x},{y} (its own: {id})");
            }
        }
    }

    [Fact]
    public void A_hubs_two_panels_take_one_strip_of_rows_not_a_screen()
    {
        var m = new Model();
        m.Draw(R(15, 627, 502, 78), R(1005, 19, 252, 70));
        m.Check();
        Assert.Equal(80, m.Atlas.Height);
        Assert.False(m.Atlas.InPlace);
    }

    [Fact]
    public void A_region_drawn_again_in_place_reuses_its_spot_and_moves_nothing()
    {
        var m = new Model();
        m.Draw(R(15, 627, 502, 78), R(1005, 19, 252, 70));
        m.Atlas.TryFind(R(1005, 19, 252, 70), out int x, out int y);
        for (int i = 0; i < 5; i++)
        {
            m.Draw(R(15, 627, 502, 78));
            Assert.Empty(m.Moves);
        }
        m.Check();
        Assert.Equal(80, m.Atlas.Height);
        Assert.True(m.Atlas.TryFind(R(1005, 19, 252, 70), out int x2, out int y2) && (x2, y2) == (x, y));
    }

    [Fact]
    public void A_region_that_fits_nowhere_packs_all_again_and_the_kept_ones_keep_their_pixels()
    {
        var m = new Model();
        m.Draw(R(15, 627, 502, 78), R(1005, 19, 252, 70));
        // Taller than any row and wider than what is left beside them: a new texture.
        m.Draw(R(444, 17, 392, 117), R(19, 200, 302, 186));
        m.Check();
        Assert.Equal(2, m.Moves.Count);
        Assert.True(m.Atlas.Height < ScreenH / 2, $"{m.Atlas.Height} rows for four panels");
    }

    [Fact]
    public void A_region_drawn_over_others_replaces_every_one_it_overlaps()
    {
        var m = new Model();
        m.Draw(R(0, 0, 100, 40), R(120, 0, 100, 40), R(400, 0, 100, 40));
        m.Draw(R(50, 10, 120, 30));
        m.Check();
        Assert.Equal(2, m.Atlas.Count);
        Assert.False(m.Atlas.TryFind(R(0, 0, 100, 40), out _, out _));
        Assert.False(m.Atlas.TryFind(R(120, 0, 100, 40), out _, out _));
    }

    [Fact]
    public void Regions_that_would_need_more_rows_than_the_screen_sit_where_they_are_shown()
    {
        var m = new Model();
        // A tall panel with two stacked beside it: in rows across the screen the second would go below the first.
        var panels = new[] { R(0, 0, 700, 700), R(700, 0, 580, 350), R(700, 350, 580, 350) };
        m.Draw(panels[0], panels[1]);
        m.Draw(panels[2]);
        m.Check();
        Assert.True(m.Atlas.InPlace);
        Assert.Equal(ScreenH, m.Atlas.Height);
        foreach (var c in panels) Assert.True(m.Atlas.TryFind(c, out int x, out int y) && x == c.X0 && y == c.Y0);
        // A full-screen panel later on still fits; once small ones replace it, the texture shrinks again.
        m.Draw(R(0, 0, ScreenW, ScreenH));
        m.Check();
        m.Draw(R(15, 627, 502, 78), R(600, 10, 100, 30));
        m.Check();
        Assert.False(m.Atlas.InPlace);
        Assert.Equal(80, m.Atlas.Height);
    }

    [Fact]
    public void Another_screen_size_starts_the_layout_afresh()
    {
        var m = new Model();
        m.Draw(R(15, 627, 502, 78));
        var moves = new List<UILayerAtlas.Move>();
        m.Atlas.Place(new[] { R(10, 10, 200, 50) }, 960, 600, moves);
        Assert.Empty(moves);
        Assert.Equal(1, m.Atlas.Count);
        Assert.Equal(960, m.Atlas.Width);
        Assert.False(m.Atlas.TryFind(R(15, 627, 502, 78), out _, out _));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Over_many_redraws_of_changing_panels_no_region_loses_or_mixes_its_pixels(int seed)
    {
        var random = new Random(seed);
        var m = new Model();
        var held = new List<PixelRect>();
        for (int round = 0; round < 150; round++)
        {
            // A few new panels, disjoint from each other, anywhere on the screen; sizes from a text line to a big menu.
            var drawn = new List<PixelRect>();
            int count = random.Next(1, 4);
            for (int tries = 0; drawn.Count < count && tries < 50; tries++)
            {
                int w = random.Next(8, random.Next(4) == 0 ? 900 : 300), h = random.Next(8, random.Next(4) == 0 ? 500 : 120);
                var r = R(random.Next(0, ScreenW - w), random.Next(0, ScreenH - h), w, h);
                if (!drawn.Any(d => d.Overlaps(r))) drawn.Add(r);
            }
            m.Draw(drawn.ToArray());
            held.RemoveAll(h => drawn.Any(d => d.Overlaps(h)));
            held.AddRange(drawn);
            m.Check();
        }
        // Whatever it went through, a screen-wide redraw and then one small line leave one small strip.
        m.Draw(R(0, 0, ScreenW, ScreenH));
        m.Draw(R(40, 40, 300, 20));
        m.Check();
        Assert.Equal(32, m.Atlas.Height);
    }

    [Fact]
    public void When_big_panels_give_way_to_small_ones_the_texture_shrinks()
    {
        var m = new Model();
        m.Draw(R(0, 0, 400, 500), R(500, 0, 400, 300));
        Assert.Equal(512, m.Atlas.Height);
        // Drawn over both: one line of text where they were.
        m.Draw(R(0, 100, 1000, 40));
        m.Check();
        Assert.Equal(48, m.Atlas.Height);
    }
}

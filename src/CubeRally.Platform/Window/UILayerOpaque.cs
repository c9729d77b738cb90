namespace CubeRally.Platform.Window;

/// <summary>
/// Finds where a region of the UI layer is fully opaque: rectangles of whole 8x8 blocks, on the
/// screen's 8-pixel grid, in which every pixel has full coverage. The layer hides the 3D view
/// there completely, so the 3D pass need not shade it (see <see cref="UILayerTexture.Occlude"/>).
/// </summary>
internal static class UILayerOpaque
{
    public const int Block = 8;

    /// <summary>Smaller rectangles are left out: each costs a quad, and a small one hides little.</summary>
    public const int MinArea = 16 * 16;

    /// <summary>At most this many rectangles a region, the largest kept.</summary>
    public const int MaxPerRegion = 6;

    /// <summary>
    /// The opaque rectangles of <paramref name="region"/>, whose pixels are given as straight RGBA,
    /// top row first, rows packed (<c>region.Width * 4</c> bytes a row). Written into
    /// <paramref name="into"/>, largest first; returns how many. Rectangles are disjoint.
    /// </summary>
    public static unsafe int Find(PixelRect region, byte* pixels, Span<PixelRect> into)
    {
        int bx0 = Up(region.X0), bx1 = Down(region.X1), by0 = Up(region.Y0), by1 = Down(region.Y1);
        int columns = (bx1 - bx0) / Block;
        if (columns <= 0 || by1 <= by0 || into.Length == 0) return 0;
        int count = 0;
        // Rectangles still growing downwards: one per run of opaque blocks in the last block row.
        Span<PixelRect> open = stackalloc PixelRect[64];
        Span<PixelRect> next = stackalloc PixelRect[64];
        int openCount = 0;
        for (int y = by0; y < by1; y += Block)
        {
            int nextCount = 0;
            int runStart = -1;
            for (int c = 0; c <= columns; c++)
            {
                bool opaque = c < columns && BlockOpaque(region, pixels, bx0 + c * Block, y);
                if (opaque && runStart < 0) runStart = bx0 + c * Block;
                if (opaque || runStart < 0) continue;
                int runEnd = bx0 + c * Block;
                // The same run in the row above: the rectangle grows; otherwise a new one starts.
                var grown = new PixelRect(runStart, y, runEnd, y + Block);
                for (int k = 0; k < openCount; k++)
                {
                    if (open[k].X0 != runStart || open[k].X1 != runEnd) continue;
                    grown = open[k] with { Y1 = y + Block };
                    open[k] = default;
                    break;
                }
                if (nextCount < next.Length) next[nextCount++] = grown;
                else count = Keep(into, count, grown);
                runStart = -1;
            }
            // Rectangles that did not grow are finished.
            for (int k = 0; k < openCount; k++) if (!open[k].IsEmpty) count = Keep(into, count, open[k]);
            next[..nextCount].CopyTo(open);
            openCount = nextCount;
        }
        for (int k = 0; k < openCount; k++) count = Keep(into, count, open[k]);
        return count;
    }

    private static int Up(int v) => (v + Block - 1) & ~(Block - 1);

    private static int Down(int v) => v & ~(Block - 1);

    private static unsafe bool BlockOpaque(PixelRect region, byte* pixels, int x, int y)
    {
        int stride = region.Width * 4;
        for (int row = 0; row < Block; row++)
        {
            byte* p = pixels + (long)(y + row - region.Y0) * stride + (x - region.X0) * 4 + 3;
            for (int i = 0; i < Block; i++)
            {
                if (p[i * 4] != 255) return false;
            }
        }
        return true;
    }

    /// <summary>Adds a rectangle to the largest-first list if it is large enough and among the largest.</summary>
    private static int Keep(Span<PixelRect> into, int count, PixelRect r)
    {
        long area = (long)r.Width * r.Height;
        if (area < MinArea) return count;
        int at = count;
        while (at > 0 && (long)into[at - 1].Width * into[at - 1].Height < area) at--;
        if (at >= into.Length) return count;
        int last = Math.Min(count, into.Length - 1);
        for (int i = last; i > at; i--) into[i] = into[i - 1];
        into[at] = r;
        return Math.Min(count + 1, into.Length);
    }
}

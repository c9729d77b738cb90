namespace CubeRally.Platform.Window;

/// <summary>
/// Where a region of the UI layer has ink: a few bands of rows, each as wide as its rows' ink, that
/// hold every pixel with any coverage. Copying the layer costs per pixel, and a pixel of no coverage
/// blends to exactly what is under it, so only the bands are copied (two lines of text in one
/// region are two bands, not one box round both).
/// </summary>
internal static class UILayerInk
{
    /// <summary>At most this many bands a region; more are merged, the nearest first.</summary>
    public const int MaxPerRegion = 4;

    /// <summary>
    /// The bands of <paramref name="region"/>, whose pixels are given as straight RGBA, top row
    /// first, rows packed. Written into <paramref name="into"/> top to bottom; returns how many (0
    /// when nothing has coverage). The bands are disjoint and lie inside the region.
    /// </summary>
    public static unsafe int Cover(PixelRect region, byte* pixels, Span<PixelRect> into)
    {
        int w = region.Width, stride = w * 4;
        // Bands of consecutive rows with ink; when there are more than fit, the two nearest merge.
        Span<PixelRect> bands = stackalloc PixelRect[32];
        int count = 0;
        bool open = false;
        for (int row = 0; row < region.Height; row++)
        {
            uint* p = (uint*)(pixels + (long)row * stride);
            int first = 0;
            while (first < w && (p[first] >> 24) == 0) first++;
            if (first == w)
            {
                open = false;
                continue;
            }
            int last = w - 1;
            while ((p[last] >> 24) == 0) last--;
            int y = region.Y0 + row, x0 = region.X0 + first, x1 = region.X0 + last + 1;
            if (open)
            {
                var b = bands[count - 1];
                bands[count - 1] = new PixelRect(Math.Min(b.X0, x0), b.Y0, Math.Max(b.X1, x1), y + 1);
                continue;
            }
            if (count == bands.Length) count = MergeNearest(bands, count);
            bands[count++] = new PixelRect(x0, y, x1, y + 1);
            open = true;
        }
        while (count > Math.Min(MaxPerRegion, into.Length)) count = MergeNearest(bands, count);
        bands[..count].CopyTo(into);
        return count;
    }

    /// <summary>The two neighbouring bands whose union adds the fewest pixels become one.</summary>
    private static int MergeNearest(Span<PixelRect> bands, int count)
    {
        int best = 0;
        long bestCost = long.MaxValue;
        for (int i = 0; i + 1 < count; i++)
        {
            var u = bands[i].Union(bands[i + 1]);
            long cost = Area(u) - Area(bands[i]) - Area(bands[i + 1]);
            if (cost >= bestCost) continue;
            bestCost = cost;
            best = i;
        }
        bands[best] = bands[best].Union(bands[best + 1]);
        for (int i = best + 1; i + 1 < count; i++) bands[i] = bands[i + 1];
        return count - 1;
    }

    private static long Area(PixelRect r) => (long)r.Width * r.Height;
}

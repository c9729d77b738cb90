namespace CubeRally.Platform.Window;

/// <summary>
/// Turns a glyph's coverage bitmap into a signed distance field, so one small atlas draws text
/// sharp at any size and an outline costs no extra pass. A value of 128 lies on the glyph's edge,
/// higher inside, lower outside; <c>spread</c> pixels away from the edge reach 0 or 255.
/// </summary>
internal static class DistanceField
{
    private const float Far = 1e20f;

    /// <summary>
    /// The field of a <paramref name="width"/> x <paramref name="height"/> coverage bitmap (row by row, 0-255),
    /// grown by <paramref name="pad"/> pixels on every side so the field has room around the glyph.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> coverage, int width, int height, int pad, float spread)
    {
        int w = width + 2 * pad, h = height + 2 * pad, n = w * h;
        var alpha = new byte[n];
        for (int y = 0; y < height; y++)
            coverage.Slice(y * width, width).CopyTo(alpha.AsSpan((y + pad) * w + pad, width));

        // Squared distance to the nearest inside pixel, and to the nearest outside pixel.
        var toInside = new float[n];
        var toOutside = new float[n];
        for (int i = 0; i < n; i++)
        {
            bool inside = alpha[i] >= 128;
            toInside[i] = inside ? 0f : Far;
            toOutside[i] = inside ? Far : 0f;
        }
        var scratch = new Scratch(Math.Max(w, h));
        Transform(toInside, w, h, scratch);
        Transform(toOutside, w, h, scratch);

        var field = new byte[n];
        float scale = 127f / spread;
        for (int i = 0; i < n; i++)
        {
            byte a = alpha[i];
            // Positive outside; a pixel centre sits half a pixel from the edge between two pixels.
            float d = a >= 128 ? 0.5f - MathF.Sqrt(toOutside[i]) : MathF.Sqrt(toInside[i]) - 0.5f;
            // On the edge the rasteriser's coverage places it more finely than whole pixels can.
            if (a > 0 && a < 255 && MathF.Abs(d) <= 0.5f) d = 0.5f - a / 255f;
            field[i] = (byte)Math.Clamp((int)MathF.Round(128f - d * scale), 0, 255);
        }
        return field;
    }

    private sealed class Scratch
    {
        public Scratch(int n)
        {
            Line = new float[n];
            Result = new float[n];
            Hull = new int[n];
            Bounds = new float[n + 1];
        }

        public float[] Line { get; }
        public float[] Result { get; }
        public int[] Hull { get; }
        public float[] Bounds { get; }
    }

    /// <summary>Exact squared Euclidean distance transform: columns, then rows (lower envelope of parabolas).</summary>
    private static void Transform(float[] grid, int w, int h, Scratch s)
    {
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) s.Line[y] = grid[y * w + x];
            Line(s, h);
            for (int y = 0; y < h; y++) grid[y * w + x] = s.Result[y];
        }
        for (int y = 0; y < h; y++)
        {
            Array.Copy(grid, y * w, s.Line, 0, w);
            Line(s, w);
            Array.Copy(s.Result, 0, grid, y * w, w);
        }
    }

    private static void Line(Scratch s, int n)
    {
        float[] f = s.Line, d = s.Result, z = s.Bounds;
        int[] v = s.Hull;
        int k = 0;
        v[0] = 0;
        z[0] = -Far;
        z[1] = Far;
        for (int q = 1; q < n; q++)
        {
            float sq = Intersection(f, q, v[k]);
            while (sq <= z[k])
            {
                k--;
                sq = Intersection(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = sq;
            z[k + 1] = Far;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            float dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }

    private static float Intersection(float[] f, int q, int p) =>
        ((f[q] + q * (float)q) - (f[p] + p * (float)p)) / (2f * q - 2f * p);
}

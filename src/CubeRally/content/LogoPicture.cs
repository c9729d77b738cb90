/*
 * Paints the logo pixel by pixel into a square texture, scaled from a 256 unit design. Get shares
 * one cached texture that is painted on demand, while Draw paints a new one at once in the size
 * asked for. Both go through Paint, which layers faces, road, dashes and edges in that order,
 * filling the faces through FillQuad and FillTriangle.
 */
using System.Numerics;
using CubeRally.Platform.Rendering;

namespace CubeRally.Content;

/// <summary>The game's logo, drawn in code: an isometric cube with a road running over it.</summary>
public static class LogoPicture
{
    private static Texture? _cached;

    /// <summary>The logo the screens show, painted the first time it is drawn (a headless run never paints it).</summary>
    public static Texture Get() => _cached ??= new Texture("Logo", 256, 256, t => Paint(t, 256));

    public static Texture Draw(int size)
    {
        var t = new Texture("Logo", size, size);
        Paint(t, size);
        return t;
    }

    /// <summary>
    /// The size must match the texture's own. At 256 the scale is 1, the centre is (128, 132), and
    /// the cube reaches from y = 40 to y = 224.
    /// </summary>
    private static void Paint(Texture t, int size)
    {
        t.Fill(Color.Clear);
        float s = size / 256f;
        var c = new Vector2(128 * s, 132 * s);
        float r = 92 * s;
        // Cube corners in isometric view.
        Vector2 top = c + new Vector2(0, -r), left = c + new Vector2(-r * 0.866f, -r * 0.5f), right = c + new Vector2(r * 0.866f, -r * 0.5f);
        Vector2 mid = c, bl = c + new Vector2(-r * 0.866f, r * 0.5f), br = c + new Vector2(r * 0.866f, r * 0.5f), bottom = c + new Vector2(0, r);
        FillQuad(t, top, right, mid, left, Palette.Orange);
        FillQuad(t, left, mid, bottom, bl, new Color(0.85f, 0.38f, 0.08f));
        FillQuad(t, mid, right, br, bottom, new Color(0.65f, 0.26f, 0.05f));
        // A road across the top face with a dashed centre line.
        Vector2 a = Vector2.Lerp(left, top, 0.5f), b = Vector2.Lerp(mid, right, 0.5f);
        t.DrawLine(a.X, a.Y, b.X, b.Y, 26 * s, Palette.Asphalt);
        for (int i = 0; i < 5; i++)
        {
            // The road is cut into tenths, alternately dash and gap, with half a gap at each end:
            // the first dash runs from 0.05 to 0.15, the last from 0.85 to 0.95.
            Vector2 p0 = Vector2.Lerp(a, b, (i * 2 + 0.5f) / 10f), p1 = Vector2.Lerp(a, b, (i * 2 + 1.5f) / 10f);
            t.DrawLine(p0.X, p0.Y, p1.X, p1.Y, 4 * s, Palette.Cream);
        }
        // Edges, so the cube reads on any background.
        foreach (var (p, q) in new[] { (top, right), (right, br), (br, bottom), (bottom, bl), (bl, left), (left, top), (mid, right), (mid, left), (mid, bottom) })
            t.DrawLine(p.X, p.Y, q.X, q.Y, 3 * s, Palette.Ink);
        t.MarkChanged();
    }

    /// <summary>
    /// Corners must go round the outline of a convex shape, as the split runs from a to c. A
    /// see-through colour would blend twice on pixel centres lying exactly on that diagonal.
    /// </summary>
    private static void FillQuad(Texture t, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        FillTriangle(t, a, b, c, color);
        FillTriangle(t, a, c, d, color);
    }

    private static void FillTriangle(Texture t, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        int x0 = (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X)));
        int y0 = (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                // Tests the pixel's centre, not its corner.
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float w0 = Edge(b, c, p), w1 = Edge(c, a, p), w2 = Edge(a, b, p);
                // Accepts either sign, so corners may run clockwise or anticlockwise. Zero counts
                // as inside, which leaves no seam between triangles sharing a side.
                bool inside = (w0 >= 0 && w1 >= 0 && w2 >= 0) || (w0 <= 0 && w1 <= 0 && w2 <= 0);
                if (inside) t.Blend(x, y, color);
            }
        }
    }

    /// <summary>
    /// Cross product of a to b and a to p: zero on the line, with opposite signs on its two sides.
    /// </summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}

/*
 * Draws the store's two item pictures pixel by pixel and keeps each in a static field. The first
 * read of a property draws its picture, and later reads return the same texture, so a change made
 * to it shows wherever it is used. Shapes are painted back to front, each covering what lies under
 * it.
 */
using CubeRally.Content;
using CubeRally.Platform.Rendering;

namespace CubeRally.Hub.Booths;

/// <summary>The store's item pictures, drawn in code once per process: a video's play button and a crate of cubes.</summary>
public static class StorePictures
{
    /// <summary>
    /// The crate's coordinates are plain numbers laid out for 128, so a new size would not rescale
    /// it.
    /// </summary>
    public const int Size = 128;

    private static Texture? _video;
    private static Texture? _crate;

    public static Texture Video => _video ??= DrawVideo();

    public static Texture Crate => _crate ??= DrawCrate();

    private static Texture DrawVideo()
    {
        var t = new Texture("Store Video", Size, Size);
        t.Fill(Palette.Ink);
        t.FillRect(8, 20, Size - 16, Size - 40, Palette.Teal);
        t.FillCircle(Size * 0.5f, Size * 0.5f, 30f, Palette.Cream);
        // The play triangle, pointing right.
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // u runs from the triangle's base at x = 54 to its tip at x = 80, and v is the
                // distance from the middle row. The allowed v shrinks from 15 to 0 along the way:
                // at x = 67, u is 13 and v may reach 7.5.
                float u = x - (Size * 0.5f - 10f), v = MathF.Abs(y - Size * 0.5f);
                if (u >= 0f && u <= 26f && v <= 15f * (1f - u / 26f)) t.SetPixel(x, y, Palette.Orange);
            }
        }
        return t;
    }

    private static Texture DrawCrate()
    {
        var t = new Texture("Store Crate", Size, Size);
        t.Fill(Palette.Ink);
        var wood = new Color(0.58f, 0.40f, 0.24f);
        var light = new Color(0.74f, 0.56f, 0.36f);
        t.FillRect(24, 44, 80, 64, wood);
        t.FillRect(24, 44, 80, 8, light);
        t.FillRect(24, 100, 80, 8, light);
        t.DrawLine(28, 52, 100, 100, 6f, light);
        // Cubes heaped on top.
        t.FillRect(34, 26, 20, 20, Palette.Orange);
        t.FillRect(58, 22, 20, 22, Palette.Cream);
        t.FillRect(80, 28, 18, 18, Palette.Orange);
        return t;
    }
}

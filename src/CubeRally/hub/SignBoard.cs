using System.Numerics;
using CubeRally.Content;
using CubeRally.Platform.Rendering;

namespace CubeRally.Hub;

/// <summary>
/// A board with words in blocky letters, tilted back towards the high camera: the look shared by
/// the plaza's signposts and the booths' titles. Built about the board's centre, its face towards -z
/// (south, where the camera is).
/// </summary>
public static class SignBoard
{
    public const float Tilt = 50f;

    public static void Build(MeshBuilder b, Vector3 center, string text, float width, float height, Color face, Color letters)
    {
        var saved = b.Matrix;
        b.Matrix = Matrix4x4.CreateRotationX(Tilt * MathF.PI / 180f) * Matrix4x4.CreateTranslation(center) * saved;
        b.Box(Vector3.Zero, new Vector3(width, height, 0.12f), Palette.White);
        b.Box(new Vector3(0f, 0f, -0.04f), new Vector3(width - 0.16f, height - 0.16f, 0.06f), face);
        int columns = BlockFont.Width(text);
        float pixel = MathF.Min((width - 0.5f) / columns, (height - 0.4f) / BlockFont.Rows);
        float left = -columns * pixel * 0.5f, top = BlockFont.Rows * pixel * 0.5f;
        int column = 0;
        for (int i = 0; i < text.Length; i++)
        {
            var rows = BlockFont.Glyph(text[i]);
            for (int r = 0; r < rows.Length; r++)
                for (int c = 0; c < rows[r].Length; c++)
                {
                    if (rows[r][c] == '.') continue;
                    float x0 = left + (column + c) * pixel, y1 = top - r * pixel;
                    b.Quad(new Vector3(x0, y1 - pixel, -0.08f), new Vector3(x0, y1, -0.08f), new Vector3(x0 + pixel, y1, -0.08f), new Vector3(x0 + pixel, y1 - pixel, -0.08f), letters);
                }
            column += BlockFont.Advance;
        }
        b.Matrix = saved;
    }
}

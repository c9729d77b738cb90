using System.Numerics;
using CubeRally.Content;
using CubeRally.Platform.Rendering;

namespace CubeRally.Hub;

/// <summary>
/// A signpost at the plaza: a board on two posts, tilted back towards the high camera, with its
/// words and an arrow laid out in blocky letters. Built into the hub's merged scenery.
/// </summary>
public readonly record struct HubSignpost(string Text, Vector2 Foot, float Width)
{
    private const float BoardHeight = 1.5f;
    private const float BoardCenterY = 1.6f;
    private const float Tilt = 50f;

    /// <summary>The ground under the sign, kept clear of trees; the posts stand at its ends.</summary>
    public HubRect Area => new(Foot.X - Width * 0.5f, Foot.Y - 0.3f, Foot.X + Width * 0.5f, Foot.Y + 0.3f);

    public Vector2 LeftPost => new(Foot.X - Width * 0.5f + 0.2f, Foot.Y);
    public Vector2 RightPost => new(Foot.X + Width * 0.5f - 0.2f, Foot.Y);

    public const float PostHeight = BoardCenterY;

    public void Build(MeshBuilder b)
    {
        b.Box(new Vector3(LeftPost.X, PostHeight * 0.5f, LeftPost.Y), new Vector3(0.16f, PostHeight, 0.16f), Palette.White);
        b.Box(new Vector3(RightPost.X, PostHeight * 0.5f, RightPost.Y), new Vector3(0.16f, PostHeight, 0.16f), Palette.White);

        // Board space: x along the board, y up its face, the face looking towards -z (south, where the camera is).
        var saved = b.Matrix;
        b.Matrix = Matrix4x4.CreateRotationX(Tilt * MathF.PI / 180f) * Matrix4x4.CreateTranslation(Foot.X, BoardCenterY, Foot.Y);
        b.Box(Vector3.Zero, new Vector3(Width, BoardHeight, 0.12f), Palette.White);
        b.Box(new Vector3(0f, 0f, -0.04f), new Vector3(Width - 0.16f, BoardHeight - 0.16f, 0.06f), Palette.Ink);
        int columns = BlockFont.Width(Text);
        float pixel = MathF.Min((Width - 0.5f) / columns, (BoardHeight - 0.4f) / BlockFont.Rows);
        float left = -columns * pixel * 0.5f, top = BlockFont.Rows * pixel * 0.5f;
        int column = 0;
        for (int i = 0; i < Text.Length; i++)
        {
            var rows = BlockFont.Glyph(Text[i]);
            for (int r = 0; r < rows.Length; r++)
                for (int c = 0; c < rows[r].Length; c++)
                {
                    if (rows[r][c] == '.') continue;
                    float x0 = left + (column + c) * pixel, y1 = top - r * pixel;
                    Face(b, x0, y1 - pixel, x0 + pixel, y1, -0.08f, Palette.Cream);
                }
            column += BlockFont.Advance;
        }
        b.Matrix = saved;
    }

    /// <summary>A flat square on the board facing -z.</summary>
    private static void Face(MeshBuilder b, float x0, float y0, float x1, float y1, float z, Color color) =>
        b.Quad(new Vector3(x0, y0, z), new Vector3(x0, y1, z), new Vector3(x1, y1, z), new Vector3(x1, y0, z), color);
}

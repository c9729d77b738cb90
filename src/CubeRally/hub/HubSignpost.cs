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

    /// <summary>The ground under the sign, kept clear of trees; the posts stand at its ends.</summary>
    public HubRect Area => new(Foot.X - Width * 0.5f, Foot.Y - 0.3f, Foot.X + Width * 0.5f, Foot.Y + 0.3f);

    public Vector2 LeftPost => new(Foot.X - Width * 0.5f + 0.2f, Foot.Y);
    public Vector2 RightPost => new(Foot.X + Width * 0.5f - 0.2f, Foot.Y);

    public const float PostHeight = BoardCenterY;

    public void Build(MeshBuilder b)
    {
        b.Box(new Vector3(LeftPost.X, PostHeight * 0.5f, LeftPost.Y), new Vector3(0.16f, PostHeight, 0.16f), Palette.White);
        b.Box(new Vector3(RightPost.X, PostHeight * 0.5f, RightPost.Y), new Vector3(0.16f, PostHeight, 0.16f), Palette.White);

        SignBoard.Build(b, new Vector3(Foot.X, BoardCenterY, Foot.Y), Text, Width, BoardHeight, Palette.Ink, Palette.Cream);
    }
}

using System.Numerics;
using CubeRally.Content;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Rendering;
using CubeRally.Tracks;

namespace CubeRally.Stage;

/// <summary>How checkpoints look and sound: a gate of two posts and a banner over the road, a chevron over the next one, and two chimes.</summary>
public static class CheckpointLook
{
    /// <summary>Half the gap between the posts: they stand on the road's side walls, clear of the kerbs.</summary>
    public const float HalfWidth = PieceMeshes.HalfWidth + PieceMeshes.KerbWidth + PieceMeshes.WallThickness * 0.5f;
    public const float Height = 3.4f;

    private static Mesh? _gate;
    private static Mesh? _startGate;
    private static Mesh? _marker;
    private static AudioClip? _chime;
    private static AudioClip? _mainChime;

    public static readonly Material GateMaterial = new("Checkpoint Gate", Color.White);
    public static readonly Material MarkerMaterial = new("Next Checkpoint", Color.White) { Unlit = true, Emission = 1f };

    public static Mesh Gate => _gate ??= Build("Checkpoint Gate", Palette.Cream, Palette.Orange);

    /// <summary>The start and finish line: the same gate on orange posts, with a chequered banner.</summary>
    public static Mesh StartGate => _startGate ??= Build("Start Gate", Palette.Orange, Palette.Ink, chequered: true);

    /// <summary>A floating chevron over the checkpoint to drive through next, pointing the way.</summary>
    public static Mesh Marker => _marker ??= new MeshBuilder()
        .Triangle(new Vector3(-1.1f, Height + 0.9f, -0.6f), new Vector3(0f, Height + 0.9f, 0.9f), new Vector3(1.1f, Height + 0.9f, -0.6f), Palette.Orange)
        .Triangle(new Vector3(1.1f, Height + 0.9f, -0.6f), new Vector3(0f, Height + 0.9f, 0.9f), new Vector3(-1.1f, Height + 0.9f, -0.6f), Palette.Orange)
        .Build("Next Checkpoint Marker");

    public static AudioClip Chime => _chime ??= ToneSynth.Sweep("Checkpoint", 0.14f, 880f, 1320f, 0.4f);

    /// <summary>Start, half way and finish: longer and brighter.</summary>
    public static AudioClip MainChime => _mainChime ??= ToneSynth.Sweep("CheckpointMain", 0.35f, 660f, 1760f, 0.5f);

    /// <summary>
    /// A gate a player knows from above: two striped posts on feet over the side walls, a broad banner board
    /// across their tops, and a dashed line painted across the road under it. The
    /// start gate has a chequered banner on orange posts; the others an orange banner on cream posts.
    /// </summary>
    private static Mesh Build(string name, Color posts, Color band, bool chequered = false)
    {
        var b = new MeshBuilder();
        const float post = 0.45f, foot = 0.8f;
        // The gate stands a little above the road; its feet reach down onto the walls.
        const float road = -CheckpointGates.AboveRoad;
        var stripe = chequered ? Palette.White : Palette.Ink;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * HalfWidth;
            b.Box(new Vector3(x, road + PieceMeshes.WallHeight + 0.15f, 0f), new Vector3(foot, 0.3f, foot), Palette.Ink, posts);
            b.Box(new Vector3(x, Height / 2f, 0f), new Vector3(post, Height, post), posts);
            // Bands round the posts: they read as posts, not as beams, from any side.
            for (int k = 0; k < 3; k++)
                b.Box(new Vector3(x, 0.7f + k * 0.7f, 0f), new Vector3(post + 0.04f, 0.22f, post + 0.04f), stripe);
            b.Box(new Vector3(x, Height + 0.12f, 0f), new Vector3(post + 0.15f, 0.24f, post + 0.15f), band);
        }

        // The banner: a broad board across the top, its face turned up to the high camera whichever way the road
        // runs, with a strip hanging under it for the lower views of the intro.
        float width = 2f * HalfWidth - post;
        const float depth = 1.3f, board = 0.25f;
        float top = Height + board / 2f + 0.01f;
        b.Box(new Vector3(0f, Height, 0f), new Vector3(width + post, board, depth), posts, chequered ? Palette.White : band);
        b.Box(new Vector3(0f, Height - 0.45f, 0f), new Vector3(width, 0.65f, 0.12f), band);
        if (chequered)
        {
            const int across = 12, rows = 3;
            float w = (width + post) / across, d = depth / rows;
            for (int r = 0; r < rows; r++)
                for (int i = 0; i < across; i++)
                {
                    if (((i + r) & 1) == 0) continue;
                    float x0 = -(width + post) / 2f + w * i, z0 = -depth / 2f + d * r;
                    b.Quad(new Vector3(x0, top, z0), new Vector3(x0, top, z0 + d), new Vector3(x0 + w, top, z0 + d), new Vector3(x0 + w, top, z0), band);
                }
        }
        else
        {
            // Chevrons on the board point the way on through the gate.
            for (int k = -1; k <= 1; k += 2)
            {
                float cx = k * width / 4f;
                b.Triangle(new Vector3(cx - 0.8f, top, -0.45f), new Vector3(cx, top, 0.45f), new Vector3(cx + 0.8f, top, -0.45f), Palette.Cream);
                b.Triangle(new Vector3(cx - 0.45f, top + 0.005f, -0.45f), new Vector3(cx, top + 0.005f, 0.05f), new Vector3(cx + 0.45f, top + 0.005f, -0.45f), band);
            }
        }

        // A dashed line across the road: a gate still reads where the camera hides its banner.
        const int dashes = 7;
        float span = 2f * PieceMeshes.HalfWidth, dash = span / (2 * dashes - 1);
        for (int i = 0; i < dashes; i++)
            b.Box(new Vector3(-span / 2f + dash * (2 * i + 0.5f), road + 0.015f, 0f), new Vector3(dash, 0.02f, 0.45f), chequered ? Palette.White : Palette.Cream);
        return b.Build(name);
    }
}

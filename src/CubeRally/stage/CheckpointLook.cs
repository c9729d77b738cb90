using System.Numerics;
using CubeRally.Content;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Rendering;
using CubeRally.Tracks;

namespace CubeRally.Stage;

/// <summary>How checkpoints look and sound: a gate of two posts and a banner over the road, and two chimes.</summary>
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

    public static Mesh Gate => _gate ??= Build("Checkpoint Gate", Palette.Teal, Palette.White);

    /// <summary>The start and finish line: the same gate in the game's orange, with a chequered band.</summary>
    public static Mesh StartGate => _startGate ??= Build("Start Gate", Palette.Orange, Palette.Ink, chequered: true);

    /// <summary>A floating chevron over the checkpoint to drive through next, pointing the way.</summary>
    public static Mesh Marker => _marker ??= new MeshBuilder()
        .Triangle(new Vector3(-1.1f, Height + 0.9f, -0.6f), new Vector3(0f, Height + 0.9f, 0.9f), new Vector3(1.1f, Height + 0.9f, -0.6f), Palette.Orange)
        .Triangle(new Vector3(1.1f, Height + 0.9f, -0.6f), new Vector3(0f, Height + 0.9f, 0.9f), new Vector3(-1.1f, Height + 0.9f, -0.6f), Palette.Orange)
        .Build("Next Checkpoint Marker");

    public static AudioClip Chime => _chime ??= ToneSynth.Sweep("Checkpoint", 0.14f, 880f, 1320f, 0.4f);

    /// <summary>Start, half way and finish: longer and brighter.</summary>
    public static AudioClip MainChime => _mainChime ??= ToneSynth.Sweep("CheckpointMain", 0.35f, 660f, 1760f, 0.5f);

    private static Mesh Build(string name, Color posts, Color band, bool chequered = false)
    {
        var b = new MeshBuilder();
        const float post = 0.35f;
        b.Box(new Vector3(-HalfWidth, Height / 2f, 0f), new Vector3(post, Height, post), posts);
        b.Box(new Vector3(HalfWidth, Height / 2f, 0f), new Vector3(post, Height, post), posts);
        b.Box(new Vector3(0f, Height - 0.25f, 0f), new Vector3(2f * HalfWidth + post, 0.5f, 0.2f), posts, posts);
        if (chequered)
        {
            const int squares = 12;
            float w = 2f * HalfWidth / squares;
            for (int i = 0; i < squares; i++)
            {
                var c = i % 2 == 0 ? Palette.White : band;
                b.Box(new Vector3(-HalfWidth + w * (i + 0.5f), Height - 0.25f, 0f), new Vector3(w, 0.36f, 0.24f), c);
            }
        }
        else
        {
            b.Box(new Vector3(0f, Height - 0.25f, 0f), new Vector3(2f * HalfWidth - 0.4f, 0.3f, 0.24f), band);
        }
        return b.Build(name);
    }
}

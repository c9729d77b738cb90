using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Shell;

namespace CubeRally.Stage;

/// <summary>Shows the current track's picture, tinted by a shared material, when its scene starts.</summary>
public sealed class TrackImage : Behaviour
{
    public UIImage CurrentImage = null!;

    /// <summary>One picture per track index. Pictures may be drawn on first access, so only the one shown is ever made.</summary>
    public IReadOnlyList<Texture?> Track = Array.Empty<Texture?>();

    public Material Main1 = null!;

    protected override void Start()
    {
        int index = KeysManager.TrackIndex;
        CurrentImage.Texture = (uint)index < (uint)Track.Count ? Track[index] : null;
        CurrentImage.Color = Main1.Color;
    }
}

using CubeRally.Platform.Scene;

namespace CubeRally.Platform.Host;

/// <summary>Draws a world: the 3D scene from the main camera, then the canvases, then overlays.</summary>
public interface IRenderer : IDisposable
{
    /// <summary>The window was closed by the player.</summary>
    bool CloseRequested { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    void Render(World world);

    /// <summary>Save what was drawn last as a PNG file.</summary>
    void Screenshot(string path);
}

namespace CubeRally.Platform.Rendering;

/// <summary>Flat drawing on the screen for overlays that are not widgets (the advert).</summary>
public interface IDraw2D
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    void FillRect(float x, float y, float w, float h, Color color);
    /// <summary>Text of <paramref name="size"/> pixels: its top-left at (x, y), or its centre there when <paramref name="centered"/>.</summary>
    void DrawText(string text, float x, float y, float size, Color color, bool centered);
    void DrawTexture(Texture texture, float x, float y, float w, float h, Color tint);
}

/// <summary>Something drawn over everything else, after the canvases (a full-screen advert).</summary>
public interface IScreenOverlay
{
    bool Visible { get; }
    void Draw(IDraw2D draw);

    /// <summary>Pointer press on the overlay, in screen pixels; true if it took the press.</summary>
    bool Press(float x, float y);
}

using CubeRally.Platform.Scene;

namespace CubeRally.Platform.Rendering;

/// <summary>A perspective camera looking along its object's forward (+Z).</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public Color Background { get; set; } = new(0.45f, 0.7f, 0.95f);

    /// <summary>The sky's colour at the top of the picture; the background is its colour at the bottom. Null: one flat colour.</summary>
    public Color? SkyTop { get; set; }
    public bool IsMain { get; set; } = true;
}

using CubeRally.Platform.Scene;

namespace CubeRally.Platform.Rendering;

/// <summary>The sun: a directional light shining along its object's forward.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
}

/// <summary>Per-scene look: ambient light and fog.</summary>
public sealed class RenderSettings
{
    public Color Ambient { get; set; } = new(0.45f, 0.48f, 0.55f);
    public Color FogColor { get; set; } = new(0.6f, 0.75f, 0.9f);
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 220f;
    public bool Fog { get; set; } = true;

    /// <summary>The scene's shared fog material: when set, its colour is the fog's, so a change to it shows at once.</summary>
    public Material? FogMaterial { get; set; }

    /// <summary>The fog colour in use this frame.</summary>
    public Color CurrentFogColor => FogMaterial?.Color ?? FogColor;
}

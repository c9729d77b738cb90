using CubeRally.Platform.Scene;

namespace CubeRally.Platform.Rendering;

/// <summary>
/// A small local light (a lamp, a headlight): it lights what lies within <see cref="Range"/>, fading
/// to nothing at the edge. With a <see cref="SpotAngle"/> it is a cone along its object's forward.
/// The renderer takes the lights nearest the camera, up to what its shader holds.
/// </summary>
public sealed class PointLight : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 8f;
    /// <summary>Full width of the cone in degrees; 0 shines every way.</summary>
    public float SpotAngle { get; set; }
    public bool Enabled { get; set; } = true;
}

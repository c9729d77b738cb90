using CubeRally.Platform.Scene;

namespace CubeRally.Platform.Rendering;

/// <summary>
/// A soft dark patch on the ground under an object (a car, a coin cube): the cheap stand-in for a
/// shadow map. The renderer darkens upward-facing surfaces within <see cref="Radius"/> of the point
/// under the object and up to <see cref="Reach"/> below it, fainter the farther down they lie.
/// </summary>
public sealed class BlobShadow : Component
{
    public float Radius { get; set; } = 1f;
    /// <summary>Height of the object's underside above its position (negative: below it).</summary>
    public float Base { get; set; }
    /// <summary>How far below its underside the shadow still falls.</summary>
    public float Reach { get; set; } = 3f;
    /// <summary>Darkness right under the object, 0 to 1.</summary>
    public float Strength { get; set; } = 0.55f;
}

using CubeRally.Platform.Scene;

namespace CubeRally.Platform.Rendering;

/// <summary>
/// Draws a mesh with the object's transform. The mesh's vertex colours are multiplied by the
/// material colour, so one white mesh can be repainted through a shared material.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    public bool Enabled { get; set; } = true;
    public bool CastsShadow { get; set; } = true;

    /// <summary>Extra materials for meshes painted in parts: vertex colour channel picks one (see <see cref="PaintSlots"/>).</summary>
    public Material?[]? PaintSlots { get; set; }
}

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

    /// <summary>
    /// The object stays where it is (scenery, track pieces): the renderer may merge it with other
    /// static parts of the same material into one draw. Moving it still works, at the cost of a re-merge.
    /// </summary>
    public bool Static { get; set; }

    /// <summary>Extra materials for meshes painted in parts: vertex colour channel picks one (see <see cref="PaintSlots"/>).</summary>
    public Material?[]? PaintSlots { get; set; }
}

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

    /// <summary>
    /// Far scenery that never meets the rest of the world (the ground and water far below a track):
    /// drawn after the other solid surfaces, so the rasteriser skips whatever of it they hide. Only for
    /// what no other surface touches, or the order could change which of two touching faces shows.
    /// </summary>
    public bool Backdrop { get; set; }

    /// <summary>
    /// Up to three materials for a mesh painted in parts (a car's first and second colour): when set,
    /// a vertex's red, green and blue weigh the colours of slots 0, 1 and 2, so a face coloured
    /// (1, 0, 0) takes slot 0's colour, (0, 1, 0) slot 1's, (0, 0, 0) stays black. A missing slot is white.
    /// Colour changes on the slot materials show at once, as on any shared material.
    /// </summary>
    public Material?[]? PaintSlots { get; set; }
}

using System.Numerics;
using CubeRally.Content;
using CubeRally.Platform.Rendering;

namespace CubeRally.Hub;

/// <summary>
/// How a hub spawn point looks from the high camera: a pad with a dark border and a cream arrow along the
/// heading the car starts with, and beside it a flag on a pole standing on a round foot, its cloth broad
/// enough to read from above. Its shape says "start here"; its colours are the game's own.
/// </summary>
public static class SpawnMarkerLook
{
    public const float PadSize = 3.5f;
    private const float Border = 0.32f;

    private static readonly Color Fill = new(0.16f, 0.42f, 0.46f);
    private static Mesh? _mesh;

    /// <summary>The pad centred on the origin at ground level, its arrow along +Z; the flag stands off its +X side.</summary>
    public static Mesh Mesh => _mesh ??= Build();

    private static Mesh Build()
    {
        var b = new MeshBuilder();
        const float y = 0.015f, lift = 0.012f;
        b.Box(new Vector3(0f, y, 0f), new Vector3(PadSize, 0.03f, PadSize), Palette.Ink);
        b.Box(new Vector3(0f, y + lift, 0f), new Vector3(PadSize - 2f * Border, 0.03f, PadSize - 2f * Border), Fill);
        // The arrow: a shaft and a head, flat on the pad.
        float top = y + 2f * lift + 0.016f;
        b.Box(new Vector3(0f, top - 0.01f, -0.35f), new Vector3(0.5f, 0.02f, 1.2f), Palette.Cream);
        b.Triangle(new Vector3(-0.95f, top, 0.2f), new Vector3(0f, top, 1.2f), new Vector3(0.95f, top, 0.2f), Palette.Cream);

        // The flag beside the pad: a foot, a pole with a knob, a cloth of two panels in the game's orange.
        var foot = new Vector3(PadSize / 2f + 0.7f, 0f, -PadSize / 2f + 0.5f);
        b.CylinderY(foot, 0.45f, 0.22f, 10, Palette.Ink, Palette.Asphalt);
        b.CylinderY(foot + new Vector3(0f, 0.22f, 0f), 0.09f, 2.5f, 6, Palette.White, Palette.White);
        b.Box(foot + new Vector3(0f, 2.78f, 0f), new Vector3(0.24f, 0.24f, 0.24f), Palette.Orange);
        const float cloth = 1.4f, drop = 0.85f;
        b.Box(foot + new Vector3(0f, 2.72f - drop / 2f, cloth / 2f + 0.08f), new Vector3(0.06f, drop, cloth), Palette.Orange);
        b.Box(foot + new Vector3(0.01f, 2.72f - drop / 2f, cloth / 2f + 0.08f), new Vector3(0.08f, drop * 0.3f, cloth), Palette.Cream);
        // A shadow-dark disc under the cloth makes the flag read as standing, not lying, from straight above.
        b.CylinderY(foot + new Vector3(0f, 0.01f, 0.9f), 0.7f, 0.01f, 10, Palette.GrassDark, Palette.GrassDark);
        return b.Build("Spawn Marker");
    }
}

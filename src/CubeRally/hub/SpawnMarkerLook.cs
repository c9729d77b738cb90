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

    /// <summary>The pad centred on the origin at ground level, its arrow along +Z; the flag stands off its back left corner.</summary>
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

        // The flag at the pad's back left corner, clear of a car starting on the pad or put back on it: a round
        // foot, a short stout pole (a tall one seen from the high camera reads as a stick lying on the ground)
        // and a cloth lifted outwards by the wind, so the camera sees its face rather than its edge.
        var foot = new Vector3(-PadSize / 2f - 0.6f, 0f, -PadSize / 2f + 0.2f);
        b.CylinderY(foot, 0.55f, 0.25f, 10, Palette.Ink, Palette.Asphalt);
        const float pole = 1.7f;
        b.CylinderY(foot + new Vector3(0f, 0.25f, 0f), 0.14f, pole - 0.25f, 6, Palette.White, Palette.White);
        b.Box(foot + new Vector3(0f, pole + 0.12f, 0f), new Vector3(0.34f, 0.34f, 0.34f), Palette.Orange);
        const float cloth = 1.7f, drop = 1.1f;
        // Flying out to the left, its lower edge lifted towards the camera's side, so its face looks up.
        b.Matrix = Matrix4x4.CreateRotationX(60f * MathF.PI / 180f) * Matrix4x4.CreateTranslation(foot + new Vector3(0f, pole, 0f));
        b.Box(new Vector3(-cloth / 2f - 0.1f, -drop / 2f, 0f), new Vector3(cloth, drop, 0.06f), Palette.Orange);
        b.Box(new Vector3(-cloth / 2f - 0.1f, -drop / 2f, -0.04f), new Vector3(cloth, drop * 0.3f, 0.06f), Palette.Cream);
        b.Box(new Vector3(-cloth / 2f - 0.1f, -drop / 2f, 0.04f), new Vector3(cloth, drop * 0.3f, 0.06f), Palette.Cream);
        b.Matrix = Matrix4x4.Identity;
        return b.Build("Spawn Marker");
    }
}

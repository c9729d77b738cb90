/*
 * Holds four fixed looks for the world under the tracks and picks one by group number.
 * StageScenery.Build passes the track index divided by ten, so tracks 0 to 9 get group 0 and
 * tracks 30 to 39 group 3; the mask in ForGroup wraps other numbers, so group 4 is Lagoon again.
 * The themes are shared, immutable instances: Build derives each track's shades from them and
 * writes the results to that track's own SceneryLook.
 */
using System.Numerics;
using CubeRally.Platform.Rendering;

namespace CubeRally.Content.Scenery;

/// <summary>What kind of world lies below a group's tracks.</summary>
public enum SceneryKind { Lagoon, Canyon, Harbour, Skylands }

/// <summary>The look of one group of ten tracks. The tracks float; everything here stays below them.</summary>
public sealed record SceneryTheme(
    string Name,
    SceneryKind Kind,
    Color SkyA,
    Color SkyB,
    Color DepthA,
    Color DepthB,
    float DepthHeight,
    Color Ground,
    Color GroundTop,
    Color Accent,
    Color Ambient,
    Color SunColor,
    float SunIntensity,
    Vector3 SunAngles,
    float FogStart,
    float FogEnd)
{
    /// <summary>The ten tracks of a group share a theme; the shades drift a little from track to track.</summary>
    public static SceneryTheme ForGroup(int group) => (group & 3) switch
    {
        0 => Lagoon,
        1 => Canyon,
        2 => Harbour,
        _ => Skylands,
    };

    /// <summary>
    /// SkyA is the sky of a group's first track and SkyB that of its tenth, with the eight between
    /// blended in steps of a ninth. The second sun angle grows by 9 per track, so here it runs from
    /// 35 on track 0 to 116 on track 9.
    /// </summary>
    public static readonly SceneryTheme Lagoon = new(
        "Lagoon", SceneryKind.Lagoon,
        SkyA: new Color(0.55f, 0.80f, 0.97f), SkyB: new Color(0.62f, 0.86f, 0.95f),
        DepthA: new Color(0.07f, 0.50f, 0.60f), DepthB: new Color(0.06f, 0.40f, 0.56f),
        DepthHeight: -14f,
        Ground: new Color(0.93f, 0.83f, 0.60f), GroundTop: new Color(0.38f, 0.72f, 0.33f),
        Accent: new Color(0.95f, 0.45f, 0.40f),
        Ambient: new Color(0.50f, 0.52f, 0.56f), SunColor: new Color(1f, 0.97f, 0.90f), SunIntensity: 1.05f,
        SunAngles: new Vector3(55f, 35f, 0f), FogStart: 90f, FogEnd: 330f);

    /// <summary>
    /// The fog colour is not stored but lies a quarter of the way from the track's sky to DepthA,
    /// so changing either shifts the fog too. On track 10 its red is 0.97 + 0.25 * (0.12 - 0.97),
    /// about 0.76.
    /// </summary>
    public static readonly SceneryTheme Canyon = new(
        "Canyon", SceneryKind.Canyon,
        SkyA: new Color(0.97f, 0.70f, 0.50f), SkyB: new Color(0.90f, 0.58f, 0.55f),
        DepthA: new Color(0.12f, 0.26f, 0.44f), DepthB: new Color(0.16f, 0.22f, 0.38f),
        DepthHeight: -22f,
        Ground: new Color(0.70f, 0.36f, 0.24f), GroundTop: new Color(0.84f, 0.55f, 0.33f),
        Accent: new Color(0.22f, 0.42f, 0.26f),
        Ambient: new Color(0.50f, 0.42f, 0.42f), SunColor: new Color(1f, 0.80f, 0.60f), SunIntensity: 1f,
        SunAngles: new Vector3(28f, -60f, 0f), FogStart: 80f, FogEnd: 300f);

    /// <summary>
    /// The night sky comes from LightingMaterials, so these sky colours do not set it.
    /// </summary>
    public static readonly SceneryTheme Harbour = new(
        "Harbour", SceneryKind.Harbour,
        // A grey-blue harbour day; its lamps and windows come into their own on a night stage.
        SkyA: new Color(0.60f, 0.69f, 0.80f), SkyB: new Color(0.66f, 0.70f, 0.80f),
        DepthA: new Color(0.05f, 0.12f, 0.24f), DepthB: new Color(0.06f, 0.10f, 0.20f),
        DepthHeight: -12f,
        Ground: new Color(0.22f, 0.24f, 0.30f), GroundTop: new Color(0.30f, 0.32f, 0.38f),
        Accent: new Color(1.00f, 0.78f, 0.25f),
        Ambient: new Color(0.42f, 0.45f, 0.58f), SunColor: new Color(0.78f, 0.85f, 1f), SunIntensity: 0.9f,
        SunAngles: new Vector3(60f, 140f, 0f), FogStart: 70f, FogEnd: 260f);

    /// <summary>
    /// Also the fallback arm of ForGroup, reached only when the masked group is 3.
    /// </summary>
    public static readonly SceneryTheme Skylands = new(
        "Skylands", SceneryKind.Skylands,
        SkyA: new Color(0.78f, 0.74f, 0.95f), SkyB: new Color(0.90f, 0.80f, 0.92f),
        DepthA: new Color(0.30f, 0.24f, 0.45f), DepthB: new Color(0.24f, 0.20f, 0.40f),
        DepthHeight: -140f,
        Ground: new Color(0.46f, 0.40f, 0.36f), GroundTop: new Color(0.55f, 0.80f, 0.45f),
        Accent: new Color(0.98f, 0.98f, 1.00f),
        Ambient: new Color(0.55f, 0.52f, 0.62f), SunColor: new Color(1f, 0.95f, 0.95f), SunIntensity: 1f,
        SunAngles: new Vector3(45f, 200f, 0f), FogStart: 100f, FogEnd: 380f);
}

using CubeRally.Platform.Rendering;

namespace CubeRally.Content;

/// <summary>
/// The shared materials the time of day works on: the base the track is drawn with, the fog, and
/// the two fog colours it is set from (the hub's and a night stage's).
/// </summary>
public static class LightingMaterials
{
    public static readonly Color HubFogColor = new(0.6f, 0.75f, 0.9f);
    public static readonly Color NightFogColor = new(0.05f, 0.07f, 0.14f);

    /// <summary>The track's surface: white by day, dimmed on a night stage.</summary>
    public static readonly Material Base = new("Base", Color.White);

    /// <summary>The scene's fog colour; the scenes' render settings read it.</summary>
    public static readonly Material Fogg = new("Fogg", HubFogColor);

    public static readonly Material HubFog = new("Main2 (hub fog)", HubFogColor);
    public static readonly Material NightFog = new("Main2b (night fog)", NightFogColor);

    internal static void ResetStatics()
    {
        Base.Color = Color.White;
        Fogg.Color = HubFogColor;
        HubFog.Color = HubFogColor;
        NightFog.Color = NightFogColor;
    }
}

using System.Numerics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Shell;

namespace CubeRally.Stage;

/// <summary>
/// The light of a stage's scenery: sky, fog, ambient light and the sun, set when the scenery is placed.
/// On a night stage the sky and the ambient light take their night colours; the fog and the sun are
/// then set by the time-of-day parts, which act after this.
/// </summary>
public sealed class SceneryLook : Behaviour
{
    public Color Sky = new(0.52f, 0.76f, 0.96f);
    public Color SkyTop = new(0.30f, 0.55f, 0.90f);
    public Color Ambient = new(0.45f, 0.48f, 0.55f);
    public Color FogColor = new(0.6f, 0.75f, 0.9f);
    public float FogStart = 60f;
    public float FogEnd = 260f;
    public Color SunColor = Color.White;
    public float SunIntensity = 1f;
    public Vector3 SunAngles = new(50f, 30f, 0f);

    public Color NightSky = new(0.05f, 0.07f, 0.14f);
    public Color NightSkyTop = new(0.01f, 0.012f, 0.04f);
    public Color NightAmbient = new(0.20f, 0.22f, 0.34f);

    public bool Night => World.ActiveSceneIndex == Scenes.SceneIndex.Stage && !KeysManager.DayTime;

    protected override void Awake()
    {
        bool night = Night;
        var look = World.RenderSettings;
        look.Ambient = night ? NightAmbient : Ambient;
        look.FogColor = FogColor;
        // The fog material is shared across scenes: the day's colour is set here every time, so a
        // night stage's fog never carries over into the next day stage.
        if (look.FogMaterial is { } fog) fog.Color = FogColor;
        look.FogStart = FogStart;
        look.FogEnd = FogEnd;
        look.Fog = true;
        var cam = World.MainCamera;
        if (cam is not null)
        {
            cam.Background = night ? NightSky : Sky;
            cam.SkyTop = night ? NightSkyTop : SkyTop;
        }
        var sun = World.FindObjectOfType<Light>();
        if (sun is null) return;
        sun.Color = SunColor;
        sun.Intensity = SunIntensity;
        sun.Transform.EulerAngles = SunAngles;
    }
}

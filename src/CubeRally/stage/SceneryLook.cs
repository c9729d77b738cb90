using System.Numerics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;

namespace CubeRally.Stage;

/// <summary>The light of a stage's scenery: sky, fog, ambient light and the sun, set when the scenery is placed.</summary>
public sealed class SceneryLook : Behaviour
{
    public Color Sky = new(0.52f, 0.76f, 0.96f);
    public Color Ambient = new(0.45f, 0.48f, 0.55f);
    public Color FogColor = new(0.6f, 0.75f, 0.9f);
    public float FogStart = 60f;
    public float FogEnd = 260f;
    public Color SunColor = Color.White;
    public float SunIntensity = 1f;
    public Vector3 SunAngles = new(50f, 30f, 0f);

    protected override void Awake()
    {
        var look = World.RenderSettings;
        look.Ambient = Ambient;
        look.FogColor = FogColor;
        look.FogStart = FogStart;
        look.FogEnd = FogEnd;
        look.Fog = true;
        var cam = World.MainCamera;
        if (cam is not null) cam.Background = Sky;
        var sun = World.FindObjectOfType<Light>();
        if (sun is null) return;
        sun.Color = SunColor;
        sun.Intensity = SunIntensity;
        sun.Transform.EulerAngles = SunAngles;
    }
}

using System.Numerics;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Storage;
using CubeRally.Platform.Time;
using CubeRally.Platform.Window;
using CubeRally.Scenes;
using CubeRally.Shell;
using Xunit;

namespace CubeRally.Tests.Window;

/// <summary>Local lights, blob shadows, the sky and the fog material, drawn in the real window; and day against night.</summary>
public sealed class LightingRenderTests
{
    private static readonly Mesh Ground = new MeshBuilder()
        .Quad(new Vector3(-30f, 0f, -30f), new Vector3(-30f, 0f, 30f), new Vector3(30f, 0f, 30f), new Vector3(30f, 0f, -30f), Color.White)
        .Build("ground");

    /// <summary>Looking straight down from 20 up at a white ground; the centre of the picture is the origin.</summary>
    private static void TopDown(World w, float sun, Color ambient, bool ground = true)
    {
        var cam = w.Create("Main Camera").AddComponent(new Camera { Background = Color.Black, FieldOfView = 60f });
        cam.Transform.Position = new Vector3(0f, 20f, 0f);
        cam.Transform.Rotation = Mathx.Euler(90f, 0f, 0f);
        w.Create("Sun").AddComponent(new Light { Intensity = sun }).Transform.Rotation = Mathx.Euler(90f, 0f, 0f);
        w.RenderSettings.Ambient = ambient;
        w.RenderSettings.Fog = false;
        if (ground) w.Create("Ground").AddComponent(new MeshRenderer { Mesh = Ground, Material = new Material("ground", Color.White) });
    }

    private static int Grey((byte R, byte G, byte B) p) => (p.R + p.G + p.B) / 3;

    [WindowFact]
    public void A_point_light_brightens_the_ground_under_it_and_fades_to_nothing_at_its_range()
    {
        var shot = RenderFixture.Render(w =>
        {
            TopDown(w, 0f, new Color(0.05f, 0.05f, 0.05f));
            w.Create("Lamp", new Vector3(0f, 1.5f, 0f)).AddComponent(new PointLight { Color = Color.White, Intensity = 1.5f, Range = 5f });
        });
        int under = Grey(shot.Pixel(640, 360)), far = Grey(shot.Pixel(640 + 300, 360));
        Assert.True(under > 150, $"under the lamp {under}");
        Assert.True(far < 25, $"out of its range {far}");
    }

    [WindowFact]
    public void A_cone_light_lights_what_is_ahead_of_it_and_not_behind()
    {
        var shot = RenderFixture.Render(w =>
        {
            TopDown(w, 0f, new Color(0.02f, 0.02f, 0.02f));
            var lamp = w.Create("Head Lamp", new Vector3(0f, 1f, 0f));
            lamp.Transform.Rotation = Mathx.Euler(20f, 0f, 0f);
            lamp.AddComponent(new PointLight { Color = Color.White, Intensity = 2f, Range = 10f, SpotAngle = 60f });
        });
        // Ahead (+Z) is up on the screen from the camera looking down with its top towards +Z.
        int ahead = Grey(shot.Pixel(640, 360 - 90)), behind = Grey(shot.Pixel(640, 360 + 90));
        Assert.True(ahead > behind + 60, $"ahead {ahead}, behind {behind}");
    }

    [WindowFact]
    public void A_blob_shadow_darkens_the_ground_under_its_object_only()
    {
        var shot = RenderFixture.Render(w =>
        {
            TopDown(w, 1f, new Color(0.3f, 0.3f, 0.3f));
            w.Create("Car", new Vector3(0f, 0.5f, 0f)).AddComponent(new BlobShadow { Radius = 2f, Reach = 3f, Strength = 0.6f });
        });
        int under = Grey(shot.Pixel(640, 360)), beside = Grey(shot.Pixel(640 + 250, 360));
        Assert.True(under < beside - 60, $"under {under}, beside {beside}");
    }

    /// <summary>
    /// A blob and a lamp there from the scene's first frame are drawn by the build with their counts
    /// compiled in; ones that come later (a second of each) by the counted build. Both must light the
    /// ground alike.
    /// </summary>
    [WindowFact]
    public void Lights_and_blobs_that_come_after_the_scene_opened_light_it_as_those_there_from_the_start()
    {
        static void Scene(World w)
        {
            TopDown(w, 0.4f, new Color(0.1f, 0.1f, 0.1f));
            w.Create("Car", new Vector3(-6f, 0.5f, 0f)).AddComponent(new BlobShadow { Radius = 2f, Reach = 3f, Strength = 0.6f });
            w.Create("Lamp", new Vector3(-6f, 1.5f, 5f)).AddComponent(new PointLight { Color = Color.White, Intensity = 0.5f, Range = 4f });
        }
        var shot = RenderFixture.Render(Scene, afterFirstFrames: w =>
        {
            w.Create("Second car", new Vector3(6f, 0.5f, 0f)).AddComponent(new BlobShadow { Radius = 2f, Reach = 3f, Strength = 0.6f });
            w.Create("Second lamp", new Vector3(6f, 1.5f, 5f)).AddComponent(new PointLight { Color = Color.White, Intensity = 0.5f, Range = 4f });
        });
        // World +X is right on the screen and +Z up; 20 up with a 60 degree view, 6 units is about 187 pixels.
        int firstBlob = Grey(shot.Pixel(640 - 187, 360)), secondBlob = Grey(shot.Pixel(640 + 187, 360));
        int firstLamp = Grey(shot.Pixel(640 - 187, 360 - 156)), secondLamp = Grey(shot.Pixel(640 + 187, 360 - 156));
        int open = Grey(shot.Pixel(640, 360 + 200));
        Assert.True(secondBlob < open - 40, $"the later blob {secondBlob}, open ground {open}");
        Assert.True(secondLamp > open + 40, $"the later lamp {secondLamp}, open ground {open}");
        Assert.True(open < 200 && secondLamp < 250, $"open ground {open}, lamp {secondLamp}: not washed out");
        Assert.InRange(secondBlob, firstBlob - 3, firstBlob + 3);
        Assert.InRange(secondLamp, firstLamp - 3, firstLamp + 3);
    }

    /// <summary>A half of the ground, left (x below 0) or right, in one vertex colour.</summary>
    private static Mesh Half(bool right, Color color)
    {
        float a = right ? 0f : -30f, b = right ? 30f : 0f;
        return new MeshBuilder().Quad(new Vector3(a, 0f, -30f), new Vector3(a, 0f, 30f), new Vector3(b, 0f, 30f), new Vector3(b, 0f, -30f), color).Build(right ? "right" : "left");
    }

    /// <summary>
    /// A white, lit material without emission is drawn by a build that leaves the material's terms
    /// out; any other by the build that has them. Grey paint on white vertices must look as white paint
    /// on grey vertices, and emission must show only where a material has it.
    /// </summary>
    [WindowTheory]
    // Lit by the sun and the sky: grey in the material on the right, in the vertex colours on the left.
    [InlineData(1f, 0.3f, 0.5f, 0f, 0f)]
    // In the dark: only the right half glows, by its emission times its colour.
    [InlineData(0f, 0f, 1f, 0.5f, 128f)]
    public void A_material_s_colour_and_emission_light_a_surface_as_its_vertex_colours_would(float sun, float ambient, float grey, float emission, float expectGlow)
    {
        var shot = RenderFixture.Render(w =>
        {
            TopDown(w, sun, new Color(ambient, ambient, ambient), ground: false);
            w.Create("Left").AddComponent(new MeshRenderer { Mesh = Half(false, new Color(grey, grey, grey)), Material = new Material("white", Color.White) });
            w.Create("Right").AddComponent(new MeshRenderer
            {
                Mesh = Half(true, Color.White),
                Material = new Material("grey", new Color(grey, grey, grey)) { Emission = emission },
            });
        });
        int left = Grey(shot.Pixel(640 - 187, 360)), right = Grey(shot.Pixel(640 + 187, 360));
        if (emission == 0f)
        {
            Assert.InRange(left, 40, 215);
            Assert.InRange(right, left - 2, left + 2);
        }
        else
        {
            Assert.InRange(left, 0, 3);
            Assert.InRange(right, (int)expectGlow - 3, (int)expectGlow + 3);
        }
    }

    [WindowFact]
    public void The_sky_fades_from_its_top_colour_to_the_background()
    {
        var shot = RenderFixture.Render(w =>
        {
            w.Create("Main Camera").AddComponent(new Camera { Background = new Color(1f, 0f, 0f), SkyTop = new Color(0f, 0f, 1f) });
        });
        var top = shot.Pixel(640, 1);
        var bottom = shot.Pixel(640, 718);
        Assert.True(top.B > 240 && top.R < 15, $"top {top}");
        Assert.True(bottom.R > 240 && bottom.B < 15, $"bottom {bottom}");
    }

    [WindowFact]
    public void The_fog_takes_the_colour_of_the_fog_material()
    {
        var fogg = new Material("Fogg", new Color(0f, 1f, 0f));
        var shot = RenderFixture.Render(w =>
        {
            TopDown(w, 1f, new Color(0.3f, 0.3f, 0.3f));
            w.RenderSettings.Fog = true;
            w.RenderSettings.FogStart = 1f;
            w.RenderSettings.FogEnd = 5f;
            w.RenderSettings.FogColor = new Color(1f, 0f, 0f);
            w.RenderSettings.FogMaterial = fogg;
        });
        var p = shot.Pixel(640, 360);
        Assert.True(p.G > 240 && p.R < 15, $"fogged ground {p}");
    }

    [WindowFact]
    public void A_night_stage_is_darker_than_a_day_stage_and_still_shows_its_road()
    {
        var (dayMean, _) = StageShot(hour: 12);
        var (nightMean, nightSpread) = StageShot(hour: 21);
        Assert.True(nightMean < dayMean * 0.6, $"day {dayMean:0.0}, night {nightMean:0.0}");
        // Not one flat colour: lamps, headlights and the kerbs stand out of the dark.
        Assert.True(nightSpread > 12, $"night spread {nightSpread:0.0}");
    }

    /// <summary>Mean and standard deviation of the grey level of track 0's stage, 4 s in, at the given hour.</summary>
    private static (double Mean, double Spread) StageShot(int hour)
    {
        Assert.True(DesktopBackends.TryCreateWindow(out var renderer, out _, out var audio, out string? error), error);
        GameStatics.ResetAll();
        using var host = new GameHost(new HostBackends
        {
            Renderer = renderer,
            Input = new ScriptedInput(),
            Audio = audio,
            Store = new MemoryKeyValueStore(),
            WallClock = new FixedWorldClock(hour),
            CatchBehaviourExceptions = false,
        }, GameScenes.Create());
        KeysManager.TrackIndex = 0;
        KeysManager.SceneIndex = SceneIndex.Stage;
        host.LoadScene(SceneIndex.Stage);
        host.RunSeconds(4);
        var shot = ((RaylibRenderer)renderer).Capture();
        double sum = 0, sq = 0;
        int n = 0;
        // Below the stage's top panels, to see the world rather than the labels.
        for (int y = 220; y < shot.Height; y += 4)
            for (int x = 0; x < shot.Width; x += 4)
            {
                double g = Grey(shot.Pixel(x, y));
                sum += g;
                sq += g * g;
                n++;
            }
        double mean = sum / n;
        return (mean, Math.Sqrt(Math.Max(0, sq / n - mean * mean)));
    }
}

/// <summary>A dynamic mesh changed in part (as the tyre marks are) shows the new part and keeps the rest.</summary>
public sealed class DynamicMeshRenderTests
{
    [WindowFact]
    public void Changing_one_quad_of_a_dynamic_mesh_updates_just_that_quad_on_screen()
    {
        var mesh = new Mesh("ring")
        {
            Vertices = new Vector3[8],
            Normals = new Vector3[8],
            Colors = new Color[8],
            Indices = new[] { 0, 2, 1, 2, 3, 1, 4, 6, 5, 6, 7, 5 },
            IndexCount = 12,
            Dynamic = true,
            FixedBounds = (new Vector3(-100f), new Vector3(100f)),
        };
        void Quad(int q, float x)
        {
            // Seen from above with +Z up the screen: a 2 x 2 square centred at (x, 0).
            var v = mesh.Vertices;
            v[q * 4] = new Vector3(x - 1f, 0f, -1f); v[q * 4 + 1] = new Vector3(x + 1f, 0f, -1f);
            v[q * 4 + 2] = new Vector3(x - 1f, 0f, 1f); v[q * 4 + 3] = new Vector3(x + 1f, 0f, 1f);
            for (int k = 0; k < 4; k++) { mesh.Normals[q * 4 + k] = Vector3.UnitY; mesh.Colors[q * 4 + k] = new Color(1f, 0f, 0f); }
        }
        Quad(0, -5f);
        var shot = RenderFixture.Render(w =>
        {
            var cam = w.Create("Main Camera").AddComponent(new Camera { Background = Color.Black, FieldOfView = 60f });
            cam.Transform.Position = new Vector3(0f, 20f, 0f);
            cam.Transform.Rotation = Mathx.Euler(90f, 0f, 0f);
            w.RenderSettings.Ambient = Color.White;
            w.RenderSettings.Fog = false;
            w.Create("Ring").AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material("marks", Color.White) { Unlit = true } });
        }, w =>
        {
            Quad(1, 5f);
            mesh.MarkChanged(4, 4);
        });
        int left = 640 - (int)(5f / (20f * MathF.Tan(MathF.PI / 6f)) * 360f), right = 1280 - left;
        Assert.True(shot.Pixel(right, 360).R > 200, $"changed quad {shot.Pixel(right, 360)}");
        Assert.True(shot.Pixel(left, 360).R > 200, $"kept quad {shot.Pixel(left, 360)}");
        Assert.True(shot.Pixel(640, 360).R < 20, "between them");
    }
}

using CubeRally.Platform.Input;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Window;
using CubeRally.Scenes;
using CubeRally.Shell;
using Xunit;

namespace CubeRally.Tests.Window;

/// <summary>
/// Which shader build a draw takes, and whether the builds a scene is warmed with on its first frame
/// cover every build its surfaces ask for later in play.
/// </summary>
public sealed class LitWarmPlanTests
{
    private static readonly SurfaceLook Plain = new(false, false, false, Tinted: false);
    private static readonly SurfaceLook PicturedBlended = new(false, true, true, Tinted: false);
    private static readonly SurfaceLook PaintedTinted = new(true, false, false, Tinted: true);

    private static LitWarmPlan NightPlan() => new(new[] { Plain, PicturedBlended, PaintedTinted }, fog: true, lights: 8, blobs: 1);

    [Theory]
    // The scene's own counts on a warmed solid surface: the counts are compiled in, and the tint only where the surface has one.
    [InlineData(false, false, false, false, true, 8, 1, 8, 1, false)]
    [InlineData(true, false, false, true, true, 8, 1, 8, 1, true)]
    // An untinted surface where the plan saw only the tinted look takes that build: the same picture.
    [InlineData(true, false, false, false, true, 8, 1, 8, 1, true)]
    // Any other count: the counted build, never a new compile in the middle of play; it is tinted, so it serves both.
    [InlineData(false, false, false, false, true, 7, 1, LitKey.Counted, LitKey.Counted, true)]
    [InlineData(false, false, false, false, true, 8, 3, LitKey.Counted, LitKey.Counted, true)]
    [InlineData(false, false, false, false, true, 0, 0, LitKey.Counted, LitKey.Counted, true)]
    // A tinted surface where the plan saw only the untinted look: the counted build, warmed for that look.
    [InlineData(false, false, false, true, true, 8, 1, LitKey.Counted, LitKey.Counted, true)]
    // Blended surfaces take the counted build even at the scene's counts.
    [InlineData(false, true, true, false, true, 8, 1, LitKey.Counted, LitKey.Counted, true)]
    // A pictured surface seen only blended has no compiled-in build when drawn solid.
    [InlineData(false, true, false, false, true, 8, 1, LitKey.Counted, LitKey.Counted, true)]
    // A fog switch the plan never saw: counted too (compiled on first use, as before plans).
    [InlineData(false, false, false, false, false, 8, 1, LitKey.Counted, LitKey.Counted, true)]
    public void A_draw_takes_the_compiled_in_counts_only_where_the_scene_was_warmed_with_them(
        bool painted, bool textured, bool blended, bool tinted, bool fog, int lights, int blobs, int expectLights, int expectBlobs, bool expectTinted)
    {
        var key = NightPlan().Choose(painted, textured, blended, tinted, fog, lights, blobs);
        Assert.Equal(expectLights, key.Lights);
        Assert.Equal(expectBlobs, key.Blobs);
        Assert.Equal(painted, (key.Flags & LitFeatures.Painted) != 0);
        Assert.Equal(textured, (key.Flags & LitFeatures.Textured) != 0);
        Assert.Equal(fog, (key.Flags & LitFeatures.Fog) != 0);
        Assert.Equal(expectTinted, (key.Flags & LitFeatures.Tinted) != 0);
    }

    [Fact]
    public void Every_count_on_a_warmed_surface_lands_on_a_warmed_build_drawn_the_way_the_surface_is_drawn()
    {
        var plan = NightPlan();
        foreach (var look in new[] { Plain, PicturedBlended, PaintedTinted })
            foreach (bool tinted in new[] { false, true })
                for (int lights = 0; lights <= LitShader.MaxPointLights; lights++)
                    for (int blobs = 0; blobs <= LitShader.MaxBlobs; blobs++)
                    {
                        var key = plan.Choose(look.Painted, look.Textured, look.Blended, tinted, fog: true, lights, blobs);
                        Assert.Contains((key, look.Blended), plan.Draws);
                    }
        // Each build is drawn once for each way it is drawn, no more: two for each solid look, one for the blended.
        Assert.Equal(5, plan.Draws.Count);
    }

    [Fact]
    public void A_plan_for_counted_loops_holds_only_builds_a_draw_can_take()
    {
        // The warm-up before any scene: the common looks with counted loops, which draws only take tinted.
        var plan = new LitWarmPlan(LitWarmPlan.Common, fog: true, LitKey.Counted, LitKey.Counted);
        Assert.All(plan.Draws, d => Assert.True((d.Key.Flags & LitFeatures.Tinted) != 0, $"{d.Key} is never chosen"));
        Assert.Equal(LitWarmPlan.Common.Length, plan.Draws.Count);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 0f, false, false)]
    [InlineData(1f, 0.5f, 1f, 1f, 0f, false, true)]
    [InlineData(1f, 1f, 1f, 0.5f, 0f, false, true)]
    [InlineData(1f, 1f, 1f, 1f, 0.25f, false, true)]
    [InlineData(1f, 1f, 1f, 1f, 0f, true, true)]
    public void Only_a_white_lit_material_without_emission_is_untinted(float r, float g, float b, float a, float emission, bool unlit, bool tinted)
    {
        var material = new Material("m", new Color(r, g, b, a)) { Emission = emission, Unlit = unlit };
        Assert.Equal(tinted, SurfaceLook.IsTinted(material));
        Assert.False(SurfaceLook.IsTinted(null));
    }

    [Fact]
    public void The_loader_s_cover_warms_no_builds()
    {
        using var game = new TestGame().Open(SceneIndex.Loader);
        Assert.Equal(SceneIndex.Loader, game.World.ActiveSceneIndex);
        var plan = LitWarmPlan.ForScene(game.World, new LocalLights());
        Assert.Empty(plan.Draws);
    }

    [Theory]
    [InlineData(SceneIndex.Hub, 12)]
    [InlineData(SceneIndex.Stage, 12)]
    [InlineData(SceneIndex.Stage, 21)]
    public void The_builds_warmed_on_a_scene_s_first_frame_cover_every_surface_shown_later_in_play(int scene, int hour)
    {
        using var game = new TestGame(hour: hour);
        KeysManager.TrackIndex = 0;
        KeysManager.SceneIndex = scene;
        game.Open(scene);
        var local = new LocalLights();
        var cam = game.World.MainCamera!;
        local.Gather(game.World, LocalLights.Focus(cam.Transform.Position, cam.Transform.Forward));
        var plan = LitWarmPlan.ForScene(game.World, local);

        // Play a while: the stage's countdown, then flat out with hard steering for tyre marks and
        // dust; in the hub, a drive that turns about.
        game.Seconds(3);
        game.Input.Press(Key.Space);
        game.Seconds(4);
        game.Input.Hold(Key.W);
        for (int i = 0; i < 4; i++)
        {
            game.Input.Hold(Key.A);
            game.Seconds(1.5);
            game.Input.Release(Key.A);
            game.Input.Hold(Key.D);
            game.Seconds(1.5);
            game.Input.Release(Key.D);
        }

        var later = LitWarmPlan.LooksOf(game.World);
        cam = game.World.MainCamera!;
        local.Gather(game.World, LocalLights.Focus(cam.Transform.Position, cam.Transform.Forward));
        bool fog = game.World.RenderSettings.Fog;
        foreach (var look in later)
        {
            var key = plan.Choose(look.Painted, look.Textured, look.Blended, look.Tinted, fog, local.LightCount, local.BlobCount);
            Assert.True(plan.Draws.Contains((key, look.Blended)), $"{look} would compile {key} in play");
        }
        if (scene == SceneIndex.Stage)
        {
            // The run made what is made during play: tyre marks (plain and blended) and particles (pictured, blended).
            Assert.Contains(new SurfaceLook(false, false, true, Tinted: true), later);
            Assert.Contains(new SurfaceLook(false, true, true, Tinted: true), later);
        }
    }
}

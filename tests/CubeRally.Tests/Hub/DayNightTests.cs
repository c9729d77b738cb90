/*
 * Checks how the clock's hour sets a stage to day or night (sun, fog, base colour, lamps, car
 * lights) and how a clock text is read. Stage parses a time, makes a game at that hour and opens
 * the stage scene; tests then compare the live scene with LightingMaterials and KeysManager. Both
 * are static, so values can carry over from one scene to the next, and the order in which scenes
 * are opened matters. The last tests open no scene and check ClockText and the settings that use
 * it.
 */
using System.Numerics;
using CubeRally.Car;
using CubeRally.Content;
using CubeRally.Content.Cars;
using CubeRally.Hub;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using CubeRally.Tests.Stage;
using CubeRally.Platform.Rendering;
using CubeRally.Scenes;
using CubeRally.Shell;
using CubeRally.Stage;
using Xunit;

namespace CubeRally.Tests.Hub;

public class DayNightTests
{
    private static TestGame Stage(string clock, int track = 0)
    {
        // Only the hour reaches the game; the minutes are parsed and dropped, so 17:59 plays as
        // hour 17.
        Assert.True(ClockText.TryParse(clock, out int hour, out _));
        var game = new TestGame(hour: hour);
        KeysManager.TrackIndex = track;
        KeysManager.SceneIndex = SceneIndex.Stage;
        game.Open(SceneIndex.Stage);
        game.Frames(3);
        return game;
    }

    private static GameObject HeadLights(GameObject car) => car.Transform.Find("Model")!.Find(CarEffects.HeadLightsName)!.GameObject;

    /// <summary>
    /// Takes the one light the search returns, so the tests rely on the sun being the light it
    /// finds.
    /// </summary>
    private static Light Sun(TestGame game) => game.World.FindObjectOfType<Light>()!;

    private static List<GameObject> Lamps(TestGame game) => game.World.FindObjectOfType<StageLights>(true)!.EnvironmentLights;

    [Theory]
    [InlineData("17:59", true)]
    [InlineData("18:00", false)]
    [InlineData("05:59", false)]
    [InlineData("6:00", true)]
    [InlineData("00:00", false)]
    [InlineData("12:30", true)]
    public void The_day_runs_from_six_to_the_end_of_the_seventeenth_hour(string clock, bool day)
    {
        // Day holds for hours 6 to 17: 05:59 gives hour 5 and is night, 17:59 gives 17 and is
        // still day, 18:00 is night.
        using var game = Stage(clock);
        Assert.Equal(day, KeysManager.DayTime);
    }

    [Fact]
    public void A_night_stage_dims_the_sun_and_the_base_takes_the_night_fog_and_lights_the_road()
    {
        using var game = Stage("21:00");
        Assert.Equal(DayLightModifier.NightIntensity, Sun(game).Intensity);
        Assert.Equal(new Color(150f / 255f, 150f / 255f, 150f / 255f), LightingMaterials.Base.Color);
        Assert.Equal(0.5882353f, LightingMaterials.Base.Color.R, 6);
        Assert.Equal(LightingMaterials.NightFog.Color, LightingMaterials.Fogg.Color);
        Assert.Equal(LightingMaterials.NightFog.Color, game.World.RenderSettings.CurrentFogColor);
        var lamps = Lamps(game);
        // Assert.All passes on an empty list, so the count comes first to prove that there are
        // lamps to check.
        Assert.True(lamps.Count >= 8, $"{lamps.Count} lamps");
        Assert.All(lamps, l => Assert.True(l.ActiveSelf));
        var car = game.World.FindWithTag(PlayerBody.Tag)!;
        Assert.True(HeadLights(car).ActiveInHierarchy);
        Assert.True(game.World.MainCamera!.Background.R < 0.1f);
    }

    [Fact]
    public void A_day_stage_keeps_its_scenery_light_a_white_base_and_its_lamps_hidden()
    {
        using var game = Stage("12:00");
        var look = game.World.FindObjectOfType<SceneryLook>()!;
        Assert.Equal(look.SunIntensity, Sun(game).Intensity);
        Assert.Equal(Color.White, LightingMaterials.Base.Color);
        Assert.Equal(look.FogColor, LightingMaterials.Fogg.Color);
        Assert.All(Lamps(game), l => Assert.False(l.ActiveSelf));
        var car = game.World.FindWithTag(PlayerBody.Tag)!;
        Assert.False(HeadLights(car).ActiveSelf);
    }

    [Fact]
    public void After_a_night_stage_the_hub_is_white_again_with_the_hub_fog_and_a_day_stage_drops_the_night_fog()
    {
        using var game = Stage("22:00");
        // Proves the night stage did tint the shared base; otherwise the white seen in the hub
        // would show nothing.
        Assert.NotEqual(Color.White, LightingMaterials.Base.Color);
        game.Open(SceneIndex.Hub);
        game.Frames(2);
        Assert.Equal(Color.White, LightingMaterials.Base.Color);
        Assert.Equal(LightingMaterials.HubFog.Color, LightingMaterials.Fogg.Color);
        Assert.Equal(LightingMaterials.HubFog.Color, game.World.RenderSettings.CurrentFogColor);
        // The hub keeps its day look at night: the car's lights stay as the template has them.
        var car = game.World.FindWithTag(PlayerBody.Tag)!;
        Assert.False(HeadLights(car).ActiveSelf);

        // Night stage, then straight on to a day stage (the next-track button skips the hub).
        game.Open(SceneIndex.Stage);
        game.Frames(2);
        // The clock still says 22, so the fog is the night's again, which gives the day stage
        // below something to replace.
        Assert.Equal(LightingMaterials.NightFog.Color, LightingMaterials.Fogg.Color);
        // The hour has to change before Open, so that the stage being opened starts by day.
        game.Clock.LocalHour = 9;
        game.Open(SceneIndex.Stage);
        game.Frames(2);
        Assert.True(KeysManager.DayTime);
        Assert.Equal(game.World.FindObjectOfType<SceneryLook>()!.FogColor, LightingMaterials.Fogg.Color);
        Assert.Equal(Color.White, LightingMaterials.Base.Color);
    }

    [Fact]
    public void By_day_the_fog_light_leaves_the_fog_as_the_stage_found_it()
    {
        using var game = Stage("10:00");
        var odd = new Color(0.9f, 0.1f, 0.8f);
        // Set after the stage has loaded, so that running the fog light's start by hand would
        // overwrite this colour if it wrote by day.
        LightingMaterials.Fogg.Color = odd;
        game.World.FindObjectOfType<FogLight>()!.CallStart();
        Assert.Equal(odd, LightingMaterials.Fogg.Color);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.99f, true)]
    [InlineData(1f, false)]
    [InlineData(5f, false)]
    public void On_a_night_stage_the_tail_light_shows_below_speed_one(float speed, bool shown)
    {
        using var game = Stage("23:00");
        var car = StageKit.HeldCar(game);
        var lights = car.GetComponent<CarLights>()!;
        // The speed is set and the update called with no frame between, so physics cannot alter
        // it; 0.99 shows the light and exactly 1 hides it.
        lights.rigi.Velocity = new Vector3(speed, 0f, 0f);
        lights.CallUpdate();
        Assert.Equal(shown, lights.TailLight.ActiveSelf);
        Assert.True(lights.Lights.ActiveSelf);
    }

    /// <summary>
    /// Hours run 0 to 23 and may have one digit; minutes run 0 to 59 and need two, so 7:05 passes
    /// while 12:5 and 12:60 fail.
    /// </summary>
    [Theory]
    [InlineData("21:00", true)]
    [InlineData("7:05", true)]
    [InlineData("23:59", true)]
    [InlineData("24:00", false)]
    [InlineData("12:60", false)]
    [InlineData("12", false)]
    [InlineData("12:5", false)]
    [InlineData("-1:00", false)]
    [InlineData("ab:cd", false)]
    public void A_clock_is_written_hh_mm(string text, bool ok) => Assert.Equal(ok, ClockText.TryParse(text, out _, out _));

    [Fact]
    public void A_bad_clock_option_is_reported_by_name_and_a_good_one_is_kept()
    {
        var error = new StringWriter();
        // A bad override gives null in place of settings and writes the option's name to the error
        // writer.
        Assert.Null(new GameSettings().ApplyOverrides(new SettingsOverrides { Clock = "25:00" }, error));
        Assert.Contains("--clock", error.ToString());
        var ok = new GameSettings().ApplyOverrides(new SettingsOverrides { Clock = "21:30" }, TextWriter.Null)!;
        Assert.Equal("21:30", ok.Clock);
        Assert.Equal(21, ClockText.WorldClock(ok.Clock).LocalHour);
        Assert.True(GameSettings.TryParse(ok.ToJson(), out var back, out _, out _));
        Assert.Equal("21:30", back.Clock);
        Assert.False(GameSettings.TryParse("{\"clock\": \"9 pm\"}", out _, out string? problem, out _));
        Assert.Contains("\"clock\"", problem);
    }
}

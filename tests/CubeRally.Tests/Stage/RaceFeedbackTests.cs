/*
 * Follows what the player sees and hears through a race, from the prompt to the result. Each test
 * opens a stage with StageKit, brings it to the wanted moment by running frames or by setting
 * static camera and race state directly, and then looks objects up by name. Changes are followed
 * by a frame or two before they are checked, because the display reacts during updates. Time
 * limits come from the components' own constants plus 0.05 or 0.1 seconds of slack.
 */
using System.Numerics;
using CubeRally.Car;
using CubeRally.Content;
using CubeRally.Platform.Input;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Scenes;
using CubeRally.Shell;
using CubeRally.Stage;
using CubeRally.Tracks;
using Xunit;

namespace CubeRally.Tests.Stage;

/// <summary>What the stage tells the player: the prompt, the countdown and its "GO", the counter and the map, the outcome.</summary>
public class RaceFeedbackTests
{
    /// <summary>
    /// False for an object that does not exist as well as for one that is inactive or has an
    /// inactive parent.
    /// </summary>
    private static bool Showing(TestGame game, string name) => game.World.Find(name) is { ActiveInHierarchy: true };

    /// <summary>
    /// Runs once for keys and once for touch; the mode decides both the expected wording and the
    /// kind of press that starts the race.
    /// </summary>
    [Theory]
    [InlineData(false, PressPrompt.KeyText)]
    [InlineData(true, PressPrompt.TouchText)]
    public void The_prompt_shows_only_while_the_stage_waits_for_the_press_and_says_how_to_press(bool touch, string text)
    {
        using var game = StageKit.OpenStage(0);
        CarMove.TouchMode = touch;
        var manager = game.World.FindObjectOfType<StageManager>()!;
        var prompt = game.World.FindObjectOfType<PressPrompt>()!;
        game.Seconds(1.0);
        Assert.False(Showing(game, "Prompt"), "shown during the intro flight");
        Assert.True(game.Host.RunUntil(() => manager.WaitOver, 2.0));
        game.Frames(1);
        Assert.True(Showing(game, "Prompt"));
        Assert.Equal(text, prompt.Label.Text);
        // It pulses: over one breath the label's strength swings, and never fades out of sight.
        float low = 1f, high = 0f;
        // Samples one full pulse at 60 frames a second. The extremes start reversed, low at 1 and
        // high at 0, so that real samples replace them; the alpha must swing by more than 0.3 and
        // stay above 0.4.
        for (int i = 0; i < (int)(PressPrompt.PulseSeconds * 60f); i++)
        {
            game.Frames(1);
            low = MathF.Min(low, prompt.Label.Color.A);
            high = MathF.Max(high, prompt.Label.Color.A);
        }
        Assert.True(high - low > 0.3f && low > 0.4f, $"pulse from {low} to {high}");
        if (touch) game.Input.Touch(300f, 300f); else game.Input.Press(Key.Space);
        game.Frames(2);
        // The press hands the camera to the car, and the prompt has to be gone by then.
        Assert.Equal(CameraController.Following.Car, CameraController.CamState);
        Assert.False(Showing(game, "Prompt"));
    }

    [Fact]
    public void The_countdown_stands_high_above_the_car_and_a_GO_flashes_when_the_car_is_let_go()
    {
        using var game = StageKit.OpenStage(0);
        var manager = game.World.FindObjectOfType<StageManager>()!;
        Assert.True(game.Host.RunUntil(() => manager.WaitOver, 3.0));
        game.Input.Press(Key.Space);
        game.Frames(3);
        // The rectangle is worked out for a 1280 by 720 screen with y running downwards, so y plus
        // height is the lower edge. It must stay above 324, which is 45% of 720.
        var disc = game.World.Find("CountDown")!.GetComponent<UIImage>()!.ScreenRectFor(1280, 720);
        // The car sits in the middle of the screen: the whole countdown stays in the upper part.
        Assert.True(disc.Y + disc.Height < 720 * 0.45f, $"the countdown reaches down to {disc.Y + disc.Height}");
        Assert.True(disc.Height >= 150f, "too small to read at a glance");
        Assert.False(Showing(game, "Go"));

        // GO is tied to the moment the car is released, so the run stops on that flag and not
        // after a fixed time.
        Assert.True(game.Host.RunUntil(() => CarMove.MovePlayer, 4.0));
        game.Frames(1);
        Assert.True(Showing(game, "Go"));
        Assert.False(Showing(game, "CountDown"));
        game.Seconds(GoFlash.Seconds + 0.05);
        Assert.False(Showing(game, "Go"));
    }

    /// <summary>
    /// Moves the car from checkpoint to checkpoint by hand, through all nine passages of track 3,
    /// instead of driving it.
    /// </summary>
    [Fact]
    public void The_counter_counts_each_passage_with_a_flash_and_the_map_dot_follows_the_car()
    {
        using var game = StageKit.OpenStage(3);
        game.Seconds(0.6);
        // Setting the camera state directly skips the prompt and countdown and brings up the race
        // card.
        CameraController.CamState = CameraController.Following.Car;
        var car = StageKit.HeldCar(game);
        var progress = game.World.FindObjectOfType<RaceProgress>()!;
        var flash = game.World.Find("Checkpoint Flash")!.GetComponent<UIImage>()!;
        var map = game.World.FindObjectOfType<StageMinimap>()!;
        game.Frames(1);
        Assert.True(Showing(game, "Race Card"));
        Assert.Equal("0 / 9", progress.Counter.Text);
        Assert.False(flash.Enabled);

        var frame = TrackPictureFrame.For(TrackLayout.ForTrack(3), TrackPictures.Size);
        // Scale from picture pixels to the size at which the map is drawn.
        float toMap = RaceHudLayout.MapSize.X / TrackPictures.Size;
        for (int passage = 1; passage <= 9; passage++)
        {
            // Looked up again on each pass, so the car is put wherever the checkpoint stands now.
            var next = game.World.Find(CheckpointManager.ObjectName)!.Transform.Position;
            car.Transform.Position = next;
            game.Frames(2);
            Assert.Equal($"{passage} / 9", progress.Counter.Text);
            Assert.True(flash.Enabled && flash.Color.A > 0.05f, $"no flash at passage {passage}");
            // The dot stands where the car is, on the picture the map shows.
            var expected = frame.Map(CheckpointGates.ToTrack(next)) * toMap;
            // The expected dot takes the checkpoint's position through track space and picture
            // space to map size; 1.5 units of difference are tolerated.
            Assert.True(Vector2.Distance(expected, map.DotPosition) < 1.5f, $"dot at {map.DotPosition}, car at {expected}");
            // Lifting the car far away ends its contact with the checkpoint. Waiting out the flash
            // means that the one seen on the next pass must be new.
            car.Transform.Position = new Vector3(0f, 60f, 0f);
            game.Seconds(RaceProgress.FlashSeconds + 0.05);
            Assert.False(flash.Enabled);
        }

        // The result flights take the race card away.
        CameraController.CamState = CameraController.Following.Idle;
        game.Frames(1);
        Assert.False(Showing(game, "Race Card"));
    }

    [Fact]
    public void A_win_and_a_loss_look_and_sound_different()
    {
        var won = Outcome(StageTimer.Race.Won);
        var lost = Outcome(StageTimer.Race.Lost);
        Assert.Equal(RaceOutcomeLayout.WinColor, won.Color);
        Assert.Equal(RaceOutcomeLayout.LoseColor, lost.Color);
        Assert.NotEqual(won.Color, lost.Color);
        Assert.Equal(OutcomeSounds.Win.Name, won.Sound);
        Assert.Equal(OutcomeSounds.Lose.Name, lost.Sound);
        Assert.Equal(CubeBurst.Cubes, won.BurstCubes);
        Assert.Equal(0, lost.BurstCubes);
        // The burst is over in a few seconds and leaves nothing in view.
        Assert.Equal(0, won.CubesLeft);
    }

    /// <summary>
    /// Values copied out of a stage, so that two outcomes can be compared after their games are
    /// disposed.
    /// </summary>
    private sealed record Seen(Platform.Rendering.Color Color, string? Sound, int BurstCubes, int CubesLeft);

    /// <summary>
    /// Sets the race state directly instead of racing, then reads the result's colour, the last
    /// clip played by the outcome object and the cube counts.
    /// </summary>
    private static Seen Outcome(StageTimer.Race outcome)
    {
        using var game = StageKit.OpenStage(0);
        game.Seconds(0.6);
        var timer = game.World.FindObjectOfType<StageTimer>()!;
        timer.RaceState = outcome;
        game.Frames(2);
        var result = timer.Result.GetComponent<UIText>()!;
        string? sound = game.Audio.Played.LastOrDefault(p => p.Object == "RaceOutcomeShow").Clip;
        int cubes = game.World.Objects.Count(o => o.Name == "Burst Cube" && !o.IsRemoved);
        game.Seconds(CubeBurst.Seconds + 0.1);
        // Unlike the first count, this one requires cubes to be active: hidden ones may remain in
        // the world, visible ones may not.
        int left = game.World.Objects.Count(o => o.Name == "Burst Cube" && o.ActiveInHierarchy && !o.IsRemoved);
        return new Seen(result.Color, sound, cubes, left);
    }
}

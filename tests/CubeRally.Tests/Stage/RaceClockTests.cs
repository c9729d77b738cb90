/*
 * Checks the running race time at two levels. Stage-level tests open the scene with the setting on
 * or off and compare the clock's panel with the start-line time it replaces. The others call
 * RaceClock.Write directly, which fills a caller's buffer and returns the length used, and check
 * its digits and that it creates no garbage.
 */
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Scenes;
using CubeRally.Shell;
using CubeRally.Stage;
using Xunit;

namespace CubeRally.Tests.Stage;

public class RaceClockTests
{
    /// <summary>
    /// Applies the setting before the scene opens and hands the running game to the caller, who
    /// must dispose it.
    /// </summary>
    private static (TestGame Game, StageTimer Timer, GameObject Panel) Stage(bool clockOn)
    {
        var game = new TestGame();
        GameSettings.Current = GameSettings.Current with { RaceClock = clockOn };
        game.Open(SceneIndex.Stage);
        var timer = game.World.FindObjectOfType<StageTimer>()!;
        var panel = game.World.FindObjectOfType<RaceClock>()!.Panel;
        return (game, timer, panel);
    }

    [Fact]
    public void With_the_setting_on_the_running_time_shows_in_place_of_the_start_line_until_the_end()
    {
        var (game, timer, panel) = Stage(clockOn: true);
        using var _ = game;
        game.Frames(2);
        Assert.False(panel.ActiveSelf); // not before the first passage
        timer.TimerStart();
        game.Seconds(65.5);
        Assert.True(panel.ActiveSelf);
        Assert.False(timer.YourTime.ActiveSelf);
        string shown = panel.GetComponentInChildren<UIText>()!.Text;
        // 65.5 seconds is one minute and five seconds. The hundredths depend on frame timing, so
        // only the total length of 8 covers them.
        Assert.StartsWith("01:05:", shown);
        Assert.Equal(8, shown.Length);

        var pause = game.World.FindObjectOfType<GamePause>()!;
        pause.Pause = true;
        game.Seconds(3);
        // Three seconds of paused play must leave the text exactly as it was.
        Assert.Equal(shown, panel.GetComponentInChildren<UIText>()!.Text);
        pause.Pause = false;

        timer.TimerEnd();
        game.Frames(1);
        Assert.False(panel.ActiveSelf);
        Assert.True(timer.YourTime.ActiveSelf);
    }

    [Fact]
    public void With_the_setting_off_as_by_default_no_time_shows_while_racing()
    {
        Assert.False(new GameSettings().RaceClock);
        var (game, timer, panel) = Stage(clockOn: false);
        using var _ = game;
        timer.TimerStart();
        game.Seconds(5);
        Assert.False(panel.ActiveSelf);
        Assert.True(timer.YourTime.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, "00:00:00")]
    [InlineData(0f, 59f, 99.99f, "00:59:99")]   // cut, not rounded: never "100"
    [InlineData(1f, 5f, 32.7f, "01:05:32")]
    [InlineData(123f, 4f, 5f, "123:04:05")]
    public void The_clock_writes_minutes_seconds_and_hundredths(float min, float sec, float mil, string expected)
    {
        var chars = new char[12];
        int n = RaceClock.Write(chars, min, sec, mil);
        // The buffer is longer than the text, so only the first n characters count; "123:04:05"
        // uses 9 of the 12.
        Assert.Equal(expected, new string(chars, 0, n));
    }

    [Fact]
    public void Writing_a_new_time_every_frame_allocates_nothing()
    {
        var label = new UIText();
        var chars = new char[12];
        // One call before measuring keeps first-use allocations out of the count.
        label.SetText(chars.AsSpan(0, RaceClock.Write(chars, 0f, 0f, 0f)));
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Integer division turns i into seconds and hundredths: the last pass, 499, gives 4 and
        // 99, hence "00:04:99".
        for (int i = 0; i < 500; i++) label.SetText(chars.AsSpan(0, RaceClock.Write(chars, 0f, i / 100, i % 100)));
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal("00:04:99", label.Text);
    }
}

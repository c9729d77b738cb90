/*
 * Pins down when a host reports a scene as shown if its window is attached only after frames have
 * run. Each test subscribes to SceneShown before loading a scene, runs frames without a renderer
 * and, in the last two tests, attaches one that counts its Render calls. The reported scene
 * numbers and that count together show that waiting scenes are reported once, with a drawn frame.
 */
using CubeRally.Platform.Host;
using CubeRally.Platform.Scene;
using Xunit;

namespace CubeRally.Tests.Engine;

/// <summary>A host whose window opens while its first frames run: a scene counts as shown only once a frame is drawn.</summary>
public class WindowLaterTests
{
    private sealed class CountingRenderer : IRenderer
    {
        public int Frames;
        public bool CloseRequested => false;
        public int ScreenWidth => 640;
        public int ScreenHeight => 360;
        public void Render(World world) => Frames++;
        public void Screenshot(string path) { }
        public void Dispose() { }
    }

    private static SceneRegistry TwoScenes() =>
        new SceneRegistry().Add(0, w => w.Create("first")).Add(1, w => w.Create("second"));

    /// <summary>
    /// Without a later window the scene is reported with no renderer at all; with one expected,
    /// three frames pass and nothing is reported.
    /// </summary>
    [Theory]
    [InlineData(false, "0")]
    [InlineData(true, "")]
    public void Before_a_renderer_a_scene_counts_as_shown_at_once_only_for_a_host_that_never_draws(bool windowLater, string shownBeforeWindow)
    {
        using var host = new GameHost(new HostBackends { WindowLater = windowLater, CatchBehaviourExceptions = false }, TwoScenes());
        var shown = new List<int>();
        host.SceneShown += shown.Add;
        host.LoadScene(0);
        host.RunFrames(3);
        Assert.Equal(shownBeforeWindow, string.Join(",", shown));
    }

    [Fact]
    public void Scenes_run_before_the_window_are_reported_in_order_with_the_first_frame_drawn_and_drawing_goes_on()
    {
        using var host = new GameHost(new HostBackends { WindowLater = true, CatchBehaviourExceptions = false }, TwoScenes());
        var shown = new List<int>();
        host.SceneShown += shown.Add;
        host.LoadScene(0);
        host.RunFrames(2);
        host.LoadScene(1);
        host.RunFrames(2);
        // Four frames over two scenes have run by now, and both reports must still be waiting.
        Assert.Empty(shown);
        Assert.False(host.World.IsDrawn);

        var renderer = new CountingRenderer();
        host.AttachWindow(renderer, new HeadlessWindow());
        Assert.True(host.World.IsDrawn);
        host.RunFrame();
        // One drawn frame releases both waiting scenes, in load order, although only the second is
        // still loaded.
        Assert.Equal(new[] { 0, 1 }, shown);
        Assert.Equal(1, renderer.Frames);

        host.RunFrames(2);
        // Later frames are drawn, 1 + 2 = 3, but report neither scene again.
        Assert.Equal(new[] { 0, 1 }, shown);
        Assert.Equal(3, renderer.Frames);
    }

    [Fact]
    public void The_last_frame_run_before_the_window_is_drawn_once_as_it_stands_and_only_while_unshown()
    {
        using var host = new GameHost(new HostBackends { WindowLater = true, CatchBehaviourExceptions = false }, TwoScenes());
        var shown = new List<int>();
        host.SceneShown += shown.Add;
        var renderer = new CountingRenderer();

        // Nothing to draw before the window is attached.
        host.LoadScene(1);
        host.RunFrame();
        // With no renderer this must do nothing and leave the scene waiting, or the call after
        // attaching would have nothing to report.
        host.ShowPending();
        Assert.Empty(shown);

        host.AttachWindow(renderer, new HeadlessWindow());
        // Taken just before the call, so any step of the world inside ShowPending would show as a
        // higher count.
        long frames = host.World.Time.FrameCount;
        host.ShowPending();
        Assert.Equal(new[] { 1 }, shown);
        Assert.Equal(1, renderer.Frames);
        // Drawn, not played: the world is still at the frame the scene opened in.
        Assert.Equal(frames, host.World.Time.FrameCount);

        // Nothing is waiting now, so this call must not draw: the total of 2 is the first
        // ShowPending plus the RunFrame below.
        host.ShowPending();
        host.RunFrame();
        Assert.Equal(new[] { 1 }, shown);
        Assert.Equal(2, renderer.Frames);
    }
}

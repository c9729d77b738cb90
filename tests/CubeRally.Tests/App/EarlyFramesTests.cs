using CubeRally.App;
using CubeRally.Platform.Host;
using CubeRally.Platform.Storage;
using CubeRally.Scenes;
using CubeRally.Shell;
using Xunit;

namespace CubeRally.Tests.App;

/// <summary>The game's first frames, run while the window opens: the loader's wait and the first frame of the scene it opens.</summary>
public class EarlyFramesTests
{
    private static GameHost LoaderHost()
    {
        GameStatics.ResetAll();
        var host = new GameHost(new HostBackends { Store = new MemoryKeyValueStore(), WindowLater = true, ErrorOutput = TextWriter.Null }, GameScenes.Create());
        host.LoadScene(SceneIndex.Loader);
        return host;
    }

    [Fact]
    public void Left_alone_they_end_after_the_hubs_first_frame_with_nothing_shown_yet()
    {
        var shown = new List<int>();
        var early = EarlyFrames.Start(() =>
        {
            var h = LoaderHost();
            h.SceneShown += shown.Add;
            return h;
        }, _ => true);
        using var host = early.Finish();

        Assert.Equal(SceneIndex.Hub, host.World.ActiveSceneIndex);
        Assert.NotNull(host.World.FindWithTag("Player"));
        // The loader waited its tenth of a second of game time, and the hub has had exactly one frame.
        var time = host.World.Time;
        Assert.InRange(time.SceneTime, 0f, 1f / 60f + 1e-5f);
        Assert.True(time.TimeAsDouble - time.SceneTime >= 0.1 - 1e-5, $"the hub opened at {time.TimeAsDouble - time.SceneTime:0.000} s");
        Assert.Empty(shown);
    }

    [Fact]
    public void Stopped_or_told_to_end_they_hand_the_host_over_between_frames_still_in_the_loader()
    {
        var told = EarlyFrames.Start(LoaderHost, h => h.World.Time.TimeAsDouble < 0.03);
        using (var host = told.Finish())
        {
            Assert.Equal(SceneIndex.Loader, host.World.ActiveSceneIndex);
            Assert.InRange(host.World.Time.TimeAsDouble, 0.03, 0.06);
        }

        var stopped = EarlyFrames.Start(LoaderHost, _ => true);
        using (var host = stopped.Stop())
        {
            // Stopped at once: the loader's wait is not over, and the frames go on on this thread.
            Assert.NotEqual(SceneIndex.Hub, host.World.ActiveSceneIndex);
            long frames = host.World.Time.FrameCount;
            host.RunFrames(10);
            Assert.Equal(frames + 10, host.World.Time.FrameCount);
            Assert.True(host.RunUntil(() => host.World.ActiveSceneIndex == SceneIndex.Hub, 2.0));
        }
    }

    [Fact]
    public void A_fault_in_making_the_host_surfaces_when_it_is_handed_over()
    {
        var early = EarlyFrames.Start(() => throw new InvalidOperationException("no store"), _ => true);
        var e = Assert.Throws<InvalidOperationException>(() => early.Stop());
        Assert.Equal("no store", e.Message);
    }
}

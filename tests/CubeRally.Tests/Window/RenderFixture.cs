using CubeRally.Platform.Audio;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Window;
using Xunit;

namespace CubeRally.Tests.Window;

/// <summary>
/// Opens the real window, builds a small scene in it, runs a few frames and reads the picture
/// back. The window lives for one test: the GL context belongs to the thread that opened it.
/// </summary>
internal static class RenderFixture
{
    public static ScreenCapture Render(Action<World> build, Action<World>? afterFirstFrames = null, ScriptedInput? input = null)
    {
        Assert.True(DesktopBackends.TryCreateWindow(out var renderer, out _, out var audio, out string? error), error);
        using var host = new GameHost(new HostBackends
        {
            Renderer = renderer,
            Input = input ?? new ScriptedInput(),
            Audio = audio,
            CatchBehaviourExceptions = false,
        }, new SceneRegistry().Add(0, build));
        host.LoadScene(0);
        host.RunFrames(3);
        if (afterFirstFrames is not null)
        {
            afterFirstFrames(host.World);
            host.RunFrames(2);
        }
        var shot = ((RaylibRenderer)renderer).Capture();
        Assert.Equal(DesktopBackends.DefaultWidth, shot.Width);
        Assert.Equal(DesktopBackends.DefaultHeight, shot.Height);
        return shot;
    }
}

using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Storage;
using CubeRally.Platform.Time;
using CubeRally.Platform.Window;
using CubeRally.Scenes;
using CubeRally.Shell;
using Xunit;

namespace CubeRally.Tests.Window;

/// <summary>
/// The shader builds the window's thread compiles while the first scene is still being made: only
/// builds that scene's own warm-up would compile (each costs time and driver memory), and none once
/// it is told the scene is ready.
/// </summary>
public class ScenePrepareTests
{
    [WindowFact]
    public void The_builds_compiled_before_the_hub_are_ones_its_first_frame_asks_for_anyway()
    {
        var (unprepared, _) = HubBuilds(prepare: () => true, prepareFirst: false);
        var (prepared, beforeHub) = HubBuilds(prepare: () => true, prepareFirst: true);
        Assert.True(beforeHub > 1, $"only {beforeHub} build(s) compiled before the hub");
        Assert.Equal(unprepared, prepared);
    }

    [WindowFact]
    public void Nothing_is_compiled_once_the_scene_is_ready()
    {
        var (_, beforeHub) = HubBuilds(prepare: () => false, prepareFirst: true);
        // The renderer's own first build only.
        Assert.Equal(1, beforeHub);
    }

    /// <summary>Builds compiled after the hub's first frame, and before it (after the preparing, if any).</summary>
    private static (int AfterFirstFrame, int BeforeHub) HubBuilds(Func<bool> prepare, bool prepareFirst)
    {
        Assert.True(DesktopBackends.TryCreateWindow(out var renderer, out _, out var audio, out string? error), error);
        var window = (RaylibRenderer)renderer;
        if (prepareFirst) window.PrepareScene(prepare);
        int beforeHub = window.CompiledShaderBuilds;
        GameStatics.ResetAll();
        using var host = new GameHost(new HostBackends
        {
            Renderer = renderer,
            Input = new ScriptedInput(),
            Audio = audio,
            Store = new MemoryKeyValueStore(),
            WallClock = new FixedWorldClock(12),
            CatchBehaviourExceptions = false,
        }, GameScenes.Create());
        host.LoadScene(SceneIndex.Hub);
        host.RunFrame();
        return (window.CompiledShaderBuilds, beforeHub);
    }
}

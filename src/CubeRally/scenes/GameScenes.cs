using CubeRally.Platform.Host;

namespace CubeRally.Scenes;

/// <summary>Every scene of the game by build index.</summary>
public static class GameScenes
{
    public static SceneRegistry Create() => new SceneRegistry()
        .Add(SceneIndex.Loader, LoaderScene.Build)
        .Add(SceneIndex.Hub, HubScene.Build)
        .Add(SceneIndex.Stage, StageScene.Build)
        .Add(SceneIndex.Editor, EditorScene.Build);
}

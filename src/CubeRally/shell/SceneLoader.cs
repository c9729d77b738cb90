using CubeRally.Platform.Scene;
using CubeRally.Platform.Time;

namespace CubeRally.Shell;

/// <summary>The loader scene's one job: after a tenth of a second, open the scene that was asked for.</summary>
public sealed class SceneLoader : Behaviour
{
    protected override void Start()
    {
        if (KeysManager.SceneIndex == 0) KeysManager.SceneIndex = 1;
        LoadLevel(KeysManager.SceneIndex);
    }

    public void LoadLevel(int SceneIndex) => StartRoutine(LoadAfterPause(SceneIndex));

    private IEnumerator<Wait> LoadAfterPause(int sceneIndex)
    {
        yield return Wait.ForSeconds(0.1f);
        World.LoadSceneAsync(sceneIndex);
    }
}

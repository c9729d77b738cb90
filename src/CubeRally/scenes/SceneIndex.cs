namespace CubeRally.Scenes;

/// <summary>Build indexes of the game's scenes.</summary>
public static class SceneIndex
{
    public const int Loader = 0;
    public const int Hub = 1;
    public const int Stage = 2;
    public const int Editor = 3;
}

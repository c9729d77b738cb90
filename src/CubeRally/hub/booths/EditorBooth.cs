using CubeRally.Car;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Scene;
using CubeRally.Scenes;
using CubeRally.Shell;

namespace CubeRally.Hub.Booths;

/// <summary>
/// The editor booth: drive onto its pad and its panel offers the track editor, where the player builds a track
/// of their own, saves it to one of ten slots and races it from the booth of their tracks next door.
/// </summary>
public sealed class EditorBooth : BoothVolume
{
    public GameObject CanvasButton = null!;
    public GameObject TitleText = null!;
    public GameObject Scroll = null!;
    public AudioSource Ting = null!;

    /// <summary>Set once the editor was chosen: the scene is on its way out.</summary>
    public bool Leaving { get; private set; }

    protected override void OnPlayerEnter() => ShowOccupied(CanvasButton, TitleText, Scroll, inside: true);

    protected override void OnPlayerExit() => ShowOccupied(CanvasButton, TitleText, Scroll, inside: false);

    /// <summary>The panel's button: fades to the editor.</summary>
    public void OpenEditor()
    {
        if (!PlayerInside || Leaving) return;
        Ting.Play();
        Leaving = true;
        KeysManager.SceneIndex = SceneIndex.Editor;
        CarMove.MovePlayer = false;
        // The scene is on its way out: the pause menu must not open and send it elsewhere.
        World.FindObjectOfType<GamePause>()?.Leave();
        CanvasButton.SetActive(false);
        World.FindObjectOfType<Fade>()?.FadeAppear();
    }

    public void PlayTingButton() => Ting.Play();
}

using CubeRally.Car;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Input;
using CubeRally.Platform.Scene;

namespace CubeRally.Shell;

/// <summary>
/// The pause menu and the shared pause flag. Escape opens and closes it while someone plays;
/// while the scene runs its own camera (openings, result panels) Escape does nothing.
/// </summary>
public sealed class GamePause : Behaviour
{
    public const float QuitDelay = 1.9f;

    /// <summary>The menu's objects; the menu counts as open while the first one is active.</summary>
    public GameObject[] Buttons = Array.Empty<GameObject>();

    /// <summary>The return-to-hub button (one of <see cref="Buttons"/>); never shown in the hub.</summary>
    public GameObject? MenuButton;

    public AudioSource? Ting;

    /// <summary>While set, the driving model, the countdown and the race clock stand still.</summary>
    public bool Pause;

    // Set once a scene change or quit has begun: the menu stays closed, the car frozen and the
    // camera still until the scene goes, so Escape must not reopen the menu or thaw the car.
    private bool _leaving;

    /// <summary>A scene change has begun; nothing may open the menu or send the scene elsewhere now.</summary>
    public bool Leaving => _leaving;

    /// <summary>
    /// Called by whoever starts a scene change of its own (a track booth's fade): from now on Escape
    /// opens no menu, so no Restart or Back-to-hub can replace the scene that was chosen.
    /// </summary>
    public void Leave()
    {
        if (IsOpen) HideButtons();
        _leaving = true;
    }

    /// <summary>The settings screen the menu opens (optional); while it is open it answers the pause key itself.</summary>
    public SettingsScreen? Settings;

    // Focus as last seen: only a loss of it pauses (a virtual display may never give focus at all).
    private bool _hadFocus;

    public bool IsOpen => Buttons.Length > 0 && Buttons[0] is { } first && first.ActiveSelf;

    protected override void Update()
    {
        if (_leaving) return;
        bool focused = World.Window.Focused;
        bool lostFocus = _hadFocus && !focused;
        _hadFocus = focused;
        // A race must not run on while the player is in another window.
        if (lostFocus && !Pause && World.ActiveSceneIndex == 2 && CameraController.CamState != CameraController.Following.Idle)
        {
            PauseGame();
            return;
        }
        if (Settings is { IsOpen: true }) return;
        // Escape unless remapped, or the gamepad's Start.
        if (!World.Input.GetActionDown(InputAction.Pause)) return;
        if (CameraController.CamState == CameraController.Following.Idle) return;
        if (IsOpen) PlayGame();
        else PauseGame();
    }

    private void PauseGame()
    {
        Pause = true;
        Ting?.Play();
        World.FindObjectOfType<CarPause>()?.TogglePause();
        CameraController.CamState = CameraController.Following.Pause;
        ShowButtons();
    }

    private void ShowButtons()
    {
        for (int i = 0; i < Buttons.Length; i++)
        {
            if (Buttons[i] is { ActiveSelf: false } b) b.SetActive(true);
        }
        if (World.ActiveSceneIndex != 2 && MenuButton is { ActiveSelf: true }) MenuButton.SetActive(false);
    }

    /// <summary>The settings screen in place of the menu; the menu comes back when it closes.</summary>
    public void SettingsGame()
    {
        if (_leaving || Settings is null) return;
        Ting?.Play();
        HideButtons();
        Settings.Closed ??= ShowButtons;
        Settings.Open();
    }

    /// <summary>Resume: the car moves on with the velocities it had; the follow camera takes over.</summary>
    public void PlayGame()
    {
        if (_leaving) return;
        Pause = false;
        Ting?.Play();
        World.FindObjectOfType<CarPause>()?.TogglePause();
        // A platform view is not restored; it comes back when the car next enters a platform volume.
        CameraController.CamState = CameraController.Following.Car;
        HideButtons();
    }

    /// <summary>Back to the hub (from a test drive, back to the editor).</summary>
    public void MenuGame()
    {
        Ting?.Play();
        HideButtons();
        _leaving = true;
        // A test drive came from the editor and goes back there, its track kept.
        KeysManager.SceneIndex = World.ActiveSceneIndex == Scenes.SceneIndex.Stage && Tracks.TestDrive.Drives(KeysManager.TrackIndex)
            ? Scenes.SceneIndex.Editor
            : Scenes.SceneIndex.Hub;
        World.FindObjectOfType<Fade>()?.FadeAppear();
    }

    /// <summary>The same scene again (in the stage, the same track).</summary>
    public void RestartGame()
    {
        Ting?.Play();
        HideButtons();
        _leaving = true;
        KeysManager.SceneIndex = World.ActiveSceneIndex;
        World.FindObjectOfType<Fade>()?.FadeAppear();
    }

    public void QuitGame()
    {
        Ting?.Play();
        HideButtons();
        _leaving = true;
        World.FindObjectOfType<Fade>()?.FadeAppear();
        // Just before the fade would load the loader scene.
        Invoke(nameof(Quitted), QuitDelay);
    }

    private void Quitted() => World.Quit();

    private void HideButtons()
    {
        for (int i = 0; i < Buttons.Length; i++)
        {
            if (Buttons[i] is { ActiveSelf: true } b) b.SetActive(false);
        }
    }
}

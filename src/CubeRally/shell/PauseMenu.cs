using System.Numerics;
using CubeRally.Content;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;

namespace CubeRally.Shell;

/// <summary>
/// Builds the pause menu of a scene with a car: a dimmed backdrop, a title and five buttons in a
/// column (with the settings screen they open), worked with the mouse or with the arrow keys and Enter. Everything starts hidden.
/// </summary>
public static class PauseMenu
{
    public const string ResumeLabel = "Resume";
    public const string HubLabel = "Back to the hub";
    public const string EditorLabel = "Back to the editor";
    public const string RestartLabel = "Restart";
    public const string QuitLabel = "Quit";
    public const string SettingsLabel = "Settings";

    private static readonly Vector2 ButtonSize = new(360f, 64f);
    private const float Spacing = 80f;

    /// <summary>
    /// Add before the scene's opening behaviour, so the key that ends the opening cannot also open
    /// the menu. In the hub the return-to-hub button, which is never shown there, takes the last
    /// row so that no gap is left in the column.
    /// </summary>
    public static GamePause AddTo(World world, bool inHub)
    {
        var canvasObj = world.Create("Pause Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.SortOrder = 50;
        canvas.KeyboardNavigation = true;

        var pause = world.Create("GamePause").AddComponent<GamePause>();
        pause.Ting = pause.GameObject.AddComponent(new AudioSource { Clip = GameSounds.Click, Volume = 0.8f });

        // Drawn first, so the buttons lie on top of it; it keeps clicks from the game's other
        // buttons while the menu is open.
        var backdrop = world.Create("Pause Backdrop", canvasObj.Transform);
        backdrop.AddComponent(new UIImage { Stretch = true, Color = Palette.Night.WithAlpha(0.55f), BlocksPointer = true });

        var title = world.Create("Pause Title", canvasObj.Transform);
        title.AddComponent(new UIText { Text = "Paused", FontSize = 56, Size = new Vector2(600, 80), Position = new Vector2(0, -2.4f * Spacing), Color = Palette.Cream });

        // The arrow keys walk the buttons in the order they are made, top to bottom.
        var parent = canvasObj.Transform;
        // The title stays clear of the stage's times at the top; the column grows downwards.
        var resume = Button(world, parent, "Resume Button", ResumeLabel, -1.1f, pause.PlayGame);
        GameObject hub = null!;
        if (!inHub) hub = Button(world, parent, "Menu Button", Tracks.TestDrive.Drives(KeysManager.TrackIndex) ? EditorLabel : HubLabel, -0.1f, pause.MenuGame);
        float row = inHub ? -0.1f : 0.9f;
        var restart = Button(world, parent, "Restart Button", RestartLabel, row, pause.RestartGame);
        var settings = Button(world, parent, "Settings Button", SettingsLabel, row + 1f, pause.SettingsGame);
        var quit = Button(world, parent, "Quit Button", QuitLabel, row + 2f, pause.QuitGame);
        if (inHub) hub = Button(world, parent, "Menu Button", HubLabel, row + 3f, pause.MenuGame);

        pause.Settings = SettingsMenu.AddTo(world);
        world.Create("WindowKeys").AddComponent<WindowKeys>();

        // The first entry decides whether the menu is open; the backdrop and title go with the buttons.
        pause.Buttons = new[] { resume, hub, restart, settings, quit, backdrop, title };
        pause.MenuButton = hub;
        for (int i = 0; i < pause.Buttons.Length; i++) pause.Buttons[i].SetActive(false);
        return pause;
    }

    private static GameObject Button(World world, Transform parent, string name, string label, float row, Action onClick)
    {
        var go = world.Create(name, parent);
        go.AddComponent(new UIButton
        {
            Label = label,
            OnClick = onClick,
            Size = ButtonSize,
            Position = new Vector2(0f, row * Spacing),
            Color = Palette.PanelDark,
            HighlightColor = Palette.Orange,
            LabelColor = Palette.Cream,
        });
        return go;
    }
}

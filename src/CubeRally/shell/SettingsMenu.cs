/*
 * Builds the settings screen's objects once, hidden, and hands the controls to a SettingsScreen
 * that does the work from then on. AddTo creates the canvas, a backdrop and a panel, then fills
 * the panel through the helpers Text, Button, Chooser and Bar. The controls start without values:
 * SettingsScreen.Open fills them from the current settings, and its Update polls the bars, while
 * the buttons call it directly. Positions are measured from the middle of the panel, with y
 * growing downwards.
 */
using System.Numerics;
using CubeRally.Content;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Input;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;

namespace CubeRally.Shell;

/// <summary>
/// Builds the settings screen: the general settings in the left column, the keys in the right, a
/// line for messages and a back button. It fits a 4:3 window (960 reference pixels wide), so it stays
/// whole down to 800x600. Worked with the mouse, touches, the arrows and Enter, or the d-pad and A.
/// </summary>
public static class SettingsMenu
{
    public const string Title = "Settings";
    public const string BackLabel = "Back";
    public const string TestLabel = "Test";

    private const float RowHeight = 50f;
    private const float KeyRow = 42f;
    private static readonly string[] OffOn = { "Off", "On" };

    // Lighter than the panel, so every control reads as something to press.
    private static readonly Platform.Rendering.Color Control = new(0.22f, 0.25f, 0.34f, 1f);

    /// <summary>
    /// SettingsScreen fields such as VSync and Message start as null!, so a control left unassigned
    /// here would fail at the first Open.
    /// </summary>
    public static SettingsScreen AddTo(World world)
    {
        var canvasObj = world.Create("Settings Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.SortOrder = 60;
        canvas.KeyboardNavigation = true;
        var root = world.Create("Settings", canvasObj.Transform);
        root.AddComponent(new UIImage { Stretch = true, Color = Palette.Night.WithAlpha(0.78f), BlocksPointer = true });
        var panel = world.Create("Settings Panel", root.Transform);
        panel.AddComponent(new UIImage { Size = new Vector2(960f, 660f), Color = Palette.PanelDark.WithAlpha(1f), CornerRadius = 18f });
        var at = panel.Transform;

        Text(world, at, "Settings Title", Title, new Vector2(0f, -290f), new Vector2(600f, 60f), 44f, TextAlign.Center, Palette.Cream, bold: true);

        // The screen sits on an object of its own outside root, so hiding root leaves it alone;
        // its IsOpen reads root's active flag. It gets the canvas to switch arrow navigation off
        // while it waits for a key.
        var screen = world.Create("SettingsScreen").AddComponent(new SettingsScreen { Root = root, Canvas = canvas });
        screen.Ting = screen.GameObject.AddComponent(new AudioSource { Clip = GameSounds.Click, Volume = 0.8f });

        // Left column: sound, analytics, display, race clock. The arrows walk the controls in the
        // order they are made: this column top to bottom, then the keys.
        const float labelX = -440f, controlX = -175f;
        // Row centres run -210 (volume), -150, -90, -30 and 30 (race clock). The last Chooser
        // leaves y at 90, which puts the hint at 120.
        float y = -210f;
        screen.VolumeText = Text(world, at, "Volume Label", "Volume", new Vector2(labelX, y), new Vector2(170f, 40f), 26f, TextAlign.Left, Palette.Cream);
        // Zero steps and no labels leave the bar free to slide; SettingsScreen rounds its value to
        // hundredths, so 0.678 becomes 0.68.
        screen.Volume = Bar(world, at, "Volume", new Vector2(controlX - 5f, y), new Vector2(170f, 36f), 0, Array.Empty<string>());
        screen.Volume.HandleSize = 0.18f;
        Button(world, at, "Volume Test", TestLabel, new Vector2(controlX + 135f, y), new Vector2(80f, 40f), 22f, screen.TestVolume);
        y += RowHeight + 10f;
        screen.Analytics = Chooser(world, at, "Analytics", "Usage events", labelX, controlX, ref y);
        screen.Fullscreen = Chooser(world, at, "Fullscreen", "Fullscreen", labelX, controlX, ref y);
        screen.VSync = Chooser(world, at, "VSync", "Vsync", labelX, controlX, ref y);
        screen.RaceClock = Chooser(world, at, "Race Clock", "Race clock", labelX, controlX, ref y);
        Text(world, at, "Settings Hint", "F11 or Alt+Enter: fullscreen\nChanges are kept at once.", new Vector2(-250f, y + 30f),
            new Vector2(420f, 70f), 20f, TextAlign.Left, Palette.Cream.WithAlpha(0.75f));

        // Right column: each action with its two keys.
        const float actionX = 40f, slotX = 285f, slotW = 120f;
        Text(world, at, "Keys Title", "Keys", new Vector2(actionX + 60f, -230f), new Vector2(420f, 36f), 28f, TextAlign.Left, Palette.Orange, bold: true);
        // Count closes the enum and so gives the number of rows. Ten rows fit: the tenth is
        // centred at -190 + 9 * 42 = 188 and ends at 206, while an eleventh would run into the
        // message line, which begins at 225.
        int actions = (int)InputAction.Count;
        screen.KeyButtons = new UIButton[actions * KeyBindings.Slots];
        float ky = -190f;
        for (int a = 0; a < actions; a++)
        {
            var action = (InputAction)a;
            Text(world, at, "Key Label " + InputActions.NameOf(action), InputActions.TitleOf(action), new Vector2(actionX + 70f, ky),
                new Vector2(200f, 36f), 22f, TextAlign.Left, Palette.Cream);
            for (int slot = 0; slot < KeyBindings.Slots; slot++)
            {
                // The lambda needs its own copy, because a for loop has one variable for all its
                // rounds: capturing slot itself would make the buttons pass its final value,
                // KeyBindings.Slots, which is past the last slot. The variable action is declared
                // inside the loop body and needs no copy.
                int s = slot;
                // SettingsScreen.Refresh turns the index back into action (i / Slots) and slot (i
                // % Slots), so this order must match it. It also writes the labels, which is why
                // they start empty. Slot 1 is centred at 285 + 130 = 415 and ends at 475, just
                // inside the panel's edge at 480.
                screen.KeyButtons[a * KeyBindings.Slots + slot] = Button(world, at, $"Key {InputActions.NameOf(action)} {slot + 1}", "",
                    new Vector2(slotX + slot * (slotW + 10f), ky), new Vector2(slotW, 36f), 20f, () => screen.Capture(action, s));
            }
            ky += KeyRow;
        }

        screen.Message = Text(world, at, "Settings Message", "", new Vector2(0f, 245f), new Vector2(900f, 40f), 22f, TextAlign.Center, Palette.Orange);
        Button(world, at, "Settings Back", BackLabel, new Vector2(0f, 295f), new Vector2(260f, 52f), 28f, screen.Close);
        // Hidden only after everything is built; SettingsScreen.Open shows it again.
        root.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Adds a labelled two-way switch and moves y on by 60 for the next row, so the order of calls
    /// sets the order on screen. OffOn must keep "Off" first, since SettingsScreen writes 0 for off
    /// and 1 for on, and reads anything above 0.5 as on.
    /// </summary>
    private static UIScrollbar Chooser(World world, Transform at, string name, string label, float labelX, float controlX, ref float y)
    {
        Text(world, at, name + " Label", label, new Vector2(labelX, y), new Vector2(220f, 40f), 26f, TextAlign.Left, Palette.Cream);
        var bar = Bar(world, at, name, new Vector2(controlX + 30f, y), new Vector2(180f, 40f), 2, OffOn);
        y += RowHeight + 10f;
        return bar;
    }

    private static UIScrollbar Bar(World world, Transform at, string name, Vector2 centre, Vector2 size, int steps, string[] labels)
    {
        var go = world.Create(name + " Chooser", at);
        return go.AddComponent(new UIScrollbar
        {
            Position = centre, Size = size, NumberOfSteps = steps, OptionLabels = labels,
            TrackColor = Control, HandleColor = Palette.Orange,
        });
    }

    private static UIButton Button(World world, Transform at, string name, string label, Vector2 centre, Vector2 size, float fontSize, Action onClick)
    {
        var go = world.Create(name, at);
        return go.AddComponent(new UIButton
        {
            Label = label, OnClick = onClick, Position = centre, Size = size, FontSize = fontSize,
            Color = Control, HighlightColor = Palette.Orange, LabelColor = Palette.Cream,
        });
    }

    /// <summary>A label whose left edge (left-aligned) or centre lies at <paramref name="at"/>'s x.</summary>
    private static UIText Text(World world, Transform parent, string name, string text, Vector2 at, Vector2 size, float fontSize, TextAlign align, Platform.Rendering.Color color, bool bold = false)
    {
        var go = world.Create(name, parent);
        // Position holds the centre, so a left edge is moved right by half the width: the volume
        // label at -440, 170 wide, gets its centre at -355.
        var centre = align == TextAlign.Left ? new Vector2(at.X + size.X * 0.5f, at.Y) : at;
        return go.AddComponent(new UIText { Text = text, Position = centre, Size = size, FontSize = fontSize, Align = align, Color = color, Bold = bold });
    }
}

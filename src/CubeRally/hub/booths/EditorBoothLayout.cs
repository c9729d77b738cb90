/*
 * Builds the editor booth's objects and wires them to one EditorBooth component. AddTo first
 * builds the booth model and its panel, then puts the component on the model's volume and hands it
 * the panel, title and display it switches when the car enters or leaves. The panel's button comes
 * last because its handler, OpenEditor, belongs to that component.
 */
using System.Numerics;
using CubeRally.Content;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;

namespace CubeRally.Hub.Booths;

/// <summary>The editor booth where <see cref="HubLayout.EditorBooth"/> puts it, open from the start.</summary>
public static class EditorBoothLayout
{
    public const string OpenLabel = "Open the editor";

    public static readonly Color BoothColor = new(0.56f, 0.42f, 0.86f);

    public static EditorBooth AddTo(World world)
    {
        var root = world.Create("Editor Booth Area").Transform;
        const string name = "Editor Booth";
        var parts = BoothModel.Build(world, root, name, HubLayout.EditorBooth, "EDITOR", BoothColor);
        var screen = BoothScreen.Create(world, name, "Track editor", 420f, BoothColor);
        screen.Label(name + " Line 1", "Build a track of your own, piece by piece.", new Vector2(0f, screen.Top + 100f), 24f, Palette.Cream);
        screen.Label(name + " Line 2", "Save it to a slot, test-drive it, then race it", new Vector2(0f, screen.Top + 150f), 24f, Palette.Cream.WithAlpha(0.9f));
        screen.Label(name + " Line 3", "from the My tracks booth next door.", new Vector2(0f, screen.Top + 184f), 24f, Palette.Cream.WithAlpha(0.9f));

        var booth = parts.Volume.AddComponent(new EditorBooth
        {
            CanvasButton = screen.CanvasObject,
            TitleText = parts.Title,
            Scroll = parts.Scroll,
        });
        // OpenEditor and PlayTingButton call Ting without a null check, so the sound source has to
        // be assigned before either can run.
        booth.Ting = parts.Volume.AddComponent(new AudioSource { Clip = GameSounds.Click, Volume = 0.8f });
        // The y offsets count from screen.Top, so the button at 270 stays below the last text line
        // at 184.
        screen.Button(name + " Open", OpenLabel, new Vector2(0f, screen.Top + 270f), new Vector2(360f, 64f), booth.OpenEditor);
        screen.Hint("Enter: open the editor    Drive off to leave");
        return booth;
    }
}

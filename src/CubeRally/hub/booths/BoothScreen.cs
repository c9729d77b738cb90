using System.Numerics;
using CubeRally.Content;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;

namespace CubeRally.Hub.Booths;

/// <summary>
/// A booth's panel on the screen (not in the world), so its text stays sharp at any window size:
/// a card at the right of the screen, leaving the car in view, with a title, the booth's own
/// widgets and a hint line of the keys. Its canvas is the booth's <c>CanvasButton</c>: hidden until
/// the car drives in. Worked with the mouse, a touch, or the arrow keys and Enter.
/// </summary>
public sealed class BoothScreen
{
    public const float Width = 460f;
    private const float Margin = 24f;

    private readonly World _world;

    private BoothScreen(World world, GameObject canvas, Transform card, float height)
    {
        _world = world;
        CanvasObject = canvas;
        Card = card;
        Height = height;
    }

    /// <summary>The object shown while the car is in the booth.</summary>
    public GameObject CanvasObject { get; }

    /// <summary>Widgets hang under the card; positions are from the card's centre, y down.</summary>
    public Transform Card { get; }

    public float Height { get; }

    /// <summary>The top of the card, as a y offset from its centre.</summary>
    public float Top => -Height * 0.5f;

    public static BoothScreen Create(World world, string name, string title, float height, Platform.Rendering.Color accent)
    {
        var canvasObj = world.Create(name + " Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.SortOrder = 20;
        canvas.KeyboardNavigation = true;
        var card = world.Create(name + " Card", canvasObj.Transform);
        card.AddComponent(new UIImage
        {
            Anchor = new Vector2(1f, 0.5f), Pivot = new Vector2(1f, 0.5f), Position = new Vector2(-Margin, 0f),
            Size = new Vector2(Width, height), Color = Palette.PanelDark, CornerRadius = 18f,
        });
        var screen = new BoothScreen(world, canvasObj, card.Transform, height);
        // A band of the booth's colour along the top ties the panel to the pad it belongs to.
        world.Create(name + " Band", card.Transform).AddComponent(new UIImage
        {
            Anchor = new Vector2(0.5f, 0f), Pivot = new Vector2(0.5f, 0f), Position = new Vector2(0f, 0f),
            Size = new Vector2(Width, 10f), Color = accent, CornerRadius = 4f,
        });
        screen.Label(name + " Title", title, new Vector2(0f, screen.Top + 42f), 40f, Palette.Orange, bold: true);
        canvasObj.SetActive(false);
        return screen;
    }

    public UIText Label(string name, string text, Vector2 position, float fontSize, Platform.Rendering.Color color, bool bold = false, float width = Width - 32f)
    {
        return _world.Create(name, Card).AddComponent(new UIText
        {
            Position = position, Size = new Vector2(width, fontSize * 1.4f), FontSize = fontSize, Color = color, Bold = bold, Text = text,
        });
    }

    public UIButton Button(string name, string label, Vector2 position, Vector2 size, Action onClick)
    {
        return _world.Create(name, Card).AddComponent(new UIButton
        {
            Label = label, OnClick = onClick, Position = position, Size = size, FontSize = 32f,
            Color = Palette.Teal.WithAlpha(0.9f), HighlightColor = Palette.Orange, LabelColor = Palette.Cream,
        });
    }

    /// <summary>The keys that work the panel, at the bottom of the card.</summary>
    public UIText Hint(string text) =>
        Label(CanvasObject.Name + " Hint", text, new Vector2(0f, Height * 0.5f - 26f), 22f, Palette.Cream.WithAlpha(0.8f));
}

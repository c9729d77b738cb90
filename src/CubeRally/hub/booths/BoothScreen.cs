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

    /// <summary>Room left at the top of the screen for the wallet; a card is centred in the rest.</summary>
    public const float TopClearance = 96f;

    /// <summary>The tallest card that fits between the wallet and the bottom of the reference screen.</summary>
    public const float MaxHeight = 720f - TopClearance - 16f;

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
            Anchor = new Vector2(1f, 0.5f), Pivot = new Vector2(1f, 0.5f), Position = new Vector2(-Margin, (TopClearance - 16f) * 0.5f),
            Size = new Vector2(Width, MathF.Min(height, MaxHeight)), Color = Palette.PanelDark, CornerRadius = 18f,
            // A press on the card is a press on the panel: it never reaches the car as a steering touch.
            BlocksPointer = true,
        });
        var screen = new BoothScreen(world, canvasObj, card.Transform, MathF.Min(height, MaxHeight));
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

    /// <summary>
    /// A snapping list of <paramref name="rows"/> rows with its vertical scroll bar at the card's right;
    /// <paramref name="top"/> is the window's top as a y offset from the card's centre, and it shows
    /// <paramref name="rowsShown"/> rows (odd, so the current row sits in the middle). The bar's value
    /// is where the list stands: its object is the booth's <c>ContentPanel</c>. Lay each row's widgets
    /// under <see cref="BoothList.Rows"/>[k], from the row's top.
    /// </summary>
    public BoothList ScrollList(string name, int rows, float rowHeight, float top, int rowsShown)
    {
        const float barWidth = 16f, gap = 10f;
        float listWidth = Width - 32f - barWidth - gap;
        float height = rowHeight * rowsShown;
        var barObj = _world.Create(name + " ContentPanel", Card);
        var bar = barObj.AddComponent(new UIScrollbar
        {
            Vertical = true, NumberOfSteps = 0, Navigable = false, HandleSize = 1f / Math.Max(1, rows),
            Anchor = new Vector2(0.5f, 0.5f), Pivot = new Vector2(1f, 0f),
            Position = new Vector2(Width * 0.5f - 16f, top), Size = new Vector2(barWidth, height),
            TrackColor = Palette.Night.WithAlpha(0.7f), HandleColor = Palette.Orange,
        });
        var listObj = _world.Create(name + " List", Card);
        var list = listObj.AddComponent(new UIScrollList
        {
            Scrollbar = bar, RowCount = rows, RowHeight = rowHeight,
            Anchor = new Vector2(0.5f, 0.5f), Pivot = new Vector2(0f, 0f),
            Position = new Vector2(-Width * 0.5f + 16f, top), Size = new Vector2(listWidth, height),
            BackgroundColor = Palette.Night.WithAlpha(0.45f), CurrentRowColor = Palette.Orange,
        });
        var rowParents = new Transform[rows];
        for (int k = 0; k < rows; k++)
        {
            var row = _world.Create(name + " Row " + k.ToString(System.Globalization.CultureInfo.InvariantCulture), listObj.Transform);
            // An invisible frame for the row's widgets, resting k rows below the middle slot.
            row.AddComponent(new UIImage
            {
                Anchor = new Vector2(0.5f, 0f), Pivot = new Vector2(0.5f, 0f),
                Position = new Vector2(0f, (height - rowHeight) * 0.5f + k * rowHeight), Size = new Vector2(listWidth, rowHeight),
                Color = Platform.Rendering.Color.Clear,
            });
            rowParents[k] = row.Transform;
        }
        return new BoothList(list, barObj, rowParents, listWidth);
    }

    /// <summary>The keys that work the panel, at the bottom of the card.</summary>
    public UIText Hint(string text) =>
        Label(CanvasObject.Name + " Hint", text, new Vector2(0f, Height * 0.5f - 26f), 22f, Palette.Cream.WithAlpha(0.8f));
}

/// <summary>A booth's scrolling list: the list, the object carrying its scroll bar, and each row's parent.</summary>
public readonly record struct BoothList(UIScrollList List, GameObject ContentPanel, Transform[] Rows, float RowWidth)
{
    public UIScrollbar Bar => List.Scrollbar;
}

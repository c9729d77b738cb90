/*
 * Builds the track editor's screen on two canvases: one at sort order 10 with the keys, the
 * track's state and code and the piece chart, and the Escape menu's at 40, so the menu lies on
 * top. AddTo makes the two left cards, hands their labels to a TrackMakerPanel, then calls
 * AddChart and AddMenu and returns the menu. Nothing here runs per frame: it creates widgets and
 * passes them, with their handlers, to the components that drive them. Positions are fixed numbers
 * for a 1280 by 720 layout, so a changed size often has to be matched elsewhere.
 */
using System.Numerics;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Tracks;

namespace CubeRally.Content;

/// <summary>
/// The editor's screen: the keys along the top, the working track's state and code in a panel at the bottom
/// left, the piece chart down the right, and the Escape menu. The track is framed in the space between them
/// (see <see cref="TrackMakerCamera"/>), so no text lies over the road.
/// </summary>
public static class EditorLayout
{
    /// <summary>
    /// The left cards shrink by whatever this grows, but the chart's columns do not follow it: the
    /// eighth icon of a row ends at 44 + 7 * 36 + 34 = 330, which leaves 10 units at 340.
    /// </summary>
    public const float ChartWidth = 340f;
    private const float Margin = 12f;
    /// <summary>
    /// Three margins are taken off: left of the cards, between them and the chart, and right of the
    /// chart. That gives 1280 - 340 - 36 = 904, so the cards span 12 to 916 and the chart 928 to
    /// 1268.
    /// </summary>
    private const float LeftWidth = 1280f - ChartWidth - 3f * Margin;

    public static TrackMakerMenu AddTo(World world, TrackMaker maker)
    {
        var canvasObj = world.Create("Editor Canvas");
        canvasObj.AddComponent<Canvas>().SortOrder = 10;
        var canvas = canvasObj.Transform;

        var top = Card(world, canvas, "Editor Keys Card", new Vector2(0f, 0f), new Vector2(Margin, Margin), new Vector2(LeftWidth, 40f));
        var keys = Text(world, top, "Editor Keys", new Vector2(14f, 0f), new Vector2(LeftWidth - 28f, 40f), 20f, Palette.Cream);

        // Anchored to the bottom edge with y pointing down, so the negative offset lifts the card
        // off the edge. Its two labels fill 8 to 38 and 42 to 112 of the 118 units.
        var bottom = Card(world, canvas, "Editor Code Card", new Vector2(0f, 1f), new Vector2(Margin, -Margin), new Vector2(LeftWidth, 118f));
        var info = Text(world, bottom, "Track State", new Vector2(14f, 8f), new Vector2(LeftWidth - 28f, 30f), 22f, Palette.Cream);
        var code = Text(world, bottom, "Working Code", new Vector2(14f, 42f), new Vector2(LeftWidth - 28f, 70f), 18f, Palette.Cream.WithAlpha(0.85f));
        var panel = canvasObj.AddComponent<TrackMakerPanel>();
        panel.Maker = maker;
        panel.CodeText = code;
        panel.InfoText = info;
        panel.KeysText = keys;

        AddChart(world, canvas);
        return AddMenu(world, maker);
    }

    private static void AddChart(World world, Transform canvas)
    {
        // 720 less a margin above and below is 696. Both the rows of the overview and the detail
        // grid have to fit in that.
        float height = 720f - 2f * Margin;
        var card = Card(world, canvas, "Piece Chart", new Vector2(1f, 0f), new Vector2(-Margin, Margin), new Vector2(ChartWidth, height));
        var help = card.GameObject.AddComponent<TrackMakerHelp>();

        var overview = Group(world, card, "Piece Chart Rows");
        Text(world, overview.Transform, "Piece Chart Title", new Vector2(14f, 8f), new Vector2(ChartWidth - 28f, 30f), 19f, Palette.Orange, bold: true)
            .Text = "Add a piece: hold a letter, press 1-8";
        // Rows are 36 apart from y = 44, so 18 letters fit: the last starts at 656 and ends at
        // 690. A 19th would run out of the card.
        int row = 0;
        foreach (char letter in PieceCatalogue.Letters)
        {
            float y = 44f + row * 36f;
            Text(world, overview.Transform, $"Row {letter}", new Vector2(12f, y), new Vector2(28f, 34f), 24f, Palette.Orange, bold: true)
                .Text = char.ToUpperInvariant(letter).ToString();
            for (int k = 1; k <= 8; k++)
            {
                int piece = PieceCatalogue.PieceFor(letter, k);
                // A negative index means the letter has no piece under this digit. The row stops
                // there, so a letter's pieces must be numbered from 1 without gaps to be shown in
                // full.
                if (piece < 0) break;
                Icon(world, overview.Transform, $"Row {letter} Piece {k}", new Vector2(44f + (k - 1) * 36f, y), 34f, PieceIcons.Get(piece));
            }
            row++;
        }

        // Fills the same area as the overview, so only one of the two may be active at a time;
        // this one is hidden once it is built.
        var detail = Group(world, card, "Piece Chart Row");
        help.Overview = overview;
        help.Detail = detail;
        help.DetailTitle = Text(world, detail.Transform, "Held Row Title", new Vector2(14f, 8f), new Vector2(ChartWidth - 28f, 30f), 24f, Palette.Orange, bold: true);
        // Both arrays hold one entry for each of the digits 1 to 8, at index digit - 1. The loop
        // fills every entry, with no texture and empty text until a row is shown.
        help.DetailIcons = new UIImage[8];
        help.DetailLabels = new UIText[8];
        for (int k = 0; k < 8; k++)
        {
            // Two columns of four cells, filled left to right: k = 5 gives column 1, row 2, so x =
            // 172 and y = 346. The last row's labels end at 496 + 107 + 28 = 631, clear of the key
            // text at 652.
            float x = 10f + (k % 2) * 162f, y = 46f + (k / 2) * 150f;
            // The 27 centres a 104 wide icon over its 158 wide label: (158 - 104) / 2.
            help.DetailIcons[k] = Icon(world, detail.Transform, $"Held Piece {k + 1}", new Vector2(x + 27f, y), 104f, null);
            help.DetailLabels[k] = Text(world, detail.Transform, $"Held Piece {k + 1} Name", new Vector2(x, y + 107f), new Vector2(158f, 28f), 18f, Palette.Cream, align: TextAlign.Center);
        }
        Text(world, detail.Transform, "Held Row Key", new Vector2(14f, 652f), new Vector2(ChartWidth - 28f, 40f), 16f, Palette.Cream.WithAlpha(0.85f))
            .Text = "Each piece enters at its green dot and\nheads right. Orange road is raised.";
        detail.SetActive(false);
    }

    private static TrackMakerMenu AddMenu(World world, TrackMaker maker)
    {
        var rootObj = world.Create("Editor Menu");
        var canvas = rootObj.AddComponent<Canvas>();
        canvas.SortOrder = 40;
        canvas.KeyboardNavigation = true;
        // The menu's keeper stays active while its canvas is hidden: it listens for Escape and opens the scene.
        var keeper = world.Create("TrackMakerMenu");
        var ting = keeper.AddComponent(new AudioSource { Clip = GameSounds.Click, Volume = 0.8f });
        // Dims the editor behind the menu and keeps pointer input from reaching it.
        rootObj.AddComponent(new UIImage { Stretch = true, Color = Palette.Night.WithAlpha(0.55f), BlocksPointer = true });
        var cardObj = world.Create("Editor Menu Card", rootObj.Transform);
        cardObj.AddComponent(new UIImage { Size = new Vector2(620f, 640f), Color = Palette.PanelDark, CornerRadius = 18f });
        var card = cardObj.Transform;

        // Created before the pages because the buttons below take its methods as their handlers.
        // The widgets it needs in turn are assigned as they are made, so it is complete only at
        // the end of this method.
        var menu = keeper.AddComponent(new TrackMakerMenu { Maker = maker, Root = rootObj, Ting = ting });

        var main = Group(world, card, "Editor Menu Main");
        MenuTitle(world, main.Transform, "Track editor", -270f);
        MenuButton(world, main.Transform, "Resume Button", "Go on building", -190f, menu.ResumeButton);
        MenuButton(world, main.Transform, "Save Button", "Save", -118f, menu.SaveButton);
        MenuButton(world, main.Transform, "Test Drive Button", "Test drive", -46f, menu.TestDriveButton);
        MenuButton(world, main.Transform, "Clear Button", "Clear the track", 26f, menu.ClearButton);
        MenuButton(world, main.Transform, "Hub Button", "Back to the hub", 98f, menu.HubButton);
        menu.Message = world.Create("Editor Menu Message", main.Transform).AddComponent(new UIText
        {
            Position = new Vector2(0f, 200f), Size = new Vector2(580f, 110f), FontSize = 24f, Color = Palette.Cream, Text = "",
        });

        var slots = Group(world, card, "Editor Menu Slots");
        MenuTitle(world, slots.Transform, "Save as which track?", -280f);
        menu.SlotButtons = new UIButton[CustomTrackSlots.Count];
        for (int k = 0; k < CustomTrackSlots.Count; k++)
        {
            // The lambda needs its own copy. A for loop has a single k, so capturing that would
            // make every button pass CustomTrackSlots.Count once the loop is over.
            int slot = k;
            // The label stays empty here; the buttons are handed over in SlotButtons. Steps of 46
            // leave 6 between buttons 40 high. The tenth sits at 192, and an eleventh at 238 would
            // overlap the Back button at 262.
            menu.SlotButtons[k] = MenuButton(world, slots.Transform, $"Slot {CustomTrackSlots.FirstIndex + k} Button", "", -222f + k * 46f, () => menu.SlotButton(slot),
                new Vector2(540f, 40f), 22f);
        }
        MenuButton(world, slots.Transform, "Slots Back Button", "Back", 262f, menu.BackButton, new Vector2(300f, 46f));

        var confirm = Group(world, card, "Editor Menu Confirm");
        MenuTitle(world, confirm.Transform, "Save over it?", -200f);
        menu.ConfirmText = world.Create("Confirm Text", confirm.Transform).AddComponent(new UIText
        {
            Position = new Vector2(0f, -90f), Size = new Vector2(560f, 130f), FontSize = 26f, Color = Palette.Cream, Text = "",
        });
        MenuButton(world, confirm.Transform, "Confirm Button", "Save over it", 40f, menu.ConfirmButton);
        // Shares its handler with the slot page's Back button, so BackButton has to cope with
        // being called from either page.
        MenuButton(world, confirm.Transform, "Keep Button", "Keep the old track", 112f, menu.BackButton);

        menu.MainPage = main;
        menu.SlotsPage = slots;
        menu.ConfirmPage = confirm;
        // Hides the whole menu through its root, after everything under it is built. The three
        // pages themselves are still active at this point.
        rootObj.SetActive(false);
        return menu;
    }

    /// <summary>
    /// The anchor doubles as the pivot, so the position is the gap between a corner of the card and
    /// the same corner of the screen: (1, 0) with (-12, 12) sits 12 in from the top right.
    /// </summary>
    private static Transform Card(World world, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = world.Create(name, parent);
        go.AddComponent(new UIImage { Anchor = anchor, Pivot = anchor, Position = position, Size = size, Color = Palette.PanelDark, CornerRadius = 10f });
        return go.Transform;
    }

    /// <summary>A label placed from its card's top-left corner (y down).</summary>
    private static UIText Text(World world, Transform parent, string name, Vector2 position, Vector2 size, float fontSize, Color color, bool bold = false, TextAlign align = TextAlign.Left) =>
        world.Create(name, parent).AddComponent(new UIText
        {
            Anchor = Vector2.Zero, Pivot = Vector2.Zero, Position = position, Size = size,
            FontSize = fontSize, Color = color, Bold = bold, Align = align, Text = "",
        });

    /// <summary>A group of widgets that shows and hides as one, laid out against the card it fills.</summary>
    private static GameObject Group(World world, Transform card, string name)
    {
        var go = world.Create(name, card);
        // Fully transparent, so it draws nothing; it is there for its stretched rectangle, which
        // the children are placed against.
        go.AddComponent(new UIImage { Stretch = true, Color = new Color(0f, 0f, 0f, 0f) });
        return go;
    }

    private static UIImage Icon(World world, Transform parent, string name, Vector2 position, float size, Texture? texture) =>
        world.Create(name, parent).AddComponent(new UIImage
        {
            Anchor = Vector2.Zero, Pivot = Vector2.Zero, Position = position, Size = new Vector2(size, size), Texture = texture,
        });

    private static void MenuTitle(World world, Transform parent, string text, float y) =>
        world.Create(text + " Title", parent).AddComponent(new UIText
        {
            Position = new Vector2(0f, y), Size = new Vector2(580f, 56f), FontSize = 42f, Bold = true, Color = Palette.Orange, Text = text,
        });

    /// <summary>
    /// Without a size the button is 380 by 58; the main page's steps of 72 then leave 14 between
    /// buttons.
    /// </summary>
    private static UIButton MenuButton(World world, Transform parent, string name, string label, float y, Action onClick, Vector2? size = null, float fontSize = 30f) =>
        world.Create(name, parent).AddComponent(new UIButton
        {
            Label = label, OnClick = onClick, Position = new Vector2(0f, y), Size = size ?? new Vector2(380f, 58f), FontSize = fontSize,
            Color = Palette.Ink, HighlightColor = Palette.Orange, LabelColor = Palette.Cream,
        });
}

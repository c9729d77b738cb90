using System.Globalization;
using System.Numerics;
using CubeRally.Content;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Tracks;

namespace CubeRally.Hub.Booths;

/// <summary>
/// The hub's three booths of built-in tracks, one per group of ten, where <see cref="HubLayout.TrackBooths"/>
/// puts them. Each opens a panel of its ten tracks: picture, name, best time and a mark once completed.
/// </summary>
public static class TrackBooths
{
    public const int Groups = 3;

    public const float RowHeight = 116f;
    private const float PanelHeight = 592f;
    private const float ListTop = 104f;

    private static readonly Color[] GroupColors = { Palette.Teal, Palette.Orange, Palette.Red };

    /// <summary>Tints the picture of a completed track (a fresh green, over a picture drawn on pale ground).</summary>
    public static readonly Color CompletedColor = new(0.62f, 1f, 0.58f);

    public static TrackUI[] AddTo(World world)
    {
        var root = world.Create("Track Booths").Transform;
        var completed = new Material("Main2", CompletedColor);
        var booths = new TrackUI[Groups];
        for (int g = 0; g < Groups; g++) booths[g] = Add(world, root, g * 10, HubLayout.TrackBooths[g], GroupColors[g], completed, Pictures(g * 10));
        return booths;
    }

    /// <summary>The pictures of tracks <paramref name="first"/> to <paramref name="first"/> + 9.</summary>
    public static Texture?[] Pictures(int first)
    {
        var pictures = new Texture?[TrackUI.RowCount];
        for (int k = 0; k < pictures.Length; k++) pictures[k] = TrackPictures.Get(first + k);
        return pictures;
    }

    /// <summary>
    /// One booth of ten tracks from <paramref name="stageIndex"/>, with its own panel; another booth
    /// kind (the player's own tracks) builds on it and sets <see cref="TrackUI.Rows"/>.
    /// </summary>
    /// <param name="rows">What the rows say and which may be chosen; the built-in tracks' when null.</param>
    /// <param name="sign">The booth's title sign and its panel's title; "TRACKS" and the range when null.</param>
    public static TrackUI Add(World world, Transform parent, int stageIndex, BoothSpot spot, Color color, Material completed, Texture?[] pictures,
        ITrackRows? rows = null, (string Sign, string Title)? sign = null)
    {
        string range = RangeText(stageIndex);
        string name = "Track Booth " + stageIndex.ToString(CultureInfo.InvariantCulture);
        rows ??= BuiltInTrackRows.Instance;
        var parts = BoothModel.Build(world, parent, name, spot, sign?.Sign ?? "TRACKS " + range, color);

        var screen = BoothScreen.Create(world, name, sign?.Title ?? "Tracks " + range, PanelHeight, color);
        screen.Label(name + " Cost", "One cube a run", new Vector2(0f, screen.Top + 82f), 24f, Palette.Cream.WithAlpha(0.85f));
        var list = screen.ScrollList(name, TrackUI.RowCount, RowHeight, screen.Top + ListTop, 3);

        var best = new UIText[TrackUI.RowCount];
        var levels = new UIImage[TrackUI.RowCount];
        var marks = new GameObject?[TrackUI.RowCount];
        for (int k = 0; k < TrackUI.RowCount; k++)
        {
            var row = list.Rows[k];
            int track = stageIndex + k;
            levels[k] = world.Create(name + " Picture " + k.ToString(CultureInfo.InvariantCulture), row).AddComponent(new UIImage
            {
                Anchor = new Vector2(0f, 0.5f), Pivot = new Vector2(0f, 0.5f), Position = new Vector2(10f, 0f),
                Size = new Vector2(RowHeight - 16f, RowHeight - 16f), Texture = k < pictures.Length ? pictures[k] : null,
                PreserveAspect = true, Color = Color.White,
            });
            float textLeft = RowHeight + 6f, textWidth = list.RowWidth - textLeft - 8f;
            Text(world, row, name + " Name " + k, rows.RowName(track), textLeft, -28f, textWidth, 30f, Palette.Cream, bold: true);
            // Empty until the car first comes in; the booth fills it from the saved times then.
            best[k] = Text(world, row, name + " BestTime " + k, "", textLeft, 4f, textWidth, 24f, Palette.Cream.WithAlpha(0.9f), bold: false);
            var mark = Text(world, row, name + " Completed " + k, "Completed", textLeft, 32f, textWidth, 22f, CompletedColor, bold: true).GameObject;
            mark.SetActive(false);
            marks[k] = mark;
        }

        var booth = parts.Volume.AddComponent(new TrackUI
        {
            StageIndex = stageIndex,
            ContentPanel = list.ContentPanel,
            CanvasButton = screen.CanvasObject,
            TitleText = parts.Title,
            Scroll = parts.Scroll,
            BestTime = best,
            Levels = levels,
            CompletedMarks = marks,
            Main2 = completed,
            Rows = rows,
        });
        booth.Ting = parts.Volume.AddComponent(new AudioSource { Clip = GameSounds.Click, Volume = 0.8f });
        float buttonY = screen.Top + ListTop + RowHeight * 3f + 46f;
        booth.SelectButton = screen.Button(name + " Select", TrackUI.SelectLabel, new Vector2(0f, buttonY), new Vector2(340f, 64f), booth.UIINteracted);
        list.List.SubmitButton = booth.SelectButton;
        screen.Hint("Up/Down or wheel: track    Enter: race");
        return booth;
    }

    /// <summary>"1-10" for the group from index 0: players count tracks from one.</summary>
    public static string RangeText(int stageIndex) =>
        (stageIndex + 1).ToString(CultureInfo.InvariantCulture) + "-" + (stageIndex + 10).ToString(CultureInfo.InvariantCulture);

    private static UIText Text(World world, Transform row, string name, string text, float left, float y, float width, float size, Color color, bool bold) =>
        world.Create(name, row).AddComponent(new UIText
        {
            Anchor = new Vector2(0f, 0.5f), Pivot = new Vector2(0f, 0.5f), Position = new Vector2(left, y),
            Size = new Vector2(width, size * 1.3f), FontSize = size, Color = color, Bold = bold, Text = text, Align = TextAlign.Left,
        });
}

using System.Numerics;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Stage;

namespace CubeRally.Content;

/// <summary>
/// The result panels of a stage, each shown when the camera has reached its place: continue (still
/// over the car), the confirmation (over the start line), the reward choice, the reward confirmation
/// (over the car) and the final choice. Each is worked with the mouse, a touch, or the arrow keys and
/// Enter; the choosers move with a click or touch on either half, a drag, or left and right.
/// </summary>
public static class StageResultLayout
{
    public const string ContinueLabel = "Continue";
    public const string OkLabel = "OK";
    public const string HubOption = "Hub";
    public const string GoLabel = "Go";
    public const string AdvertOption = "Video advert";
    public const string FixedOption = "10 Cubes";

    /// <summary>How the choosers work from the keys as well as by touch; Enter on a chooser takes its choice.</summary>
    public const string ChooseHint = "Left / Right choose  \u00b7  Up / Down move  \u00b7  Enter takes it";

    /// <summary>Coins one advert watched on the reward panel pays: more than the fixed reward, or no one would watch.</summary>
    public const int AdvertReward = 20;

    private static readonly Vector2 ButtonSize = new(300f, 70f);
    private static readonly Vector2 ChooserSize = new(520f, 72f);

    public static StageUI AddTo(World world)
    {
        var root = world.Create("StageUI");
        var ting = root.AddComponent(new AudioSource { Clip = GameSounds.Click, Volume = 0.8f });
        var ui = new StageUI { Ting = ting };

        // Continue: low on the screen, so the results at the top stay in view.
        var cont = Panel(world, "ContinueUI", new Vector2(0f, 250f), new Vector2(420f, 120f));
        Button(world, cont, "Continue Button", ContinueLabel, new Vector2(0f, 0f), () => ui.ContinueButton());

        var ok = Panel(world, "OkUI", new Vector2(0f, 150f), new Vector2(620f, 250f));
        Title(world, ok, "Run complete", -70f);
        var okLine = Line(world, ok, "", -20f);
        Button(world, ok, "Ok Button", OkLabel, new Vector2(0f, 65f), () => ui.OkButton());

        var reward = Panel(world, "RewardUI", new Vector2(0f, 90f), new Vector2(680f, 380f));
        Title(world, reward, "Choose your reward", -140f);
        var winScroll = Chooser(world, reward, "WinScroll", -50f, AdvertOption, FixedOption, startAt: 1f, out _, out _);
        Line(world, reward, "Tap a side or press Left or Right to choose.", 25f);
        Hint(world, reward, 166f);
        var rewardButton = Button(world, reward, "Reward Button", "", new Vector2(0f, 110f), () => ui.RewardButton());
        var adLabel = world.Create("AdSelectText", rewardButton.Transform).AddComponent(new UIText
        {
            Stretch = true, FontSize = 36f, Bold = true, Color = Palette.Cream, Text = StageUI.SelectText,
        });

        var rewardOk = Panel(world, "RewardOkUI", new Vector2(0f, 200f), new Vector2(620f, 220f));
        Title(world, rewardOk, "Your cubes are on the way!", -50f);
        Button(world, rewardOk, "Reward Ok Button", OkLabel, new Vector2(0f, 45f), () => ui.RewardOkButton());

        var next = Panel(world, "NextUI", new Vector2(0f, 90f), new Vector2(680f, 380f));
        Title(world, next, "What next?", -140f);
        var loseScroll = Chooser(world, next, "LoseScroll", -50f, StageUI.NextTrackText, HubOption, startAt: 0f, out var loseText, out var hubText);
        var chargeLine = Line(world, next, "Going on costs 1 cube.", 25f);
        Hint(world, next, 166f);
        Button(world, next, "Lose Button", GoLabel, new Vector2(0f, 110f), () => ui.LoseButton());

        ui.ContinueUI = cont;
        ui.OkUI = ok;
        ui.RewardUI = reward;
        ui.RewardOkUI = rewardOk;
        ui.NextUI = next;
        // Enter on a chooser takes what it shows, as its panel's button would.
        winScroll.GetComponent<UIScrollbar>()!.OnSubmit = () => ui.RewardButton();
        loseScroll.GetComponent<UIScrollbar>()!.OnSubmit = () => ui.LoseButton();
        ui.WinScroll = winScroll;
        ui.LoseScroll = loseScroll;
        ui.LoseText = loseText;
        ui.AdSelectText = adLabel;
        ui.OkText = okLine;
        ui.HubText = hubText.GetComponent<UIText>();
        ui.ChargeText = chargeLine;
        root.AddComponent(ui);

        // The reward button and the advert component share one label: it tells the button what a press does.
        AdvertLayout.AddTo(world, adLabel, AdvertReward);
        return ui;
    }

    /// <summary>A card on its own canvas, hidden until its step of the chain shows it.</summary>
    private static GameObject Panel(World world, string name, Vector2 position, Vector2 size)
    {
        var canvasObj = world.Create(name);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.SortOrder = 20;
        canvas.KeyboardNavigation = true;
        var card = world.Create(name + " Card", canvasObj.Transform);
        card.AddComponent(new UIImage { Position = position, Size = size, Color = Palette.PanelDark, CornerRadius = 18f });
        canvasObj.SetActive(false);
        return canvasObj;
    }

    /// <summary>The panel shown and hidden is the canvas; its widgets hang under its card so they move with it.</summary>
    private static Transform CardOf(GameObject panel) => panel.Transform.GetChild(0);

    private static void Title(World world, GameObject panel, string text, float y) =>
        world.Create(panel.Name + " Title", CardOf(panel)).AddComponent(new UIText
        {
            Position = new Vector2(0f, y), Size = new Vector2(640f, 60f), FontSize = 46f, Bold = true, Color = Palette.Orange, Text = text,
        });

    private static UIText Line(World world, GameObject panel, string text, float y) =>
        world.Create(panel.Name + " Line", CardOf(panel)).AddComponent(new UIText
        {
            Position = new Vector2(0f, y), Size = new Vector2(640f, 40f), FontSize = 28f, Color = Palette.Cream, Text = text,
        });

    private static void Hint(World world, GameObject panel, float y) =>
        world.Create(panel.Name + " Hint", CardOf(panel)).AddComponent(new UIText
        {
            Position = new Vector2(0f, y), Size = new Vector2(640f, 30f), FontSize = 21f, Color = Palette.Cream.WithAlpha(0.75f), Text = ChooseHint,
        });

    private static GameObject Button(World world, GameObject panel, string name, string label, Vector2 position, Action onClick)
    {
        var go = world.Create(name, CardOf(panel));
        go.AddComponent(new UIButton
        {
            Label = label, OnClick = onClick, Position = position, Size = ButtonSize, FontSize = 34f,
            Color = Palette.Teal.WithAlpha(0.9f), HighlightColor = Palette.Orange, LabelColor = Palette.Cream,
        });
        return go;
    }

    /// <summary>A two-position chooser with its two option labels laid over its halves; returns the bar's object.</summary>
    private static GameObject Chooser(World world, GameObject panel, string name, float y, string left, string right, float startAt, out GameObject leftLabel, out GameObject rightLabel)
    {
        var go = world.Create(name, CardOf(panel));
        go.AddComponent(new UIScrollbar
        {
            Position = new Vector2(0f, y), Size = ChooserSize, NumberOfSteps = 2, HandleSize = 0.5f, Value = startAt,
            TrackColor = Palette.Ink.WithAlpha(0.95f), HandleColor = Palette.Orange,
        });
        leftLabel = OptionLabel(world, go, name + " Left", left, 0.25f);
        rightLabel = OptionLabel(world, go, name + " Right", right, 0.75f);
        return go;
    }

    private static GameObject OptionLabel(World world, GameObject bar, string name, string text, float along)
    {
        var go = world.Create(name, bar.Transform);
        go.AddComponent(new UIText
        {
            Anchor = new Vector2(along, 0.5f), Size = new Vector2(ChooserSize.X / 2f - 12f, ChooserSize.Y - 8f),
            FontSize = 30f, Bold = true, Color = Palette.Cream, Text = text,
        });
        return go;
    }
}

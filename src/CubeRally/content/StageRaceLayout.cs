using System.Numerics;
using CubeRally.Content.Scenery;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Stage;

namespace CubeRally.Content;

/// <summary>
/// The start and the clock of a stage: the scenery spawner, the intro, the countdown, the race
/// clock and their screen texts (track picture and best time at the start, results at the end).
/// </summary>
public static class StageRaceLayout
{
    /// <summary>Centre of the countdown's disc from the top of the reference screen: below the times, well above the car.</summary>
    public const float CountdownCentreY = 225f;

    /// <param name="trackPictures">One picture per track index for the start information.</param>
    public static StageTimer AddTo(World world, IReadOnlyList<Texture?> trackPictures)
    {
        world.Create("StageSpawn").AddComponent(new StageSpawn { stage = StageScenery.Templates });
        var manager = world.Create("StageManager").AddComponent<StageManager>();
        PressPromptLayout.AddTo(world, () => manager.WaitOver);

        var canvasObj = world.Create("Stage Canvas");
        canvasObj.AddComponent<Canvas>().SortOrder = 5;
        var canvas = canvasObj.Transform;

        // The countdown: a big number on a dark disc, high on the screen under the times, so the car
        // in the middle stays in view while it waits.
        var countObj = world.Create("CountDown", canvas);
        countObj.AddComponent(new UIImage
        {
            Anchor = new Vector2(0.5f, 0f), Position = new Vector2(0f, CountdownCentreY), Size = new Vector2(170f, 170f),
            Color = Palette.PanelDark, CornerRadius = 85f,
        });
        var countText = world.Create("CountDown Text", countObj.Transform);
        countText.AddComponent(new UIText { Stretch = true, FontSize = 140f, Bold = true, Color = Palette.Orange, Outline = false, Text = "" });
        var goObj = world.Create("Go", canvas);
        var goText = goObj.AddComponent(new UIText
        {
            Anchor = new Vector2(0.5f, 0f), Position = new Vector2(0f, CountdownCentreY), Size = new Vector2(420f, 180f),
            FontSize = 150f, Bold = true, Color = Palette.Teal, Text = GoFlash.Text,
        });
        var go = world.Create("GoFlash").AddComponent(new GoFlash { Panel = goObj, Label = goText });
        world.Create("StageCountdown").AddComponent(new StageCountdown { CountDown = countObj, Go = go });

        // Start information: the track's picture in the top left corner.
        var imager = world.Create("Imager", canvas);
        imager.AddComponent(new UIImage
        {
            Anchor = Vector2.Zero, Pivot = Vector2.Zero, Position = new Vector2(20f, 20f),
            Size = new Vector2(300f, 184f), Color = Palette.PanelDark, CornerRadius = 12f,
        });
        var picture = world.Create("TrackPicture", imager.Transform);
        var pictureImage = picture.AddComponent(new UIImage { Size = new Vector2(284f, 168f), PreserveAspect = true });
        picture.AddComponent(new TrackImage { CurrentImage = pictureImage, Track = trackPictures, Main1 = new Material("Main1", Color.White) });

        // Times and the outcome in the top centre, large enough to read at a glance.
        var yourTime = Label(world, canvas, "YourTime", 24f, 44f, "Your Time 00:00:00", Palette.Cream);
        var bestTime = Label(world, canvas, "BestTime", 76f, 36f, "Best Time " + Shell.KeysManager.NoTime, Palette.Cream);
        bestTime.AddComponent(new TrackBestTime { BestTimeText = bestTime.GetComponent<UIText>()! });
        var result = Label(world, canvas, "Result", 130f, 84f, "", Palette.Orange);
        result.SetActive(false);

        var timer = world.Create("StageTimer").AddComponent(new StageTimer
        {
            YourTime = yourTime,
            Imager = imager,
            Result = result,
            BestTime = bestTime,
        });

        // The running clock (a setting): where the start information was, on a dark pill so it reads
        // over any scenery at a glance.
        var clockPanel = world.Create("Race Clock", canvas);
        clockPanel.AddComponent(new UIImage
        {
            Anchor = new Vector2(0.5f, 0f), Pivot = new Vector2(0.5f, 0f), Position = new Vector2(0f, 14f),
            Size = new Vector2(240f, 56f), Color = Palette.PanelDark.WithAlpha(0.8f), CornerRadius = 28f,
        });
        var clockText = world.Create("Race Clock Text", clockPanel.Transform);
        clockText.AddComponent(new UIText { Stretch = true, FontSize = 40f, Bold = true, Color = Palette.Cream, Text = "00:00:00" });
        clockPanel.SetActive(false);
        world.Create("RaceClock").AddComponent(new RaceClock { Timer = timer, Panel = clockPanel });
        return timer;
    }

    private static GameObject Label(World world, Transform canvas, string name, float y, float fontSize, string text, Color color)
    {
        var go = world.Create(name, canvas);
        go.AddComponent(new UIText
        {
            Anchor = new Vector2(0.5f, 0f), Pivot = new Vector2(0.5f, 0f), Position = new Vector2(0f, y),
            Size = new Vector2(760f, fontSize * 1.3f), FontSize = fontSize, Color = color, Text = text,
        });
        return go;
    }
}

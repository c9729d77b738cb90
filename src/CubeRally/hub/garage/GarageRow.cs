/*
 * Builds the garage in two passes. AddTo first makes the paint materials and display templates for
 * every car model, then calls AddBooth once per booth to assemble the stand, the turntable and the
 * two panels. Each booth ends in a GarageUI that receives the same three arrays by reference, so a
 * colour written through one booth's ModelMats is seen by them all. One index picks the booth's
 * place, its car and its array entries, so the order of the booths and of the cars must agree.
 */
using System.Numerics;
using CubeRally.Content;
using CubeRally.Content.Cars;
using CubeRally.Hub.Booths;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;

namespace CubeRally.Hub.Garage;

/// <summary>
/// The garage row: one booth per car model along the east road, each with its car turning on a
/// pedestal behind the back wall, a buy panel and a colour panel. The display models share one set
/// of materials (two per car), apart from the driven cars', so stepping through colours never
/// repaints the car in play.
/// </summary>
public static class GarageRow
{
    /// <summary>
    /// Shared by both panels. The furthest row below is placed at Top + 360, so a smaller height
    /// means moving the rows too.
    /// </summary>
    private const float PanelHeight = 420f;
    private static readonly Vector2 WideButton = new(380f, 72f);
    private static readonly Vector2 ArrowButton = new(120f, 72f);

    /// <summary>
    /// Returns the booths in index order: element i has GarageIndex i.
    /// </summary>
    public static GarageUI[] AddTo(World world)
    {
        var root = world.Create("Garage Row").Transform;
        // The shorter list decides: with 5 places and 4 cars, 4 booths are built and the last
        // place stays empty.
        int count = Math.Min(HubLayout.GarageBooths.Length, CarTemplates.Count);
        // Car i owns entries 2i and 2i+1, so car 3 has 6 and 7. GarageUI indexes both arrays this
        // way.
        var modelMats = new Material[CarTemplates.Count * 2];
        var carMats = new Material[CarTemplates.Count * 2];
        var models = new Template[CarTemplates.Count];
        // Runs over every car, not just those with a booth: GarageUI.ResetColor walks all the
        // pairs in ModelMats and would hit a null entry otherwise.
        for (int i = 0; i < CarTemplates.Count; i++)
        {
            var look = CarTemplates.Look(i);
            modelMats[2 * i] = new Material(look.Name + " Display First", look.FirstColor);
            modelMats[2 * i + 1] = new Material(look.Name + " Display Second", look.SecondColor);
            // GarageUI.SelectColor writes the chosen colours into these.
            carMats[2 * i] = CarTemplates.FirstPaint(i);
            carMats[2 * i + 1] = CarTemplates.SecondPaint(i);
            models[i] = CarTemplates.Display(i, modelMats[2 * i], modelMats[2 * i + 1]);
        }

        var booths = new GarageUI[count];
        for (int i = 0; i < count; i++) booths[i] = AddBooth(world, root, i, models, carMats, modelMats);

        return booths;
    }

    private static GarageUI AddBooth(World world, Transform root, int index, Template[] models, Material[] carMats, Material[] modelMats)
    {
        var spot = HubLayout.GarageBooths[index];
        var look = CarTemplates.Look(index);
        var color = look.FirstColor;
        string name = "Garage " + index;
        var parts = BoothModel.Build(world, root, name, spot, look.Name.ToUpperInvariant(), color);
        var turntable = BoothModel.AddTurntable(world, parts, spot, color);
        // GarageUI later places the display model under this turntable, so turning it turns the
        // car.
        turntable.GameObject.AddComponent<GarageRotate>();

        var buy = BoothScreen.Create(world, name + " Buy", "Buy the " + look.Name, PanelHeight, color);
        buy.Label(name + " Price Caption", "Price in Cubes", new Vector2(0f, buy.Top + 110f), 28f, Palette.Cream);
        // Empty until a car drives in, when GarageUI fills in the current price.
        var price = buy.Label(name + " Price", "", new Vector2(0f, buy.Top + 170f), 64f, Palette.Orange, bold: true);
        buy.Label(name + " Buy Note", "You drive it away at once.", new Vector2(0f, buy.Top + 235f), 24f, Palette.Cream.WithAlpha(0.85f));
        // The handler is set at the end of the method, once the GarageUI it belongs to exists.
        var buyButton = buy.Button(name + " Buy Button", "", new Vector2(0f, buy.Top + 310f), WideButton, null!);
        // This text is also state: MakePurchase goes ahead only while it equals BuyText exactly,
        // so rewording it elsewhere blocks the sale.
        var buyText = LabelOn(world, buyButton, GarageUI.BuyText);
        buy.Hint("Click, tap or press Enter");

        var paint = BoothScreen.Create(world, name + " Paint", "Paint the " + look.Name, PanelHeight, color);
        var colorName = paint.Label(name + " Colour Name", "", new Vector2(0f, paint.Top + 105f), 30f, Palette.Cream, bold: true);
        paint.Label(name + " Paint Note", "See it turn behind the booth.", new Vector2(0f, paint.Top + 150f), 24f, Palette.Cream.WithAlpha(0.85f));
        // Select first: the button Enter presses when the panel opens.
        var select = paint.Button(name + " Select Button", "", new Vector2(0f, paint.Top + 300f), WideButton, null!);
        // Display only, unlike the buy text: SelectColor checks the coins itself.
        var selectText = LabelOn(world, select, GarageUI.SelectText);
        var previous = paint.Button(name + " Previous Button", "<", new Vector2(-110f, paint.Top + 215f), ArrowButton, null!);
        var next = paint.Button(name + " Next Button", ">", new Vector2(110f, paint.Top + 215f), ArrowButton, null!);
        paint.Label(name + " Paint Price", "Painting costs " + GarageUI.PaintPrice + " Cubes", new Vector2(0f, paint.Top + 360f), 24f, Palette.Cream.WithAlpha(0.85f));
        paint.Hint("Left / Right: colours    Enter: select");

        var ting = parts.Volume.AddComponent(new AudioSource { Clip = GameSounds.Click, Volume = 0.8f });
        // Goes on the volume object because GarageUI responds to its trigger events. The
        // initializer fills the fields before AddComponent is called, so they are in place when
        // Start schedules the display model.
        var ui = parts.Volume.AddComponent(new GarageUI
        {
            GarageIndex = index,
            GarageFirstBuyButton = buy.CanvasObject,
            GarageChangeColor = paint.CanvasObject,
            GarageButtonText = buyText,
            CarPrice = price,
            ColorSelect = selectText,
            ColorName = colorName,
            Models = models,
            Ting = ting,
            CarMats = carMats,
            ModelMats = modelMats,
            Turntable = turntable,
            TitleText = parts.Title,
        });
        buyButton.OnClick = ui.MakePurchase;
        select.OnClick = ui.SelectColor;
        previous.OnClick = ui.PreviousColor;
        next.OnClick = ui.NextColor;
        return ui;
    }

    /// <summary>A button's label as a text of its own, so the booth can read and change it.</summary>
    private static UIText LabelOn(World world, UIButton button, string text) =>
        world.Create(button.GameObject.Name + " Text", button.Transform).AddComponent(new UIText
        {
            Stretch = true, FontSize = 32f, Bold = true, Color = Palette.Cream, Text = text,
        });
}

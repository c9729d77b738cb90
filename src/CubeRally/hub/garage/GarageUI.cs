using System.Globalization;
using System.Numerics;
using CubeRally.Car;
using CubeRally.Content.Cars;
using CubeRally.Hub.Booths;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Input;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Services;
using CubeRally.Shell;

namespace CubeRally.Hub.Garage;

/// <summary>
/// One garage booth, selling and painting car <see cref="GarageIndex"/>. Driving in opens the buy
/// panel for a car not yet owned, or the colour panel for an owned one; the turning display model
/// shows the colour pair being chosen, and Select puts it on the driven car for 5 cubes.
/// </summary>
public sealed class GarageUI : BoothVolume
{
    public const string BuyText = "Buy";
    public const string SelectText = "Select";
    public const string NotEnoughText = "Not Enough Coins";
    public const int PaintPrice = 5;

    public int GarageIndex;
    public GameObject GarageFirstBuyButton = null!;
    public GameObject GarageChangeColor = null!;
    public UIText GarageButtonText = null!;
    public UIText CarPrice = null!;
    public UIText ColorSelect = null!;
    public Template[] Models = Array.Empty<Template>();
    public AudioSource Ting = null!;
    /// <summary>Driven cars' materials, two per car: 2g the body of car g, 2g+1 its trim.</summary>
    public Material[] CarMats = Array.Empty<Material>();
    /// <summary>Display models' materials, laid out as <see cref="CarMats"/>.</summary>
    public Material[] ModelMats = Array.Empty<Material>();

    /// <summary>Where the display model stands: the booth's turntable (the model turns with it).</summary>
    public Transform Turntable = null!;
    /// <summary>The booth's title sign, hidden while the car is in so the display model is in full view.</summary>
    public GameObject? TitleText;
    /// <summary>Which of the four pairs the display shows, in words, on the colour panel.</summary>
    public UIText? ColorName;

    /// <summary>Four pairs per car, car g at 4g to 4g+3; fixed when the booth is made.</summary>
    public string[] StringColors = CarColors.All();

    public int ColorNumber;

    private GamePause? _pause;

    /// <summary>The turning copy of the car, made 1 s after the hub starts.</summary>
    public GameObject? DisplayModel { get; private set; }

    protected override void Start()
    {
        Invoke(nameof(Modeled), 1f);
        Invoke(nameof(ResetColor), 1.1f);
    }

    protected override void Update()
    {
        // The menu's left and right (the arrows, the d-pad, or what the player bound) step the colours
        // directly; Enter presses the highlighted button.
        if (!GarageChangeColor.ActiveSelf || World.HasVisibleOverlay) return;
        if (_pause is null || _pause.GameObject.IsRemoved) _pause = World.FindObjectOfType<GamePause>();
        if (_pause is { Pause: true }) return;
        var input = World.Input;
        if (input.GetActionDown(InputAction.MenuRight)) NextColor();
        else if (input.GetActionDown(InputAction.MenuLeft)) PreviousColor();
    }

    private void Modeled()
    {
        if (GarageIndex < 0 || GarageIndex >= Models.Length) return;
        var at = Turntable.Position + new Vector3(0f, 1f, 0f);
        DisplayModel = World.Instantiate(Models[GarageIndex], at, Transform.Rotation, Turntable);
    }

    /// <summary>Every display model back to its car's first pair; <see cref="ColorNumber"/> is kept.</summary>
    public void ResetColor()
    {
        int cars = ModelMats.Length / 2;
        for (int k = 0; k < cars && CarColors.PerCar * k < StringColors.Length; k++) Paint(ModelMats, k, StringColors[CarColors.PerCar * k]);
    }

    protected override void OnTriggerExit(Collider other)
    {
        // A car swapped for another where it stands (a purchase, a paint job) has not left the booth:
        // the new car is already on the pad, so the panels and the shown colour stay.
        if (PlayerBody.Is(other) && (!other.GameObject.ActiveInHierarchy || other.GameObject.IsDestroyed)) return;
        base.OnTriggerExit(other);
    }

    protected override void OnPlayerEnter() => CheckPurchaseHistory();

    protected override void OnPlayerExit()
    {
        if (GarageFirstBuyButton.ActiveSelf) GarageFirstBuyButton.SetActive(false);
        if (GarageChangeColor.ActiveSelf) GarageChangeColor.SetActive(false);
        TitleText?.SetActive(true);
        ResetColor();
    }

    private void CheckPurchaseHistory()
    {
        var flag = DashList.ElementAt(KeysManager.CarBought, GarageIndex);
        if (!int.TryParse(flag, NumberStyles.Integer, CultureInfo.InvariantCulture, out int bought)) return;
        if (bought == 0)
        {
            GarageChangeColor.SetActive(false);
            GarageFirstBuyButton.SetActive(true);
            TitleText?.SetActive(false);
            CheckCarPrice();
        }
        else if (bought == 1)
        {
            GarageFirstBuyButton.SetActive(false);
            GarageChangeColor.SetActive(true);
            TitleText?.SetActive(false);
            CheckColor();
        }
    }

    private void CheckCarPrice()
    {
        CarPrice.Enabled = true;
        CarPrice.Text = Price().ToString(CultureInfo.InvariantCulture);
        GarageButtonText.Text = KeysManager.Coins < Price() ? NotEnoughText : BuyText;
    }

    private void CheckColor()
    {
        ColorSelect.Text = KeysManager.Coins < PaintPrice ? NotEnoughText : SelectText;
        ShowColorName();
    }

    public void MakePurchase()
    {
        if (GarageButtonText.Text != BuyText) return;
        Ting.Play();
        World.FindObjectOfType<CoinsManager>()?.SubCoins(Price());
        World.FindObjectOfType<CarSpawn>()?.ChangeCar(GarageIndex);
        SavePurchaseHistory();
        CarPrice.Enabled = false;
        GarageFirstBuyButton.SetActive(false);
        GarageChangeColor.SetActive(true);
        ShowColorName();
        World.Analytics?.LogEvent(AnalyticsNames.CarBought(GarageIndex));
    }

    private void SavePurchaseHistory()
    {
        var list = DashList.WithElement(KeysManager.CarBought, GarageIndex, "1", "0");
        World.FindObjectOfType<KeysManager>()?.SetCarBought(list);
    }

    public void NextColor()
    {
        Ting.Play();
        ColorNumber = ColorNumber == CarColors.PerCar - 1 ? 0 : ColorNumber + 1;
        ShowColor();
    }

    public void PreviousColor()
    {
        Ting.Play();
        ColorNumber = ColorNumber == 0 ? CarColors.PerCar - 1 : ColorNumber - 1;
        ShowColor();
    }

    public void SelectColor()
    {
        int g = GarageIndex;
        if (KeysManager.Coins < PaintPrice) return;
        if (2 * g + 1 >= CarMats.Length || 2 * g + 1 >= ModelMats.Length) return;
        if (KeysManager.CarIndex != g)
        {
            Ting.Play();
            ApplyShown();
            World.FindObjectOfType<CarSpawn>()?.ChangeCar(g);
            World.FindObjectOfType<CoinsManager>()?.SubCoins(PaintPrice);
        }
        if (CarMats[2 * g].Color != ModelMats[2 * g].Color)
        {
            ApplyShown();
            if (KeysManager.CarIndex != g) World.FindObjectOfType<CarSpawn>()?.ChangeCar(g);
            World.FindObjectOfType<CoinsManager>()?.SubCoins(PaintPrice);
        }
        CheckColor();
    }

    /// <summary>
    /// The shown pair onto the driven car's materials, and its number into the save, so the paint is
    /// still there after a restart (every car made takes its saved pair).
    /// </summary>
    private void ApplyShown()
    {
        int g = GarageIndex;
        CarMats[2 * g].Color = ModelMats[2 * g].Color;
        CarMats[2 * g + 1].Color = ModelMats[2 * g + 1].Color;
        var keys = World.FindObjectOfType<KeysManager>();
        keys?.SetCarColor(CarPaint.WithNumber(KeysManager.CarColor, g, ShownNumber()));
    }

    /// <summary>The colour number on the display: <see cref="ColorNumber"/> unless a leave reset the model to pair 0.</summary>
    private int ShownNumber()
    {
        int g = GarageIndex;
        for (int n = 0; n < CarColors.PerCar; n++)
        {
            int i = CarColors.PerCar * g + n;
            if (i < StringColors.Length && CarColors.TryParse(StringColors[i], out var first, out _) && first == ModelMats[2 * g].Color) return n;
        }
        return ColorNumber;
    }

    private void ShowColor()
    {
        int i = ColorNumber + CarColors.PerCar * GarageIndex;
        if (i < StringColors.Length) Paint(ModelMats, GarageIndex, StringColors[i]);
        ShowColorName();
    }

    private void ShowColorName()
    {
        if (ColorName is null) return;
        int shown = ShownNumber();
        bool onCar = 2 * GarageIndex < CarMats.Length && CarMats[2 * GarageIndex].Color == ModelMats[2 * GarageIndex].Color;
        ColorName.Text = (onCar ? ColorNamesOnCar : ColorNames)[shown];
    }

    // Made once: a press of the arrows builds no text.
    private static readonly string[] ColorNames = { "Colours 1 of 4", "Colours 2 of 4", "Colours 3 of 4", "Colours 4 of 4" };
    private static readonly string[] ColorNamesOnCar =
        { "Colours 1 of 4 (on your car)", "Colours 2 of 4 (on your car)", "Colours 3 of 4 (on your car)", "Colours 4 of 4 (on your car)" };

    private static void Paint(Material[] mats, int car, string pair)
    {
        if (2 * car + 1 >= mats.Length || !CarColors.TryParse(pair, out var first, out var second)) return;
        mats[2 * car].Color = first;
        mats[2 * car + 1].Color = second;
    }

    /// <summary>
    /// The saved price; a price the save no longer holds as a number is the car's first price, so a
    /// damaged list never gives a car away.
    /// </summary>
    private int Price()
    {
        if (int.TryParse(DashList.ElementAt(KeysManager.CarPrice, GarageIndex), NumberStyles.Integer, CultureInfo.InvariantCulture, out int price)) return price;
        return int.TryParse(DashList.ElementAt(KeysManager.DefaultCarPrice, GarageIndex), NumberStyles.Integer, CultureInfo.InvariantCulture, out price) ? price : 0;
    }
}

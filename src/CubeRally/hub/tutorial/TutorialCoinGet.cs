using System.Numerics;
using CubeRally.Hub.Booths;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;

namespace CubeRally.Hub.Tutorial;

/// <summary>
/// The course's coin station: while the car is on it, a panel offers ten coin cubes at the press of
/// a button, once per hub visit. The cubes fly to the car and credit themselves as every coin cube does.
/// </summary>
public sealed class TutorialCoinGet : BoothVolume
{
    public const int Payout = 10;
    public const string ReadyText = "Press to get Cubes";
    public const string PaidText = "Your Cubes are on the way!";

    public GameObject CoinCanvas = null!;
    public Template AddCoinCube = null!;
    /// <summary>Payouts so far this visit; only the first press pays.</summary>
    public int ButtonPauser;
    public AudioSource? Ting;
    /// <summary>The panel's line that says what the button does, and then that it has done it.</summary>
    public UIText? Status;
    /// <summary>The station's title sign, hidden while the panel is up.</summary>
    public GameObject? TitleText;

    protected override void OnPlayerEnter() => ShowOccupied(CoinCanvas, TitleText, null, true);

    protected override void OnPlayerExit() => ShowOccupied(CoinCanvas, TitleText, null, false);

    public void GetCoins()
    {
        Ting?.Play();
        if (ButtonPauser != 0) return;
        var at = Transform.Position + new Vector3(0f, 1.5f, 0f);
        for (int i = 0; i < Payout; i++)
        {
            float r = World.Random.Range(-10, 10) / 50f;
            World.Instantiate(AddCoinCube, at + new Vector3(r, 1.25f, r), Transform.Rotation);
        }
        ButtonPauser++;
        if (Status is not null) Status.Text = PaidText;
    }
}

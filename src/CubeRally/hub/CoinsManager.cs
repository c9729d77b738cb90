using System.Globalization;
using System.Numerics;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Input;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Tweens;
using CubeRally.Platform.UI;
using CubeRally.Shell;

namespace CubeRally.Hub;

/// <summary>
/// The wallet of a scene: the balance label and its pulsing panel. Paying out drops coin cubes
/// that credit themselves one by one; charging takes the coins at once and drops spent cubes for show.
/// </summary>
public sealed class CoinsManager : Behaviour
{
    public UIText CoinText = null!;
    public Template AddCoinCube = null!;
    public Template SubCoinCube = null!;
    public GameObject CoinPanel = null!;
    public Transform StoreLocation = null!;
    public AudioSource Ting = null!;
    public AudioClip AddCoin = null!;
    public AudioClip SubCoin = null!;

    /// <summary>Development builds: this key pays out a handful of coin cubes, to watch them fly.</summary>
    public const Key DebugDropKey = Key.F5;
    public const int DebugDropCount = 5;

    private Action? _addScaleDown;
    private Action? _subScaleUp;
    private TweenHandle _pulse;

    protected override void Awake()
    {
        _addScaleDown = AddScaleDown;
        _subScaleUp = SubScaleUp;
    }

    protected override void Start() => WriteLabel();

    protected override void Update()
    {
        if (World.IsDevelopmentBuild && World.Input.GetKeyDown(DebugDropKey)) AddCoins(DebugDropCount);
    }

    /// <summary>Drops <paramref name="num"/> coin cubes at the store location; each credits one coin when it arrives.</summary>
    public void AddCoins(int num)
    {
        for (int i = 0; i < num; i++)
        {
            float r = World.Random.Range(-10, 10) / 50f;
            World.Instantiate(AddCoinCube, StoreLocation.Position + new Vector3(r, 1.25f, r), StoreLocation.Rotation);
        }
    }

    /// <summary>Takes <paramref name="num"/> coins at once; never refuses, so the balance may go below zero.</summary>
    public void SubCoins(int num)
    {
        SaveBalance(CoinBalance.Subtract(KeysManager.Coins, num));
        WriteLabel();
        Ting.Clip = SubCoin;
        Ting.Play();
        var car = World.FindWithTag("Player");
        if (car is not null)
        {
            var at = car.Transform.Position;
            for (int i = 0; i < num; i++)
            {
                float r = World.Random.Range(-10, 10) / 50f;
                World.Instantiate(SubCoinCube, at + new Vector3(r, 1.25f, r), Quaternion.Identity);
            }
        }
        SubScaleDown();
    }

    /// <summary>One coin arrived. Only a coin cube calls this.</summary>
    public void CoinUpdate()
    {
        Ting.Clip = AddCoin;
        Ting.Play();
        SaveBalance(CoinBalance.Add(KeysManager.Coins, 1));
        WriteLabel();
        AddScaleUp();
    }

    /// <summary>
    /// One coin of a cube that was still flying when the scene ended: saved at once like any credit,
    /// without the sound and the pulse of a scene that is going.
    /// </summary>
    public void CreditInFlight() => SaveBalance(KeysManager.Coins + 1);

    private void SaveBalance(int coins)
    {
        var keys = World.FindObjectOfType<KeysManager>();
        if (keys is not null) keys.SetCoins(coins);
        else KeysManager.Coins = coins;
    }

    private void WriteLabel() => CoinText.Text = "Cubes " + KeysManager.Coins.ToString(CultureInfo.InvariantCulture);

    // A new pulse replaces one still running, so the panel always settles back at its own size.
    private void AddScaleUp() => Pulse(1.2f, 1.4f, _addScaleDown!);

    private void AddScaleDown() => _pulse = World.Tweens.ScaleXY(CoinPanel, 1f, 1f, 0.4f).SetEase(Ease.OutBounce);

    private void SubScaleDown() => Pulse(0.8f, 0.6f, _subScaleUp!);

    private void SubScaleUp() => _pulse = World.Tweens.ScaleXY(CoinPanel, 1f, 1f, 0.4f).SetEase(Ease.OutBounce);

    private void Pulse(float x, float y, Action then)
    {
        _pulse.Cancel();
        _pulse = World.Tweens.ScaleXY(CoinPanel, x, y, 0.1f).SetEase(Ease.Linear).OnComplete(then);
    }
}

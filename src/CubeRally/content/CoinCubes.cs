using System.Numerics;
using CubeRally.Hub;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;

namespace CubeRally.Content;

/// <summary>The two cube templates of the wallet: a golden coin cube that flies to the car, and a grey spent one.</summary>
public static class CoinCubes
{
    public const float Size = 0.35f;

    private static readonly Color Gold = new(1.00f, 0.80f, 0.18f);
    private static readonly Color GoldEdge = new(0.85f, 0.58f, 0.08f);
    private static readonly Color Spent = new(0.55f, 0.52f, 0.50f);
    private static readonly Color SpentEdge = new(0.40f, 0.38f, 0.37f);

    private static Mesh? _coinMesh;
    private static Mesh? _spentMesh;

    /// <summary>Light and lightly damped, so the pull towards the car reads as a short flight rather than a crawl.</summary>
    public static Template AddCoin(Material material) => new("AddCoinCube", root =>
    {
        root.AddComponent(new MeshRenderer { Mesh = _coinMesh ??= CubeMesh("Coin Cube", Gold, GoldEdge), Material = material });
        // Kept awake: a cube must keep feeling its pull and reporting its speed until it pays.
        var rb = root.AddComponent(new Rigidbody { Mass = 0.1f, Drag = 0.6f, AngularDrag = 0.5f, NeverSleep = true });
        root.AddComponent(new BoxCollider { Size = new Vector3(Size) });
        root.AddComponent(new AddCoinCube { rb = rb });
        root.AddComponent(new BlobShadow { Radius = Size * 1.3f, Base = -Size / 2f, Reach = 3f, Strength = 0.5f });
    });

    public static Template SubCoin(Material material) => new("SubCoinCube", root =>
    {
        root.AddComponent(new MeshRenderer { Mesh = _spentMesh ??= CubeMesh("Spent Cube", Spent, SpentEdge), Material = material });
        root.AddComponent(new Rigidbody { Mass = 0.05f, Drag = 0.2f });
        root.AddComponent(new BoxCollider { Size = new Vector3(Size) });
        root.AddComponent<SubCoinCube>();
        root.AddComponent(new BlobShadow { Radius = Size * 1.3f, Base = -Size / 2f, Reach = 3f, Strength = 0.45f });
    });

    /// <summary>A cube with a darker band, so it reads as a coin cube even when small on screen.</summary>
    private static Mesh CubeMesh(string name, Color face, Color edge)
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(Size), edge, face);
        b.Box(Vector3.Zero, new Vector3(Size * 1.04f, Size * 0.3f, Size * 1.04f), face);
        return b.Build(name);
    }
}

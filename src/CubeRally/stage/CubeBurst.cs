using System.Numerics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;

namespace CubeRally.Stage;

/// <summary>
/// A burst of small bright cubes thrown up round a point, tumbling and falling for a couple of seconds:
/// the celebration of a won run. Drawn only, no physics: nothing can trip over them. The cubes are made
/// with the burst and put away with it; they go with the scene.
/// </summary>
public sealed class CubeBurst : Behaviour
{
    public const int Cubes = 48;
    public const float Seconds = 2.4f;
    private const float Gravity = 14f;

    public Mesh Cube = null!;
    public Material[] Paints = Array.Empty<Material>();
    public int Seed = 1;

    private readonly Transform[] _cubes = new Transform[Cubes];
    private readonly Vector3[] _velocity = new Vector3[Cubes];
    private readonly Vector3[] _spin = new Vector3[Cubes];
    private float _age;

    public bool Done => _age >= Seconds;

    protected override void Awake()
    {
        var random = new Random(Seed);
        for (int i = 0; i < Cubes; i++)
        {
            var cube = World.Create("Burst Cube", Transform);
            cube.AddComponent(new MeshRenderer { Mesh = Cube, Material = Paints.Length > 0 ? Paints[i % Paints.Length] : null, CastsShadow = false });
            _cubes[i] = cube.Transform;
            float angle = (float)random.NextDouble() * MathF.Tau;
            float out_ = 2f + 4f * (float)random.NextDouble();
            _velocity[i] = new Vector3(MathF.Cos(angle) * out_, 7f + 6f * (float)random.NextDouble(), MathF.Sin(angle) * out_);
            _spin[i] = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 720f;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _age += dt;
        if (_age >= Seconds)
        {
            // Put away rather than destroyed: nothing is freed in the middle of the result panels.
            GameObject.SetActive(false);
            return;
        }
        // Shrink away over the last half second rather than vanish.
        float size = _age > Seconds - 0.5f ? (Seconds - _age) / 0.5f : 1f;
        for (int i = 0; i < Cubes; i++)
        {
            _velocity[i].Y -= Gravity * dt;
            var t = _cubes[i];
            t.LocalPosition += _velocity[i] * dt;
            t.LocalEulerAngles += _spin[i] * dt;
            t.LocalScale = new Vector3(size);
        }
    }
}

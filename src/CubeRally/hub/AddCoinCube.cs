using System.Numerics;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;

namespace CubeRally.Hub;

/// <summary>A paid-out coin on its way: pulled towards the car, it credits one coin when it touches the car or has rested long enough.</summary>
public sealed class AddCoinCube : Behaviour
{
    public Rigidbody rb = null!;
    public float timer = 0.5f;

    /// <summary>Above this speed the pull lets go, so a cube cannot be flung ever faster.</summary>
    public const float PullSpeedLimit = 10f;
    public const float Pull = 180f;
    public const float RestSpeed = 0.1f;

    /// <summary>A cube this far below the car has missed it and would fall for ever; it pays where it is.</summary>
    public float LostDepth = 30f;

    /// <summary>How close to the car's box counts as touching it: physics may hold a cube a hair above a surface.</summary>
    public const float TouchSlop = 0.05f;

    private GameObject? _car;
    private BoxCollider? _carBox;
    private float _reach;
    private bool _credited;

    protected override void Awake()
    {
        // The cube's own half-diagonal: touching counts whichever way it is turned.
        var own = GetComponent<BoxCollider>();
        _reach = (own is null ? 0f : own.Size.Length() * 0.5f) + TouchSlop;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var car = Car();
        if (car is not null && (Transform.Position.Y < car.Transform.Position.Y - LostDepth || TouchesCar()))
        {
            CoinAdded();
            return;
        }
        if (car is not null && rb.Velocity.Length() < PullSpeedLimit)
        {
            Vector3 towards = car.Transform.Position - Transform.Position;
            float length = towards.Length();
            if (length > 0f) rb.AddForce(towards / length * Pull * dt);
        }
        if (rb.Velocity.Length() < RestSpeed)
        {
            // Rests add up: the timer is never reset.
            timer -= dt;
            if (timer < 0f) CoinAdded();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        for (var t = collision.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.Tag != "Player") continue;
            CoinAdded();
            return;
        }
    }

    /// <summary>Credits the coin and removes the cube. A cube credits once, even if it touches the car and comes to rest in the same frame.</summary>
    public void CoinAdded()
    {
        if (_credited) return;
        _credited = true;
        World.FindObjectOfType<CoinsManager>()?.CoinUpdate();
        World.Destroy(GameObject);
    }

    private GameObject? Car()
    {
        if (_car is null || _car.IsRemoved || !_car.ActiveInHierarchy || _car.Tag != "Player")
        {
            _car = World.FindWithTag("Player");
            _carBox = _car is null ? null : SolidBox(_car);
        }
        return _car;
    }

    /// <summary>
    /// Whether the cube is against the car's box. A cube resting on the car can be held there by
    /// contacts that the physics step makes and breaks again within the step, so no collision is
    /// ever reported and its speed never settles; measuring against the box catches that touch too.
    /// </summary>
    private bool TouchesCar()
    {
        if (_carBox is null) return false;
        var local = _carBox.Transform.InverseTransformPoint(Transform.Position) - _carBox.Center;
        var scale = _carBox.Transform.LossyScale;
        var half = _carBox.Size * 0.5f;
        return MathF.Abs(local.X) * MathF.Abs(scale.X) <= half.X * MathF.Abs(scale.X) + _reach
            && MathF.Abs(local.Y) * MathF.Abs(scale.Y) <= half.Y * MathF.Abs(scale.Y) + _reach
            && MathF.Abs(local.Z) * MathF.Abs(scale.Z) <= half.Z * MathF.Abs(scale.Z) + _reach;
    }

    private static BoxCollider? SolidBox(GameObject car)
    {
        var box = car.GetComponentInChildren<BoxCollider>(false);
        return box is { IsTrigger: false } ? box : null;
    }
}

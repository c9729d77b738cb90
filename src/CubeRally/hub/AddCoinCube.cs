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

    private GameObject? _car;
    private bool _credited;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var car = Car();
        if (car is not null && Transform.Position.Y < car.Transform.Position.Y - LostDepth)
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

    /// <summary>
    /// A cube still on its way when its scene ends (a change of scene, the end of the game) is a coin
    /// the player was already given: it is credited then, once, rather than lost with the scene.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_credited || !World.Unloading) return;
        _credited = true;
        World.FindObjectOfType<CoinsManager>(includeInactive: true)?.CreditInFlight();
    }

    private GameObject? Car()
    {
        if (_car is null || _car.IsRemoved || !_car.ActiveInHierarchy || _car.Tag != "Player")
            _car = World.FindWithTag("Player");
        return _car;
    }
}

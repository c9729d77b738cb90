using System.Numerics;
using CubeRally.Hub;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Tweens;

namespace CubeRally.Car;

/// <summary>
/// Puts a car that fell off the world back: at the world origin for free until it has passed a
/// checkpoint, afterwards at the last checkpoint it passed.
/// </summary>
public sealed class CarDie : Behaviour
{
    public const float FallHeight = -3f;
    public const float CheckpointCameraHeight = 12f;
    public const float CameraTweenSeconds = 0.5f;
    public const float ChargeDelay = 0.1f;
    public const int RespawnCharge = 1;
    public const string NextCheckpointName = "Next Checkpoint";
    public const string LastCheckpointName = "Last Checkpoint";

    private static readonly Quaternion OriginRotation = Mathx.Euler(0f, 90f, 0f);

    public Rigidbody rb = null!;

    /// <summary>Set the first time this car enters the next-checkpoint volume; never cleared for this copy.</summary>
    public bool Checkpoint;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name == NextCheckpointName) Checkpoint = true;
    }

    protected override void Update()
    {
        var body = rb is null ? Transform : rb.Transform;
        if (body.Position.Y >= FallHeight) return;
        if (!Checkpoint)
        {
            ReturnToOrigin(body);
            return;
        }
        RespawnAtCheckpoint(body);
    }

    private void ReturnToOrigin(Transform body)
    {
        // Set directly, not by force; the spin is kept on purpose.
        body.Position = Vector3.Zero;
        body.Rotation = OriginRotation;
        if (rb is not null) rb.Velocity = Vector3.Zero;
        World.FindObjectOfType<FallCover>()?.Returned(body.Position);
    }

    private void RespawnAtCheckpoint(Transform body)
    {
        var last = World.Find(LastCheckpointName);
        if (last is null)
        {
            // Only a stage keeps a last checkpoint; anywhere else the origin is the safe place.
            ReturnToOrigin(body);
            return;
        }
        body.Position = last.Transform.Position;
        body.Rotation = last.Transform.Rotation;
        if (rb is not null) rb.Velocity = Vector3.Zero;
        var target = Transform.Position + new Vector3(0f, CheckpointCameraHeight, 0f);
        var cam = World.MainCamera;
        if (CarMove.MovePlayer && cam is not null)
        {
            World.Tweens.MoveLocal(cam.GameObject, target, CameraTweenSeconds).SetEase(Ease.InOutQuad);
        }
        Invoke(nameof(LoseMoney), ChargeDelay);
    }

    /// <summary>The respawn's charge of one coin, taken through the wallet.</summary>
    public void LoseMoney() => World.FindObjectOfType<CoinsManager>()?.SubCoins(RespawnCharge);
}

using System.Numerics;
using CubeRally.Platform.Input;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using CubeRally.Shell;

namespace CubeRally.Car;

/// <summary>
/// The whole driving model: every physics step it turns keys and touches into a forward push along
/// the nose, a turning torque about the car's own vertical axis, and a brake or a backing-up push.
/// Wheels, grip and feel come from the body and the surfaces' friction, not from here.
/// Forces are scaled by the step length and then act over the step, so the tuning numbers are large.
/// </summary>
public sealed class CarMove : Behaviour
{
    /// <summary>The car answers to input only while this is set; other parts of the game set and clear it.</summary>
    public static bool MovePlayer;

    /// <summary>
    /// Playing by touch (the command line's touch option): every car made while it is set drives
    /// itself forward, since a touch screen has no accelerator.
    /// </summary>
    public static bool TouchMode;

    internal static void ResetStatics()
    {
        MovePlayer = false;
        TouchMode = false;
    }

    public Rigidbody rb = null!;
    public float Acceleration;
    public float BrakeForce;
    public float Speed;
    public bool AutoDrive;
    public float SteeringHardness = 1f;

    // A forward roll slower than this counts as standing: reverse then backs up instead of braking.
    private const float RollingForward = 0.1f;
    private const float BackUpFactor = 1.5f;

    private GamePause? _pause;

    protected override void Awake()
    {
        if (TouchMode) AutoDrive = true;
    }

    protected override void FixedUpdate()
    {
        if (rb is null || IsPaused() || !MovePlayer) return;
        Drive();
        MovementKeyboard();
        MovementTouch();
    }

    private bool IsPaused()
    {
        if (_pause is null || _pause.GameObject.IsRemoved) _pause = World.FindObjectOfType<GamePause>();
        return _pause is { Pause: true };
    }

    private void Drive()
    {
        if (!AutoDrive) return;
        PushForward();
    }

    private void MovementKeyboard()
    {
        // The bound keys (letters and arrows by default) and the gamepad: its d-pad and buttons act as
        // keys; the stick alone is analogue, turning with the torque of its push.
        var input = World.Input;
        if (input.GetAction(InputAction.Accelerate)) PushForward();
        bool right = input.GetAction(InputAction.SteerRight), left = input.GetAction(InputAction.SteerLeft);
        if (right) Steer(1f);
        if (left) Steer(-1f);
        if (!right && !left && input.PadSteer is var stick && stick != 0f) Steer(stick);
        if ((right && left) || input.PadBrake) Reverse();
    }

    private void MovementTouch()
    {
        var input = World.Input;
        int count = input.TouchCount;
        float half = input.ScreenWidth / 2;
        if (count == 2)
        {
            float x0 = input.GetTouch(0).Position.X, x1 = input.GetTouch(1).Position.X;
            if (x0 < half && x1 > half)
            {
                Reverse();
                return;
            }
            if (x0 > half && x1 < half) Reverse();
        }
        else if (count == 1)
        {
            float x = input.GetTouch(0).Position.X;
            if (x < half) Steer(-1f);
            else if (x > half) Steer(1f);
        }
    }

    private void Reverse()
    {
        var v = rb.Velocity;
        float z = Transform.InverseTransformDirection(v).Z;
        float dt = World.Time.DeltaTime;
        if (z > RollingForward)
        {
            // Against the whole direction of travel, with a size that does not depend on the speed.
            rb.AddForce(-(v / v.Length()) * BrakeForce * dt);
        }
        else
        {
            rb.AddForce(Transform.Forward * (-Acceleration) * BackUpFactor * dt);
        }
    }

    /// <summary>The forward drive, up to <see cref="Speed"/> measured over all three axes.</summary>
    private void PushForward()
    {
        if (rb.Velocity.Length() >= Speed) return;
        rb.AddForce(Transform.Forward * Acceleration * World.Time.DeltaTime);
    }

    /// <summary>+1 turns right (nose from +Z towards +X), -1 left.</summary>
    private void Steer(float direction)
    {
        rb.AddRelativeTorque(new Vector3(0f, direction * Acceleration / SteeringHardness * World.Time.DeltaTime, 0f));
    }
}

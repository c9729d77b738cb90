using System.Numerics;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;

namespace CubeRally.Car;

/// <summary>
/// The car's body never tips (its rotation is locked to the heading), so on a ramp it would ride
/// level on one edge. This pitches only the car's look to the slope under it: two rays, under the
/// nose and under the tail, find the ground, and the model turns about the end that touches it.
/// </summary>
public sealed class CarTilt : Behaviour
{
    public Rigidbody rb = null!;
    /// <summary>The object holding the car's visible parts; its local pose is ours to set.</summary>
    public Transform Model = null!;
    public float Length = 2f;

    private const float RayHeight = 1.2f;
    private const float RayReach = 2.4f;
    private const float MaxPitch = 35f * MathF.PI / 180f;
    private const float Follow = 15f;
    // Ends of the car farther than this above the ground count as in the air.
    private const float Airborne = 0.6f;

    private float _pitch;
    private float _pivot;

    /// <summary>Nose-up angle of the look, in radians.</summary>
    public float Pitch => _pitch;

    protected override void LateUpdate()
    {
        // Only the look pitches (nothing under the model collides or steers), and nobody is looking.
        if (rb is null || Model is null || World.Unwatched) return;
        float span = Length * 0.4f;
        float target = 0f;
        if (GroundUnder(span, out float nose) && GroundUnder(-span, out float tail))
        {
            target = Math.Clamp(MathF.Atan2(nose - tail, 2f * span), -MaxPitch, MaxPitch);
            // The end over the higher ground is the one resting on it.
            _pivot = nose > tail ? Length / 2f : -Length / 2f;
        }
        float dt = World.Time.DeltaTime;
        _pitch += (target - _pitch) * (1f - MathF.Exp(-Follow * dt));
        if (MathF.Abs(_pitch) < 1e-4f && target == 0f) _pitch = 0f;
        // A nose-up pitch is a negative turn about the car's X axis (+Z towards -Y is positive).
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -_pitch);
        var pivot = new Vector3(0f, 0f, _pivot);
        Model.LocalRotation = turn;
        Model.LocalPosition = pivot - Vector3.Transform(pivot, turn);
    }

    /// <summary>Height of the ground under a point <paramref name="along"/> the car's length, relative to the car's base.</summary>
    private bool GroundUnder(float along, out float height)
    {
        var t = Transform;
        var from = t.Position + t.Forward * along + Vector3.UnitY * RayHeight;
        height = 0f;
        if (!World.Physics.Raycast(from, -Vector3.UnitY, RayReach, rb, out var hit)) return false;
        height = hit.Point.Y - t.Position.Y;
        return height > -Airborne;
    }
}

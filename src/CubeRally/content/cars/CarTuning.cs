namespace CubeRally.Content.Cars;

/// <summary>
/// How one car model drives: the driving model's numbers and its body's. The driving forces are
/// multiplied by the step length twice (once by the driving model, once by the force acting over
/// the step), so <see cref="Acceleration"/> and <see cref="BrakeForce"/> are large numbers.
/// </summary>
public sealed record CarTuning
{
    public required float Acceleration { get; init; }
    public required float BrakeForce { get; init; }
    /// <summary>Top speed of the forward drive, units per second.</summary>
    public required float Speed { get; init; }
    public bool AutoDrive { get; init; }
    public float SteeringHardness { get; init; } = 1f;
    public required float Mass { get; init; }
    /// <summary>Linear drag per second.</summary>
    public required float Drag { get; init; }
    /// <summary>Angular drag per second: how quickly the nose stops turning once the key is let go.</summary>
    public required float AngularDrag { get; init; }
    /// <summary>The car's own grip; a contact slides with the smaller of the car's and the ground's.</summary>
    public required float StaticFriction { get; init; }
    public required float DynamicFriction { get; init; }
}

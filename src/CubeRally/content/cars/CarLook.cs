using CubeRally.Platform.Rendering;

namespace CubeRally.Content.Cars;

/// <summary>What sets one car model apart to the eye: proportions and the few extras it carries.</summary>
public enum CarExtra
{
    None = 0,
    Spoiler = 1,
    RoofRack = 2,
    PickupBed = 4,
    HoodScoop = 8,
    Fins = 16,
    OpenCockpit = 32,
    Stripe = 64,
    SideSkirts = 128,
}

/// <summary>
/// The shape of a low-poly car in its own frame: +Z is the nose, y = 0 the ground. Sizes in units.
/// The first paint covers the body, the second the roof and trim, as the garage repaints them.
/// </summary>
public sealed record CarLook
{
    public required string Name { get; init; }
    public float Length { get; init; } = 2f;
    public float Width { get; init; } = 1f;
    /// <summary>Height of the lower body (the part in the first paint).</summary>
    public float BodyHeight { get; init; } = 0.38f;
    /// <summary>Gap between the ground and the underside of the body.</summary>
    public float Clearance { get; init; } = 0.14f;
    public float CabinLength { get; init; } = 0.95f;
    public float CabinHeight { get; init; } = 0.32f;
    /// <summary>Centre of the cabin along the car (negative: towards the tail).</summary>
    public float CabinOffset { get; init; } = -0.15f;
    /// <summary>How much narrower and shorter the roof is than the cabin's base (0 = a box).</summary>
    public float CabinTaper { get; init; } = 0.25f;
    /// <summary>The hood slopes down to the nose by this much.</summary>
    public float NoseDrop { get; init; } = 0.08f;
    public float WheelRadius { get; init; } = 0.2f;
    public float WheelWidth { get; init; } = 0.18f;
    /// <summary>Distance between front and rear axles, as a share of the length.</summary>
    public float Wheelbase { get; init; } = 0.62f;
    public CarExtra Extras { get; init; }
    public required Color FirstColor { get; init; }
    public required Color SecondColor { get; init; }

    public bool Has(CarExtra extra) => (Extras & extra) != 0;

    /// <summary>Top of the lower body.</summary>
    public float BeltLine => Clearance + BodyHeight;
}

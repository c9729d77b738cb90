namespace CubeRally.Platform.Physics;

/// <summary>
/// Shared friction settings: a change here changes every surface that uses it, at the next step.
/// Two touching surfaces slide with the smaller of their two frictions, so a surface at 0 lets
/// anything slide freely over it.
/// </summary>
public sealed class PhysicsMaterial
{
    public PhysicsMaterial(string name, float staticFriction = 0.6f, float dynamicFriction = 0.6f)
    {
        Name = name;
        StaticFriction = staticFriction;
        DynamicFriction = dynamicFriction;
    }

    public string Name { get; }
    /// <summary>Grip that holds a body still: it stays put while the push along the surface is below this times the load.</summary>
    public float StaticFriction { get; set; }
    /// <summary>Drag of a sliding body: this times the load, against the direction of sliding.</summary>
    public float DynamicFriction { get; set; }
    public float Bounciness { get; set; }

    /// <summary>Used by colliders without a material of their own (the usual 0.6 grip).</summary>
    internal static readonly PhysicsMaterial Default = new("Default");
}

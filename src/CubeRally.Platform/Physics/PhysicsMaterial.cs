namespace CubeRally.Platform.Physics;

/// <summary>Shared friction settings: a change here changes every surface that uses it.</summary>
public sealed class PhysicsMaterial
{
    public PhysicsMaterial(string name, float staticFriction = 0.6f, float dynamicFriction = 0.6f)
    {
        Name = name;
        StaticFriction = staticFriction;
        DynamicFriction = dynamicFriction;
    }

    public string Name { get; }
    public float StaticFriction { get; set; }
    public float DynamicFriction { get; set; }
    public float Bounciness { get; set; }
}

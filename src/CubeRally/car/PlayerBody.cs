using CubeRally.Platform.Physics;

namespace CubeRally.Car;

/// <summary>Tells trigger volumes whether what entered them is the car in play.</summary>
public static class PlayerBody
{
    public const string Tag = "Player";

    /// <summary>
    /// The collider may sit on a child of the car; what counts is the tag of the body it belongs
    /// to (the nearest object up the tree that carries a rigid body), or of the collider's own object.
    /// </summary>
    public static bool Is(Collider? other)
    {
        if (other is null) return false;
        for (var t = other.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.Tag == Tag) return true;
            if (go.GetComponent<Rigidbody>() is not null) return false;
        }
        return false;
    }
}

using System.Numerics;

namespace CubeRally.Hub;

/// <summary>A rectangle on the hub's ground plane, x from <see cref="Min"/>.X to <see cref="Max"/>.X and z likewise.</summary>
public readonly record struct HubRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public Vector2 Min => new(MinX, MinZ);
    public Vector2 Max => new(MaxX, MaxZ);
    public Vector2 Center => new((MinX + MaxX) * 0.5f, (MinZ + MaxZ) * 0.5f);
    public Vector2 Size => new(MaxX - MinX, MaxZ - MinZ);

    public bool Contains(float x, float z, float margin = 0f) =>
        x >= MinX - margin && x <= MaxX + margin && z >= MinZ - margin && z <= MaxZ + margin;

    public static bool AnyContains(HubRect[] rects, float x, float z, float margin = 0f)
    {
        for (int i = 0; i < rects.Length; i++)
            if (rects[i].Contains(x, z, margin)) return true;
        return false;
    }
}

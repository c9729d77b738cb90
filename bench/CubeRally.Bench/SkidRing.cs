using System.Numerics;
using CubeRally.Car;
using CubeRally.Platform.Scene;

namespace CubeRally.Bench;

/// <summary>Fills a scene's ring of tyre marks to the last slot, as a long session of sliding would.</summary>
internal static class SkidRing
{
    public static bool Fill(World world)
    {
        var ring = world.FindObjectOfType<Skidmarks>();
        if (ring is null) return false;
        // Four wavy strips side by side on the track's first straight, 400 sections each.
        for (int strip = 0; strip < 4; strip++)
        {
            int last = -1, generation = 0;
            for (int i = 0; i < Skidmarks.MAX_MARKS / 4; i++)
            {
                var at = new Vector3(i * 0.12f, 0f, -1.5f + strip + 0.4f * MathF.Sin(i * 0.05f));
                last = ring.AddSkidMark(at, Vector3.UnitY, 0.6f, last, 0.25f, ref generation);
            }
        }
        return ring.SectionsAdded >= Skidmarks.MAX_MARKS;
    }
}

/*
 * Packs a scene's point lights and blob shadows into vectors ready for the scene shader. Gather
 * lists the components, Nearest leaves the indexes of the chosen ones in _pick, and Gather packs
 * those, lights first and blobs second. Both passes share _pick and _distance, so the lights must
 * be packed before the blobs are ranked. Only the first LightCount and BlobCount entries are
 * current; later ones keep values from earlier calls.
 */
using System.Numerics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;

namespace CubeRally.Platform.Window;

/// <summary>
/// Picks, each frame, the point lights and shadow blobs nearest to where the camera looks, as many
/// as the shader holds, into arrays made once.
/// </summary>
internal sealed class LocalLights
{
    private readonly List<PointLight> _lights = new();
    private readonly List<BlobShadow> _blobs = new();
    /// <summary>
    /// Scratch for both passes, so sized for the larger of the two limits.
    /// </summary>
    private readonly float[] _distance = new float[Math.Max(LitShader.MaxPointLights, LitShader.MaxBlobs)];
    private readonly int[] _pick = new int[Math.Max(LitShader.MaxPointLights, LitShader.MaxBlobs)];

    public readonly Vector4[] LightPositions = new Vector4[LitShader.MaxPointLights];
    /// <summary>
    /// XYZ is colour times intensity; W is the cosine of half the spot angle, or -2 for a light
    /// without a cone.
    /// </summary>
    public readonly Vector4[] LightColors = new Vector4[LitShader.MaxPointLights];
    public readonly Vector3[] LightDirections = new Vector3[LitShader.MaxPointLights];
    public int LightCount;

    public readonly Vector4[] BlobPositions = new Vector4[LitShader.MaxBlobs];
    public readonly Vector2[] BlobShapes = new Vector2[LitShader.MaxBlobs];
    public int BlobCount;

    /// <summary>Where the camera's view meets the ground (or a point ahead of it when it looks up).</summary>
    public static Vector3 Focus(Vector3 eye, Vector3 forward)
    {
        // The ground is the plane Y = 0: an eye at height 10 with forward.Y -0.5 gives t = 20. At
        // forward.Y -0.1 it would be 100, held to 80, and an eye below ground gives 0.
        float t = forward.Y < -0.05f ? Math.Clamp(-eye.Y / forward.Y, 0f, 80f) : 30f;
        return eye + forward * t;
    }

    public void Gather(World world, Vector3 focus)
    {
        _lights.Clear();
        world.FindObjectsOfType(_lights);
        // Ranked by distance to the edge of the light's reach: 12 away with range 5 scores 7, and
        // a focus inside the range scores 0.
        int n = Nearest(_lights, focus, LitShader.MaxPointLights, static (l, f) => l.Enabled && l.Intensity > 0f && l.Range > 0f
            ? MathF.Max(0f, Vector3.Distance(l.Transform.Position, f) - l.Range) : float.NaN);
        for (int i = 0; i < n; i++)
        {
            var l = _lights[_pick[i]];
            var t = l.Transform;
            LightPositions[i] = new Vector4(t.Position, l.Range);
            float cone = l.SpotAngle > 0f ? MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f) : -2f;
            LightColors[i] = new Vector4(l.Color.R * l.Intensity, l.Color.G * l.Intensity, l.Color.B * l.Intensity, cone);
            LightDirections[i] = t.Forward;
        }
        LightCount = n;
        // Emptied after use so the list does not keep removed components alive between calls.
        _lights.Clear();

        _blobs.Clear();
        world.FindObjectsOfType(_blobs);
        n = Nearest(_blobs, focus, LitShader.MaxBlobs, static (b, f) => b.Radius > 0f && b.Strength > 0f ? Vector3.Distance(b.Transform.Position, f) : float.NaN);
        for (int i = 0; i < n; i++)
        {
            var b = _blobs[_pick[i]];
            var p = b.Transform.Position + new Vector3(0f, b.Base, 0f);
            BlobPositions[i] = new Vector4(p, b.Radius);
            BlobShapes[i] = new Vector2(MathF.Max(0.01f, b.Reach), Math.Clamp(b.Strength, 0f, 1f));
        }
        BlobCount = n;
        _blobs.Clear();
    }

    /// <summary>Indexes of up to <paramref name="max"/> items with the smallest distance (NaN: left out) into <see cref="_pick"/>.</summary>
    private int Nearest<T>(List<T> items, Vector3 focus, int max, Func<T, Vector3, float> distance)
    {
        int count = 0;
        for (int i = 0; i < items.Count; i++)
        {
            float d = distance(items[i], focus);
            if (float.IsNaN(d)) continue;
            if (count < max)
            {
                _pick[count] = i;
                _distance[count] = d;
                count++;
                continue;
            }
            // The slots are full, so a nearer item replaces the farthest one held. With max 2 and
            // distances 5, 9, 3, the 9 gives way and _pick holds 0 and 2. Ties keep the earlier
            // item, and the result is not sorted.
            int worst = 0;
            for (int k = 1; k < count; k++) if (_distance[k] > _distance[worst]) worst = k;
            if (d < _distance[worst])
            {
                _pick[worst] = i;
                _distance[worst] = d;
            }
        }
        return count;
    }
}

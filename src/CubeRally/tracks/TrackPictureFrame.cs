using System.Numerics;

namespace CubeRally.Tracks;

/// <summary>
/// Where a point of a track lies on its picture: the road's extent, centred and scaled to fit with a
/// margin, north (+Z) up. The picture and the minimap's dot share it, so the dot sits on the drawn road.
/// </summary>
public readonly record struct TrackPictureFrame(float MinX, float MinZ, float Scale, float OffsetX, float OffsetY, int Size)
{
    /// <param name="span">World units across the picture; null fits the road. A fixed span keeps pictures to one scale.</param>
    public static TrackPictureFrame For(TrackLayout layout, int size, float? span = null)
    {
        var path = layout.Path;
        if (path.Count == 0) return new TrackPictureFrame(0f, 0f, 1f, size / 2f, size / 2f, size);
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < path.Count; i++)
        {
            var p = path[i].Position;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        float margin = size * 0.08f;
        float across = span ?? MathF.Max(MathF.Max(maxX - minX, maxZ - minZ), TrackGrid.Cell) + 2f * PieceMeshes.HalfWidth;
        float scale = (size - 2f * margin) / across;
        return new TrackPictureFrame(minX, minZ, scale, (size - (maxX - minX) * scale) / 2f, (size - (maxZ - minZ) * scale) / 2f, size);
    }

    /// <summary>A point of the layout (its own frame) in picture pixels, y down.</summary>
    public Vector2 Map(Vector3 trackPoint) =>
        new(OffsetX + (trackPoint.X - MinX) * Scale, Size - OffsetY - (trackPoint.Z - MinZ) * Scale);
}

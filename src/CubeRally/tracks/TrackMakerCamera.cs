using System.Numerics;
using CubeRally.Platform.Scene;

namespace CubeRally.Tracks;

/// <summary>
/// Keeps the editor's main camera high above the track, framed in the space the editor's panels leave free (left of
/// the screen's centre and a little high): the whole track while it fits there, else the end of the track, so the
/// next piece is always in view.
/// </summary>
public sealed class TrackMakerCamera : Behaviour
{
    public static readonly Vector3 DefaultOffset = new(26f, 95f, -29f);

    /// <summary>World units of ground that the free space shows across and down, at the default height.</summary>
    public static readonly Vector2 FreeView = new(120f, 72f);

    /// <summary>
    /// The pieces' entries and the end marker outline the road; its width and the bulge of a bend reach a little past.
    /// </summary>
    public const float PieceReach = PieceMeshes.HalfWidth + 2f;

    public Vector3 Offset = DefaultOffset;
    public float Follow = 3f;

    private readonly List<GameObject> _pieces = new();

    protected override void LateUpdate()
    {
        var camera = World.MainCamera;
        if (camera is null) return;
        var marker = EndMarkers.FindLive(World, PieceTemplates.EndName) ?? EndMarkers.FindLive(World, TrackMaker.MarkerCopyName);
        if (marker is null) return;
        var target = Target(marker.Transform.Position);
        var t = camera.Transform;
        t.Position = Vector3.Lerp(t.Position, target + Offset, 1f - MathF.Exp(-Follow * Time.DeltaTime));
    }

    private Vector3 Target(Vector3 end)
    {
        _pieces.Clear();
        World.FindAllWithTag(PieceTemplates.TrackTag, _pieces);
        float minX = end.X, maxX = end.X, minZ = end.Z, maxZ = end.Z;
        for (int i = 0; i < _pieces.Count; i++)
        {
            if (_pieces[i].IsDestroyed) continue;
            var p = _pieces[i].Transform.Position;
            minX = MathF.Min(minX, p.X - PieceReach); maxX = MathF.Max(maxX, p.X + PieceReach);
            minZ = MathF.Min(minZ, p.Z - PieceReach); maxZ = MathF.Max(maxZ, p.Z + PieceReach);
        }
        _pieces.Clear();
        if (maxX - minX > FreeView.X || maxZ - minZ > FreeView.Y) return end;
        return new Vector3((minX + maxX) * 0.5f, end.Y, (minZ + maxZ) * 0.5f);
    }
}

using System.Numerics;
using CubeRally.Platform.Scene;

namespace CubeRally.Tracks;

/// <summary>
/// Keeps the editor's main camera high above the end of the track, so the next piece is always in view. The end is
/// framed left of the screen's centre and a little high, in the space the editor's panels leave free.
/// </summary>
public sealed class TrackMakerCamera : Behaviour
{
    public static readonly Vector3 DefaultOffset = new(26f, 95f, -29f);

    public Vector3 Offset = DefaultOffset;
    public float Follow = 3f;

    protected override void LateUpdate()
    {
        var camera = World.MainCamera;
        if (camera is null) return;
        var marker = EndMarkers.FindLive(World, PieceTemplates.EndName) ?? EndMarkers.FindLive(World, TrackMaker.MarkerCopyName);
        if (marker is null) return;
        var target = marker.Transform.Position + Offset;
        var t = camera.Transform;
        t.Position = Vector3.Lerp(t.Position, target, 1f - MathF.Exp(-Follow * Time.DeltaTime));
    }
}

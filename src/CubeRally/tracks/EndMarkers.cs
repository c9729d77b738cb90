using CubeRally.Platform.Scene;

namespace CubeRally.Tracks;

/// <summary>Finding the marker the next piece is placed at.</summary>
public static class EndMarkers
{
    /// <summary>
    /// The first active object with the name that is not already on its way out: a marker removed this frame
    /// is still in the scene until the frame ends, but the next piece belongs at the newer one.
    /// </summary>
    public static GameObject? FindLive(World world, string name)
    {
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.IsDestroyed && !go.IsRemoved && go.Name == name && go.ActiveInHierarchy) return go;
        }
        return null;
    }
}

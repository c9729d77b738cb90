using CubeRally.Content;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Tracks;

namespace CubeRally.Hub.Booths;

/// <summary>The booth of the player's own tracks, beside the editor booth and open from the start.</summary>
public static class CustomTrackBooth
{
    public const string Sign = "MY TRACKS";
    public const string Title = "My tracks";

    public static readonly Color BoothColor = new(0.30f, 0.62f, 0.95f);

    public static TrackUI AddTo(World world)
    {
        var root = world.Create("My Track Booth Area").Transform;
        var completed = new Material("Main2", TrackBooths.CompletedColor);
        return TrackBooths.Add(world, root, CustomTrackSlots.FirstIndex, HubLayout.TrackBooths[3], BoothColor, completed,
            TrackBooths.Pictures(CustomTrackSlots.FirstIndex), CustomTrackRows.Instance, (Sign, Title));
    }
}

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
        // The pictures come from the saved slots, which are read when the scene starts, not while it is built.
        var booth = TrackBooths.Add(world, root, CustomTrackSlots.FirstIndex, HubLayout.TrackBooths[3], BoothColor, completed,
            new Platform.Rendering.Texture?[TrackUI.RowCount], CustomTrackRows.Instance, (Sign, Title));
        booth.GameObject.AddComponent(new CustomTrackPictures { Booth = booth });
        return booth;
    }
}

/// <summary>Puts each saved track's picture on its row of the booth once the saved slots are loaded.</summary>
public sealed class CustomTrackPictures : Behaviour
{
    public TrackUI Booth = null!;

    protected override void Start()
    {
        for (int k = 0; k < Booth.Levels.Length; k++) Booth.Levels[k].Texture = TrackPictures.Get(Booth.StageIndex + k);
    }
}

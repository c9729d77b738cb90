using System.Numerics;
using CubeRally.Car;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Shell;
using CubeRally.Tracks;

namespace CubeRally.Stage;

/// <summary>The track's picture in a corner with the car on it as a dot, moved every frame.</summary>
public sealed class StageMinimap : Behaviour
{
    public UIImage Map = null!;
    public UIImage Dot = null!;

    private TrackPictureFrame _frame;
    private GameObject? _car;

    /// <summary>The dot's place on the map, in the map's reference pixels from its top left corner.</summary>
    public Vector2 DotPosition => Dot.Position;

    protected override void Start()
    {
        var layout = CheckpointGates.CurrentLayout(World);
        int index = KeysManager.TrackIndex;
        bool builtIn = (uint)index < (uint)BuiltInTrackCodes.Count && World.FindObjectOfType<TrackCodes>()?.CodeAt(index) == BuiltInTrackCodes.All[index];
        Map.Texture = builtIn ? TrackPictures.Get(index) : TrackPictures.Draw(layout);
        _frame = TrackPictureFrame.For(layout, TrackPictures.Size);
        Place();
    }

    protected override void Update() => Place();

    private void Place()
    {
        if (_car is null || _car.IsRemoved || !_car.ActiveInHierarchy) _car = World.FindWithTag(PlayerBody.Tag);
        if (_car is null)
        {
            Dot.Enabled = false;
            return;
        }
        Dot.Enabled = true;
        var pixel = _frame.Map(CheckpointGates.ToTrack(_car.Transform.Position));
        float toMap = Map.Size.X / _frame.Size;
        // Kept on the card: a car falling off the edge of the world still shows where it left.
        Dot.Position = new Vector2(Math.Clamp(pixel.X * toMap, 0f, Map.Size.X), Math.Clamp(pixel.Y * toMap, 0f, Map.Size.Y));
    }
}

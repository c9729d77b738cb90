using CubeRally.Platform.Audio;
using CubeRally.Platform.Scene;

namespace CubeRally.Car;

/// <summary>Gives the car's own sound source a short bright room and places it in the world.</summary>
public sealed class CarAudioController : Behaviour
{
    public AudioSource? Audioo;

    // Once, on the first frame: the car's sources all exist by then.
    protected override void Start()
    {
        Audioo ??= GetComponent<AudioSource>();
        TwitchAudio();
    }

    public void TwitchAudio()
    {
        if (Audioo is null) return;
        Audioo.Reverb = ReverbPreset.Room;
        Audioo.SpatialBlend = 1f;
        Audioo.MinDistance = 3f;
    }
}

using CubeRally.Platform.Audio;
using CubeRally.Platform.Scene;

namespace CubeRally.Car;

/// <summary>Gives the car's own sound source a short bright room and places it in the world.</summary>
public sealed class CarAudioController : Behaviour
{
    public AudioSource? Audioo;

    protected override void Update()
    {
        if (Audioo is not null) return;
        Audioo = GetComponent<AudioSource>();
        if (Audioo is not null) TwitchAudio();
    }

    public void TwitchAudio()
    {
        if (Audioo is null) return;
        Audioo.Reverb = ReverbPreset.Room;
        Audioo.SpatialBlend = 1f;
        Audioo.MinDistance = 3f;
    }
}

using System.Numerics;

namespace CubeRally.Platform.Audio;

/// <summary>Where sound goes: a device, nowhere, or a recording that tests read.</summary>
public interface IAudioOutput : IDisposable
{
    void Play(AudioSource source);
    void Stop(AudioSource source);

    /// <summary>The player's overall volume, 0 (silent) to 1, applied over every source's own volume.</summary>
    float MasterVolume { get; set; }

    /// <summary>
    /// Once a frame: follow pitch, volume and loop changes; place positioned sources around the listener.
    /// <paramref name="deltaTime"/> is the frame's length, from which the Doppler shift measures speeds (0: no shift this frame).
    /// </summary>
    void Update(Vector3 listenerPosition, Vector3 listenerForward, float deltaTime);
}

public sealed class SilentAudioOutput : IAudioOutput
{
    public float MasterVolume { get; set; } = 1f;
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void Update(Vector3 listenerPosition, Vector3 listenerForward, float deltaTime) { }
    public void Dispose() { }
}

public readonly record struct PlayedSound(double Time, string Object, string Clip, float Volume, float Pitch, bool Loop);

/// <summary>Keeps a list of every sound started, for tests.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public List<PlayedSound> Played { get; } = new();
    public List<string> Stopped { get; } = new();
    public float MasterVolume { get; set; } = 1f;

    public void Play(AudioSource source) =>
        Played.Add(new PlayedSound(source.World.Time.TimeAsDouble, source.GameObject.Name, source.Clip?.Name ?? "", source.Volume, source.Pitch, source.Loop));

    public void Stop(AudioSource source) => Stopped.Add(source.GameObject.Name);

    public void Update(Vector3 listenerPosition, Vector3 listenerForward, float deltaTime) { }

    public void Dispose() { }
}

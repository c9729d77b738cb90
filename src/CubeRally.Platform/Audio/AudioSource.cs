using CubeRally.Platform.Scene;

namespace CubeRally.Platform.Audio;

/// <summary>
/// A sound player on an object. Whether it is playing follows game time (clip length over pitch),
/// so tests see the same answers with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    private double _startedAt;
    private bool _playing;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>0 = flat 2D, 1 = fully positioned in the world.</summary>
    public float SpatialBlend { get; set; }
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public float DopplerLevel { get; set; } = 1f;
    public ReverbPreset Reverb { get; set; } = ReverbPreset.Off;

    /// <summary>How many times <see cref="Play"/> was called; handy for tests.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying
    {
        get
        {
            if (!_playing || Clip is null) return false;
            if (Loop) return true;
            if (Pitch <= 0f) return true;
            return PlaybackTime < Clip.Length;
        }
    }

    /// <summary>Seconds into the clip. Setting it while playing jumps there (an engine loop started at a random point).</summary>
    public float PlaybackTime
    {
        get
        {
            if (!_playing || Clip is null) return 0f;
            float t = (float)(World.Time.TimeAsDouble - _startedAt) * MathF.Abs(Pitch);
            return Loop && Clip.Length > 0f ? t % Clip.Length : t;
        }
        set
        {
            if (!_playing || Clip is null || !float.IsFinite(value)) return;
            float t = Math.Clamp(value, 0f, Clip.Length);
            float rate = MathF.Abs(Pitch);
            _startedAt = World.Time.TimeAsDouble - (rate > 0f ? t / rate : 0f);
            SeekCount++;
        }
    }

    /// <summary>Bumped by every jump of <see cref="PlaybackTime"/>, so an output knows to follow.</summary>
    internal int SeekCount { get; private set; }

    public void Play()
    {
        PlayCount++;
        _startedAt = World.Time.TimeAsDouble;
        _playing = true;
        World.Audio.Play(this);
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        World.Audio.Stop(this);
    }

    internal override void OnAttached()
    {
        if (PlayOnAwake && GameObject.ActiveInHierarchy) Play();
    }

    internal override void OnDetached()
    {
        if (_playing) World.Audio.Stop(this);
        _playing = false;
    }

    internal object? BackendData { get; set; }
}

/// <summary>Standard room presets for the reverb filter.</summary>
public enum ReverbPreset { Off, Room, Hallway, Cave, Arena, Underwater }

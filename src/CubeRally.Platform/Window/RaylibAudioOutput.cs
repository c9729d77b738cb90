using System.Numerics;
using CubeRally.Platform.Audio;
using Raylib = Raylib_cs.Raylib;
using RStream = Raylib_cs.AudioStream;

namespace CubeRally.Platform.Window;

/// <summary>
/// The sound device: one stereo stream fed from the <see cref="SoftwareMixer"/> on the game thread,
/// into a preallocated buffer, whenever the device has used up a queued buffer.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    public const int SampleRate = 44100;
    private const int FramesPerBuffer = 1024;

    private readonly SoftwareMixer _mixer = new(SampleRate);
    private readonly float[] _mix = new float[FramesPerBuffer * 2];
    private RStream _stream;
    private bool _disposed;

    internal RaylibAudioOutput()
    {
        Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
        _stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        Raylib.PlayAudioStream(_stream);
    }

    public float MasterVolume
    {
        get => _mixer.MasterVolume;
        set => _mixer.MasterVolume = value;
    }

    public int ActiveVoices => _mixer.ActiveVoices;

    public void Play(AudioSource source)
    {
        if (!_disposed) _mixer.Play(source);
    }

    public void Stop(AudioSource source) => _mixer.Stop(source);

    public void Update(Vector3 listenerPosition, Vector3 listenerForward, float deltaTime)
    {
        if (_disposed) return;
        _mixer.Place(listenerPosition, listenerForward, deltaTime);
        // Two buffers queue in the device; refill whichever it has finished (a long frame may have drained both).
        for (int guard = 0; guard < 4 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            _mixer.Mix(_mix, FramesPerBuffer);
            fixed (float* p = _mix) Raylib.UpdateAudioStream(_stream, p, FramesPerBuffer);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
